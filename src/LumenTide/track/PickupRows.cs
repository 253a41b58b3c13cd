using LumenTide.Platform;
using LumenTide.Platform.Splines;
using LumenTide.Race;

namespace LumenTide.Track;

/// <summary>Lays the level's rows of cash pickups along the river from the run-wide pool when the level is created.</summary>
public sealed class PickupRows : Component
{
    public Spline? spline;
    public List<PickupRowData> rows = new();

    protected override void OnCreated()
    {
        var pools = PoolManager.instance;
        if (pools == null || spline == null)
        {
            Log.Error($"{Name}: the pickups need a pool manager and the river; none are laid.");
            return;
        }
        CashPickupBuilder.PlaceRows(pools, spline, rows);
    }
}
