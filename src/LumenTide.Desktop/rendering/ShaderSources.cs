namespace LumenTide.Desktop;

/// <summary>
/// The GLSL 330 programs of the scene: lit surfaces (sun, sky-and-ground ambient, fog) and the
/// moving water. Positions reach them already mirrored into the GPU's right-handed space, and
/// every direction uniform is mirrored the same way, so the lighting maths needs no flip.
/// </summary>
internal static class ShaderSources
{
    // Both programs take the same mesh attributes.
    private const string VertexHeader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;

        """;

    private const string FragmentHeader = """
        #version 330
        out vec4 finalColor;

        """;

    // The light a surface gets from the sun and the sky, by its normal. The lit program works it out
    // at the corners: its surfaces are low-poly faces, flat across a triangle, so the light is the
    // same as per pixel there, and a software renderer spends most of its frame shading pixels.
    private const string SurfaceLight = """
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;

        vec3 light(vec3 n)
        {
            // A soft wrap keeps the shadow side from going flat black in the low-poly faces.
            float diffuse = clamp((dot(n, -sunDir) + 0.15) / 1.15, 0.0, 1.0);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            return ambient + sunColor * diffuse;
        }
        """;

    // The lit program hands its fragments only what differs across a triangle: the corner's colour
    // with its light already in it, the distance for the fog and the texture's place. A software
    // renderer works out and stores every handed value for every triangle it draws.
    public const string LitVertex = VertexHeader + SurfaceLight + """
        uniform mat4 matNormal;
        uniform vec3 viewPos;
        uniform float useVertexColor;
        uniform float emission;
        uniform float unlit;
        out vec4 fragShade;
        out float fragDistance;
        out vec2 fragUv;
        void main()
        {
            vec3 world = (matModel * vec4(vertexPosition, 1.0)).xyz;
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            vec4 tint = mix(vec4(1.0), vertexColor, useVertexColor);
            // Unlit takes the colour as it is; the glow adds the base colour once more.
            vec3 shade = mix(light(n), vec3(1.0), unlit) + emission;
            fragShade = vec4(tint.rgb * shade, tint.a);
            fragDistance = length(world - viewPos);
            fragUv = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fog = """
        uniform vec3 fogColor;
        uniform vec2 fogRange;

        vec3 fogAt(vec3 color, float d)
        {
            float f = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            return mix(color, fogColor, f * f * (3.0 - 2.0 * f));
        }
        """;

    public const string LitFragment = FragmentHeader + """
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        in vec4 fragShade;
        in float fragDistance;
        in vec2 fragUv;

        """ + Fog + """

        void main()
        {
            vec4 base = texture(texture0, fragUv) * colDiffuse;
            finalColor = vec4(fogAt(base.rgb * fragShade.rgb, fragDistance), base.a * fragShade.a);
        }
        """;

    // The lit program for corners whose light was worked out when they were placed (see
    // CornerLight): it reads only the position and the lit colour. A software renderer fetches and
    // converts every input of every corner it shades, and that cost more than the lighting maths.
    // The fog is worked out at the corners too: it changes slowly over hundreds of metres, and
    // every pixel then saves its curve.
    public const string PrelitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec3 viewPos;
        uniform vec2 fogRange;
        out vec4 fragShade;
        out float fragFog;
        void main()
        {
            vec3 world = (matModel * vec4(vertexPosition, 1.0)).xyz;
            float f = clamp((length(world - viewPos) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            fragFog = f * f * (3.0 - 2.0 * f);
            fragShade = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // As the lit program's pixels with no texture (the plain white one).
    public const string PrelitFragment = FragmentHeader + """
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        in vec4 fragShade;
        in float fragFog;

        void main()
        {
            finalColor = vec4(mix(colDiffuse.rgb * fragShade.rgb, fogColor, fragFog), colDiffuse.a * fragShade.a);
        }
        """;

    /// <summary>
    /// A lit or pre-lit program whose lit colour is not blended across a triangle but taken from
    /// its last corner, for meshes of flat faces laid out that way: their faces share corners.
    /// </summary>
    public static string LastCornerLit(string source) => source
        .Replace("out vec4 fragShade;", "flat out vec4 fragShade;")
        .Replace("\nin vec4 fragShade;", "\nflat in vec4 fragShade;");

    // The sky's gradient as raylib's shapes draw it, without their texture: it covers a third of
    // the screen, and a software renderer pays for every texture read of every pixel.
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string SkyFragment = FragmentHeader + """
        in vec4 fragColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    private const string WaterVertexOut = """
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec2 fragUv;

        """;

    private const string WaterFragmentIn = """
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec2 fragUv;
        in float fragFog;
        uniform vec3 viewPos;

        """;

    // The fog is worked out at the corners: it changes slowly over hundreds of metres, far slower
    // than a water triangle is long, and every pixel of the water saves its distance and curve.
    public const string WaterVertex = VertexHeader + WaterVertexOut + """
        uniform float time;
        uniform float waveHeight;
        uniform vec3 viewPos;
        uniform vec2 fogRange;
        out float fragFog;
        void main()
        {
            vec3 world = (matModel * vec4(vertexPosition, 1.0)).xyz;
            // Two crossing swells; their slopes tilt the normal.
            float a = world.x * 0.9 + time * 1.6;
            float b = world.z * 0.55 - time * 1.9;
            float h = waveHeight * (sin(a) + sin(b)) * 0.5;
            vec3 n = normalize(vec3(-waveHeight * 0.45 * cos(a), 1.0, -waveHeight * 0.275 * cos(b)));
            fragWorld = world + vec3(0.0, h, 0.0);
            float f = clamp((length(fragWorld - viewPos) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            fragFog = f * f * (3.0 - 2.0 * f);
            fragNormal = n;
            fragColor = vertexColor;
            fragUv = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition + vec3(0.0, h, 0.0), 1.0);
        }
        """;

    public const string WaterFragment = FragmentHeader + WaterFragmentIn + """
        uniform float time;
        uniform float flowSpeed;
        uniform float foamWidth;
        uniform vec3 deepColor;
        uniform vec3 shallowColor;
        uniform vec3 foamColor;
        uniform vec3 skyColor;

        """ + SurfaceLight + Fog + """

        // A sine good to about a thousandth, from two parabolas over the wrapped angle. The water
        // takes eight a pixel for its ripples, and a software renderer's own sine costs several
        // times as much: it was most of the water's shading, and the water is half the screen.
        float wave(float x)
        {
            float t = fract(x * 0.15915494 + 0.5) * 2.0 - 1.0;
            float y = 4.0 * t * (1.0 - abs(t));
            return y + 0.225 * y * (abs(y) - 1.0);
        }

        float ripple(vec2 p)
        {
            return wave(p.x * 1.7 + wave(p.y * 0.9) * 1.3) * wave(p.y * 1.1 + wave(p.x * 1.3) * 1.7);
        }

        // x to the 80th by squaring (x^64 x^16), where the general power takes a logarithm and an exponential.
        float pow80(float x)
        {
            float x2 = x * x, x4 = x2 * x2, x8 = x4 * x4, x16 = x8 * x8, x32 = x16 * x16;
            return x32 * x32 * x16;
        }

        void main()
        {
            // u runs across the river (0 and 1 at the banks), v downstream in scene units.
            vec2 flow = vec2(fragUv.x * 14.0, fragUv.y * 0.45 - time * flowSpeed * 0.45);
            float r = ripple(flow) * 0.6 + ripple(flow * 2.3 + vec2(3.1, -time * 0.7)) * 0.4;
            float edge = min(fragUv.x, 1.0 - fragUv.x);
            float centre = smoothstep(0.0, 0.5, edge);
            vec3 water = mix(shallowColor, deepColor, centre);

            vec3 n = normalize(fragNormal + vec3(r * 0.08, 0.0, r * 0.08));
            vec3 viewDir = normalize(viewPos - fragWorld);
            float facing = 1.0 - max(dot(n, viewDir), 0.0);
            float fresnel = facing * facing * facing;
            vec3 color = water * light(n);
            color = mix(color, skyColor, fresnel * 0.35);

            // Bright streaks where the ripples crest, and glints of the sun.
            float streak = smoothstep(0.55, 0.95, r);
            color += vec3(0.18) * streak;
            float glint = pow80(max(dot(reflect(sunDir, n), viewDir), 0.0));
            color += sunColor * glint * 0.8;

            // Foam where the water meets the banks, broken up by the ripples.
            float foam = smoothstep(foamWidth, foamWidth * 0.25, edge + r * foamWidth * 0.35);
            color = mix(color, foamColor, foam * 0.9);

            finalColor = vec4(mix(color * fragColor.rgb, fogColor, fragFog), 1.0);
        }
        """;
}
