using LumenTide.Platform;
using LumenTide.Platform.UI;
using static LumenTide.UI.InterfaceWidgets;

namespace LumenTide.UI;

/// <summary>
/// The race display: the progress bar between the current and the next level number at the top,
/// the place during the race and the cash counter under it, the popping flip counter, the final
/// place and the flip tutorial's panel.
/// </summary>
public static class RaceDisplayBuilder
{
    private static readonly Color BarBack = new(0.05f, 0.1f, 0.2f, 0.6f);

    public static void Build(Engine engine, SceneTransform canvas, int levelNumber)
    {
        var bar = Box(engine, canvas, "Progress Bar", new Vec2(0.5f, 0.945f), new Vec2(900f, 110f));
        var back = Image(engine, bar.Transform, "Bar Background", new Vec2(0.5f, 0.5f), new Vec2(640f, 44f), BarBack, corner: 22f);
        back.OutlineColor = new Color(1f, 1f, 1f, 0.85f);
        back.OutlineWidth = 5f;
        var fill = Image(engine, bar.Transform, "Bar Fill", new Vec2(0.5f, 0.5f), new Vec2(628f, 32f), Accent, corner: 16f);
        fill.Fill = ImageFill.Horizontal;
        fill.TouchTransparent = back.TouchTransparent = true;
        LevelBadge(engine, bar.Transform, "Current Level", levelNumber, 0.06f, Accent);
        LevelBadge(engine, bar.Transform, "Next Level", levelNumber + 1, 0.94f, new Color(0.3f, 0.45f, 0.7f));
        bar.Add<LevelProgressBar>(p => p.fillImage = fill);

        var live = Box(engine, canvas, "Live Place", new Vec2(0.2f, 0.875f), new Vec2(300f, 100f));
        var liveBack = Image(engine, live.Transform, "Live Place Background", new Vec2(0.5f, 0.5f), new Vec2(300f, 100f), BarBack, corner: 50f);
        liveBack.TouchTransparent = true;
        var liveText = Text(engine, live.Transform, "Live Place Text", "1st / 1", 60f, new Vec2(0.5f, 0.5f), new Vec2(290f, 90f), Color.White);
        live.Add<LivePlace>(p => p.text = liveText);

        var flips = Box(engine, canvas, "Flip Counter", new Vec2(0.5f, 0.66f), new Vec2(1000f, 160f));
        var flipText = Text(engine, flips.Transform, "Flip Text", "", 110f, new Vec2(0.5f, 0.5f), new Vec2(1000f, 160f), Accent);
        flips.Add<FlipCounter>(f => f.text = flipText);

        var place = Box(engine, canvas, "Place", new Vec2(0.5f, 0.79f), new Vec2(600f, 260f));
        Text(engine, place.Transform, "Place Label", "PLACE", 52f, new Vec2(0.5f, 0.8f), new Vec2(600f, 70f), Color.White);
        var placeText = Text(engine, place.Transform, "Place Text", "1/1", 150f, new Vec2(0.5f, 0.35f), new Vec2(600f, 180f), Accent);
        place.Add<RaceNumber>(r => r.text = placeText);

        var tutorial = Box(engine, canvas, "Flip Tutorial", new Vec2(0.5f, 0.77f), new Vec2(860f, 220f));
        var tutorialBack = tutorial.Add<UiImage>(i =>
        {
            i.Shape = ImageShape.RoundedRectangle;
            i.CornerRadius = 48f;
            i.Color = Panel;
            i.TouchTransparent = true;
        });
        // The prompt waits for a new touch: a player still holding the throttle from the ramp has to
        // lift the finger and put it down again, so the words ask for a tap, not only a hold.
        var tutorialText = Text(engine, tutorial.Transform, "Tutorial Text", "Tap and hold to flip!", 84f, new Vec2(0.5f, 0.5f), new Vec2(840f, 200f), Color.White);
        tutorial.Add<FlipTutorial>(t => t.text = tutorialText);
    }

    /// <summary>The counter of the balance, top right; it goes when the race ends.</summary>
    public static (SceneObject counter, UiText text) CashCounter(Engine engine, SceneTransform canvas)
    {
        var counter = Box(engine, canvas, "Cash", new Vec2(0.8f, 0.875f), new Vec2(330f, 100f));
        var back = Image(engine, counter.Transform, "Cash Background", new Vec2(0.5f, 0.5f), new Vec2(330f, 100f), BarBack, corner: 50f);
        back.TouchTransparent = true;
        var coin = Image(engine, counter.Transform, "Coin", new Vec2(0.16f, 0.5f), new Vec2(76f, 76f), Accent, ImageShape.Ellipse);
        coin.OutlineColor = new Color(0.75f, 0.5f, 0.05f);
        coin.OutlineWidth = 6f;
        coin.TouchTransparent = true;
        var text = Text(engine, counter.Transform, "Cash Text", "0", 64f, new Vec2(0.6f, 0.5f), new Vec2(220f, 90f), Color.White);
        return (counter, text);
    }

    private static void LevelBadge(Engine engine, SceneTransform bar, string name, int number, float x, Color color)
    {
        var badge = Image(engine, bar, name, new Vec2(x, 0.5f), new Vec2(104f, 104f), color, ImageShape.Ellipse);
        badge.OutlineColor = Color.White;
        badge.OutlineWidth = 6f;
        badge.TouchTransparent = true;
        Text(engine, badge.Transform, "Number", number.ToString(System.Globalization.CultureInfo.InvariantCulture), 56f, new Vec2(0.5f, 0.5f), new Vec2(104f, 104f), Color.White);
    }
}
