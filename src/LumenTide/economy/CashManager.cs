using LumenTide.Core;
using LumenTide.Platform;

namespace LumenTide.Economy;

/// <summary>The run-wide cash balance. For now it holds the level's cash; the full economy comes with the shop.</summary>
public sealed class CashManager : Component
{
    private static CashManager? instance;

    static CashManager() => RunState.Register(() => instance = null);

    public static CashManager Instance => SingleInstance.FindOrCreate(ref instance);

    /// <summary>Cash collected in the current level.</summary>
    public int LevelCash { get; set; }

    protected override void OnCreated() => SingleInstance.RegisterRunWide(ref instance, this);
}
