using Jitter2;

namespace LumenTide.Platform.Physics.Jitter;

/// <summary>
/// The library writes a warning's text before it hands it to the log's listener, whether the
/// log keeps it or not. Its contact search warns each time it gives up on a deep overlap (two
/// racers' hulls crossing), with the same text every time, and the log keeps only the first: in
/// a crowd that is a few hundred bytes of text made for nothing now and then. Once a warning has
/// come from the contact search of a world, the listener stands aside while that search runs
/// again (from the step's start to its first solver pass), so the library skips writing it. The
/// search has no other warning to give and raises no errors.
/// </summary>
internal sealed class QuietRepeats
{
    private readonly Action<Logger.LogLevel, string> listener;
    [ThreadStatic] private static QuietRepeats? searching;
    private bool warned;

    public QuietRepeats(World world, Action<Logger.LogLevel, string> listener)
    {
        this.listener = listener;
        world.PreStep += _ => BeginSearch();
        world.PreSubStep += _ => EndSearch();
    }

    /// <summary>The listener took a warning: one from a contact search quiets that world's next searches.</summary>
    public static void NoteWarning()
    {
        if (searching != null) searching.warned = true;
    }

    private void BeginSearch()
    {
        searching = this;
        if (warned) Logger.Listener = null;
    }

    /// <summary>The search is over (also called after every step, in case one was cut short).</summary>
    public void EndSearch()
    {
        if (searching != this) return;
        searching = null;
        if (warned) Logger.Listener = listener;
    }
}
