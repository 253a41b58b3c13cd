using LumenTide.Core;
using LumenTide.Input;
using LumenTide.Platform;
using LumenTide.Platform.Curves;
using LumenTide.Platform.Physics;
using LumenTide.Platform.Splines;
using LumenTide.Platform.Tweening;
using LumenTide.Race;
using LumenTide.Track;

namespace LumenTide.Player;

/// <summary>
/// The player's jet. Each physics step it turns the finger and the joystick into a target velocity
/// and a heading along the river; off the water it flips under a held finger, and its landing
/// decides between a clean landing, a landing boost and a crash.
/// </summary>
public sealed class PlayerController : Component
{
    public static readonly Signal OnTakingOff = new();
    public static readonly Signal OnLanding = new();
    public static readonly Signal OnBoostStarted = new();
    public static readonly Signal OnBoostEnded = new();
    public static readonly Signal OnFullFlip = new();
    public static readonly Signal OnHighSpeedReached = new();
    public static readonly Signal OnHighSpeedEnded = new();

    static PlayerController()
    {
        RunState.Register(() =>
        {
            OnTakingOff.Clear();
            OnLanding.Clear();
            OnBoostStarted.Clear();
            OnBoostEnded.Clear();
            OnFullFlip.Clear();
            OnHighSpeedReached.Clear();
            OnHighSpeedEnded.Clear();
        });
    }

    // ---- tuning (scene) ----
    public float minMoveSpeed = 5f;
    public float maxMoveSpeed = 10f;
    public float turningSpeed = 5f;
    public float maxTurning = 30f;
    public float jumpFlippingSpeed = 10f;
    public float highSpeed = 10f;
    public float boatAcceleration = 1f;
    public float boatDecceleration = 0.2f;
    public float landingBoost = 1f;
    public float sidewaysSpeed = 0.2f;

    // ---- set by the level and the ramps ----
    public float rampExtraSpeed;
    public float extraGravity;
    public float extraGravityInAir = 3.8f;
    public float riverSpeed = 7f;

    /// <summary>Maps the throttle (0..1) to the share of the speed range used.</summary>
    public KeyedCurve accelerationCurve = KeyedCurve.StraightLine();

    // ---- state ----
    public float turningProgress;
    /// <summary>On the water the speed pitch (0..1/9 turn); in the air the flip angle in turns.</summary>
    public float flippingProgress;
    public float _boatSpeed;
    public float flippingSpeed;
    public float flippingAccel = 6f;
    public float leaveGroundHeight = 4.7f;
    public float landHeight = 2.7f;

    private SceneTransform _transform = null!;
    private PhysicsBody rb = null!;
    private CapsuleCollider col = null!;
    private JoystickConrtoller? joystickConrtoller;

    // ---- scene references ----
    /// <summary>The river marker: kept on the spline abreast of the jet and turned downstream.</summary>
    public SceneTransform? splineFollower;
    public SplineProjector? splineProjector;
    public SceneTransform? posDuplicate;
    public SceneTransform? mesh;
    public SceneTransform? meshRotatorZ;
    public SceneTransform? wheel;

    private Quat meshDefaultRot = Quat.Identity;
    private Tween? rotatingMeshTween;
    private bool isRotating;
    /// <summary>Working vector of the physics step; holds the velocity given to the body at its end.</summary>
    public Vec3 speed;
    private bool isGrounded = true;
    public float angularDragInAirMultiplier = 5f;
    private bool isMoving;
    private bool isHighSpeed;
    private bool isOnRamp;
    private float lastRampTime;
    private readonly Cooldown landingBoostTimer = new(3.5f);
    private bool isLandingBoosted;
    private bool isDead;

    // ---- properties ----
    public float MaxSpeed => maxMoveSpeed;

    public float BoatSpeed => minMoveSpeed + accelerationCurve.Evaluate(_boatSpeed) * (maxMoveSpeed - riverSpeed - minMoveSpeed);

    public Joystick? Joystick => joystickConrtoller is { IsDestroyed: false } ? joystickConrtoller.CurrentJoystick : null;

    public float timeSinceOnRamp => isOnRamp ? 0f : Clock.RealTimeSinceStartup - lastRampTime;

    public bool IsMoving => rb.Velocity.LengthSquared() >= 1e-10f;

