namespace LumenTide.Scatter;

/// <summary>When a scatter may rebuild its placement.</summary>
public enum ScatterMode
{
    Editor = 0,
    Runtime = 1,
    Editor_And_Runtime = 2,
}
