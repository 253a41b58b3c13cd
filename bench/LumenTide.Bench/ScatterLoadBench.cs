using LumenTide.Platform;
using LumenTide.Platform.Hosting;
using LumenTide.Platform.Physics;
using LumenTide.Scatter;

namespace LumenTide.Bench;

/// <summary>
/// One level load's worth of scenery: a scatter of about 5,000 copies with Poisson-disc spreading,
/// dropped onto a collider, randomised, then baked into patches with two levels of detail. Each
/// iteration is a new scatter's first refresh, as a level load runs it: the copies are made,
/// placed and baked (the scatters of a round are made, and the last round's destroyed, untimed).
/// </summary>
public sealed class ScatterLoadBench : IQuickScenario
{
    private ObjectScatter scatter = null!;
    private readonly List<ObjectScatter> fresh = new();
    private int next;
    private Func<ObjectScatter> make = null!;
    private Engine engine = null!;

    public int RoundLength => 4;

    public void BeforeRound()
    {
        foreach (var s in fresh) s.SceneObject.Destroy();
        fresh.Clear();
        // A frame's end lets the engine drop what was destroyed, as between two level loads.
        engine.EndFrame();
        for (int i = 0; i < RoundLength; i++) fresh.Add(make());
        next = 0;
    }

    public string Name => "scatter-load";
    public string Description => $"{scatter.Instances.Count} copies, {scatter.bakedInstances.Count} baked meshes in {scatter.BakedCells.Count} patches";

    public Action Setup()
    {
        var host = new HeadlessHost();
        engine = host.Engine;
        var ground = engine.CreateObject("Ground");
        ground.Transform.Position = new Vec3(0f, -0.5f, 0f);
        ground.Add<BoxCollider>(c => c.Size = new Vec3(600f, 1f, 600f));
        var templates = new ScatterTemplates(engine, engine.CreateObject("Templates").Transform);
        make = () =>
        {
            var obj = engine.CreateObject("Scatter");
            obj.Transform.Position = new Vec3(0f, 30f, 0f);
            var shape = obj.Add<ObjectScatterQuad>(q => q.size = new Vec2(98f, 98f));
            var poisson = obj.Add<PoissonDiscSamplingSpreading>(p => p.radius = 2.2f);
            var project = obj.Add<ProjectOnColliders>(p => { p.useSlope = true; p.slope = 30f; });
            var randomize = obj.Add<TransformRandomization>(r =>
            {
                r.randomScale = new MinMaxVector3(new Vec3(0.8f), new Vec3(1.3f));
                r._randomScaleSingle = true;
                r.randomRotation = new MinMaxVector3(Vec3.Zero, new Vec3(0f, 360f, 0f));
            });
            var items = new[] { "pine", "round tree", "rock", "bush" }
                .Select(n => { templates.TryGet(n, out var t); return new ObjectScatter.ItemScatter { gameObject = t }; }).ToList();
            return obj.Add<ObjectScatter>(s =>
            {
                s.Path = shape;
                s.seed = 5;
                s.modifiers = new List<ObjectScatterModifier> { poisson, project, randomize };
                s.items = items;
                s.bakeToMesh = true;
                s.bakeCellSize = 120f;
                s.lodTransitionHeights = new[] { 0.35f, 0.07f };
            });
        };
        scatter = make();
        scatter.Refresh(true);
        return () =>
        {
            scatter = fresh[next++];
            scatter.Refresh(true);
        };
    }
}
