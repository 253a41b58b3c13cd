using LumenTide.Core;
using LumenTide.Platform;

namespace LumenTide.Player;

/// <summary>
/// Draws an object that moves in physics steps smoothly between its last two physics-step poses.
/// Its physics step must run before the object's movement code (it puts back the last simulated
/// pose), and <see cref="InterpolatedTransformUpdater"/>'s after it (it stores the new pose).
/// </summary>
public sealed class InterpolatedTransform : Component
{
    private readonly TransformData[] m_lastTransforms = new TransformData[2];
    private int m_newTransformIndex;

    private int OldTransformIndex => m_newTransformIndex == 0 ? 1 : 0;

    protected override void OnEnabled() => ForgetPreviousTransforms();

    public void ForgetPreviousTransforms()
    {
        var pose = Current;
        m_lastTransforms[0] = pose;
        m_lastTransforms[1] = pose;
        m_newTransformIndex = 0;
    }

    private TransformData Current
    {
        get
        {
            var t = Transform;
            return new TransformData(t.LocalPosition, t.LocalRotation, t.LocalScale);
        }
    }

    protected override void OnPhysicsStep()
    {
        var newest = m_lastTransforms[m_newTransformIndex];
        var t = Transform;
        t.LocalPosition = newest.position;
        t.LocalRotation = newest.rotation;
        t.LocalScale = newest.scale;
    }

    /// <summary>Stores the pose the physics step's movement left, as the newer of the two.</summary>
    public void LateFixedUpdate()
    {
        m_newTransformIndex = OldTransformIndex;
        m_lastTransforms[m_newTransformIndex] = Current;
    }

    protected override void OnFrame()
    {
        var newer = m_lastTransforms[m_newTransformIndex];
        var older = m_lastTransforms[OldTransformIndex];
        float f = MathX.Clamp01(Interpolation_Controller.InterpolationFactor);
        var t = Transform;
        t.LocalPosition = older.position + (newer.position - older.position) * f;
        t.LocalRotation = Rotations.Slerp(older.rotation, newer.rotation, f);
        t.LocalScale = older.scale + (newer.scale - older.scale) * f;
    }
}
