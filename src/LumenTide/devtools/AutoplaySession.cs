using System.Diagnostics;
using System.Text.Json.Nodes;
using LumenTide.Economy;
using LumenTide.Platform;
using LumenTide.Race;
using LumenTide.Track;

namespace LumenTide.DevTools;

/// <summary>
/// A run of levels played back to back from the loading scene, through the real screens: one
/// report line per race (the race's report with the level number, the balance, the reward and the
/// upgrade levels), written as the autopilot leaves the level, and a closing line with the totals.
/// A lost race is played again and counts as no level.
/// </summary>
public sealed class AutoplaySession
{
    private readonly int levels;
    private readonly RaceStats stats;
    private readonly List<string> lines = new();
    private readonly Stopwatch lap = Stopwatch.StartNew();
    private int levelNumber;
    private int cashBeforeReward;
    // Pickups still on their way to the counter when the race ended land afterwards: no part of the reward.
    private int pickupsAfterRace;
    /// <summary>Races lost in a row on one level before the session gives up on it.</summary>
    public const int MostLossesInARow = 3;

    private int won;
    private int lost;
    private int lostInARow;
    private int fullFlips;
    private double raceSeconds;

    private readonly ScreenTapper screens;

    /// <remarks>Made before the autopilot's own scene-load listener, so a level's report is taken before the tapper forgets it.</remarks>
    public AutoplaySession(Engine engine, RaceStats stats, ScreenTapper screens, int levels)
    {
        this.levels = levels;
        this.stats = stats;
        this.screens = screens;
        GameManager.OnGameStarted.Add(() => levelNumber = SaveSystem.Instance.Data.actualLevelNumber);
        // Added before any level's screen flow, so this runs before the reward is credited.
        GameManager.OnGameOver.Add(_ =>
        {
            cashBeforeReward = CashManager.Instance.Cash;
            pickupsAfterRace = 0;
        });
        Collectable.OnCollectablePickUp.Add(() =>
        {
            if (GameManager.IsGameOver) pickupsAfterRace += UpgradeValues.PickupWorth();
        });
        engine.Scenes.OnSceneLoaded.Add(_ => LeftLevel());
    }

    /// <summary>Every level of the session has been won, or one could not be won.</summary>
    public bool IsDone => won >= levels || GaveUp;

    /// <summary>The autopilot lost one level <see cref="MostLossesInARow"/> times running; the run stops there.</summary>
    public bool GaveUp => lostInARow >= MostLossesInARow;

    /// <summary>The report lines so far and, once done, the totals.</summary>
    public string Report(double realSeconds)
    {
        var record = SaveSystem.Instance.Data;
        var totals = new JsonObject
        {
            ["session"] = levels,
            ["levelsWon"] = won,
            ["racesLost"] = lost,
            ["gaveUp"] = GaveUp,
            ["fullFlips"] = fullFlips,
            ["raceSeconds"] = Math.Round(raceSeconds, 3),
            ["realSeconds"] = Math.Round(realSeconds, 3),
            ["levelNumber"] = record.actualLevelNumber,
            ["nextScene"] = record.lastLevelIndex,
            ["cash"] = record.cash,
            ["upgrades"] = Upgrades(record),
        };
        return string.Join(Environment.NewLine, lines.Append(totals.ToJsonString()));
    }

    private void LeftLevel()
    {
        if (stats.Outcome == "none") return;
        bool win = stats.Outcome == "win";
        if (win)
        {
            won++;
            lostInARow = 0;
        }
        else
        {
            lost++;
            lostInARow++;
        }
        fullFlips += stats.FullFlips;
        raceSeconds += stats.RaceSeconds;
        var record = SaveSystem.Instance.Data;
        var line = stats.Report(lap.Elapsed.TotalSeconds);
        line["levelNumber"] = levelNumber;
        line["cash"] = CashManager.Instance.Cash;
        line["reward"] = win ? CashManager.Instance.Cash - cashBeforeReward - pickupsAfterRace : 0;
        line["upgrades"] = Upgrades(record);
        if (!win)
        {
            line["loseScreenShown"] = screens.SawLoseScreen;
            line["reviveOffered"] = screens.SawReviveOffer;
        }
        lines.Add(line.ToJsonString());
        stats.Forget();
        lap.Restart();
    }

    private static JsonObject Upgrades(SaveData record)
    {
        var upgrades = new JsonObject();
        foreach (var (kind, level) in record.upgradeLevels) upgrades[kind.ToString()] = level;
        return upgrades;
    }
}
