/*
 * Builds the scene's shader programs once and turns game materials into GPU materials ready to
 * draw. BeginFrame must run before a frame's first Prepare or PreparePrelit: it sends the
 * frame-wide uniforms to the programs and forgets which material each one last held. The two
 * prepare methods then choose a program, and write the material's colour, texture and own uniforms
 * only if that program last held another material. A flat-face program that cannot be used is
 * replaced by its plain counterpart, so two fields may hold the same Program object, and the code
 * compares references before setting or unloading it twice.
 */
using System.Numerics;
using LumenTide.Platform.Rendering;
using Raylib_cs;
using GameMaterial = LumenTide.Platform.Rendering.Material;
using GpuMaterial = Raylib_cs.Material;

namespace LumenTide.Desktop;

/// <summary>
/// The lit, pre-lit and water programs with their uniform locations, and the GPU material each
/// draws with. The lit and pre-lit programs come twice: as they are, and lighting each triangle
/// from its last corner for materials of flat faces laid out that way (see <see cref="GameMaterial.FlatFaces"/>).
/// </summary>
internal sealed unsafe class SceneShaders : IDisposable
{
    private sealed class Program
    {
        public Shader Shader;
        public GpuMaterial Material;
        /// <summary>
        /// Uniform locations, looked up by name for whichever program this is; a name the program
        /// does not use gives -1.
        /// </summary>
        public int SunDir, SunColor, AmbientSky, AmbientGround, FogColor, FogRange, ViewPos;
        public int UseVertexColor, Emission, Unlit;
        public int Time, WaveHeight, FlowSpeed, FoamWidth, DeepColor, ShallowColor, FoamColor, SkyColor;
        /// <summary>
        /// The material whose values the program holds now, or null when the next prepare must
        /// write them afresh.
        /// </summary>
        public GameMaterial? Last;
    }

    private readonly Program lit;
    private readonly Program water;
    private readonly Program prelit;
    private readonly Program litFlat;
    private readonly Program prelitFlat;
    private readonly TextureCache textures;

    public SceneShaders(TextureCache textures)
    {
        this.textures = textures;
        // The plain programs come first because the flat-face ones below fall back to them.
        lit = Load(ShaderSources.LitVertex, ShaderSources.LitFragment);
        water = Load(ShaderSources.WaterVertex, ShaderSources.WaterFragment);
        prelit = Load(ShaderSources.PrelitVertex, ShaderSources.PrelitFragment);
        Sky = Raylib.LoadShaderFromMemory(ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        PrelitColorInput = Raylib.GetShaderLocationAttrib(prelit.Shader, "vertexColor");
        PrelitPositionInput = Raylib.GetShaderLocationAttrib(prelit.Shader, "vertexPosition");
        litFlat = LoadOr(lit, ShaderSources.LastCornerLit(ShaderSources.LitVertex), ShaderSources.LastCornerLit(ShaderSources.LitFragment));
        prelitFlat = LoadOr(prelit, ShaderSources.LastCornerLit(ShaderSources.PrelitVertex), ShaderSources.LastCornerLit(ShaderSources.PrelitFragment));
        // The pre-lit corners' vertex arrays are made for the plain program's inputs.
        if (Raylib.GetShaderLocationAttrib(prelitFlat.Shader, "vertexColor") != PrelitColorInput ||
            Raylib.GetShaderLocationAttrib(prelitFlat.Shader, "vertexPosition") != PrelitPositionInput) prelitFlat = prelit;
    }

    /// <summary>The program the sky's gradient is drawn with (through raylib's shapes).</summary>
    public Shader Sky { get; }

    /// <summary>Where the pre-lit program reads a corner's position and lit colour (-1 if the program did not build).</summary>
    public int PrelitPositionInput { get; }
    /// <summary>
    /// Holds for both pre-lit programs, since the constructor keeps a separate flat one only if its
    /// inputs sit at the same locations.
    /// </summary>
    public int PrelitColorInput { get; }

    /// <summary>
    /// Looks up the same full set of names for every program, so one SetFrame can serve them all.
    /// The default material supplies the map array that the prepare methods fill in.
    /// </summary>
    private static Program Load(string vertex, string fragment)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        int L(string name) => Raylib.GetShaderLocation(shader, name);
        return new Program
        {
            Shader = shader, Material = material,
            SunDir = L("sunDir"), SunColor = L("sunColor"), AmbientSky = L("ambientSky"), AmbientGround = L("ambientGround"),
            FogColor = L("fogColor"), FogRange = L("fogRange"), ViewPos = L("viewPos"),
            UseVertexColor = L("useVertexColor"), Emission = L("emission"), Unlit = L("unlit"),
            Time = L("time"), WaveHeight = L("waveHeight"), FlowSpeed = L("flowSpeed"), FoamWidth = L("foamWidth"),
            DeepColor = L("deepColor"), ShallowColor = L("shallowColor"), FoamColor = L("foamColor"), SkyColor = L("skyColor"),
        };
    }

