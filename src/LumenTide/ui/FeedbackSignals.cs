using LumenTide.Rivals;
using LumenTide.Track;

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
        Collectable.OnCollectablePickUp.Add(haptics, haptics.OnPickUp);
    }

    public static void Subscribe(SoundManager sounds)
    {
        Collectable.OnCollectablePickUp.Add(sounds, sounds.OnCoinPickUp);
    }
}
