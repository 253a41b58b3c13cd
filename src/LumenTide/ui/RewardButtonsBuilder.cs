/*
 * Assembles the two offer buttons as widget trees, each a framed image whose own object carries
 * the UiButton and the component that runs the offer. Both methods create the visuals first,
 * because the final Add hands those references to MultiplyButton or ReviveButton, which is
 * returned. RaceInterfaceBuilder calls them while building the win and lose screens, before it
 * sets SettleSeconds on the canvas's buttons, so these two get that delay as well.
 */
using LumenTide.Economy;
using LumenTide.Platform;
using LumenTide.Platform.Audio;
using LumenTide.Platform.UI;
using static LumenTide.UI.InterfaceWidgets;

namespace LumenTide.UI;

/// <summary>Builds the end-of-race offers: the multiply-reward button and the revive button with its countdown.</summary>
public static class RewardButtonsBuilder
{
    public const string MultiplyButtonName = "Multiply Button";
    public const string ReviveButtonName = "Revive Button";

    /// <summary>
    /// Synthesised on first use and then shared by later revive buttons.
    /// </summary>
    private static readonly Lazy<SoundClip> clock = new(SoundSynth.ClockTick);

    /// <summary>A button filling <paramref name="parent"/>: "x3", the level reward and the multiplied reward.</summary>
    public static MultiplyButton BuildMultiplyButton(Engine engine, SceneTransform parent)
    {
        var frame = Image(engine, parent, MultiplyButtonName, new Vec2(0.5f, 0.5f), new Vec2(640f, 150f), new Color(0.95f, 0.62f, 0.1f), corner: 48f);
        frame.OutlineColor = new Color(1f, 1f, 1f, 0.9f);
        frame.OutlineWidth = 6f;
        var root = frame.SceneObject;
        root.Add<UiButton>();
        var t = root.Transform;
        // Anchors are fractions of the frame but sizes are fixed: 0.15 of 640 centres the badge at
        // 96, so it spans 36 to 156. Changing the frame's width moves the centres without resizing
        // the pieces.
        var badge = Image(engine, t, "Badge", new Vec2(0.15f, 0.5f), new Vec2(120f, 120f), new Color(0.85f, 0.2f, 0.25f), ImageShape.Ellipse);
        badge.OutlineColor = Color.White;
        badge.OutlineWidth = 5f;
        var multiplier = Text(engine, badge.Transform, "Multiplier", "x3", 60f, new Vec2(0.5f, 0.5f), new Vec2(120f, 120f), Color.White);
        var plain = Text(engine, t, "Level Cash", "0", 46f, new Vec2(0.42f, 0.5f), new Vec2(160f, 70f), new Color(1f, 1f, 1f, 0.75f));
        Text(engine, t, "Arrow", ">", 56f, new Vec2(0.57f, 0.5f), new Vec2(60f, 70f), Color.White);
        var multiplied = Text(engine, t, "Multiplied Cash", "0", 76f, new Vec2(0.78f, 0.5f), new Vec2(240f, 100f), Color.White);
        return root.Add<MultiplyButton>(m =>
        {
            m.levelCashText = plain;
            m.multipliedCashText = multiplied;
            m.multipierText = multiplier;
        });
    }

    /// <summary>A button filling <paramref name="parent"/> whose gold background drains as the offer runs out; a press calls <paramref name="onRevive"/>.</summary>
    public static ReviveButton BuildReviveButton(Engine engine, SceneTransform parent, Action onRevive, float displaySeconds = 5f)
    {
        // The size is fixed, not taken from the parent: a slot 200 tall keeps 30 units spare.
        var frame = Image(engine, parent, ReviveButtonName, new Vec2(0.5f, 0.5f), new Vec2(640f, 170f), new Color(0.3f, 0.24f, 0.1f), corner: 54f);
        frame.OutlineColor = new Color(1f, 1f, 1f, 0.9f);
        frame.OutlineWidth = 6f;
        var root = frame.SceneObject;
        var button = root.Add<UiButton>();
        button.OnPressed.Add(button, onRevive);
        var t = root.Transform;
        // Six units smaller on each side than the frame, matching the outline's width.
        var gold = Image(engine, t, "Gold", new Vec2(0.5f, 0.5f), new Vec2(628f, 158f), new Color(1f, 0.78f, 0.16f), corner: 50f);
        gold.Fill = ImageFill.Horizontal;
        // Starts full; at 0.5 half of the 628 width would show.
        gold.FillAmount = 1f;
        gold.TouchTransparent = true;
        Text(engine, t, "Label", "REVIVE", 80f, new Vec2(0.5f, 0.5f), new Vec2(600f, 120f), Color.White);
        var source = root.Add<SoundSource>(s => s.Volume = 0.6f);
        return root.Add<ReviveButton>(r =>
        {
            r.goldBackground = gold;
            r.ReviveDisplayTime = displaySeconds;
            // Reading Value here creates the clip during the build, not at the first tick.
            r.clockSound = clock.Value;
            r.audioSource = source;
        });
    }
}
