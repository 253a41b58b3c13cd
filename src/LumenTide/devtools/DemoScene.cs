using LumenTide.Player;
using System.Globalization;
using LumenTide.Core;
using LumenTide.Platform;
using LumenTide.Platform.Animation;
using LumenTide.Platform.Audio;
using LumenTide.Platform.Particles;
using LumenTide.Platform.Rendering;
using LumenTide.Platform.UI;

namespace LumenTide.DevTools;

/// <summary>
/// A showcase of the presentation layer: a jet racing down a winding river between sandy banks,
/// trees and rocks, with spray and boost flames, a rider animated on the handlebar, coins to
/// collect, the race display on top and a boost button. It drives itself (boosting whenever the
/// button is charged), so a screenshot or a benchmark sees it in motion; a tap on the button boosts.
/// </summary>
public static class DemoScene
{
    public const string SceneName = "Demo";

    private const float RiverWidth = 16f;
    private const float TrackStart = -60f;
    private const float TrackEnd = 720f;
    private const float PathStep = 3f;
    private const float SectionLength = 150f;

    private static readonly Color Sand = new(0.93f, 0.83f, 0.6f);
    private static readonly Color WetSand = new(0.78f, 0.68f, 0.48f);
    private static readonly Color Grass = new(0.45f, 0.74f, 0.33f);
    private static readonly Color FarGrass = new(0.36f, 0.62f, 0.3f);

    /// <summary>Adds the demo to the build list and returns its index.</summary>
    public static int AddTo(Engine engine, bool combineScenery = true)
    {
        engine.Scenes.Add(SceneName, e => Build(e, combineScenery));
        return engine.Scenes.Count - 1;
    }

    /// <summary>
    /// Builds the demo. With <paramref name="combineScenery"/> the trees, rocks, buoys and hills are
    /// merged into one mesh per material for each 150-unit section of the river (a handful of draw
    /// calls, and the sections out of view are culled); without, each is its own renderer.
    /// </summary>
    public static void Build(Engine engine, bool combineScenery = true)
    {
        var sun = engine.CreateObject("Sun");
        sun.Transform.Rotation = Rotations.Euler(new Vec3(42f, -35f, 0f));
        sun.Add<SceneLighting>(l =>
        {
            l.FogStart = 70f;
            l.FogEnd = 300f;
            l.SkyTop = new Color(0.22f, 0.5f, 0.9f);
            l.SkyHorizon = new Color(0.8f, 0.9f, 0.98f);
            l.FogColor = l.SkyHorizon;
        });

        var camera = engine.CreateObject("Main Camera");
        camera.Add<RenderCamera>(c =>
        {
            c.FieldOfView = 58f;
            c.FarClip = 420f;
        });

        BuildRiver(engine);
        var scenery = engine.CreateObject("Scenery");
        BuildScenery(engine, scenery.Transform, combineScenery);
        var coins = BuildCoins(engine);

        var jet = BuildJet(engine, out var rider, out var spray, out var flame);
        var ui = BuildInterface(engine);

        var sounds = engine.CreateObject("Sounds");
        var hum = sounds.Add<SoundSource>(s =>
        {
            s.Clip = SoundSynth.EngineHum(62f);
            s.Loop = true;
            s.Volume = 0.35f;
            s.PlayOnCreate = true;
        });
        var effects = sounds.Add<SoundSource>();

        var sparkle = engine.CreateObject("Coin sparkle");
        var sparkleFx = sparkle.Add<ParticleEffect>(e =>
        {
            ParticlePresets.Sparks(e);
            e.StartColor = new Color(1f, 0.9f, 0.4f);
            e.Bursts = new[] { new ParticleBurst(0f, 18) };
            e.GravityScale = 0.4f;
            e.StartSpeed = new FloatRange(3f, 6f);
        });

        var director = engine.CreateObject("Demo director");
        director.Add<DemoDirector>(d =>
        {
            d.Jet = jet.Transform;
            d.Camera = camera.Transform;
            d.Rider = rider;
            d.Spray = spray;
            d.Flame = flame;
            d.Coins = coins;
            d.Sparkle = sparkleFx;
            d.Hum = hum;
            d.Effects = effects;
            d.Ui = ui;
        });
    }

    // ---- the river ----

