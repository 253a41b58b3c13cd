using LumenTide.Core;
using LumenTide.Input;
using LumenTide.Platform;
using LumenTide.Platform.Curves;
using LumenTide.Platform.Physics;
using LumenTide.Platform.Splines;
using LumenTide.Platform.Tweening;
using LumenTide.Race;

namespace LumenTide.Player;

/// <summary>
/// The player's jet. Each physics step it turns the finger and the joystick into a target velocity
/// and a heading along the river; off the water it flips under a held finger, and its landing
/// decides between a clean landing, a landing boost and a crash.
/// </summary>
public sealed partial class PlayerController : Component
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
    /// <summary>Gives the progress percent; its motion rotation offset is the model's planing tilt.</summary>
    public SplineProjector? splineProjector;
    /// <summary>Keeps the marker on the river. The marker stays level: its forward drives the jet.</summary>
    public SplineProjector? markerProjector;
    /// <summary>Parent of the model that carries the planing tilt; nothing physical reads it.</summary>
    public SceneTransform? meshTilt;
    public SceneTransform? posDuplicate;
    public SceneTransform? mesh;
    public SceneTransform? meshRotatorZ;
    public SceneTransform? wheel;

    private Quat meshDefaultRot = Quat.Identity;
    private Tween? rotatingMeshTween;
    private Action? endLandingRotation;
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
    public float LevelPercent => RaceProgressAt(splineProjector?.Percent ?? 0.0);

    /// <summary>The running level's jet's <see cref="LevelPercent"/>; 0 without one.</summary>
    public static float RegisteredLevelPercent =>
        GameManager.Registered?.PlayerController is { IsDestroyed: false } jet ? jet.LevelPercent : 0f;

    /// <summary>A river percent as progress along the race: over the finish line's percent, in [0, 1].</summary>
    public static float RaceProgressAt(double percent)
    {
        double finish = Finish.Percent;
        return finish > 0 ? (float)Math.Clamp(percent / finish, 0.0, 1.0) : 0f;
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
        MakeLandingTweens();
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
        ApplyPlaningTilt();
    }

    /// <summary>
    /// The projector's rotation offset goes on the model's tilt alone: on the marker it would pitch
    /// every forward term and the body's heading, and the jet would drive nose-up below its top speed.
    /// </summary>
    private void ApplyPlaningTilt()
    {
        if (meshTilt != null && splineProjector != null) meshTilt.LocalRotation = Rotations.Euler(splineProjector.MotionRotationOffset);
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
            // The dynamic joystick gives the finger's offset in pixels, a share of its radius once
            // divided; the static one gives that share itself, and divided it would hardly steer.
            float size = display.JoystickSize;
            float x = joystick.DeltaMove.X;
            s = joystick is JoystickStatic ? x : size > 0f ? x / size : 0f;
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

    private Vec3 MarkerForward => splineFollower?.Forward ?? _transform.Forward;
    private Vec3 MarkerRight => splineFollower?.Right ?? _transform.Right;
    private Quat MarkerRotation => splineFollower?.Rotation ?? _transform.Rotation;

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
        ApplyPlaningTilt();
        if (!isDead) PlaceCompanion();
    }

    private void PlaceCompanion()
    {
        if (posDuplicate == null) return;
        posDuplicate.Position = _transform.Position;
        posDuplicate.Rotation = MarkerRotation;
    }
}
