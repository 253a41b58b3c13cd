using System.Globalization;
using LumenTide.Platform;
using LumenTide.Race;

namespace LumenTide.Economy;

/// <summary>
/// Brings a record read from the save file back into what the game can play: a value no play
/// could have produced (a negative balance, level 0, a scene past the build order, an upgrade
/// above its top level) is clamped to the nearest sound one, and every sound value is kept.
/// </summary>
public static class SaveRecordRepair
{
    /// <summary>The highest upgrade level a record may hold when the game has no upgrade tables at all.</summary>
    public const int SaneTopUpgradeLevel = 1000;

    /// <summary>
    /// The top level of <paramref name="kind"/> in the race state's upgrade tables; the shipped tables
    /// when no race state is registered (reading the save must not create one).
    /// </summary>
    public static int TopUpgradeLevel(UpgradeTypes kind)
    {
        JetUpgradesData? tables = GameManager.Registered is { } race ? race.gameConfig?.jetUpgradesData : JetUpgradesData.Default();
        return tables is { jetUpgrades.Length: > 0 } ? tables.GetJetUpgradeData(kind).upgrades.Length - 1 : SaneTopUpgradeLevel;
    }

    /// <summary>
    /// Clamps the impossible values of <paramref name="data"/> in place and says so in one warning.
    /// The scene index is only judged when the build order is known (<paramref name="sceneCount"/> above 1).
    /// </summary>
    /// <returns>Whether anything was clamped.</returns>
    public static bool ClampImpossibleValues(SaveData data, int sceneCount, EngineLog log, string file)
    {
        var changes = new List<string>();
        data.cash = Clamp(changes, nameof(SaveData.cash), data.cash, 0, int.MaxValue);
        data.actualLevelNumber = Clamp(changes, nameof(SaveData.actualLevelNumber), data.actualLevelNumber, 1, int.MaxValue);
        if (sceneCount > 1)
        {
            // Scene 0 is the loading scene; every later one is a level.
            data.lastLevelIndex = Clamp(changes, nameof(SaveData.lastLevelIndex), data.lastLevelIndex, 1, sceneCount - 1);
        }

        foreach (UpgradeTypes kind in Enum.GetValues<UpgradeTypes>())
        {
            if (data.upgradeLevels.TryGetValue(kind, out int level))
            {
                data.upgradeLevels[kind] = Clamp(changes, $"upgradeLevels[{kind}]", level, 0, TopUpgradeLevel(kind));
            }
        }

        if (changes.Count == 0) return false;
        log.Warning($"The save file {file} held impossible values, clamped: {string.Join(", ", changes)}; the rest was kept.");
        return true;
    }

    private static int Clamp(List<string> changes, string field, int value, int min, int max)
    {
        int clamped = Math.Clamp(value, min, max);
        if (clamped != value)
        {
            changes.Add(string.Create(CultureInfo.InvariantCulture, $"{field} {value} to {clamped}"));
        }

        return clamped;
    }
}
