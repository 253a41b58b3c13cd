namespace LumenTide.Platform.Splines;

/// <summary>When a spline projector projects its object.</summary>
public enum SplineUpdateMode
{
    /// <summary>Once per frame, in the per-frame hooks.</summary>
    Frame = 0,
    /// <summary>In every physics step, so physics code reads a fresh percent and target.</summary>
    PhysicsStep = 1,
    /// <summary>Both in every physics step and once per frame.</summary>
    FrameAndPhysicsStep = 2,
}