    /// <summary>The river's centre line: gentle bends made of two waves.</summary>
    internal static Vec3 RiverCenter(float z) => new(7f * MathF.Sin(z / 57f) + 2.5f * MathF.Sin(z / 21f + 1f), 0f, z);

    internal static Vec3 RiverRight(float z)
    {
        var tangent = RiverCenter(z + 0.5f) - RiverCenter(z - 0.5f);
        return Vec3.Normalize(Vec3.Cross(Vec3.UnitY, tangent));
    }

    /// <summary>The bank's cross-section from the water's edge outwards (across in scene units, height).</summary>
    private static readonly (float Across, float Height, Color Color)[] BankProfile =
    {
        (RiverWidth * 0.5f - 1.2f, -0.5f, WetSand),
        (RiverWidth * 0.5f + 0.6f, 0.12f, Sand),
        (RiverWidth * 0.5f + 2.4f, 0.45f, Sand),
        (RiverWidth * 0.5f + 3.6f, 1.3f, Grass),
        (RiverWidth * 0.5f + 10f, 1.9f, Grass),
        (RiverWidth * 0.5f + 24f, 2.6f, FarGrass),
        (RiverWidth * 0.5f + 90f, 3.2f, FarGrass),
    };

    private static float BankHeight(float across)
    {
        across = MathF.Abs(across);
        for (int i = 1; i < BankProfile.Length; i++)
        {
            if (across > BankProfile[i].Across) continue;
            var a = BankProfile[i - 1];
            var b = BankProfile[i];
            return a.Height + (b.Height - a.Height) * MathX.InverseLerp(a.Across, b.Across, across);
        }
        return BankProfile[^1].Height;
    }

    private static void BuildRiver(Engine engine)
    {
        var path = new List<StripPoint>();
        for (float z = TrackStart; z <= TrackEnd + 200f; z += PathStep)
            path.Add(new StripPoint(RiverCenter(z), RiverRight(z), 1f));

        var waterPath = path.Select(p => p with { Width = RiverWidth + 1f }).ToList();
        var water = engine.CreateObject("River");
        water.Add<MeshFilter>(f => f.SharedMesh = MeshBuilder.Strip(waterPath, name: "river surface"));
        water.Add<MeshRenderer>(r => r.SharedMaterial = Material.WaterSurface("Water", new WaterLook { FoamWidth = 0.07f }));

        var right = BankProfile.Select(b => new StripProfilePoint(b.Across, b.Height, b.Color)).ToArray();
        var left = BankProfile.Reverse().Select(b => new StripProfilePoint(-b.Across, b.Height, b.Color)).ToArray();
        var ground = Material.VertexColored("Ground");
        foreach (var (name, profile) in new[] { ("Left bank", left), ("Right bank", right) })
        {
            var bank = engine.CreateObject(name);
            bank.Add<MeshFilter>(f => f.SharedMesh = MeshBuilder.Strip(path, profile, name));
            bank.Add<MeshRenderer>(r => r.SharedMaterial = ground);
        }
    }

    // ---- scenery ----

