namespace LumenTide.Platform.Analytics;

/// <summary>Where a player is in a stretch of progression: started it, completed it, or failed it.</summary>
public enum ProgressionStatus
{
    Start = 1,
    Complete = 2,
    Fail = 3,
}
