using LumenTide.Platform;
using LumenTide.Platform.UI;
using LumenTide.Race;
using LumenTide.Rivals;

namespace LumenTide.UI;

/// <summary>
/// The player's place while the race runs ("2nd / 6"), as the rivals' place keeping works it out.
/// It shows from the start of the race until its end, where the final place takes over.
/// </summary>
public sealed class LivePlace : Component
{
    public UiText? text;

    protected override void OnCreated()
    {
        RacePlace.OnPlaceChanged.Add(this, Show);
        GameManager.OnGameStarted.Add(this, () =>
        {
            MakeLabels();
            SceneObject.SetActive(true);
            Show(RacePlace.Place);
        });
        GameManager.OnGameOver.Add(this, _ => SceneObject.SetActive(false));
        SceneObject.SetActive(false);
    }

    // Each place's text is made once, as the race starts: in a crowded race the place changes
    // every few frames, and the race itself makes no new text.
    private string?[] labels = Array.Empty<string?>();
    private int labelsFor;

    private void MakeLabels()
    {
        int racers = RacePlace.Racers;
        if (racers == labelsFor && labels.Length > racers) return;
        labels = new string?[racers + 2];
        labelsFor = racers;
        for (int place = 1; place <= racers; place++) labels[place] = Ordinal(place) + " / " + racers;
    }

    private void Show(int place)
    {
        if (text == null) return;
        int racers = RacePlace.Racers;
        if (racers != labelsFor || labels.Length <= racers) MakeLabels();
        if (place < 0 || place >= labels.Length)
        {
            text.Text = Ordinal(place) + " / " + racers;
            return;
        }
        text.Text = labels[place] ??= Ordinal(place) + " / " + racers;
    }

    /// <summary>1st, 2nd, 3rd, 4th, ... 11th, 12th, 13th, 21st.</summary>
    public static string Ordinal(int n)
    {
        int lastTwo = n % 100;
        string suffix = lastTwo is >= 11 and <= 13 ? "th" : (n % 10) switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" };
        return n + suffix;
    }
}
