namespace LumenTide.Platform.Animation;

/// <summary>
/// The engine's animation step, run once per frame after the per-frame hooks and routines: every
/// enabled state machine poses its character, then every two-bone IK constraint adjusts the pose.
/// </summary>
public sealed class AnimationPass : IFrameService
{
    internal readonly List<AnimationStateMachine> Machines = new();
    internal readonly List<TwoBoneIkConstraint> Constraints = new();

    public static AnimationPass Of(Engine engine) => engine.GetService(static e =>
    {
        var pass = new AnimationPass();
        e.AddFrameService(pass);
        return pass;
    });

    public void UpdateFrame(GameClock clock)
    {
        for (int i = 0; i < Machines.Count; i++)
        {
            var m = Machines[i];
            if (m.IsActiveAndEnabled) m.Evaluate(m.UnscaledTime ? clock.UnscaledDeltaTime : clock.DeltaTime);
        }
        for (int i = 0; i < Constraints.Count; i++)
        {
            var c = Constraints[i];
            if (c.IsActiveAndEnabled) c.Solve();
        }
    }
}
