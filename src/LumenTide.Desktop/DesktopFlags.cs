namespace LumenTide.Desktop;

/// <summary>
/// The window's own options, taken out of the command line before the game's options are read:
/// <c>--markers</c> shows the editor markers (F1 toggles them), <c>--stats</c> the draw statistics
/// (F2), and <c>--bench-draw</c> measures the demo scene's draw cost and prints it.
/// </summary>
public sealed record DesktopFlags(bool Markers, bool Stats, bool BenchDraw)
{
    public static DesktopFlags Extract(ref string[] args)
    {
        bool markers = args.Contains("--markers"), stats = args.Contains("--stats"), bench = args.Contains("--bench-draw");
        args = args.Where(a => a is not ("--markers" or "--stats" or "--bench-draw")).ToArray();
        return new DesktopFlags(markers, stats, bench);
    }
}
