namespace LumenTide.Economy;

/// <summary>One level of an upgrade: what buying it costs and the upgrade's value at it.</summary>
public record struct UpgradeData(int cost, float value);