    /// <summary>Progress along the race: the projector's percent over the finish line's, in [0, 1].</summary>
    public float LevelPercent
    {
        get
        {
            double finish = Finish.Percent;
            double p = splineProjector?.Percent ?? 0.0;
            return finish > 0 ? (float)Math.Clamp(p / finish, 0.0, 1.0) : 0f;
        }
    }

    public bool IsGrounded => isGrounded;
    public bool IsDead => isDead;
    public bool IsLandingBoosted => isLandingBoosted;
    public bool IsOnRamp => isOnRamp;
    public bool IsHighSpeed => isHighSpeed;
    public PhysicsBody Body => rb;

    public void SetIsMoving(bool value) => isMoving = value;
    public void SetMinSpeed(float v) => minMoveSpeed = v;
    public void SetMaxSpeed(float v) => maxMoveSpeed = v;
    public void SetTurningSpeed(float v) => turningSpeed = v;
    public void SetMaxTurning(float v) => maxTurning = v;
    public void SetFlippingSpeed(float v) => jumpFlippingSpeed = v;
    public void SetHighSpeedTurning(float v) => highSpeed = v;
    public void SetAccel(float v) => boatAcceleration = v;
    public void SetDeccel(float v) => boatDecceleration = v;
    public void SetBoost(float v) => landingBoost = v;
    public void SetRiverSpeed(float v) => riverSpeed = v;
    public void SetExtraGravity(float v) => extraGravity = v;
    public void SetExtraGravityInAir(float v) => extraGravityInAir = v;

    // ---- life with the race ----

    protected override void OnCreated()
    {
        _transform = Transform;
        rb = SceneObject.Get<PhysicsBody>() ?? throw new InvalidOperationException($"{Name} needs a physics body.");
        col = SceneObject.GetInChildren<CapsuleCollider>(includeInactive: true) ?? throw new InvalidOperationException($"{Name} needs a capsule collider.");
        if (mesh != null) meshDefaultRot = mesh.LocalRotation;
        posDuplicate?.SetParent(_transform.Parent);
        splineFollower?.SetParent(_transform.Parent);
        GameManager.Instance.PlayerController = this;
        GameManager.OnGameStarted.Add(this, OnRaceStarted);
        GameManager.OnGameOver.Add(this, OnRaceOver);
        rb.IsKinematic = false;
        Tweens.After(2f, HoldUntilStart, realTime: true, target: this);
    }

    private void HoldUntilStart()
    {
        if (!GameManager.GameStarted) rb.IsKinematic = true;
    }

    protected override void OnFirstFrame()
    {
        joystickConrtoller = JoystickConrtoller.instance;
        if (splineFollower != null) rb.Rotation = splineFollower.Rotation;
        PlaceCompanion();
        Enabled = false;
    }

    private void OnRaceStarted()
    {
        Enabled = true;
        rb.IsKinematic = false;
        if (splineFollower != null) rb.Rotation = splineFollower.Rotation;
        _boatSpeed = 0.1f;
        if (splineProjector != null) splineProjector.MotionRotationOffset = new Vec3(-15f, 0f, 0f);
    }

    private void OnRaceOver(bool won)
    {
        Enabled = false;
        var display = Joystick?.Display;
        if (display != null)
        {
            display.IsEnabled = false;
            display.IsVisible = false;
        }
        if (won)
        {
            posDuplicate?.SetParent(_transform);
            rb.Constraints = BodyConstraints.FreezeRotation;
            rb.Drag = 0.5f;
        }
        else
        {
            rb.ApplyForce(MarkerForward * 20f, ForceKind.Force);
        }
    }

    protected override void OnDisabled()
    {
        if (isHighSpeed)
        {
            isHighSpeed = false;
            OnHighSpeedEnded.Raise();
        }
        if (isLandingBoosted)
        {
            isLandingBoosted = false;
            OnBoostEnded.Raise();
        }
        isMoving = false;
    }

    // ---- the physics step ----

