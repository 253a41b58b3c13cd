using LumenTide.Race;

namespace LumenTide.Economy;

/// <summary>What the bought upgrade levels are worth in the race, read from the configuration's tables.</summary>
public static class UpgradeValues
{
    /// <summary>The value of the bought level of <paramref name="type"/>; 0 without tables.</summary>
    public static float Bought(UpgradeTypes type)
    {
        var tables = GameManager.Instance.gameConfig?.jetUpgradesData;
        if (tables == null || tables.jetUpgrades.Length == 0) return 0f;
        var levels = tables.GetJetUpgradeData(type).upgrades;
        if (levels.Length == 0) return 0f;
        int level = SaveSystem.Instance.Data.upgradeLevels.GetValueOrDefault(type);
        return levels[Math.Clamp(level, 0, levels.Length - 1)].value;
    }

    /// <summary>Cash one pickup brings: the configured worth plus the Money upgrade.</summary>
    public static int PickupWorth()
    {
        int worth = GameManager.Instance.gameConfig?.collectableWorth ?? 5;
        return worth + (int)MathF.Round(Bought(UpgradeTypes.Money));
    }
}
