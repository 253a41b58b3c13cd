using LumenTide.Economy;
using LumenTide.Platform;
using LumenTide.Platform.UI;
using static LumenTide.UI.InterfaceWidgets;

namespace LumenTide.UI;

/// <summary>
/// Builds the upgrade buttons (Speed, Boost, Money) in a row across a parent: each shows its name,
/// its level, the next level's price on a green background when the balance affords it (grey when
/// not), and a MAX marker at the top level.
/// </summary>
public static class UpgradePanelBuilder
{
    private static readonly (UpgradeTypes kind, string label)[] Kinds =
    [
        (UpgradeTypes.Speed, "SPEED"),
        (UpgradeTypes.Boost, "BOOST"),
        (UpgradeTypes.Money, "MONEY"),
    ];

    private static readonly Color Enough = new(0.2f, 0.72f, 0.32f);
    private static readonly Color NotEnough = new(0.42f, 0.45f, 0.5f);

    /// <summary>Names the buttons' objects carry: "Speed Upgrade", "Boost Upgrade", "Money Upgrade".</summary>
    public static string ButtonName(UpgradeTypes kind) => kind + " Upgrade";

    /// <summary>The three buttons, side by side, filling <paramref name="parent"/>.</summary>
    public static UpgradeBtn[] Build(Engine engine, SceneTransform parent)
    {
        var buttons = new UpgradeBtn[Kinds.Length];
        for (int i = 0; i < Kinds.Length; i++)
        {
            float x = (i + 0.5f) / Kinds.Length;
            buttons[i] = BuildButton(engine, parent, Kinds[i].kind, Kinds[i].label, new Vec2(x, 0.5f));
        }
        return buttons;
    }

    private static UpgradeBtn BuildButton(Engine engine, SceneTransform parent, UpgradeTypes kind, string label, Vec2 anchor)
    {
        var size = new Vec2(310f, 280f);
        var frame = Image(engine, parent, ButtonName(kind), anchor, size, Panel, corner: 44f);
        frame.OutlineColor = new Color(1f, 1f, 1f, 0.9f);
        frame.OutlineWidth = 6f;
        var root = frame.SceneObject;
        root.Add<UiButton>();
        var t = root.Transform;

        var enough = Image(engine, t, "Enough Cash", new Vec2(0.5f, 0.22f), new Vec2(270f, 96f), Enough, corner: 36f);
        var notEnough = Image(engine, t, "Not Enough Cash", new Vec2(0.5f, 0.22f), new Vec2(270f, 96f), NotEnough, corner: 36f);
        Text(engine, t, "Name", label, 54f, new Vec2(0.5f, 0.8f), new Vec2(290f, 70f), Accent);
        var level = Text(engine, t, "Level", "Lvl 1", 46f, new Vec2(0.5f, 0.56f), new Vec2(290f, 60f), Color.White);
        var cost = Text(engine, t, "Cost", "0", 52f, new Vec2(0.58f, 0.22f), new Vec2(170f, 70f), Color.White);
        var coin = Image(engine, cost.Transform, "Coin", new Vec2(-0.22f, 0.5f), new Vec2(52f, 52f), Accent, ImageShape.Ellipse);
        coin.OutlineColor = new Color(0.75f, 0.5f, 0.05f);
        coin.OutlineWidth = 5f;
        coin.TouchTransparent = true;
        var max = Text(engine, t, "Max", "MAX", 60f, new Vec2(0.5f, 0.22f), new Vec2(270f, 80f), Accent).SceneObject;
        max.SetActive(false);

        return root.Add<UpgradeBtn>(b =>
        {
            b.upgradeType = kind;
            b.costText = cost;
            b.levelText = level;
            b.maxText = max;
            b.enoughCashBg = enough.SceneObject;
            b.notEnoughCashBg = notEnough.SceneObject;
        });
    }
}
