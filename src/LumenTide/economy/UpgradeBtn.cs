using System.Globalization;
using LumenTide.Core;
using LumenTide.Platform;
using LumenTide.Platform.Haptics;
using LumenTide.Platform.UI;
using LumenTide.Race;
using LumenTide.UI;

namespace LumenTide.Economy;

/// <summary>
/// Sells the levels of one jet upgrade: shows the next level's price and the current level, shows
/// whether the balance suffices, and stores every bought level in the save record.
/// </summary>
public sealed class UpgradeBtn : Component
{
    /// <summary>Raised at every level setting, the one at creation included.</summary>
    public static readonly Signal OnButtonPressed = new();

    static UpgradeBtn() => RunState.Register(OnButtonPressed.Clear);

    public UpgradeTypes upgradeType;
    public UiText? costText;
    public UiText? levelText;
    /// <summary>Shown at the top level.</summary>
    public SceneObject? maxText;
    public SceneObject? enoughCashBg;
    public SceneObject? notEnoughCashBg;

    public UiButton? button;
    public JetUpgradeData upgradeData;
    public int currentLevel;

    private bool IsDisabled => button is not { Interactable: true };

    /// <summary>Price of the next level; meaningful below the top level.</summary>
    public int NextPrice => upgradeData.upgrades[currentLevel + 1].cost;

    public bool IsAtTopLevel => currentLevel >= upgradeData.upgrades.Length - 1;

    protected override void OnCreated()
    {
        button = SceneObject.Get<UiButton>();
        if (button == null) Log.Error($"{Name}: an upgrade button needs a button on its own object.");
        else button.OnPressed.Add(this, OnClick);
        var tables = GameManager.Instance.gameConfig?.jetUpgradesData;
        if (tables == null || tables.jetUpgrades.Length == 0)
        {
            Log.Error($"{Name}: the game configuration has no upgrade tables; the button sells nothing.");
            upgradeData = new JetUpgradeData(upgradeType, [new UpgradeData(0, 0f)]);
        }
        else upgradeData = tables.GetJetUpgradeData(upgradeType);
        // A level below 0 cannot be bought back; count it as the starting level.
        currentLevel = Math.Max(0, SaveSystem.Instance.Data.upgradeLevels.GetValueOrDefault(upgradeType));
        SetLevel();
        CashManager.OnCashUpdated.Add(this, CheckAffordable);
        CheckAffordable(CashManager.Instance.Cash);
    }

    /// <summary>Buys the next level; bound to the button's press.</summary>
    public void OnClick()
    {
        CheckTopLevel();
        if (IsDisabled) return;
        int price = NextPrice;
        var cash = CashManager.Instance;
        if (cash.Cash < price)
        {
            VibrationsManager.Instance.DoVibro(HapticKind.Failure);
            return;
        }
        cash.SpendCash(price);
        currentLevel++;
        SetLevel();
    }

    private void SetLevel()
    {
        // The record first: listeners of the signal read the new level from it.
        SaveSystem.Instance.Data.upgradeLevels[upgradeType] = currentLevel;
        OnButtonPressed.Raise();
        // Levels count from 1 on screen; the top level shows its number too, next to the marker.
        if (levelText != null) levelText.Text = "Lvl " + (Math.Min(currentLevel, upgradeData.upgrades.Length - 1) + 1).ToString(CultureInfo.InvariantCulture);
        CheckTopLevel();
        if (IsDisabled) return;
        if (costText != null) costText.Text = NextPrice.ToString(CultureInfo.InvariantCulture);
        CheckAffordable(CashManager.Instance.Cash);
    }

    private void CheckTopLevel()
    {
        if (!IsAtTopLevel) return;
        costText?.SceneObject.SetActive(false);
        maxText?.SetActive(true);
        if (button != null) button.Interactable = false;
    }

    private void CheckAffordable(int balance)
    {
        if (IsDisabled) return;
        bool enough = balance >= NextPrice;
        notEnoughCashBg?.SetActive(!enough);
        enoughCashBg?.SetActive(enough);
    }
}