    private static void BuildScenery(Engine engine, SceneTransform parent, bool combine)
    {
        var rng = new Random(2024);
        var props = Material.VertexColored("Props");
        // Combined scenery is baked in sections along the river, so the camera culls the sections behind it.
        var sections = new SortedDictionary<int, List<MeshCombineEntry>>();

        void Place(string name, Mesh mesh, Vec3 position, Quat rotation, Vec3 scale)
        {
            var matrix = Mat4.CreateScale(scale) * Mat4.CreateFromQuaternion(rotation) * Mat4.CreateTranslation(position);
            if (combine)
            {
                int section = (int)MathF.Floor(position.Z / SectionLength);
                if (!sections.TryGetValue(section, out var entries)) sections[section] = entries = new List<MeshCombineEntry>();
                entries.Add(new MeshCombineEntry(mesh, matrix));
                return;
            }
            var obj = engine.CreateObject(name, parent);
            obj.Transform.LocalPosition = position;
            obj.Transform.LocalRotation = rotation;
            obj.Transform.LocalScale = scale;
            obj.Add<MeshFilter>(f => f.SharedMesh = mesh);
            obj.Add<MeshRenderer>(r => r.SharedMaterial = props);
        }

        var pines = Enumerable.Range(0, 6).Select(i => MeshBuilder.Tree(i, 5f, TreeStyle.Pine)).ToArray();
        var rounds = Enumerable.Range(0, 6).Select(i => MeshBuilder.Tree(100 + i, 4.2f, TreeStyle.Round)).ToArray();
        var rocks = Enumerable.Range(0, 8).Select(i => MeshBuilder.Rock(i, 1f)).ToArray();

        for (float z = TrackStart; z < TrackEnd + 150f; z += 5.5f)
        {
            foreach (int side in new[] { -1, 1 })
            {
                // Trees keep off the beach; clumps thin out with distance from the water.
                if (rng.NextDouble() < 0.75)
                {
                    float across = RiverWidth * 0.5f + 4.5f + (float)Math.Pow(rng.NextDouble(), 1.6) * 26f;
                    var p = RiverCenter(z) + RiverRight(z) * (across * side) + new Vec3(0f, BankHeight(across) - 0.1f, (float)rng.NextDouble() * 3f);
                    bool pine = rng.NextDouble() < 0.55;
                    var mesh = pine ? pines[rng.Next(pines.Length)] : rounds[rng.Next(rounds.Length)];
                    float s = 0.8f + (float)rng.NextDouble() * 0.7f;
                    Place(pine ? "Pine" : "Tree", mesh, p, Rotations.Euler(0f, (float)rng.NextDouble() * 360f, 0f), new Vec3(s));
                }
                if (rng.NextDouble() < 0.45)
                {
                    float across = RiverWidth * 0.5f + (float)rng.NextDouble() * 5f;
                    var p = RiverCenter(z) + RiverRight(z) * (across * side) + new Vec3(0f, BankHeight(across), 0f);
                    float s = 0.6f + (float)rng.NextDouble() * 1.4f;
                    Place("Rock", rocks[rng.Next(rocks.Length)], p, Rotations.Euler(0f, (float)rng.NextDouble() * 360f, 0f), new Vec3(s, s * 0.8f, s));
                }
            }
        }

        // Buoys mark the course every 24 units, alternating sides.
        var buoy = BuoyMesh();
        int n = 0;
        for (float z = 20f; z < TrackEnd; z += 24f, n++)
        {
            float side = n % 2 == 0 ? -1f : 1f;
            Place("Buoy", buoy, RiverCenter(z) + RiverRight(z) * (side * (RiverWidth * 0.5f - 2.2f)), Quat.Identity, Vec3.One);
        }

        // Far hills close the horizon on both sides.
        for (int i = 0; i < 14; i++)
        {
            float z = TrackStart + i * 70f + (float)rng.NextDouble() * 30f;
            float side = i % 2 == 0 ? -1f : 1f;
            float across = 95f + (float)rng.NextDouble() * 40f;
            var hill = MeshBuilder.Rock(500 + i, 1f, new Color(0.4f, 0.6f, 0.42f));
            float s = 45f + (float)rng.NextDouble() * 30f;
            Place("Hill", hill, RiverCenter(z) + RiverRight(z) * (side * across) + new Vec3(0f, 2f, 0f), Rotations.Euler(0f, i * 37f, 0f), new Vec3(s, s * 0.45f, s));
        }

        // Ramps stand in the outer lanes, clear of the jet's weave.
        var ramp = RampMesh();
        for (int i = 0; i < 4; i++)
        {
            float z = 150f + i * 140f;
            float lane = i % 2 == 0 ? 5.6f : -5.6f;
            Place("Ramp", ramp, RiverCenter(z) + RiverRight(z) * lane - new Vec3(0f, 0.3f, 0f), Rotations.LookRotation(RiverCenter(z + 1f) - RiverCenter(z)), Vec3.One);
        }

        foreach (var (section, entries) in sections)
        {
            var baked = engine.CreateObject($"Baked_scenery_{section}", parent);
            baked.Add<MeshFilter>(f => f.SharedMesh = MeshCombiner.Combine(entries, $"Baked_scenery_{section}_mesh"));
            baked.Add<MeshRenderer>(r => r.SharedMaterial = props);
        }
    }

