using LumenTide.Core;
using LumenTide.Platform;
using LumenTide.Player;
using LumenTide.Race;

namespace LumenTide.Rivals;

/// <summary>
/// The player's place in the race, worked out every frame from how far along the river each
/// racer is: 1 + the rivals that finished before the player or are ahead of the jet now.
/// Wrecked rivals are out of the race. It stands still once the player's race is over. The
/// level creates it before its rivals, which announce themselves to it.
/// </summary>
public sealed class RacePlace : Component
{
    /// <summary>The player's place, 1 = first.</summary>
    public static int Place { get; private set; } = 1;
    /// <summary>Racers in the level: the player and every rival announced.</summary>
    public static int Racers { get; private set; } = 1;
    /// <summary>Raised with the new place whenever it changes.</summary>
    public static readonly Signal<int> OnPlaceChanged = new();

    static RacePlace() => RunState.Register(() =>
    {
        Place = 1;
        Racers = 1;
        OnPlaceChanged.Clear();
    });

    private readonly List<Enemy> rivals = new();
    private int finishedBeforePlayer;
    private bool playerDone;

    public IReadOnlyList<Enemy> Rivals => rivals;

    /// <summary>The player's place in this level's race; unlike <see cref="Place"/>, kept once the level is left.</summary>
    public int PlayerPlace { get; private set; } = 1;

    /// <summary>Rivals that crossed the finish line.</summary>
    public int RivalsFinished
    {
        get
        {
            int n = 0;
            foreach (var r in rivals) if (r.IsFinished) n++;
            return n;
        }
    }

    /// <summary>Rivals that died or blew up.</summary>
    public int RivalsWrecked
    {
        get
        {
            int n = 0;
            foreach (var r in rivals) if (!r.IsFinished && (r.IsDead || r.IsExploded)) n++;
            return n;
        }
    }

    /// <summary>True once no rival is still on its way.</summary>
    public bool RivalsDone
    {
        get
        {
            foreach (var r in rivals) if (!r.IsDestroyed && !r.IsFinished && !r.IsDead && !r.IsExploded) return false;
            return true;
        }
    }

    /// <summary>The place display of the running level, if any.</summary>
    public static RacePlace? Current { get; private set; }

    protected override void OnCreated()
    {
        Current = this;
        Place = 1;
        Racers = 1;
        Enemy.AnnounceBot.Add(this, rival =>
        {
            rivals.Add(rival);
            Racers = rivals.Count + 1;
        });
        Enemy.OnBotFinish.Add(this, _ =>
        {
            if (!playerDone) finishedBeforePlayer++;
        });
        GameManager.OnGameOver.Add(this, won =>
        {
            if (playerDone) return;
            // A win is the crossing itself: only the rivals already home are ahead.
            if (won) SetPlace(1 + finishedBeforePlayer);
            else Refresh();
            playerDone = true;
        });
    }

    protected override void OnFrame()
    {
        if (!playerDone) Refresh();
    }

    private void Refresh()
    {
        float player = PlayerController.RegisteredLevelPercent;
        int ahead = finishedBeforePlayer;
        foreach (var r in rivals)
        {
            if (r.IsDestroyed || r.IsFinished || r.IsDead || r.IsExploded) continue;
            if (r.Progress > player) ahead++;
        }
        SetPlace(1 + ahead);
    }

    private void SetPlace(int place)
    {
        PlayerPlace = place;
        if (place == Place) return;
        Place = place;
        OnPlaceChanged.Raise(place);
    }

    protected override void OnDestroyed()
    {
        if (Current == this) Current = null;
    }
}
