using LumenTide.Core;
using LumenTide.Platform;
using LumenTide.Platform.Physics;
using LumenTide.Platform.Tweening;
using LumenTide.Race;

namespace LumenTide.Rivals;

/// <summary>
/// A rival's look and fate: the nose rises with speed, a high flight gets a backflip, the
/// player's jet shoves it and uses up its hits, and a wreck rolls over with a limp rider or
/// blows up.
/// </summary>
public sealed partial class Enemy
{
    /// <summary>Played when the rival blows up (the level binds the explosion sound to it).</summary>
    public Action? onExploded;

    /// <summary>How often this rival was put back on the river after falling off or being left behind.</summary>
    public int Recoveries { get; private set; }

    private Vec3 explosionPos;
    private float lostSeconds;
    private Action? freeRagdoll;
    private Action? freeWreckage;
    private Action? keepExplosionOnJet;
    private Action? vanish;

    // ---- posture ----

    /// <summary>The resting posture follows the speed: the nose is level up to 0.2 × the base speed and 35° up from 1.6 ×.</summary>
    public void CalculateMeshDefaultRot()
    {
        if (rb == null) return;
        var v = rb.Velocity;
        float s = new Vec3(v.X, 0.05f * v.Y, v.Z).Length();
        float t = PostureTurns(s, defaultSpeed);
        flippingProgress = t;
        meshDefaultRot = Rotations.Lerp(meshDefaultRot, Rotations.Euler(-360f * t, 0f, 0f), 3f * Clock.DeltaTime);
    }

    /// <summary>The posture's nose-up pitch in turns for a speed.</summary>
    public static float PostureTurns(float speed, float defaultSpeed) =>
        defaultSpeed > 0f ? MathX.Clamp01((speed - 0.2f * defaultSpeed) / (1.4f * defaultSpeed)) * 35f / 360f : 0f;

    protected override void OnFrame()
    {
        AdvanceFlip(Clock.DeltaTime);
        if (mesh != null && !isFlipping) mesh.LocalRotation = Rotations.Lerp(mesh.LocalRotation, meshDefaultRot, 0.75f);
        if (boostStopAt > 0f && Clock.RealTimeSinceStartup >= boostStopAt)
        {
            boostStopAt = 0f;
            boostFX?.Stop();
        }
    }

    /// <summary>Real time at which the boost effect of a landing stops; 0 when none runs.</summary>
    private float boostStopAt;

    // ---- flips ----

    /// <summary>A backflip: the nose goes up and over through the rest of a full turn.</summary>
    public void DoFlip()
    {
        if (isFlipping) return;
        isFlipping = true;
        didBackFlipInAir = true;
        var random = Engine.Random;
        flipDuration = 1.4f + random.Range(0f, 0.2f);
        flipDelay = random.Range(0f, 0.3f);
        flipElapsed = 0f;
        flipStarted = false;
    }

    // The flip runs frame by frame like a float tween of flippingProgress to 1 with the default
    // easing, after its delay; it is kept by hand so that flips allocate nothing.
    private float flipDuration;
    private float flipDelay;
    private float flipElapsed;
    private float flipFrom;
    private bool flipStarted;

    private void AdvanceFlip(float dt)
    {
        if (!isFlipping) return;
        if (!flipStarted)
        {
            flipDelay -= dt;
            if (flipDelay > 0f) return;
            flipStarted = true;
            flipFrom = flippingProgress;
            return;
        }
        flipElapsed += dt;
        float f = flipDuration > 0f ? Math.Min(flipElapsed / flipDuration, 1f) : 1f;
        flippingProgress = flipFrom + (1f - flipFrom) * Easing.Evaluate(Tweens.DefaultEase, f);
        ShowFlip();
        if (f >= 1f) isFlipping = false;
    }

    private void ShowFlip()
    {
        if (mesh != null) mesh.LocalRotation = Rotations.Lerp(mesh.LocalRotation, Rotations.Euler(-360f * flippingProgress, 0f, 0f), 0.75f);
    }

    // ---- hits ----

    /// <summary>The player's jet rammed this rival: a hit (at most one per cooldown) and a shove.</summary>
    public void Push(Vec3 force)
    {
        if (!Enabled) return;
        if (damageCooldown.IsElapsed)
        {
            damageCooldown.Reset();
            hp--;
        }
        if (hp <= 0) Die();
        else OnBotHit.Raise();
        rb?.ApplyForce(force, ForceKind.Impulse);
    }

