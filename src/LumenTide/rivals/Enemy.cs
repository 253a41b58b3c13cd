using LumenTide.Core;
using LumenTide.Platform;
using LumenTide.Platform.Particles;
using LumenTide.Platform.Physics;
using LumenTide.Platform.Splines;
using LumenTide.Platform.Tweening;
using LumenTide.Player;
using LumenTide.Race;

namespace LumenTide.Rivals;

/// <summary>
/// A rival racer: a physics body that chases a point carried down the river ahead of it, kept
/// in a lane that it changes from time to time, with a speed rubber-banded against the player's
/// progress so the race stays close. It holds still until the race starts and ends its race at
/// the finish line. Its look and fate (posture, flips, hits, death, explosion) are in
/// Enemy.Fate.cs.
/// </summary>
public sealed partial class Enemy : Component
{
    /// <summary>Raised with each rival when it is created, so the race display can count the racers.</summary>
    public static readonly Signal<Enemy> AnnounceBot = new();
    /// <summary>Raised with the rival when it crosses the finish while still racing.</summary>
    public static readonly Signal<Enemy> OnBotFinish = new();
    /// <summary>Raised when a rival survives a hit by the player's jet.</summary>
    public static readonly Signal OnBotHit = new();
    /// <summary>Raised when a rival dies or explodes.</summary>
    public static readonly Signal OnBotDie = new();

    static Enemy() => RunState.Register(() =>
    {
        AnnounceBot.Clear();
        OnBotFinish.Clear();
        OnBotHit.Clear();
        OnBotDie.Clear();
    });

    public int hp = 2;
    public Cooldown damageCooldown = new(0.4f);
    public Ragdoll? ragdoll;
    public Spline? spline;
    public SplineFollower? splineFollower;
    public SplineProjector? splineProjector;
    /// <summary>The lane point: the projected point on the river, shifted by the lane offset.</summary>
    public SceneTransform? splinePos;
    /// <summary>The chase point, taken from the follower on creation.</summary>
    public SceneTransform? followerT;
    public ParticleEffect? trailFX;
    public ParticleEffect? boostFX;
    public float refLvlLength = 1500f;
    public float lvlLength;
    public float speed = 12f;
    public float defaultSpeed = 12f;
    public PhysicsBody? rb;
    public float force = 0.5f;
    public float splineAligningCoef = 0.5f;
    public ParticleEffect? explosionFX;
    /// <summary>The jet's visual model: its posture and flips.</summary>
    public SceneTransform? mesh;
    /// <summary>Parent of the model, rolled onto its back when the rival dies.</summary>
    public SceneTransform? meshRotatorZ;
    public bool isFlipping;
    public bool didBackFlipInAir;
    public float flippingProgress;
    public Quat meshDefaultRot = Quat.Identity;
    public bool isGrounded = true;
    public float extraGravityInAir;
    /// <summary>The home lane: across the river (x, to the right looking downstream) and up (y).</summary>
    public Vec2 defaultSplineOffset;
    public Vec2 splineOffset;
    public float closeDist = 10f;
    public Cooldown raceStartTimer = new(2f);

    private bool raceStarted;
    private float accel;
    private Action? holdUntilStart;

    // ---- what others read ----

    /// <summary>Progress along the race: the projector's percent over the finish line's, in [0, 1].</summary>
    public float Progress => PlayerController.RaceProgressAt(splineProjector?.Percent ?? 0.0);

    /// <summary>Height above the lane point.</summary>
    public float height => splinePos == null ? 0f : Transform.Position.Y - splinePos.Position.Y;

    /// <summary>True once the race started for this rival (it may since have finished or died).</summary>
    public bool HasStarted => raceStarted;
    public bool IsFinished { get; private set; }
    public bool IsDead { get; private set; }
    public bool IsExploded { get; private set; }
    /// <summary>Still on its way: started, not finished, not wrecked.</summary>
    public bool IsRacing => raceStarted && Enabled && !IsFinished && !IsDead && !IsExploded;

    // ---- set by the level ----

    /// <summary>Sets the base speed: both the current and the default speed.</summary>
    public float Speed
    {
        get => speed;
        set
        {
            speed = value;
            defaultSpeed = value;
        }
    }

    public void SetLvlLength(float value) => lvlLength = value;
    public void SetExtraGravityInAir(float value) => extraGravityInAir = value;

