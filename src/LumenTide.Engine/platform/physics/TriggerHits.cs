namespace LumenTide.Platform.Physics;

/// <summary>Whether a query counts trigger colliders.</summary>
public enum TriggerHits
{
    Include = 0,
    Ignore = 1,
}
