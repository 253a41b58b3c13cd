namespace LumenTide.Scatter;

/// <summary>How a scatter lays its items out against a shape.</summary>
public enum DistributionMode
{
    /// <summary>Items follow the outline.</summary>
    Alongside = 0,
    /// <summary>Items fill the area.</summary>
    Inside = 1,
    /// <summary>Items gather around each point.</summary>
    AroundPoints = 2,
}
