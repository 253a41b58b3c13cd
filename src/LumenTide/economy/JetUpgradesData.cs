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
            Table(UpgradeTypes.Speed, [0f, 0.4f, 0.8f, 1.1f, 1.4f, 1.6f]),
            Table(UpgradeTypes.Boost, [0f, 0.5f, 1f, 1.4f, 1.8f, 2.1f]),
            Table(UpgradeTypes.Money, [0f, 1f, 2f, 3f, 4f, 5f]),
        ],
    };

    private static readonly int[] Prices = [0, 60, 120, 200, 320, 480];

    // Each level adds a little less than the one before: the jet gets quicker without outgrowing the rivers.
    private static JetUpgradeData Table(UpgradeTypes type, float[] values)
    {
        var levels = new UpgradeData[Prices.Length];
        for (int i = 0; i < levels.Length; i++) levels[i] = new UpgradeData(Prices[i], values[i]);
        return new JetUpgradeData(type, levels);
    }
}
