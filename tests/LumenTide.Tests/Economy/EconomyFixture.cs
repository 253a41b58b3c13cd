using LumenTide.Economy;
using LumenTide.Platform;
using LumenTide.Platform.Hosting;
using LumenTide.Platform.Physics;
using LumenTide.Player;
using LumenTide.Race;
using LumenTide.Track;

namespace LumenTide.Tests.Economy;

/// <summary>
/// The run-wide managers the economy leans on (race state with its tuning record, save system, cash
/// manager, pools) in a headless engine with physics, one physics step per frame.
/// </summary>
public sealed class EconomyFixture : IDisposable
{
    public readonly HeadlessHost Host = new();

    public EconomyFixture(Action<GameConfig>? tune = null)
    {
        tune?.Invoke(Config);
        PhysicsWorld.Of(Engine);
        Host.FrameTime = Engine.Clock.FixedDeltaTime;
        Engine.CreateObject("GameManager").Add<GameManager>(g => g.gameConfig = Config);
        Engine.CreateObject("SaveSystem").Add<SaveSystem>();
        Pools = Engine.CreateObject("PoolManager").Add<PoolManager>();
        _ = CashManager.Instance;
    }

    public Platform.Engine Engine => Host.Engine;
    public GameConfig Config { get; } = new();
    public PoolManager Pools { get; }
    public CashManager Cash => CashManager.Instance;
    public float Dt => Engine.Clock.FixedDeltaTime;

    /// <summary>A ball tagged as the player's jet, gliding along +x without gravity.</summary>
    public PhysicsBody Jet(Vec3 at, float speed = 10f)
    {
        var obj = Engine.CreateObject("Jet");
        obj.Tag = "Player";
        obj.Layer = Layers.Player;
        obj.Transform.Position = at;
        obj.Add<SphereCollider>(c => c.Radius = 0.6f);
        return obj.Add<PhysicsBody>(b =>
        {
            b.UseGravity = false;
            b.Velocity = new Vec3(speed, 0f, 0f);
        });
    }

    /// <summary>
    /// A jet controller on a still body tagged as the player: the race state's jet, for what reads
    /// its position or its tuning. It sits out of the way of any pickup unless placed on one.
    /// </summary>
    public PlayerController StandInJet(Vec3 at)
    {
        var obj = Engine.CreateObject("Stand-in Jet");
        obj.Tag = "Player";
        obj.Layer = Layers.Player;
        obj.Transform.Position = at;
        obj.Add<PhysicsBody>(b => b.UseGravity = false);
        obj.Add<CapsuleCollider>(c => { c.Radius = 0.6f; c.Height = 3f; c.Direction = 2; });
        return obj.Add<PlayerController>();
    }

    /// <summary>A pickup copied from the shipped template at <paramref name="at"/>.</summary>
    public Collectable Pickup(Vec3 at) => CashPickupBuilder.Template.Copy(at, Quat.Identity).Get<Collectable>()!;

    public void Dispose() => Host.Dispose();
}