    protected override void OnPhysicsStep()
    {
        float dt = Clock.DeltaTime;
        HighSpeedCheck();

        var joystick = Joystick;
        if (joystick == null)
        {
            Log.Error($"{Name} has no joystick controller; it cannot steer.");
            return;
        }
        float s = 0f;
        var display = joystick.Display;
        if (joystick.IsVisible && display != null && joystick.NormalizedMoveDir.Length() > 0.1f)
        {
            float size = display.JoystickSize;
            s = size > 0f ? joystick.DeltaMove.X / size : 0f;
        }
        speed.X = s;
        speed.Z = 0f;
        if (PlayerInput.isOnTouch)
        {
            speed.Z = 1f;
            isMoving = true;
        }
        else isMoving = false;

        if (wheel != null)
            wheel.LocalRotation = Rotations.Lerp(wheel.LocalRotation, Rotations.Euler(0f, s * 40f, 0f), 8f * dt);

        if (!GroundTestAndFlight(dt)) return;
        MovementStep(dt);
    }

    private void HighSpeedCheck()
    {
        bool fast = rb.Velocity.Length() >= highSpeed;
        if (fast && !isHighSpeed) OnHighSpeedReached.Raise();
        else if (!fast && isHighSpeed) OnHighSpeedEnded.Raise();
        isHighSpeed = fast;
    }

    /// <summary>The ground test and the flight transitions; false when a crash ended the step.</summary>
    private bool GroundTestAndFlight(float dt)
    {
        bool wasGrounded = isGrounded;
        float h;
        if (!wasGrounded) h = landHeight;
        else if (isOnRamp) h = leaveGroundHeight;
        else h = Clock.RealTimeSinceStartup - lastRampTime < 0.5f ? leaveGroundHeight : leaveGroundHeight * 1.5f;

        isGrounded = LevelManager.CheckIsGrounded(_transform.Position, h);
        if (wasGrounded && isGrounded) return true;
        if (!isGrounded)
        {
            if (wasGrounded) TakeOff();
            Fly(dt);
            return true;
        }
        return Land();
    }

    private void TakeOff()
    {
        OnTakingOff.Raise();
        rb.AngularDrag *= angularDragInAirMultiplier;
    }

    private void Fly(float dt)
    {
        float f = PlayerInput.isOnTouch ? 1f : 0f;
        flippingSpeed += (f - flippingSpeed) * MathX.Clamp01(flippingAccel * dt);
        CalculateFlipping();
    }

    public void CalculateFlipping()
    {
        flippingProgress += flippingSpeed * jumpFlippingSpeed * Clock.DeltaTime;
        if (flippingProgress > 1f)
        {
            OnFullFlip.Raise();
            flippingProgress -= 1f;
        }
    }

    /// <summary>The first step back on the water; false when the landing was a crash.</summary>
    private bool Land()
    {
        float p = flippingProgress;
        rb.AngularDrag /= angularDragInAirMultiplier;
        if (mesh != null)
            Tweens.PunchLocalPosition(mesh, new Vec3(0f, -0.5f, 0f), 0.8f, oscillations: 1, elasticity: 1f).WithDelay(0.35f);

        if (p > 0.26f && p < 0.73f)
        {
            OnLanding.Raise();
            Die();
            return false;
        }
        if (p > 0.5f) OnFullFlip.Raise();
        OnLanding.Raise();

        if (mesh != null)
        {
            isRotating = true;
            rotatingMeshTween?.Cancel();
            rotatingMeshTween = Tweens.RotateLocal(mesh, meshDefaultRot, 0.5f)
                .WithEase(EaseKind.OutBack)
                .WhenCompleted(() => isRotating = false);
        }
        if (PlayerInput.timeSinceWasOnTouch < 0.3f) DoBoost();
        return true;
    }

    public void DoBoost()
    {
        OnBoostStarted.Raise();
        isLandingBoosted = true;
        landingBoostTimer.Reset();
    }

    private Vec3 MarkerForward => splineFollower?.Forward ?? _transform.Forward;
    private Vec3 MarkerRight => splineFollower?.Right ?? _transform.Right;
    private Quat MarkerRotation => splineFollower?.Rotation ?? _transform.Rotation;

