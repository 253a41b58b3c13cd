/*
 * Checks the upgrade shop, from what its buttons show to the race values that a purchase changes.
 * Shop sets up a fixture with price tables, a balance and a saved Speed level, then builds the
 * panel and returns its buttons by kind. Tests press those buttons and read the outcome from the
 * wallet, the save data and the buttons' own parts. Each test disposes the fixture it receives.
 */
using LumenTide.Economy;
using LumenTide.Platform;
using LumenTide.Platform.Haptics;
using LumenTide.Platform.UI;
using LumenTide.Track;
using LumenTide.UI;

namespace LumenTide.Tests.Economy;

public class UpgradeTests
{
    /// <summary>
    /// A level's value is its index in the cost list: Table(kind, 0, 50) gives level 1 a cost of 50
    /// and a value of 1.
    /// </summary>
    private static JetUpgradeData Table(UpgradeTypes kind, params int[] costs) =>
        new(kind, costs.Select((cost, level) => new UpgradeData(cost, level)).ToArray());

    /// <summary>
    /// A cost is the price of reaching that level, so a new game is asked for 50, and the 200 at
    /// index 4 buys the top, shown as "Lvl 5".
    /// </summary>
    private static readonly JetUpgradesData FiveLevels = new()
    {
        jetUpgrades =
        [
            Table(UpgradeTypes.Speed, 0, 50, 80, 120, 200),
            Table(UpgradeTypes.Boost, 0, 50, 80, 120, 200),
            Table(UpgradeTypes.Money, 0, 50, 80, 120, 200),
        ],
    };

    /// <summary>The shipped panel of three buttons, on a balance, with the given tables and saved levels.</summary>
    private static (EconomyFixture f, Dictionary<UpgradeTypes, UpgradeBtn> buttons) Shop(int balance, JetUpgradesData tables, int savedSpeed = 0)
    {
        var f = new EconomyFixture(c => c.jetUpgradesData = tables);
        f.Cash.AddCash(balance);
        // Written before the panel is built, so that the Speed button starts from this level.
        SaveSystem.Instance.Data.upgradeLevels[UpgradeTypes.Speed] = savedSpeed;
        var panel = f.Engine.CreateObject("Panel");
        panel.Add<RectangleTransform>(r => r.Stretch());
        var buttons = UpgradePanelBuilder.Build(f.Engine, panel.Transform).ToDictionary(b => b.upgradeType);
        return (f, buttons);
    }

    /// <summary>
    /// Both backgrounds are read, so a button that shows both or neither counts as false.
    /// </summary>
    private static bool ShowsEnough(UpgradeBtn b) => b.enoughCashBg!.ActiveSelf && !b.notEnoughCashBg!.ActiveSelf;

    [Theory]
    [InlineData(49, false)]
    [InlineData(50, true)]
    public void A_new_game_shows_level_1_and_the_first_price_on_the_background_the_balance_earns(int balance, bool enough)
    {
        var (f, buttons) = Shop(balance, FiveLevels);
        using var _ = f;
        Assert.Equal(3, buttons.Count);
        Assert.All(buttons.Values, b =>
        {
            Assert.Equal("Lvl 1", b.levelText!.Text);
            Assert.Equal("50", b.costText!.Text);
            Assert.Equal(enough, ShowsEnough(b));
            Assert.False(b.maxText!.ActiveSelf);
        });
    }

    [Fact]
    public void Buying_at_exactly_the_price_leaves_nothing_moves_on_and_the_other_buttons_follow()
    {
        var (f, buttons) = Shop(50, FiveLevels);
        using var _ = f;
        int pops = 0;
        // The event is static, so a press of any button would count here, not just Speed's.
        UpgradeBtn.OnButtonPressed.Add(() => pops++);

        buttons[UpgradeTypes.Speed].button!.Press();

        var speed = buttons[UpgradeTypes.Speed];
        Assert.Equal(0, f.Cash.Cash);
        Assert.Equal(0, SaveSystem.Instance.Data.cash);
        Assert.Equal(1, SaveSystem.Instance.Data.upgradeLevels[UpgradeTypes.Speed]);
        Assert.Equal(("Lvl 2", "80"), (speed.levelText!.Text, speed.costText!.Text));
        Assert.Equal(1, pops);
        // Boost and Money were not pressed, yet the spent balance must turn them too: 0 is below
        // their 50 and Speed's 80.
        Assert.All(buttons.Values, b => Assert.False(ShowsEnough(b)));
    }

