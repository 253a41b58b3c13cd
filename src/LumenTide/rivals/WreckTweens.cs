using LumenTide.Platform;
using LumenTide.Platform.Tweening;

namespace LumenTide.Rivals;

/// <summary>
/// The rolls of wrecked jets and the releases of their riders, shared by every rival of an
/// engine and made as the rivals are made. A wreck that drifts along a rock is wrecked again at
/// each bump, often while its last roll still runs, and each wreck starts a roll and a release of
/// its own: from here they are handed out again once over, so a wreck makes no tweens in the race.
/// A roll or release played again joins the tween runner's list at its end, as a new one would:
/// one that is over has already left the list (it leaves in the pass it ends in, and wrecks come
/// from contacts and hooks, not from tweens).
/// </summary>
public sealed class WreckTweens
{
    /// <summary>How long a wrecked jet takes to roll onto its back.</summary>
    public const float RollSeconds = 0.8f;

    /// <summary>Real seconds after a wreck before its rider falls free of the jet.</summary>
    public const float ReleaseSeconds = 0.3f;

    /// <summary>
    /// Rolls and releases at once beyond one per rival: a wreck bumping along a rock every fifth
    /// of a second keeps up to four rolls running while the others race on.
    /// </summary>
    public const int BumpRoom = 4;

    private readonly TweenRunner runner;
    private readonly List<Roll> rolls = new();
    private readonly List<Release> releases = new();
    private int rivals;

    private WreckTweens(Engine engine) => runner = TweenRunner.Of(engine);

    public static WreckTweens Of(Engine engine) => engine.GetService(static e => new WreckTweens(e));

    /// <summary>A rival is made: the pool gets room for its wreck too.</summary>
    public void RivalMade()
    {
        rivals++;
        while (rolls.Count < rivals + BumpRoom) rolls.Add(new Roll());
        while (releases.Count < rivals + BumpRoom) releases.Add(new Release());
    }

    /// <summary>
    /// A rival is gone: the room it made stays for the next level's rivals. Once the last one is
    /// gone (the level closed), the rolls and releases let go of the jets and riders they played on.
    /// </summary>
    public void RivalGone()
    {
        rivals = Math.Max(0, rivals - 1);
        if (rivals > 0) return;
        foreach (var roll in rolls) if (!roll.IsAlive) roll.Forget();
        foreach (var release in releases) if (!release.IsAlive) release.Forget();
    }

    /// <summary>Rolls <paramref name="mesh"/> to the local rotation <paramref name="to"/> over <see cref="RollSeconds"/>, from where it stands when the roll starts.</summary>
    public void RollOver(SceneTransform mesh, Quat to)
    {
        var roll = Idle(rolls) ?? Added(rolls, new Roll());
        roll.Aim(mesh, to);
        Play(roll);
    }

    /// <summary>Calls <paramref name="release"/> after <see cref="ReleaseSeconds"/> of real time, unless <paramref name="rival"/> is destroyed first.</summary>
    public void ReleaseLater(Enemy rival, Action release)
    {
        var call = Idle(releases) ?? Added(releases, new Release());
        call.Aim(rival, release);
        Play(call);
    }

    private void Play(Tween tween)
    {
        // A tween that never ran is handed to the runner; one that ran is started again.
        if (tween is IPooled { Played: false } pooled)
        {
            pooled.Played = true;
            runner.Add(tween);
        }
        else tween.Restart();
    }

    private static T? Idle<T>(List<T> pool) where T : Tween, IPooled
    {
        foreach (var t in pool)
            if (!t.Played || !t.IsAlive) return t;
        return null;
    }

    private static T Added<T>(List<T> pool, T made)
    {
        pool.Add(made);
        return made;
    }

    private interface IPooled
    {
        bool Played { get; set; }
    }

    /// <summary>The local rotation of a jet's mesh, eased like every tween made without an ease.</summary>
    private sealed class Roll : Tween, IPooled
    {
        private SceneTransform? mesh;
        private Quat start, end = Quat.Identity;

        public Roll() : base(RollSeconds, null) { }

        public bool Played { get; set; }

        public void Aim(SceneTransform transform, Quat to)
        {
            mesh = transform;
            end = Quat.Normalize(to);
            WithTarget(transform);
        }

        public void Forget()
        {
            mesh = null;
            WithTarget(null);
        }

        protected override void CaptureStart() => start = mesh!.LocalRotation;

        protected override void Apply(float easedFraction) => mesh!.LocalRotation = TweenMath.Rotation(start, end, easedFraction, Snapping);
    }

    /// <summary>A call after a delay of real time, skipped once its rival is destroyed.</summary>
    private sealed class Release : Tween, IPooled
    {
        private Action? call;

        public Release() : base(0f, null)
        {
            WithDelay(ReleaseSeconds);
            InRealTime();
            WhenCompleted(Call);
        }

        public bool Played { get; set; }

        public void Aim(Enemy rival, Action release)
        {
            call = release;
            WithTarget(rival);
        }

        public void Forget()
        {
            call = null;
            WithTarget(null);
        }

        private void Call() => call?.Invoke();

        protected override void CaptureStart() { }

        protected override void Apply(float easedFraction) { }
    }
}
