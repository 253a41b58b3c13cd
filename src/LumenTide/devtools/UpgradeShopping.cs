/*
 * Picks the button of the lowest-priced upgrade within the current balance, leaving the press and
 * the payment to the caller.
 */
using LumenTide.Economy;
using LumenTide.Platform;
using LumenTide.Platform.UI;

namespace LumenTide.DevTools;

/// <summary>The autopilot's shopping: the cheapest upgrade the balance affords, if any.</summary>
public static class UpgradeShopping
{
    public static UiButton? CheapestAffordable(Engine engine)
    {
        int balance = CashManager.Instance.Cash;
        UpgradeBtn? best = null;
        foreach (var upgrade in engine.FindAll<UpgradeBtn>())
        {
            // The pattern also rejects a missing button.
            if (upgrade.button is not { Interactable: true, IsActiveAndEnabled: true } || upgrade.IsAtTopLevel) continue;
            if (upgrade.NextPrice > balance) continue;
            // Strictly lower, so on equal prices the first found stays: 120, 60, 60 gives the
            // second.
            if (best == null || upgrade.NextPrice < best.NextPrice) best = upgrade;
        }
        return best?.button;
    }
}
