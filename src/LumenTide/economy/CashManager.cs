using LumenTide.Core;
using LumenTide.Platform;
using LumenTide.Player;
using LumenTide.Race;
using LumenTide.Track;

namespace LumenTide.Economy;

/// <summary>
/// The run-wide cash balance: taken from the save record at start, written back into it on every
/// change and announced on <see cref="OnCashUpdated"/>. It credits every pickup that reaches the
/// counter, and turns every full flip of the jet into one extra pickup.
/// </summary>
public sealed class CashManager : Component
{
    private static CashManager? instance;

    /// <summary>Raised with the new balance on every change.</summary>
    public static readonly Signal<int> OnCashUpdated = new();

    static CashManager() => RunState.Register(() =>
    {
        instance = null;
        OnCashUpdated.Clear();
    });

    public static CashManager Instance => SingleInstance.FindOrCreate(ref instance);

    /// <summary>The balance; −1 until the saved value is taken.</summary>
    public int cash = -1;

    public int Cash => cash;

    /// <summary>Cash counted for the current level.</summary>
    public int LevelCash { get; set; }

    protected override void OnCreated()
    {
        if (!SingleInstance.RegisterRunWide(ref instance, this)) return;
        cash = SaveSystem.Instance.Data.cash;
        PlayerController.OnFullFlip.Add(this, OnFullFlip);
        Collectable.OnCollectablePickUp.Add(this, OnPickUp);
        GameManager.OnGameStarted.Add(this, PrepareFlipPickup);
        dropFlipPickup = DropFlipPickup;
    }

    /// <summary>As the race starts, the level gets its first flip pickup put away, so the first flip makes none.</summary>
    private void PrepareFlipPickup()
    {
        var template = GameManager.Instance.gameConfig?.collectablePrefab;
        var jet = GameManager.Instance.PlayerController;
        if (template == null || jet == null || jet.IsDestroyed) return;
        flipPickups.RemoveAll(static p => p.Pickup.IsDestroyed);
        foreach (var (t, _) in flipPickups) if (t == template) return;
        var copy = template.Copy(jet.Transform.Position, Quat.Identity);
        var pickup = copy.Get<Collectable>();
        if (pickup == null) return;
        pickup.pickedUp = true;
        copy.SetActive(false);
        flipPickups.Add((template, pickup));
    }

    // Game time: a flip at a frozen moment (the flip tutorial) pays once time runs again.
    private void OnFullFlip() => CallAfter(0.1f, dropFlipPickup ??= DropFlipPickup);

    private Action? dropFlipPickup;

    private void DropFlipPickup()
    {
        var jet = GameManager.Instance.PlayerController;
        var template = GameManager.Instance.gameConfig?.collectablePrefab;
        if (jet == null || jet.IsDestroyed || template == null) return;
        var position = jet.Transform.Position;
        var done = FinishedFlipPickup(template);
        if (done != null)
        {
            // A copy whose flight is over is handed out again as new, so a flip makes no garbage.
            done.Transform.SetPositionAndRotation(position, Quat.Identity);
            done.OnObjectReuse();
            return;
        }
        var copy = template.Copy(position, Quat.Identity).Get<Collectable>();
        if (copy != null) flipPickups.Add((template, copy));
    }

    // The copies made for flips; a level that closes takes its copies along.
    private readonly List<(Template Template, Collectable Pickup)> flipPickups = new();

    /// <summary>A flip copy of <paramref name="template"/> that has flown to the counter and is put away.</summary>
    private Collectable? FinishedFlipPickup(Template template)
    {
        flipPickups.RemoveAll(static p => p.Pickup.IsDestroyed);
        foreach (var (t, pickup) in flipPickups)
        {
            if (t == template && pickup.pickedUp && !pickup.SceneObject.ActiveSelf) return pickup;
        }
        return null;
    }

    private void OnPickUp() => AddCash(UpgradeValues.PickupWorth());

    protected override void OnFirstFrame() => OnCashUpdated.Raise(cash);

    public void AddCash(int amount) => SetCash(Saturated((long)cash + amount));

    /// <summary>
    /// A sum of cash as the counter holds it: one past the top (a hand-edited save, a level number far
    /// past any play) stays at the top rather than wrapping into a debt, which the next start would
    /// clamp to nothing.
    /// </summary>
    public static int Saturated(long amount) => (int)Math.Clamp(amount, 0, int.MaxValue);

    /// <summary>Callers check the balance first.</summary>
    public void SpendCash(int amount) => SetCash(cash - amount);

    public void AddLevelCash(int amount) => LevelCash += amount;

    private void SetCash(int value)
    {
        cash = value;
        SaveSystem.Instance.Data.cash = value;
        OnCashUpdated.Raise(value);
    }
}
