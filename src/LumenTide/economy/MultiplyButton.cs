using System.Globalization;
using LumenTide.Platform;
using LumenTide.Platform.UI;
using LumenTide.Race;
using LumenTide.UI;

namespace LumenTide.Economy;

/// <summary>
/// The end-of-race offer of a multiplied reward. It shows the level reward and the multiplied one;
/// a press pays the multiplied reward in place of the plain one, once per showing. The desktop has
/// no advertisements to gate it, so the press pays at once.
/// </summary>
public sealed class MultiplyButton : Component
{
    public UiText? levelCashText;
    public UiText? multipliedCashText;
    public UiText? multipierText;
    public int multiplier = 3;

    /// <summary>The level reward, taken each time the button is shown.</summary>
    public int levelCash;
    public int multipliedCash;

    private UiButton? button;
    private bool claimed;

    /// <summary>The multiplied reward has been paid for this showing.</summary>
    public bool Claimed => claimed;

    protected override void OnCreated()
    {
        button = SceneObject.Get<UiButton>();
        button?.OnPressed.Add(this, AddMultipiedCash);
    }

    // The screen flow has already paid the plain reward of a won race; showing the offer pays nothing.
    protected override void OnEnabled()
    {
        levelCash = UIManager.CurrentLevelReward();
        multipliedCash = CashManager.Saturated((long)levelCash * multiplier);
        claimed = false;
        if (button != null) button.Interactable = true;
        if (multipliedCashText != null) multipliedCashText.Text = multipliedCash.ToString(CultureInfo.InvariantCulture);
        if (levelCashText != null) levelCashText.Text = levelCash.ToString(CultureInfo.InvariantCulture);
        if (multipierText != null) multipierText.Text = "x" + multiplier.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Pays the multiplied reward instead of the plain one: the part not yet paid. Once per showing.</summary>
    public void AddMultipiedCash()
    {
        if (claimed) return;
        claimed = true;
        if (button != null) button.Interactable = false;
        // A won race has had its plain reward paid at the game over; a lost one none.
        int alreadyPaid = GameManager.IsGameOver && GameManager.DidWin ? levelCash : 0;
        CashManager.Instance.AddCash(multipliedCash - alreadyPaid);
        // The screen's reward now reads what was paid.
        var reward = UIManager.Instance?.levelCash;
        if (reward != null) reward.Text = multipliedCash.ToString(CultureInfo.InvariantCulture);
    }
}