    private static Mesh BuoyMesh()
    {
        var red = new Color(0.95f, 0.2f, 0.18f);
        return MeshCombiner.Combine(new[]
        {
            new MeshCombineEntry(MeshBuilder.Cylinder(0.45f, 0.5f, 10, red), Mat4.CreateTranslation(0f, 0.1f, 0f)),
            new MeshCombineEntry(MeshBuilder.Cylinder(0.4f, 0.35f, 10, Color.White), Mat4.CreateTranslation(0f, 0.5f, 0f)),
            new MeshCombineEntry(MeshBuilder.Cone(0.35f, 0.5f, 10, red), Mat4.CreateTranslation(0f, 0.92f, 0f)),
        }, "buoy");
    }

    /// <summary>A striped ramp: three wedges side by side, orange and white.</summary>
    private static Mesh RampMesh()
    {
        var entries = new List<MeshCombineEntry>();
        for (int i = 0; i < 3; i++)
        {
            var color = i % 2 == 0 ? new Color(1f, 0.5f, 0.1f) : new Color(1f, 0.95f, 0.9f);
            entries.Add(new MeshCombineEntry(MeshBuilder.Wedge(new Vec3(0.8f, 1.4f, 5f), color), Mat4.CreateTranslation(-0.8f + i * 0.8f, 0f, 0f)));
        }
        return MeshCombiner.Combine(entries, "ramp");
    }

    private static List<SceneTransform> BuildCoins(Engine engine)
    {
        var gold = new Material("Gold", new Color(1f, 0.78f, 0.15f)) { Emission = 0.35f };
        var coinMesh = MeshCombiner.Combine(new[]
        {
            new MeshCombineEntry(MeshBuilder.Cylinder(0.5f, 0.14f, 18), Mat4.CreateRotationX(MathF.PI / 2f)),
            new MeshCombineEntry(MeshBuilder.Cylinder(0.32f, 0.18f, 18, new Color(1f, 0.92f, 0.6f)), Mat4.CreateRotationX(MathF.PI / 2f)),
        }, "coin");
        var coins = new List<SceneTransform>();
        for (int row = 0; row < 16; row++)
        {
            float z0 = 28f + row * 40f;
            float lane = (row % 3 - 1) * 3.5f;
            for (int i = 0; i < 5; i++)
            {
                float z = z0 + i * 3f;
                var coin = engine.CreateObject("Coin");
                coin.Transform.Position = RiverCenter(z) + RiverRight(z) * lane + new Vec3(0f, 1.1f, 0f);
                coin.Add<MeshFilter>(f => f.SharedMesh = coinMesh);
                coin.Add<MeshRenderer>(r => r.SharedMaterial = gold);
                coins.Add(coin.Transform);
            }
        }
        return coins;
    }

    // ---- the jet and its rider ----

    private static SceneObject BuildJet(Engine engine, out AnimationStateMachine rider, out ParticleEffect spray, out ParticleEffect flame)
    {
        var jet = engine.CreateObject("Jet");
        var model = engine.CreateObject("Jet model", jet.Transform);
        var hull = JetModel.Hull(withHandlebar: true);
        model.Add<MeshFilter>(f => f.SharedMesh = hull);
        model.Add<MeshRenderer>(r => r.SharedMaterial = Material.VertexColored("Jet paint"));

        var leftGrip = engine.CreateObject("Left grip", model.Transform);
        leftGrip.Transform.LocalPosition = new Vec3(-0.42f, 1.08f, 0.33f);
        var rightGrip = engine.CreateObject("Right grip", model.Transform);
        rightGrip.Transform.LocalPosition = new Vec3(0.42f, 1.08f, 0.33f);

        rider = JetModel.BuildRider(engine, model.Transform, leftGrip.Transform, rightGrip.Transform);

        var sprayObj = engine.CreateObject("Spray", model.Transform);
        sprayObj.Transform.LocalPosition = new Vec3(0f, 0.1f, -1.4f);
        sprayObj.Transform.LocalRotation = Rotations.LookRotation(new Vec3(0f, 0.55f, -1f));
        spray = sprayObj.Add<ParticleEffect>(e =>
        {
            ParticlePresets.Spray(e);
            e.PlayOnCreate = true;
        });
        foreach (int side in new[] { -1, 1 })
        {
            // White water peeling off each side of the hull.
            var wake = engine.CreateObject(side < 0 ? "Left wake" : "Right wake", model.Transform);
            wake.Transform.LocalPosition = new Vec3(side * 0.6f, 0.05f, 0.2f);
            wake.Transform.LocalRotation = Rotations.LookRotation(new Vec3(side * 1f, 0.7f, -0.9f));
            wake.Add<ParticleEffect>(e =>
            {
                ParticlePresets.Spray(e);
                e.EmissionRate = 70f;
                e.ConeAngle = 18f;
                e.StartSpeed = new FloatRange(2.5f, 4.5f);
                e.StartSize = new FloatRange(0.15f, 0.3f);
                e.Lifetime = new FloatRange(0.35f, 0.6f);
                e.PlayOnCreate = true;
            });
        }

        var flameObj = engine.CreateObject("Boost flame", model.Transform);
        flameObj.Transform.LocalPosition = new Vec3(0f, 0.45f, -1.55f);
        flameObj.Transform.LocalRotation = Rotations.LookRotation(-Vec3.UnitZ);
        flame = flameObj.Add<ParticleEffect>(e =>
        {
            ParticlePresets.BoostFlame(e);
            e.StartSize = new FloatRange(0.5f, 0.8f);
        });
        return jet;
    }