    public void SetSpeed(float value)
    {
        speed = value;
        if (splineFollower != null) splineFollower.FollowSpeed = value;
    }

    public void SetSplineOffset(Vec2 offset)
    {
        splineOffset = offset;
        if (splineFollower != null) splineFollower.MotionOffset = offset;
        if (splineProjector != null) splineProjector.MotionOffset = offset;
    }

    // ---- life with the race ----

    protected override void OnCreated()
    {
        rb ??= SceneObject.Get<PhysicsBody>();
        WreckTweens.Of(Engine).RivalMade();
        AnnounceBot.Raise(this);
        var random = Engine.Random;
        float r = random.Range(-0.001f * speed, 0.001f * speed);
        speed += r * 100f;
        GameManager.OnGameStarted.Add(this, StartRace);
        if (splineProjector != null) splineProjector.Spline = spline;
        if (splineFollower != null)
        {
            splineFollower.Spline = spline;
            followerT = splineFollower.Transform;
        }
        if (mesh != null) meshDefaultRot = mesh.LocalRotation;
        defaultSpeed = speed;
        if (rb != null) rb.IsKinematic = false;
        Tweens.After(2f, holdUntilStart ??= HoldUntilStart, realTime: true, target: this);
        Enabled = false;
    }

    private void HoldUntilStart()
    {
        if (!GameManager.GameStarted && rb != null && !raceStarted) rb.IsKinematic = true;
    }

    /// <summary>The race started: put the chase point ahead in this rival's lane and set off.</summary>
    public void StartRace()
    {
        if (raceStarted || IsDead || IsExploded) return;
        raceStarted = true;
        var follower = splineFollower;
        var chase = followerT;
        if (follower != null && chase != null)
        {
            follower.FollowSpeed = speed;
            var d = chase.VectorToLocal(Transform.Position - chase.Position);
            // The follower starts at the river's start: this puts the chase point 1.1 × closeDist ahead.
            follower.PlaceAtDistance(1.1f * closeDist + d.Z);
            d = chase.VectorToLocal(Transform.Position - chase.Position);
            var offset = follower.MotionOffset;
            follower.MotionOffset = new Vec2(offset.X + d.X, offset.Y);
            defaultSplineOffset = follower.MotionOffset;
            SetSplineOffset(defaultSplineOffset);
            chase.SetParent(Transform.Parent);
        }
        splinePos?.SetParent(Transform.Parent);
        Enabled = true;
        if (rb != null) rb.IsKinematic = false;

        accel = speed / 35f;
        Tweens.Float(() => accel, v => accel = v, 0f, raceStartTimer.TotalTime, target: this)
            .WhenUpdated(PushOff);
        StartRoutine(Steering());
    }

    private void PushOff()
    {
        if (rb == null || followerT == null || !Enabled) return;
        rb.ApplyForce(followerT.Forward * (speed * accel), ForceKind.Acceleration);
    }

    /// <summary>The rival crossed the finish line: announce it if it was racing, then stop it.</summary>
    public void EndRace()
    {
        if (Enabled)
        {
            Log.Info(Name + " finished");
            IsFinished = true;
            OnBotFinish.Raise(this);
        }
        Enabled = false;
        StopAllRoutines();
    }

    // ---- each physics step ----

    protected override void OnPhysicsStep()
    {
        if (rb == null || splinePos == null || followerT == null) return;
        CalculateMeshDefaultRot();

        bool wasGrounded = isGrounded;
        isGrounded = LevelManager.CheckIsGrounded(Transform.Position, 2f);
        if (wasGrounded && !isGrounded)
        {
            didBackFlipInAir = false;
            trailFX?.Stop();
        }
        else if (!wasGrounded && isGrounded)
        {
            if (didBackFlipInAir && boostFX != null)
            {
                boostFX.Play();
                boostStopAt = Clock.RealTimeSinceStartup + 4f;
            }
            trailFX?.Play();
        }

        ModifySpeed(Progress * lvlLength / refLvlLength);
        // A rival that fell through the river is not chased up through it (the chase would fling
        // it into the sky); it falls on until it is put back in its lane.
        if (!FellOff)
        {
            Move();
            Rotate();
        }
        KeepOnTheRiver();
    }

    /// <summary>
    /// The speed rule: rivals far ahead of the player slow down in steps, rivals level with or
    /// behind the player speed up, and near the end of a long course they all ease off.
    /// <paramref name="progress"/> is the rival's progress scaled like the player's below.
    /// </summary>
    public void ModifySpeed(float progress)
    {
        float player = PlayerController.RegisteredLevelPercent * lvlLength / refLvlLength;
        SetSpeed(defaultSpeed * SpeedFactor(player, progress));
    }

