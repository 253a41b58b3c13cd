using LumenTide.Economy;
using LumenTide.Platform;
using LumenTide.Track;

namespace LumenTide.Race;

/// <summary>The game-wide tuning record, a data asset that the race state references.</summary>
public sealed class GameConfig
{
    /// <summary>Copied at the jet's position shortly after every full flip.</summary>
    public Template? collectablePrefab = CashPickupBuilder.Template;
    /// <summary>Seconds a collected pickup takes to fly to the on-screen cash counter.</summary>
    public float collectableFlyTime = 0.3f;
    /// <summary>Cash added for each pickup collected.</summary>
    public int collectableWorth = 5;
    /// <summary>Base reward of a level.</summary>
    public int levelReward = 50;
    /// <summary>Added to the reward once for every level number above 1.</summary>
    public int rewardIncrement = 10;
    /// <summary>Time scale of the slow motion after a won race.</summary>
    public float finishTimeScale = 0.3f;
    /// <summary>Real seconds the finish slow motion holds.</summary>
    public float finishSlowMoDuration = 4f;
    /// <summary>The upgrade tables: prices, and what each bought level adds to the jet or to a pickup.</summary>
    public JetUpgradesData? jetUpgradesData = JetUpgradesData.Default();
    /// <summary>The physics layer a crashed rival is moved to.</summary>
    public int IgnorePlayerLayer = Layers.IgnorePlayer;
}