    // ---- the interface ----

    internal sealed class DemoInterface
    {
        public UiImage Progress = null!;
        public UiText Cash = null!;
        public UiText Place = null!;
        public UiText Pop = null!;
        public UiButton Boost = null!;
        public UiImage BoostCharge = null!;
        public RectangleTransform Knob = null!;
        public Vec2 KnobCenter;
    }

    private static DemoInterface BuildInterface(Engine engine)
    {
        var ui = new DemoInterface();
        engine.CreateObject("Event system").Add<EventSystem>();
        var canvasObj = engine.CreateObject("Canvas");
        canvasObj.Add<CanvasScaler>(s => s.ReferenceResolution = new Vec2(1080f, 1920f));
        canvasObj.Add<Canvas>();
        var root = canvasObj.Transform;
        var panel = new Color(0.05f, 0.1f, 0.2f, 0.45f);

        SceneObject Node(string name, SceneTransform parent, Vec2 anchor, Vec2 pivot, Vec2 position, Vec2 size)
        {
            var obj = engine.CreateObject(name, parent);
            obj.Add<RectangleTransform>().Place(anchor, pivot, position, size);
            return obj;
        }

        UiText Label(SceneTransform parent, string name, string text, float size, Color color, Vec2 anchor, Vec2 position, Vec2 box, float outline = 4f)
        {
            var obj = Node(name, parent, anchor, new Vec2(0.5f), position, box);
            return obj.Add<UiText>(t =>
            {
                t.Text = text;
                t.FontSize = size;
                t.Color = color;
                t.OutlineWidth = outline;
                t.OutlineColor = new Color(0.05f, 0.12f, 0.3f, 0.9f);
                t.ShadowOffset = new Vec2(0f, -5f);
            });
        }

        // Top: the level and the progress bar from this level to the next.
        var top = new Vec2(0.5f, 1f);
        Label(root, "Level", "LEVEL 7", 58f, Color.White, top, new Vec2(0f, -120f), new Vec2(600f, 80f));
        var bar = Node("Progress bar", root, top, new Vec2(0.5f), new Vec2(0f, -205f), new Vec2(620f, 44f));
        bar.Add<UiImage>(i => { i.Shape = ImageShape.RoundedRectangle; i.CornerRadius = 22f; i.Color = panel; });
        var fill = Node("Progress fill", bar.Transform, Vec2.Zero, new Vec2(0.5f), Vec2.Zero, Vec2.Zero);
        fill.Get<RectangleTransform>()!.Stretch(7f);
        ui.Progress = fill.Add<UiImage>(i =>
        {
            i.Shape = ImageShape.RoundedRectangle;
            i.CornerRadius = 15f;
            i.Color = new Color(1f, 0.86f, 0.25f);
            i.Fill = ImageFill.Horizontal;
            i.FillAmount = 0f;
        });
        foreach (var (name, text, x, color) in new[] { ("Level from", "7", -330f, new Color(1f, 0.7f, 0.15f)), ("Level to", "8", 330f, new Color(0.35f, 0.8f, 0.35f)) })
        {
            var badge = Node(name, bar.Transform, new Vec2(0.5f), new Vec2(0.5f), new Vec2(x, 0f), new Vec2(74f, 74f));
            badge.Add<UiImage>(i => { i.Shape = ImageShape.Ellipse; i.Color = color; i.OutlineWidth = 6f; i.OutlineColor = Color.White; });
            Label(badge.Transform, name + " number", text, 40f, Color.White, new Vec2(0.5f), Vec2.Zero, new Vec2(74f, 74f), outline: 0f);
        }

        // Top corners: the place and the cash.
        var place = Node("Place", root, new Vec2(0f, 1f), new Vec2(0f, 1f), new Vec2(36f, -36f), new Vec2(190f, 96f));
        place.Add<UiImage>(i => { i.Shape = ImageShape.RoundedRectangle; i.CornerRadius = 30f; i.Color = panel; });
        ui.Place = Label(place.Transform, "Place text", "1/6", 54f, Color.White, new Vec2(0.5f), Vec2.Zero, new Vec2(190f, 96f), outline: 0f);

        var cash = Node("Cash", root, new Vec2(1f, 1f), new Vec2(1f, 1f), new Vec2(-36f, -36f), new Vec2(270f, 96f));
        cash.Add<UiImage>(i => { i.Shape = ImageShape.RoundedRectangle; i.CornerRadius = 48f; i.Color = panel; });
        var coin = Node("Coin icon", cash.Transform, new Vec2(0f, 0.5f), new Vec2(0f, 0.5f), new Vec2(12f, 0f), new Vec2(72f, 72f));
        coin.Add<UiImage>(i => { i.Shape = ImageShape.Ellipse; i.Color = new Color(1f, 0.76f, 0.1f); i.OutlineWidth = 7f; i.OutlineColor = new Color(0.9f, 0.55f, 0.05f); });
        Label(coin.Transform, "Coin mark", "$", 40f, new Color(0.9f, 0.5f, 0.05f), new Vec2(0.5f), Vec2.Zero, new Vec2(72f, 72f), outline: 0f);
        ui.Cash = Label(cash.Transform, "Cash text", "1,250", 50f, Color.White, new Vec2(1f, 0.5f), new Vec2(-100f, 0f), new Vec2(180f, 96f), outline: 0f);
        ui.Cash.HorizontalAlign = HorizontalAlign.Right;
        ui.Cash.Rect.Pivot = new Vec2(1f, 0.5f);
        ui.Cash.Rect.AnchoredPosition = new Vec2(-26f, 0f);

        // Centre: the pop-up text of a boost or a flip.
        ui.Pop = Label(root, "Pop text", "", 96f, new Color(1f, 0.92f, 0.2f), new Vec2(0.5f), new Vec2(0f, 330f), new Vec2(1000f, 140f), outline: 7f);
        ui.Pop.OutlineColor = new Color(0.85f, 0.3f, 0.05f);
        ui.Pop.Transform.LocalScale = Vec3.Zero;

        // Bottom left: the joystick, anchored at the lower-left corner like the touches.
        ui.KnobCenter = new Vec2(300f, 330f);
        var joyBack = Node("Joystick background", root, Vec2.Zero, new Vec2(0.5f), ui.KnobCenter, new Vec2(300f, 300f));
        joyBack.Add<CanvasGroup>(g => g.Opacity = 0.85f);
        joyBack.Add<UiImage>(i => { i.Shape = ImageShape.Ellipse; i.Color = new Color(1f, 1f, 1f, 0.18f); i.OutlineWidth = 6f; i.OutlineColor = new Color(1f, 1f, 1f, 0.6f); i.TouchTransparent = true; });
        var knob = Node("Joystick knob", root, Vec2.Zero, new Vec2(0.5f), ui.KnobCenter, new Vec2(130f, 130f));
        knob.Add<UiImage>(i => { i.Shape = ImageShape.Ellipse; i.Color = new Color(1f, 1f, 1f, 0.9f); i.OutlineWidth = 5f; i.OutlineColor = new Color(0.3f, 0.55f, 1f, 0.8f); i.TouchTransparent = true; });
        ui.Knob = knob.Get<RectangleTransform>()!;

        // Bottom right: the boost button with its charge ring.
        var boost = Node("Boost button", root, new Vec2(1f, 0f), new Vec2(1f, 0f), new Vec2(-60f, 150f), new Vec2(270f, 270f));
        boost.Add<UiImage>(i => { i.Shape = ImageShape.Ellipse; i.Color = panel; });
        ui.Boost = boost.Add<UiButton>();
        var ring = Node("Boost charge", boost.Transform, Vec2.Zero, new Vec2(0.5f), Vec2.Zero, Vec2.Zero);
        ring.Get<RectangleTransform>()!.Stretch(8f);
        ui.BoostCharge = ring.Add<UiImage>(i => { i.Shape = ImageShape.Ellipse; i.Color = new Color(1f, 0.82f, 0.2f); i.Fill = ImageFill.Radial; i.FillAmount = 1f; });
        var face = Node("Boost face", boost.Transform, Vec2.Zero, new Vec2(0.5f), Vec2.Zero, Vec2.Zero);
        face.Get<RectangleTransform>()!.Stretch(26f);
        face.Add<UiImage>(i => { i.Shape = ImageShape.Ellipse; i.Color = new Color(1f, 0.42f, 0.12f); i.OutlineWidth = 5f; i.OutlineColor = new Color(1f, 0.75f, 0.45f); });
        Label(face.Transform, "Boost label", "BOOST", 46f, Color.White, new Vec2(0.5f), new Vec2(0f, 4f), new Vec2(220f, 80f), outline: 4f)
            .OutlineColor = new Color(0.6f, 0.18f, 0.02f);
        return ui;
    }

