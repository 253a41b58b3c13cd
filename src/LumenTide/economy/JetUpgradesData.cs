namespace LumenTide.Economy;

/// <summary>The upgrade tables of the game configuration, normally one per upgrade kind.</summary>
public sealed class JetUpgradesData
{
    public JetUpgradeData[] jetUpgrades = Array.Empty<JetUpgradeData>();

    /// <summary>The table of <paramref name="type"/>; the first table when the asset has none for it.</summary>
    public JetUpgradeData GetJetUpgradeData(UpgradeTypes type)
    {
        if (jetUpgrades.Length == 0) throw new InvalidOperationException("The upgrade asset holds no tables.");
        foreach (var table in jetUpgrades)
        {
            if (table.upgradeType == type) return table;
        }
        return jetUpgrades[0];
    }

    /// <summary>
    /// The shipped tables. Values are what a level adds to the jet: top speed (units per second),
    /// landing boost (units per second) and the worth of one pickup (cash).
    /// </summary>
    public static JetUpgradesData Default() => new()
    {
        jetUpgrades =
        [
            Table(UpgradeTypes.Speed, 0.4f),
            Table(UpgradeTypes.Boost, 0.5f),
            Table(UpgradeTypes.Money, 1f),
        ],
    };

    private static readonly int[] Prices = [0, 60, 120, 200, 320, 480];

    private static JetUpgradeData Table(UpgradeTypes type, float step)
    {
        var levels = new UpgradeData[Prices.Length];
        for (int i = 0; i < levels.Length; i++) levels[i] = new UpgradeData(Prices[i], step * i);
        return new JetUpgradeData(type, levels);
    }
}