    [Fact]
    public void A_short_balance_buzzes_and_buys_nothing_and_the_top_level_ignores_presses()
    {
        var (f, buttons) = Shop(49, FiveLevels);
        using var _ = f;
        var haptics = HapticPlayer.Of(f.Engine).Played;
        var boost = buttons[UpgradeTypes.Boost];

        boost.button!.Press();
        Assert.Equal([HapticKind.Failure], haptics);
        Assert.Equal((49, 0), (f.Cash.Cash, boost.currentLevel));

        // Tops the 49 up to 450, the sum of the four prices, so that four purchases end at exactly
        // 0.
        f.Cash.AddCash(50 + 80 + 120 + 200 - 49);
        for (int i = 0; i < 4; i++) boost.button.Press();
        Assert.Equal((0, 4), (f.Cash.Cash, boost.currentLevel));
        Assert.True(boost.maxText!.ActiveSelf);
        Assert.False(boost.costText!.SceneObject.ActiveSelf);
        Assert.False(boost.button.Interactable);
        Assert.Equal("Lvl 5", boost.levelText!.Text);

        f.Host.RunRealSeconds(0.3f); // past the haptics cooldown
        f.Cash.AddCash(1000);
        // Calls the handler directly, past the button that is no longer interactable: it must
        // itself refuse at the top level, without a charge or a second buzz.
        boost.OnClick();
        Assert.Equal((1000, 4), (f.Cash.Cash, boost.currentLevel));
        Assert.Single(haptics);
    }

    /// <summary>
    /// With one level, index 0 is already the top. A saved 9 lies past index 4 and reads as the
    /// top. A missing Money table falls back to the first one, Speed's, hence 70.
    /// </summary>
    public static TheoryData<string, JetUpgradesData, int, bool, string> OddTables() => new()
    {
        // name, tables, saved Speed level, Speed starts at the top, Money's first price
        { "one level", new JetUpgradesData { jetUpgrades = [Table(UpgradeTypes.Speed, 0), Table(UpgradeTypes.Money, 0, 30)] }, 0, true, "30" },
        { "saved past the table", FiveLevels, 9, true, "50" },
        { "a kind missing", new JetUpgradesData { jetUpgrades = [Table(UpgradeTypes.Speed, 0, 70)] }, 0, false, "70" },
    };

    [Theory]
    [MemberData(nameof(OddTables))]
    public void Short_tables_and_missing_kinds_are_read_as_the_top_level_and_the_first_table(
        string _, JetUpgradesData tables, int savedSpeed, bool speedAtTop, string moneyPrice)
    {
        var (f, buttons) = Shop(100, tables, savedSpeed);
        using var __ = f;
        Assert.Equal(speedAtTop, !buttons[UpgradeTypes.Speed].button!.Interactable);
        Assert.Equal(speedAtTop, buttons[UpgradeTypes.Speed].maxText!.ActiveSelf);
        Assert.Equal(moneyPrice, buttons[UpgradeTypes.Money].costText!.Text);
        // Reading a level past the table as the top must not rewrite the save: the 9 stays 9.
        Assert.Equal(savedSpeed, SaveSystem.Instance.Data.upgradeLevels[UpgradeTypes.Speed]);
    }

    // Each bought kind acts on its own quantity by its level's value in the shipped tables, in this
    // level and in the next one (a new jet reads the record).
    [Theory]
    [InlineData(UpgradeTypes.Speed)]
    [InlineData(UpgradeTypes.Boost)]
    [InlineData(UpgradeTypes.Money)]
    public void A_bought_level_acts_on_the_race(UpgradeTypes kind)
    {
        var shipped = JetUpgradesData.Default();
        var (f, buttons) = Shop(1000, shipped);
        using var _ = f;
        float value = shipped.GetJetUpgradeData(kind).upgrades[1].value;
        // A value of 0 would let the checks below pass with no effect at all.
        Assert.True(value > 0f);
        (float speed, float boost, int worth) Race(Vec3 at)
        {
            var jet = f.StandInJet(at);
            jet.maxMoveSpeed = 27f;
            jet.landingBoost = 7f;
            jet.SceneObject.Add<JetUpgradeEffects>(u => u.jet = jet);
            // Taken after the purchase, so the difference holds only what the pickup at the jet's
            // position pays.
            int before = f.Cash.Cash;
            f.Pickup(at);
            f.Host.RunRealSeconds(0.5f);
            return (jet.maxMoveSpeed, jet.landingBoost, f.Cash.Cash - before);
        }

        // This jet exists before the purchase and must change at once, with no frame run; the one
        // Race creates afterwards must pick the level up from the save.
        var thisLevel = f.StandInJet(new Vec3(0f, 0f, 500f));
        thisLevel.maxMoveSpeed = 27f;
        thisLevel.landingBoost = 7f;
        thisLevel.SceneObject.Add<JetUpgradeEffects>(u => u.jet = thisLevel);
        buttons[kind].button!.Press();
        var expected = (kind == UpgradeTypes.Speed ? 27f + value : 27f, kind == UpgradeTypes.Boost ? 7f + value : 7f,
            kind == UpgradeTypes.Money ? 5 + (int)value : 5);
        Assert.Equal((expected.Item1, expected.Item2), (thisLevel.maxMoveSpeed, thisLevel.landingBoost));
        Assert.Equal(expected, Race(new Vec3(0f, 0f, 1000f)));
    }
}