    // ---- the director ----

    /// <summary>Runs the demo: moves the jet down the river, follows it with the camera, boosts, collects coins and keeps the display current.</summary>
    internal sealed class DemoDirector : Component
    {
        private const float CruiseSpeed = 15f;
        private const float BoostSpeed = 26f;
        private const float BoostSeconds = 1.6f;
        private const float ChargeSeconds = 3.5f;
        private static readonly int StateId = AnimationStateMachine.IdOf("AnimationState");
        private static readonly int ChangeStateId = AnimationStateMachine.IdOf("ChangeState");

        public SceneTransform Jet = null!;
        public SceneTransform Camera = null!;
        public AnimationStateMachine Rider = null!;
        public ParticleEffect Spray = null!;
        public ParticleEffect Flame = null!;
        public ParticleEffect Sparkle = null!;
        public List<SceneTransform> Coins = null!;
        public SoundSource Hum = null!;
        public SoundSource Effects = null!;
        public DemoInterface Ui = null!;

        private readonly SoundClip[] chimes = { SoundSynth.CoinChime(0), SoundSynth.CoinChime(1), SoundSynth.CoinChime(2) };
        private readonly SoundClip whoosh = SoundSynth.Whoosh();
        private float distance;
        private float speed = CruiseSpeed;
        private float boostLeft;
        private float charge = 0.62f;
        private float popAge = 10f;
        private int cash = 1250;
        private int nextChime;
        private Vec3 cameraVelocity;
        private bool cameraPlaced;

