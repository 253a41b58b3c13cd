namespace LumenTide.Scatter;

/// <summary>The kinds of spreading modifier, for the editing tools.</summary>
public enum SpreadMode
{
    Random = 0,
    Even = 1,
    PoissonDiscSampling = 2,
}

/// <summary>The kinds of projection modifier, for the editing tools.</summary>
public enum ProjectionMode
{
    Grid = 0,
    Colliders = 1,
    Mesh = 2,
}
