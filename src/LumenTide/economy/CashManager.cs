using LumenTide.Core;
using LumenTide.Platform;

namespace LumenTide.Economy;

/// <summary>
/// The run-wide cash balance: taken from the save record at start, written back into it on every
/// change and announced on <see cref="OnCashUpdated"/>.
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
    }

    protected override void OnFirstFrame() => OnCashUpdated.Raise(cash);

    public void AddCash(int amount) => SetCash(cash + amount);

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