    /// <summary>The program from these sources, or <paramref name="fallback"/> when they do not build.</summary>
    private static Program LoadOr(Program fallback, string vertex, string fragment)
    {
        // The variant depends on the varying being declared flat in both stages: OpenGL then takes
        // its value from the triangle's last corner by default instead of blending all three. A
        // missing declaration is only logged, and the program is still loaded.
        if (!vertex.Contains("flat out vec4 fragShade;", StringComparison.Ordinal) || !fragment.Contains("flat in vec4 fragShade;", StringComparison.Ordinal))
            Raylib.TraceLog(TraceLogLevel.Warning, "Scene shaders: the last-corner program has no flat lit colour; flat faces will look smooth");
        var p = Load(vertex, fragment);
        // Raylib hands back its default shader when a build fails, so a nonzero id alone does not
        // prove success.
        if (p.Shader.Id != 0 && p.Shader.Id != Rlgl.GetShaderIdDefault()) return p;
        Raylib.TraceLog(TraceLogLevel.Warning, "Scene shaders: the last-corner program did not build; flat faces are drawn by the plain one");
        return fallback;
    }

    /// <summary>The frame's light, fog, camera position and clock, in the mirrored space.</summary>
    public void BeginFrame(in FrameLighting light, Vector3 mirroredEye, float time)
    {
        // A material edited between frames keeps its reference, so without this reset the check in
        // the prepare methods would skip its new values.
        lit.Last = water.Last = prelit.Last = litFlat.Last = prelitFlat.Last = null;
        SetFrame(lit, light, mirroredEye, time);
        SetFrame(water, light, mirroredEye, time);
        SetFrame(prelit, light, mirroredEye, time);
        // With a fallback in place this is the same program, already set above.
        if (litFlat != lit) SetFrame(litFlat, light, mirroredEye, time);
        if (prelitFlat != prelit) SetFrame(prelitFlat, light, mirroredEye, time);
    }

    private static void SetFrame(Program p, in FrameLighting light, Vector3 mirroredEye, float time)
    {
        // The direction is mirrored like the geometry, or the light would fall from the wrong
        // side.
        Set(p, p.SunDir, Vector3.Normalize(Mirror.Point(light.SunDirection)));
        Set(p, p.SunColor, light.SunColor);
        Set(p, p.AmbientSky, light.AmbientSky);
        Set(p, p.AmbientGround, light.AmbientGround);
        Set(p, p.FogColor, light.FogColor);
        Set(p, p.FogRange, new Vector2(light.FogStart, light.FogEnd));
        Set(p, p.ViewPos, mirroredEye);
        Set(p, p.SkyColor, light.SkyHorizon);
        if (p.Time >= 0) Raylib.SetShaderValue(p.Shader, p.Time, time, ShaderUniformDataType.Float);
    }