    private void MovementStep(float dt)
    {
        float s = speed.X;
        float thr = speed.Z;
        var f = MarkerForward;
        var r = MarkerRight;
        Vec3 target;
        float k;
        if (isGrounded)
        {
            turningProgress += (s - turningProgress) * MathX.Clamp01(dt * turningSpeed);
            float a = thr > 0f ? boatAcceleration : -boatDecceleration;
            _boatSpeed = MathX.Clamp01(_boatSpeed + a * dt);
            target = _transform.Forward * BoatSpeed;
            k = 2f;
        }
        else
        {
            target = f * BoatSpeed;
            turningProgress += (0f - turningProgress) * MathX.Clamp01(dt * turningSpeed * 0.1f);
            k = 1f;
        }

        rb.RotateTo(MarkerRotation * Rotations.Euler(0f, turningProgress * maxTurning, 0f));
        if (meshRotatorZ != null) meshRotatorZ.LocalRotation = Rotations.Euler(0f, 0f, turningProgress * -17f);

        target += f * riverSpeed;
        if (isOnRamp) target += f * rampExtraSpeed;
        if (isLandingBoosted)
        {
            target += f * landingBoost;
            if (landingBoostTimer.IsElapsed)
            {
                OnBoostEnded.Raise();
                isLandingBoosted = false;
            }
        }

        var v = rb.Velocity;
        target.Y = v.Y;
        if (target.Length() < v.Length()) k *= 0.8f;
        target = v + (target - v) * MathX.Clamp01(k * dt);
        target.Y = v.Y;
        float g = !isGrounded && v.Y > -30f ? extraGravityInAir : extraGravity;
        target.Y -= g * dt;
        target += r * (s * sidewaysSpeed);
        speed = target;
        rb.Velocity = target;
    }

    // ---- each frame ----

    protected override void OnFrame()
    {
        float dt = Clock.DeltaTime;
        if (mesh != null)
        {
            if (isGrounded)
            {
                UpdateSpeedPitch(dt);
                if (!isRotating) mesh.LocalRotation = Rotations.Lerp(mesh.LocalRotation, meshDefaultRot, 0.75f);
            }
            else
            {
                mesh.LocalRotation = Rotations.Lerp(mesh.LocalRotation, FlipRotation, 0.75f);
            }
        }
        if (!isDead) PlaceCompanion();
    }

    /// <summary>A nose-up pitch of the flip angle: a backflip.</summary>
    private Quat FlipRotation => Rotations.Euler(-360f * flippingProgress, 0f, 0f);

    private void UpdateSpeedPitch(float dt)
    {
        var v = rb.Velocity;
        float m = new Vec3(v.X, 0.5f * v.Y, v.Z).Length();
        float p = MathX.Clamp01((m - minMoveSpeed - riverSpeed) / (highSpeed + landingBoost)) / 9f;
        flippingProgress = p;
        meshDefaultRot = Rotations.Lerp(meshDefaultRot, Rotations.Euler(-360f * p, 0f, 0f), 20f * dt);
    }

    private void PlaceCompanion()
    {
        if (posDuplicate == null) return;
        posDuplicate.Position = _transform.Position;
        posDuplicate.Rotation = MarkerRotation;
    }

    // ---- ramps ----

    protected override void OnTriggerBegin(Collider other)
    {
        if (!other.SceneObject.CompareTag("Ramp")) return;
        var ramp = other.SceneObject.Get<Ramp>();
        if (ramp == null)
        {
            Log.Error($"{other.Name} is tagged Ramp but has no Ramp component.");
            return;
        }
        rampExtraSpeed = ramp.extraSpeed;
        isOnRamp = true;
    }

    protected override void OnTriggerEnd(Collider other)
    {
        if (!other.SceneObject.CompareTag("Ramp")) return;
        isOnRamp = false;
        lastRampTime = Clock.RealTimeSinceStartup;
    }

    // ---- the crash ----

    public void Die()
    {
        isDead = true;
        posDuplicate?.SetParent(null);
        splineFollower?.SetParent(null);
        if (splineProjector != null) splineProjector.Enabled = false;
        GameManager.Instance.Lose(0f);
        col.Radius *= 0.6f;
        rb.Constraints = BodyConstraints.None;
        rb.ApplyRelativeTorque(rb.AngularVelocity * 5f, ForceKind.Force);
        Tweens.Float(() => rb.AngularDrag, v => rb.AngularDrag = v, 10f, 4f, target: this)
            .WithDelay(2f)
            .WhenUpdated(() => rb.Drag = rb.AngularDrag / 20f);
    }
}
