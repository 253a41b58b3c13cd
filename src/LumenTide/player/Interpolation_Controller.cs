using LumenTide.Core;
using LumenTide.Platform;

namespace LumenTide.Player;

/// <summary>
/// The clock of interpolated drawing, one per scene: it keeps the game times of the last two
/// physics steps and, each frame, how far the frame's time lies past the newer of them, as a
/// share of the step between them.
/// </summary>
public sealed class Interpolation_Controller : Component
{
    private float[] m_lastFixedUpdateTimes = new float[2];
    private int m_newTimeIndex;
    private static float m_interpolationFactor;

    static Interpolation_Controller() => RunState.Register(() => m_interpolationFactor = 0f);

    public static float InterpolationFactor => m_interpolationFactor;

    private int OldTimeIndex => m_newTimeIndex == 0 ? 1 : 0;

    protected override void OnFirstFrame()
    {
        m_lastFixedUpdateTimes = new float[2];
        m_newTimeIndex = 0;
    }

    protected override void OnPhysicsStep()
    {
        m_newTimeIndex = OldTimeIndex;
        m_lastFixedUpdateTimes[m_newTimeIndex] = Clock.Time;
    }

    protected override void OnFrame()
    {
        float newer = m_lastFixedUpdateTimes[m_newTimeIndex];
        float older = m_lastFixedUpdateTimes[OldTimeIndex];
        m_interpolationFactor = newer == older ? 1f : (Clock.Time - newer) / (newer - older);
    }
}