        protected override void OnCreated()
        {
            Ui.Boost.OnPressed.Add(this, TryBoost);
            Rider.SetInt(StateId, 10);
            Rider.FireTrigger(ChangeStateId);
        }

        protected override void OnFrame()
        {
            float dt = Clock.DeltaTime;
            float t = Clock.Time;

            // Boost: charge up, then boost by itself when the player does not.
            if (boostLeft > 0f)
            {
                boostLeft -= dt;
                if (boostLeft <= 0f) EndBoost();
            }
            else
            {
                charge = MathF.Min(1f, charge + dt / ChargeSeconds);
                if (charge >= 1f) TryBoost();
            }
            Ui.BoostCharge.FillAmount = boostLeft > 0f ? boostLeft / BoostSeconds : charge;

            speed = MathX.MoveTowards(speed, boostLeft > 0f ? BoostSpeed : CruiseSpeed, dt * 20f);
            distance += speed * dt;
            if (distance > TrackEnd - 40f) Restart();

            // Weave a little across the river, leaning into the turns.
            float weave = MathF.Sin(t * 0.9f) * 3f;
            float z = distance;
            var forward = Vec3.Normalize(RiverCenter(z + 2f) + RiverRight(z + 2f) * MathF.Sin((t + 0.13f) * 0.9f) * 3f - (RiverCenter(z) + RiverRight(z) * weave));
            var bob = 0.05f * MathF.Sin(t * 7f) + 0.03f * MathF.Sin(t * 11.3f);
            Jet.Position = RiverCenter(z) + RiverRight(z) * weave + new Vec3(0f, 0.05f + bob, 0f);
            float steer = MathF.Cos(t * 0.9f);
            float pitch = boostLeft > 0f ? -7f : -2f + 1.5f * MathF.Sin(t * 5f);
            Jet.Rotation = Rotations.LookRotation(forward) * Rotations.Euler(pitch, 0f, -steer * 12f);

            FollowWithCamera(dt, forward);
            SpinAndCollectCoins(t);
            UpdateDisplay(dt, steer);
            Hum.Volume = 0.25f + 0.2f * (speed - CruiseSpeed) / (BoostSpeed - CruiseSpeed);
        }

