using LumenTide.Platform;

namespace LumenTide.Player;

/// <summary>Stores the interpolated object's pose after the movement code of each physics step.</summary>
public sealed class InterpolatedTransformUpdater : Component
{
    private InterpolatedTransform? m_interpolatedTransform;

    protected override void OnCreated() => m_interpolatedTransform = SceneObject.Get<InterpolatedTransform>();

    protected override void OnPhysicsStep() => m_interpolatedTransform?.LateFixedUpdate();
}
