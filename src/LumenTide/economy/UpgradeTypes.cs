namespace LumenTide.Economy;

/// <summary>The kinds of jet upgrade the player can buy.</summary>
public enum UpgradeTypes : int
{
    Speed = 0,
    Boost = 1,
    Money = 2,
}