        private void FollowWithCamera(float dt, Vec3 forward)
        {
            var flat = Vec3.Normalize(forward with { Y = 0f });
            var wanted = Jet.Position - flat * (boostLeft > 0f ? 8.6f : 7.6f) + new Vec3(0f, 3.6f, 0f);
            if (!cameraPlaced)
            {
                Camera.Position = wanted;
                cameraPlaced = true;
            }
            Camera.Position = MathX.SmoothDamp(Camera.Position, wanted, ref cameraVelocity, 0.18f, dt);
            Camera.LookAtPoint(Jet.Position + flat * 6f + new Vec3(0f, 0.6f, 0f));
        }

        private void SpinAndCollectCoins(float t)
        {
            var spin = Rotations.Euler(0f, t * 160f, 0f);
            var jetPos = Jet.Position;
            for (int i = 0; i < Coins.Count; i++)
            {
                var coin = Coins[i];
                if (!coin.SceneObject.ActiveSelf) continue;
                coin.LocalRotation = spin;
                var d = coin.Position - jetPos;
                if (d.X * d.X + d.Z * d.Z > 2.6f || MathF.Abs(d.Y) > 2.5f) continue;
                coin.SceneObject.SetActive(false);
                Sparkle.Transform.Position = coin.Position;
                Sparkle.Play();
                Effects.PlayOnce(chimes[nextChime++ % chimes.Length], 0.7f);
                cash += 10;
                Ui.Cash.Text = cash.ToString("N0", CultureInfo.InvariantCulture);
            }
        }

        private void UpdateDisplay(float dt, float steer)
        {
            Ui.Progress.FillAmount = MathX.Clamp01(distance / (TrackEnd - 40f));
            Ui.Knob.AnchoredPosition = Ui.KnobCenter + new Vec2(steer * 70f, 18f * MathF.Sin(Clock.Time * 1.7f));

            // The pop text springs up past full size, settles, then shrinks away.
            popAge += Clock.UnscaledDeltaTime;
            float s = popAge < 0.3f ? BackOut(popAge / 0.3f) : popAge < 1.2f ? 1f : popAge < 1.45f ? 1f - (popAge - 1.2f) / 0.25f : 0f;
            Ui.Pop.Transform.LocalScale = new Vec3(MathF.Max(0f, s));
        }

        private static float BackOut(float x)
        {
            const float c1 = 1.70158f, c3 = c1 + 1f;
            return 1f + c3 * MathF.Pow(x - 1f, 3f) + c1 * MathF.Pow(x - 1f, 2f);
        }

        private void TryBoost()
        {
            if (boostLeft > 0f || charge < 1f) return;
            charge = 0f;
            boostLeft = BoostSeconds;
            Flame.Play();
            Effects.PlayOnce(whoosh, 0.8f);
            Rider.SetInt(StateId, 15);
            Rider.FireTrigger(ChangeStateId);
            Ui.Pop.Text = "BOOST!";
            popAge = 0f;
        }

        private void EndBoost()
        {
            boostLeft = 0f;
            Flame.Stop();
            Rider.SetInt(StateId, 10);
            Rider.FireTrigger(ChangeStateId);
        }

        private void Restart()
        {
            distance = 0f;
            foreach (var coin in Coins) coin.SceneObject.SetActive(true);
            cameraPlaced = false;
        }

        protected override void OnDrawMarkers(IMarkerCanvas canvas)
        {
            canvas.Color = Color.Yellow;
            for (float z = distance - 20f; z < distance + 120f; z += 6f) canvas.DrawLine(RiverCenter(z), RiverCenter(z + 6f));
            canvas.Color = Color.Cyan;
            foreach (var coin in Coins)
                if (coin.SceneObject.ActiveSelf) canvas.DrawWireSphere(coin.Position, 0.6f);
        }
    }
}
