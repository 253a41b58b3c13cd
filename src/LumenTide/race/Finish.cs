using LumenTide.Core;
using LumenTide.Platform;
using LumenTide.Platform.Particles;
using LumenTide.Platform.Physics;
using LumenTide.Platform.Splines;
using LumenTide.Rivals;

namespace LumenTide.Race;

/// <summary>
/// The level's finish line: publishes where along the river the race ends, wins the race for the
/// player and ends a rival's race.
/// </summary>
public sealed class Finish : Component
{
    private static double percent;

    static Finish() => RunState.Register(() => percent = 0);

    public ParticleEffect? particleSystem;
    public SplinePositioner? splinePositioner;

    /// <summary>The percent along the level spline at which the race ends.</summary>
    public static double Percent => percent;

    protected override void OnCreated() => percent = splinePositioner?.Percent ?? 0;

    protected override void OnTriggerBegin(Collider other)
    {
        var obj = other.SceneObject;
        if (obj.CompareTag("Player") && !GameManager.IsGameOver)
        {
            var gm = GameManager.Instance;
            if (gm.gameConfig == null)
            {
                Log.Error("The race state has no tuning record; the finish cannot time the win screen.");
                return;
            }
            gm.Win(gm.gameConfig.finishSlowMoDuration + 0.2f);
            particleSystem?.Play();
        }
        if (obj.CompareTag("Enemy"))
        {
            var rival = obj.GetInParent<Enemy>();
            if (rival == null)
            {
                Log.Error($"{obj.Name} is tagged Enemy but carries no rival component.");
                return;
            }
            rival.EndRace();
        }
    }
}
