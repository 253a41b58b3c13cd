using LumenTide.Player;
using LumenTide.Platform;

namespace LumenTide.Race;

/// <summary>Counts what happened in the current race, for the command line's report.</summary>
public sealed class RaceStats
{
    private readonly Engine engine;
    private double startTime = -1;
    private double endTime = -1;

    public RaceStats(Engine engine)
    {
        this.engine = engine;
        GameManager.OnGameStarted.Add(() =>
        {
            startTime = engine.Clock.TimeExact;
            endTime = -1;
            FullFlips = LandingBoosts = 0;
            Outcome = "none";
        });
        GameManager.OnGameOver.Add(won =>
        {
            if (endTime < 0) endTime = engine.Clock.TimeExact;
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

    /// <summary>Game seconds from the start of the race to its end (or to now while it runs).</summary>
    public double RaceSeconds => startTime < 0 ? 0 : (endTime >= 0 ? endTime : engine.Clock.TimeExact) - startTime;

    /// <summary>Game seconds since the race ended, 0 while it runs.</summary>
    public double SecondsSinceRaceOver => endTime < 0 ? 0 : engine.Clock.TimeExact - endTime;

    public float LevelPercent => GameManager.Registered?.PlayerController is { IsDestroyed: false } jet ? jet.LevelPercent : 0f;
}
