namespace LumenTide.Economy;

/// <summary>
/// The player's progress as kept in the save file. The field order is also the order in the file,
/// and the field names are the member names the file records, so neither may change lightly.
/// </summary>
public sealed class SaveData
{
    /// <summary>Version stamp; a file carrying another stamp is replaced at load.</summary>
    public float appVersion = -0.01f;

    public int cash = 0;

    public bool newGame = true;

    /// <summary>The 1-based level number shown to the player.</summary>
    public int actualLevelNumber = 1;

    /// <summary>Scene index of the level to load next; scene 2 is the first level.</summary>
    public int lastLevelIndex = 2;

    public bool hadFlipTutorial = false;

    /// <summary>Bought level of each upgrade; always exactly the three kinds, in declaration order.</summary>
    public Dictionary<UpgradeTypes, int> upgradeLevels = new()
    {
        [UpgradeTypes.Speed] = 0,
        [UpgradeTypes.Boost] = 0,
        [UpgradeTypes.Money] = 0,
    };
}
