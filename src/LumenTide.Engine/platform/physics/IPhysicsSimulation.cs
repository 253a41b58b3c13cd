namespace LumenTide.Platform.Physics;

/// <summary>
/// The physics world as the frame loop sees it. Each physics step the engine first runs every
/// physics-step hook, then <see cref="Step"/>, which advances the bodies and delivers that step's
/// contact callbacks, then resumes the routines waiting for the end of a physics step.
/// </summary>
public interface IPhysicsSimulation
{
    void Step(float deltaTime);
}