    /// <summary>The GPU material for a game material, with its uniforms set (only when the material changes).</summary>
    public GpuMaterial Prepare(GameMaterial material)
    {
        // Water is tested first, so a water material with FlatFaces still gets the water program.
        // Unlit has no program of its own: it uses a lit one with the unlit uniform at 1.
        var p = material.Shading == MaterialShading.Water ? water : material.FlatFaces ? litFlat : lit;
        // Uniforms stay in a program until overwritten, so a repeated material needs no writes.
        // The returned struct points to the program's shared map array: draw with it before
        // preparing another material on the same program.
        if (ReferenceEquals(material, p.Last)) return p.Material;
        p.Last = material;
        p.Material.Maps[(int)MaterialMapIndex.Albedo].Color = ColorConvert.ToRaylib(material.Color);
        p.Material.Maps[(int)MaterialMapIndex.Albedo].Texture = textures.Get(material.TexturePath);
        if (p != water)
        {
            Raylib.SetShaderValue(p.Shader, p.UseVertexColor, material.UseVertexColors ? 1f : 0f, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(p.Shader, p.Emission, material.Emission, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(p.Shader, p.Unlit, material.Shading == MaterialShading.Unlit ? 1f : 0f, ShaderUniformDataType.Float);
        }
        else
        {
            // A water material without its own look shares one default instance, so nothing is
            // allocated here.
            var look = material.Water ?? DefaultWater;
            Raylib.SetShaderValue(p.Shader, p.WaveHeight, look.WaveHeight, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(p.Shader, p.FlowSpeed, look.FlowSpeed, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(p.Shader, p.FoamWidth, look.FoamWidth, ShaderUniformDataType.Float);
            Set(p, p.DeepColor, look.DeepColor);
            Set(p, p.ShallowColor, look.ShallowColor);
            Set(p, p.FoamColor, look.FoamColor);
        }
        return p.Material;
    }

    /// <summary>
    /// The GPU material for an untextured game material whose corners carry their light already
    /// (the pre-lit program takes only the base colour).
    /// </summary>
    public GpuMaterial PreparePrelit(GameMaterial material)
    {
        // Last is kept per program, so switching between lit and pre-lit draws does not make
        // either forget its material.
        var p = material.FlatFaces ? prelitFlat : prelit;
        if (ReferenceEquals(material, p.Last)) return p.Material;
        p.Last = material;
        p.Material.Maps[(int)MaterialMapIndex.Albedo].Color = ColorConvert.ToRaylib(material.Color);
        // The null path is also what Prepare passes for a material without a texture.
        p.Material.Maps[(int)MaterialMapIndex.Albedo].Texture = textures.Get(null);
        return p.Material;
    }

    private static readonly WaterLook DefaultWater = new();

    private static void Set(Program p, int loc, Platform.Color c)
    {
        // The uniform has three components, so alpha is not sent as one. Locations of -1 are
        // skipped, which lets SetFrame offer every value to every program.
        if (loc >= 0) Raylib.SetShaderValue(p.Shader, loc, ColorConvert.ToVector3(c), ShaderUniformDataType.Vec3);
    }

    private static void Set(Program p, int loc, Vector3 v)
    {
        if (loc >= 0) Raylib.SetShaderValue(p.Shader, loc, v, ShaderUniformDataType.Vec3);
    }

    private static void Set(Program p, int loc, Vector2 v)
    {
        if (loc >= 0) Raylib.SetShaderValue(p.Shader, loc, v, ShaderUniformDataType.Vec2);
    }

    public void Dispose()
    {
        Raylib.UnloadShader(lit.Shader);
        Raylib.UnloadShader(water.Shader);
        Raylib.UnloadShader(prelit.Shader);
        // A flat program that fell back is the plain one just unloaded, and must not be unloaded
        // again. The texture cache came from the caller and is left alone.
        if (litFlat != lit) Raylib.UnloadShader(litFlat.Shader);
        if (prelitFlat != prelit) Raylib.UnloadShader(prelitFlat.Shader);
        Raylib.UnloadShader(Sky);
    }
}