    /// <summary>The rival is wrecked: the player passes through it, the rider goes limp and falls free, the jet rolls over.</summary>
    public void Die()
    {
        IsDead = true;
        SceneObject.Layer = WreckLayer;
        ragdoll?.EnableRagdoll(true);
        Enabled = false;
        var wrecks = WreckTweens.Of(Engine);
        if (meshRotatorZ != null) wrecks.RollOver(meshRotatorZ, meshRotatorZ.LocalRotation * Rotations.Euler(0f, 0f, 180f));
        wrecks.ReleaseLater(this, freeRagdoll ??= FreeRagdoll);
        OnBotDie.Raise();
    }

    // A wreck that drifts into a rock is wrecked again, and rolls over again, often before its
    // last roll is over: one still running goes on and a new one starts beside it, the newest
    // showing. Rolls and releases come from the rivals' shared pool (see WreckTweens).
    protected override void OnDestroyed() => Engine.FindService<WreckTweens>()?.RivalGone();

    private void FreeRagdoll()
    {
        if (ragdoll is { IsDestroyed: false }) ragdoll.Transform.SetParent(Transform.Parent);
    }

    /// <summary>The tuning record's layer for wrecks; without a race state or record, the default one.</summary>
    private static int WreckLayer => GameManager.Registered?.gameConfig?.IgnorePlayerLayer ?? Layers.IgnorePlayer;

    /// <summary>The rival blows up: the jet shrinks away inside the explosion, the rider flies free.</summary>
    public void Explode()
    {
        IsExploded = true;
        Enabled = false;
        if (rb != null) rb.DetectCollisions = false;
        // A collider scaled down to nothing has no shape; it leaves the world instead.
        foreach (var c in SceneObject.Components)
            if (c is Collider collider) collider.Enabled = false;
        OnBotDie.Raise();
        StopAllRoutines();
        if (explosionFX != null) explosionPos = explosionFX.Transform.LocalPosition;
        ragdoll?.EnableRagdoll(true);
        explosionFX?.Play();
        onExploded?.Invoke();
        Tweens.Scale(Transform, 0f, 0.1f)
            .WithDelay(0.1f)
            .WhenStarted(freeWreckage ??= FreeWreckage)
            .WhenUpdated(keepExplosionOnJet ??= KeepExplosionOnJet)
            .WhenCompleted(vanish ??= () => SceneObject.SetActive(false));
    }

    private void FreeWreckage()
    {
        FreeRagdoll();
        explosionFX?.Transform.SetParent(Transform.Parent);
    }

    private void KeepExplosionOnJet()
    {
        if (explosionFX != null) explosionFX.Transform.Position = Transform.PointToWorld(explosionPos);
    }

    // ---- off the river ----

    /// <summary>Well below its lane point: the rival fell through or off the river.</summary>
    private bool FellOff => height < -12f;

    /// <summary>
    /// A rival that fell below the river for a second, or was left far behind by its chase point
    /// (wedged on a bank, say) for two, is put back in its lane a little behind the chase point.
    /// </summary>
    private void KeepOnTheRiver()
    {
        var chase = followerT!;
        bool fellOff = FellOff;
        bool leftBehind = Vec3.Distance(chase.Position, Transform.Position) > 6f * closeDist;
        if (!fellOff && !leftBehind)
        {
            lostSeconds = 0f;
            return;
        }
        lostSeconds += Clock.DeltaTime;
        if (lostSeconds < (fellOff ? 1f : 2f)) return;
        lostSeconds = 0f;
        PutBackOnTheRiver(fellOff ? "fell off the river" : "was left behind");
    }

    private void PutBackOnTheRiver(string why)
    {
        var follower = splineFollower;
        var river = follower?.Spline;
        if (follower == null || river == null || rb == null) return;
        var point = river.SampleAt(river.PercentAtDistance(Math.Max(0.0, follower.Distance - 1.5 * closeDist)));
        rb.Position = point.Offset(splineOffset) + point.Up * 1f;
        rb.Rotation = point.Rotation;
        rb.Velocity = point.Direction * speed;
        rb.AngularVelocity = Vec3.Zero;
        Recoveries++;
        Log.Warning($"{Name} {why}; it is back in its lane.");
    }
}