    /// <summary>The factor on the base speed for the player's and the rival's scaled progress.</summary>
    public static float SpeedFactor(float player, float rival)
    {
        float lead = player - rival;
        float behind = rival - player;
        if (player > 0.92f) return 0.83f;
        if (player > 0.85f) return 0.9f;
        if (player > 0.8f) return 1f;
        if (behind > 0.5f) return 0.4f;
        if (behind > 0.4f) return 0.5f;
        if (behind > 0.3f) return 0.65f;
        if (behind > 0.2f) return 0.8f;
        if (behind > 0.1f) return 0.9f;
        if (lead > 0.05f) return 1.55f;
        if (lead < 0f) return 1f;
        return 1.25f;
    }

    /// <summary>Chases the follow point, brakes near it, is pulled into its lane, and falls harder in the air.</summary>
    public void Move()
    {
        var body = rb!;
        var chase = followerT!;
        var lane = splinePos!;
        var v = body.Velocity;
        var position = Transform.Position;

        var to = chase.Position - position;
        float dist = to.Length();
        var dir = dist > 0.00001f ? to / dist : Vec3.Zero;
        if (dir.Y < 0f) dir.Y *= 0.2f;
        var fwd = chase.DirectionToLocal(dir);

        Vec3 push;
        if (dist > 2f * closeDist && fwd.Z > 0f)
        {
            float c = speed * force * (MathF.Pow(dist - closeDist, 0.3f) + 1f) * 0.05f;
            push = dir * c;
        }
        else
        {
            push = Vec3.Zero;
            float damp = 0.79f + (1f - dist / (2f * closeDist)) / 5f;
            body.Velocity = new Vec3(v.X * damp, v.Y, v.Z * damp);
        }

        var local = Transform.DirectionToLocal(push);
        if (v.Length() > speed) local.Z *= 0.01f;
        push = Transform.DirectionToWorld(local);

        var a = lane.DirectionToLocal(lane.Position - position);
        var align = a.X >= 0.5f ? lane.DirectionToWorld(new Vec3(a.X, 0f, 0f)) * splineAligningCoef : Vec3.Zero;
        body.ApplyForce(push + align, ForceKind.VelocityChange);

        if (!isGrounded)
        {
            if (body.Velocity.Y > -40f) body.ApplyForce(new Vec3(0f, -extraGravityInAir * Clock.DeltaTime, 0f), ForceKind.VelocityChange);
            if (!isFlipping && height > 8f) DoFlip();
        }
    }

    /// <summary>Turns the body towards the river's direction and its own heading.</summary>
    public void Rotate()
    {
        var body = rb!;
        var lane = splinePos!;
        var q = Rotations.Lerp(body.Rotation, lane.Rotation, 2f * Clock.DeltaTime);
        var v = body.Velocity;
        var h = new Vec3(v.X, 0f, v.Z);
        if (v.Length() > 0.00001f && h.Length() > 0.00001f)
            q = Rotations.Lerp(q, Rotations.LookRotation(Vec3.Normalize(h), lane.Up), 0.3f);
        body.RotateTo(q);
    }

    // ---- lane changes ----

    /// <summary>
    /// Every few seconds moves to a new lane near the home lane, pulled in harder while it
    /// changes. A rival that sees an obstacle ahead in its lane changes lanes at once, to one
    /// that is clear.
    /// </summary>
    public IEnumerator<Wait> Steering()
    {
        var random = Engine.Random;
        float waitUntil = Clock.Time + random.Range(2f, 4f);
        while (Clock.Time < waitUntil && !LaneBlocked) yield return Wait.NextFrame;
        const float splineAligningForceModifier = 2f;
        while (true)
        {
            float fromX = splineOffset.X;
            float y = splineOffset.Y;
            float to = ChooseLane(fromX, random);
            float duration = random.Range(0.8f, 1.5f);
            splineAligningCoef *= splineAligningForceModifier;

            // The lane offset eases across over the duration, frame by frame.
            float elapsed = 0f;
            while (elapsed < duration)
            {
                yield return Wait.NextFrame;
                elapsed += Clock.DeltaTime;
                float eased = Easing.Evaluate(Tweens.DefaultEase, elapsed / duration);
                SetSplineOffset(new Vec2(fromX + (to - fromX) * eased, y));
            }
            splineAligningCoef /= splineAligningForceModifier;

            waitUntil = Clock.Time + random.Range(1f, 2f);
            while (Clock.Time < waitUntil && !LaneBlocked) yield return Wait.NextFrame;
            while (!isGrounded) yield return Wait.NextFrame;
        }
    }

