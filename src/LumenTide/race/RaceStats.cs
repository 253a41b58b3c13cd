using System.Text.Json.Nodes;
using LumenTide.Player;
using LumenTide.Platform;
using LumenTide.Rivals;

namespace LumenTide.Race;

/// <summary>Counts what happened in the current race, for the command line's report.</summary>
public sealed class RaceStats
{
    private readonly Engine engine;
    private double startTime = -1;
    private double endTime = -1;
    private float endPercent = -1f;
    // The race's own place display: the report may be taken after the next level has put up its own.
    private RacePlace? racePlace;

    public RaceStats(Engine engine)
    {
        this.engine = engine;
        GameManager.OnGameStarted.Add(() =>
        {
            startTime = engine.Clock.TimeExact;
            endTime = -1;
            endPercent = -1f;
            racePlace = RacePlace.Current;
            FullFlips = LandingBoosts = Crashes = 0;
            Outcome = "none";
            Scene = engine.Scenes.ActiveIndex;
        });
        GameManager.OnGameOver.Add(won =>
        {
            if (endTime < 0) endTime = engine.Clock.TimeExact;
            endPercent = CurrentPercent;
            Outcome = won ? "win" : "lose";
            if (!won) Crashes++;
        });
        PlayerController.OnFullFlip.Add(() => FullFlips++);
        PlayerController.OnBoostStarted.Add(() => LandingBoosts++);
    }

    public string Outcome { get; private set; } = "none";
    public int FullFlips { get; private set; }
    public int LandingBoosts { get; private set; }
    public int Crashes { get; private set; }

    /// <summary>The scene the race was run in (the active one before any race).</summary>
    public int Scene { get; private set; } = -1;

    /// <summary>Game seconds from the start of the race to its end (or to now while it runs).</summary>
    public double RaceSeconds => startTime < 0 ? 0 : (endTime >= 0 ? endTime : engine.Clock.TimeExact) - startTime;

    /// <summary>Game seconds since the race ended, 0 while it runs.</summary>
    public double SecondsSinceRaceOver => endTime < 0 ? 0 : engine.Clock.TimeExact - endTime;

    /// <summary>The jet's way along the river: where it ended, or where it is while the race runs.</summary>
    public float LevelPercent => endPercent >= 0f ? endPercent : CurrentPercent;

    private static float CurrentPercent => PlayerController.RegisteredLevelPercent;

    /// <summary>Forgets the last race: no race has been run since.</summary>
    public void Forget()
    {
        Outcome = "none";
        startTime = endTime = -1;
        racePlace = null;
    }

    // The race's places and rivals: as they stand now, or for a level already left, as they stood when it was.
    private RacePlace? Race => racePlace ?? RacePlace.Current;

    /// <summary>The race's report as the command line prints it.</summary>
    public JsonObject Report(double realSeconds) => new()
    {
        ["scene"] = Scene >= 0 ? Scene : engine.Scenes.ActiveIndex,
        ["outcome"] = Outcome,
        ["raceSeconds"] = Math.Round(RaceSeconds, 3),
        ["realSeconds"] = Math.Round(realSeconds, 3),
        ["fullFlips"] = FullFlips,
        ["landingBoosts"] = LandingBoosts,
        ["crashes"] = Crashes,
        ["levelPercent"] = Math.Round(LevelPercent, 4),
        ["place"] = Race?.PlayerPlace ?? RacePlace.Place,
        ["rivals"] = Race?.Rivals.Count ?? 0,
        ["rivalsFinished"] = Race?.RivalsFinished ?? 0,
        ["rivalsWrecked"] = Race?.RivalsWrecked ?? 0,
    };
}
