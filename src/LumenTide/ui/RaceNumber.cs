using LumenTide.Platform;
using LumenTide.Platform.UI;
using LumenTide.Race;
using LumenTide.Rivals;

namespace LumenTide.UI;

/// <summary>
/// The player's final place, shown as place/total after a win. It counts the rivals that cross
/// the finish before the jet; it stays hidden during the race but keeps counting.
/// </summary>
public sealed class RaceNumber : Component
{
    public UiText? text;
    public int place = 1;
    public int total = 1;

    protected override void OnCreated()
    {
        Enemy.AnnounceBot.Add(this, _ => CountRival());
        Enemy.OnBotFinish.Add(this, _ => place++);
        GameManager.OnGameOver.Add(this, won =>
        {
            if (!won) return;
            SceneObject.SetActive(true);
            if (text != null) text.Text = place + "/" + total;
        });
        SceneObject.SetActive(false);
    }

    /// <summary>A rival announced itself: one more racer in the field.</summary>
    public void CountRival() => total++;
}