    /// <summary>Whether rivals look out for obstacles when they pick their lanes.</summary>
    public bool avoidObstacles = true;

    /// <summary>How far from the river's middle a lane may lie when a rival steers round an obstacle.</summary>
    public float laneReach = 12f;

    /// <summary>How far down the river a rival looks for obstacles in its lanes.</summary>
    public float hazardLookAhead = 90f;

    private RiverHazards? hazards;

    private double RiverDistance => spline != null && splineProjector != null ? spline.DistanceAtPercent(splineProjector.Percent) : 0.0;

    /// <summary>An obstacle lies ahead in the current lane, near enough to act on.</summary>
    private bool LaneBlocked
    {
        get
        {
            if (!avoidObstacles || spline == null) return false;
            hazards ??= RiverHazards.For(spline, Engine);
            double here = RiverDistance;
            return Room(splineOffset.X, here + 3.0, here + 50.0, jetAhead: 25.0) < 0f;
        }
    }

    /// <summary>
    /// Room a lane leaves between two distances along the river: beside the obstacles, and beside
    /// the player's jet when it is up to <paramref name="jetAhead"/> ahead (or a little behind), so
    /// that rivals do not cut across the player's line.
    /// </summary>
    private float Room(float lane, double from, double to, double jetAhead)
    {
        float room = hazards!.Clearance(lane, from, to);
        var jet = GameManager.Registered?.PlayerController;
        if (jet == null || jet.IsDestroyed || jet.IsDead || GameManager.IsGameOver || spline == null) return room;
        var projector = jet.splineProjector;
        if (projector == null) return room;
        double jetAt = spline.DistanceAtPercent(projector.Percent);
        double here = from;
        if (jetAt < here - 12.0 || jetAt > here + jetAhead) return room;
        var point = spline.SampleAt(projector.Percent);
        float jetLane = Vec3.Dot(jet.Transform.Position - point.Position, point.Right);
        return MathF.Min(room, MathF.Abs(lane - jetLane) - 1.2f - RiverHazards.Margin);
    }

    /// <summary>The next lane by the lane rule; with obstacles in view, the first of a few draws that keeps clear of them.</summary>
    private float ChooseLane(float current, EngineRandom random)
    {
        float lane = NextLane(defaultSplineOffset.X, current, random);
        if (!avoidObstacles || spline == null) return lane;
        hazards ??= RiverHazards.For(spline, Engine);
        double here = RiverDistance;
        float best = lane;
        float bestRoom = Room(lane, here, here + hazardLookAhead, jetAhead: 40.0);
        for (int i = 0; i < 6 && bestRoom < 0f; i++)
        {
            float next = NextLane(defaultSplineOffset.X, current, random);
            float room = Room(next, here, here + hazardLookAhead, jetAhead: 40.0);
            if (room > bestRoom)
            {
                best = next;
                bestRoom = room;
            }
        }
        // Every lane the rule offers is blocked: take the nearest clear one across the river.
        for (int k = 1; k <= 24 && bestRoom < 0f; k++)
        {
            float step = (k + 1) / 2 * (k % 2 == 0 ? -1f : 1f);
            float next = Math.Clamp(lane + step, -laneReach, laneReach);
            float room = Room(next, here, here + hazardLookAhead, jetAhead: 40.0);
            if (room > bestRoom)
            {
                best = next;
                bestRoom = room;
            }
        }
        return best;
    }

    /// <summary>
    /// The next lane: a shift from the home lane drawn towards the river's middle, pushed out to
    /// at least 2.4 from the current lane so that every change shows.
    /// </summary>
    public static float NextLane(float home, float current, EngineRandom random)
    {
        float key = home + 3f;
        float shift = key > 0f ? random.Range(-5f, 0f) : key < 0f ? random.Range(0f, 5f) : random.Range(-5f, 5f);
        float lane = home + shift;
        float change = lane - current;
        if (MathF.Abs(change) < 2.4f) lane += change < 0f ? -2.4f : 2.4f;
        return lane;
    }
}
