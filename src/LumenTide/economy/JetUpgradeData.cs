namespace LumenTide.Economy;

/// <summary>
/// The levels of one upgrade kind, index = level. Entry 0 is what a new player has (its cost is
/// never charged); entry i is bought for its cost at level i − 1.
/// </summary>
public record struct JetUpgradeData(UpgradeTypes upgradeType, UpgradeData[] upgrades);
