using LumenTide.Rivals;

namespace LumenTide.UI;

/// <summary>
/// Where the feedback listeners meet the signals of pickups and rivals, kept in one place so the
/// haptics and sound managers subscribe the same way.
/// </summary>
internal static class FeedbackSignals
{
    public static void Subscribe(VibrationsManager haptics)
    {
        Enemy.OnBotDie.Add(haptics, haptics.OnBotDie);
        Enemy.OnBotHit.Add(haptics, haptics.OnBotHit);
    }

    public static void Subscribe(SoundManager sounds)
    {
    }
}
