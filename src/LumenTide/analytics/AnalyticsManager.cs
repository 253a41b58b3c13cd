using System.Globalization;
using LumenTide.Core;
using LumenTide.Economy;
using LumenTide.Platform;
using LumenTide.Platform.Analytics;
using LumenTide.Player;
using LumenTide.Race;

namespace LumenTide.Analytics;

/// <summary>
/// Reports each level's start and end to the analytics services, named by the player's level
/// number, and logs the level's duration and the jet's times on the water and in the air. All times
/// are real time, so a slow motion does not stretch them. Lives for the whole run.
/// </summary>
public sealed class AnalyticsManager : Component
{
    /// <summary>Real time at which the current level's race started.</summary>
    public float lvlStartTime;
    /// <summary>Real time of the last take-off or landing of the run; 0 until the first.</summary>
    public float lastOnGroundTime;

    public static AnalyticsManager? instance;

    static AnalyticsManager() => RunState.Register(() => instance = null);

    public static AnalyticsManager Instance => SingleInstance.FindOrCreate(ref instance);

    private AnalyticsServices Services => AnalyticsServices.Of(Engine);

    protected override void OnCreated()
    {
        if (!SingleInstance.RegisterRunWide(ref instance, this)) return;
        Services.Sdk.Initialize();
    }

    protected override void OnFirstFrame()
    {
        GameManager.OnGameStarted.Add(this, OnGameStarted);
        GameManager.OnGameOver.Add(this, OnGameOver);
        PlayerController.OnTakingOff.Add(this, OnTakingOff);
        PlayerController.OnLanding.Add(this, OnLanding);
    }

    /// <summary>The level's name in every event: the player's level number, in decimal.</summary>
    public string LevelName => SaveSystem.Instance.Data.actualLevelNumber.ToString(CultureInfo.InvariantCulture);

    private float Now => Clock.RealTimeSinceStartup;

    private void OnGameStarted()
    {
        string level = LevelName;
        Services.Sdk.ProgressionEvent(ProgressionStatus.Start, level);
        Services.Publisher.LevelStarted(level);
        lvlStartTime = Now;
    }

    private void OnGameOver(bool won)
    {
        string level = LevelName;
        if (won)
        {
            Services.Sdk.ProgressionEvent(ProgressionStatus.Complete, level);
            Services.Publisher.LevelCompleted(level);
        }
        else
        {
            Services.Sdk.ProgressionEvent(ProgressionStatus.Fail, level);
            Services.Publisher.LevelFailed(level);
        }
        Log.Info("TOTAL LEVEL TIME: " + Seconds(Now - lvlStartTime));
    }

    private void OnTakingOff() => LogGroundChange("TIME BEFORE RAMP: ");

    private void OnLanding() => LogGroundChange("AIR TIME: ");

    private void LogGroundChange(string label)
    {
        if (lastOnGroundTime == 0f) lastOnGroundTime = lvlStartTime;
        Log.Info(GroundChangeLine(label, Now - lastOnGroundTime));
        lastOnGroundTime = Now;
    }

    // Every take-off and landing logs a line: it is put together here rather than made as a string.
    private readonly char[] line = new char[64];

    /// <summary>The label and the seconds, written as <see cref="Seconds"/> writes them.</summary>
    private ReadOnlySpan<char> GroundChangeLine(string label, float seconds)
    {
        var room = line.AsSpan();
        if (label.Length < room.Length && seconds.TryFormat(room[label.Length..], out int written, default, CultureInfo.InvariantCulture))
        {
            label.CopyTo(room);
            return room[..(label.Length + written)];
        }
        return label + Seconds(seconds);
    }

    private static string Seconds(float seconds) => seconds.ToString(CultureInfo.InvariantCulture);
}
