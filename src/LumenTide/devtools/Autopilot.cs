using LumenTide.Core;
using LumenTide.Input;
using LumenTide.Platform;
using LumenTide.Platform.Physics;
using LumenTide.Platform.Splines;
using LumenTide.Player;
using LumenTide.Race;
using LumenTide.Track;
using LumenTide.UI;

namespace LumenTide.DevTools;

/// <summary>
/// Plays the race through the touch list alone, as a player would: it holds the finger for the
/// throttle, drags it to follow the river, lines up with ramps and steers round obstacles, holds
/// in the air to flip and lets go in time to land upright. It looks at the game to decide, but
/// acts only by moving one finger; tests, benchmarks and the demo mode use it.
/// </summary>
public sealed class Autopilot
{
    private const float StepLength = 0.02f;
    /// <summary>Steps before touch-down at which the finger goes down again, so the landing counts as held.</summary>
    private const int PressAgainSteps = 6;
    /// <summary>Steps a released flip takes to all but stop turning.</summary>
    private const int SettleSteps = 20;
    private static readonly LayerMask GroundMask = LayerMask.FromNames("Ground");
    private readonly record struct Feature(double Distance, float Offset, float HalfWidth, bool Ramp);

    private readonly List<Feature> features = new();
    private int featureScene = int.MinValue;
    private bool down;
    private Vec2 finger;
    private bool started;
    private bool crashedOnPurpose;
    private float letGoPromptSince = -1f;

    /// <summary>Taps the screens' buttons between races; without it the autopilot only races.</summary>
    public ScreenTapper? Screens { get; set; }

    /// <summary>Holds in the air to flip and to land boosted; off, it lets go at every take-off.</summary>
    public bool Flips { get; set; } = true;

    /// <summary>Steers into an obstacle in the first race, to reach the lose screen.</summary>
    public bool LoseFirstRace { get; set; }

    /// <summary>Forgets the race: a new level begins.</summary>
    public void ResetRace()
    {
        started = false;
        down = false;
        letGoPromptSince = -1f;
        Screens?.ResetLevel();
    }

    /// <summary>Decides this frame's finger: down or not, and where (pixels, lower-left origin).</summary>
    public void Drive(Engine engine, out bool fingerDown, out Vec2 position)
    {
        var jet = GameManager.Registered?.PlayerController;
        var screen = engine.Screen;
        var home = new Vec2(screen.Width * 0.5f, screen.Height * 0.22f);
        fingerDown = false;
        position = home;
        if (Screens != null && Screens.Drive(engine, out fingerDown, out position))
        {
            down = fingerDown;
            return;
        }
        position = home;
        if (GameManager.IsGameOver && !GameManager.DidWin) crashedOnPurpose |= LoseFirstRace;
        if (jet == null || jet.IsDestroyed || GameManager.IsGameOver)
        {
            down = false;
            return;
        }
        if (engine.Scenes.ActiveIndex != featureScene) CollectFeatures(engine, jet);

        if (!started)
        {
            // Wait for the jet to settle, then put the finger down off the interface.
            if (engine.Clock.RealTimeSinceStartup < 0.6f) return;
            started = true;
        }

        if (FollowTutorial(engine, out fingerDown))
        {
            down = fingerDown;
            position = PlayerInput.isOnTouch ? new Vec2(PlayerInput.lastTouchPos.X, PlayerInput.lastTouchPos.Y) : home;
            return;
        }

        var joystick = jet.Joystick;
        if (jet.IsGrounded)
        {
            down = true;
            finger = SteerFinger(jet, joystick, home);
        }
        else
        {
            down = ShouldHoldInAir(jet);
            if (down && !PlayerInput.isOnTouch) finger = home; // a fresh touch re-centres the joystick
            else if (down) finger = joystick != null ? new Vec2(joystick.Center.X, joystick.Center.Y) : home;
        }
        if (!down && PlayerInput.isOnTouch) finger = new Vec2(PlayerInput.lastTouchPos.X, PlayerInput.lastTouchPos.Y);
        fingerDown = down;
        position = finger;
    }

    /// <summary>
    /// Does what the flip tutorial's panel asks while time stands still: a fresh touch to start
    /// flipping, then, after reading the let-go prompt, lifting the finger.
    /// </summary>
    private bool FollowTutorial(Engine engine, out bool fingerDown)
    {
        fingerDown = false;
        var prompt = FlipTutorial.Current?.Prompt ?? TutorialPrompt.None;
        if (prompt != TutorialPrompt.LetGo) letGoPromptSince = -1f;
        switch (prompt)
        {
            case TutorialPrompt.Hold:
                // Lift first if the finger is still down from the take-off, then touch again.
                fingerDown = !down;
                return true;
            case TutorialPrompt.LetGo:
                float now = engine.Clock.RealTimeSinceStartup;
                if (letGoPromptSince < 0f) letGoPromptSince = now;
                // Hold on while reading the prompt; a lift too soon would not be taken.
                fingerDown = now - letGoPromptSince < 0.4f;
                return true;
            default:
                return false;
        }
    }

    private void CollectFeatures(Engine engine, PlayerController jet)
    {
        features.Clear();
        featureScene = engine.Scenes.ActiveIndex;
        var spline = jet.splineProjector?.Spline;
        if (spline == null) return;
        foreach (var o in engine.FindAll<Obstacle>()) AddFeature(spline, o.Transform.Position, HalfWidth(o.SceneObject), ramp: false);
        foreach (var r in engine.FindAll<Ramp>()) AddFeature(spline, r.Transform.Position, 2f, ramp: true);
    }

    private void AddFeature(Spline spline, Vec3 position, float halfWidth, bool ramp)
    {
        double percent = spline.NearestPercent(position);
        var sample = spline.SampleAt(percent);
        float offset = Vec3.Dot(position - sample.Position, sample.Right);
        features.Add(new Feature(spline.DistanceAtPercent(percent), offset, halfWidth, ramp));
    }

    /// <summary>How far an obstacle reaches across the river from its centre.</summary>
    private static float HalfWidth(SceneObject obstacle)
    {
        if (obstacle.Get<SphereCollider>() is { } sphere) return sphere.Radius;
        if (obstacle.Get<CapsuleCollider>() is { } capsule) return capsule.Radius;
        if (obstacle.Get<BoxCollider>() is { } box) return box.Size.X * 0.5f;
        return 2f;
    }

    /// <summary>
    /// Steers by chasing a point a little way down the river: the river's centre there, or a line
    /// onto the next ramp, or round the next obstacle in the way.
    /// </summary>
    private Vec2 SteerFinger(PlayerController jet, Joystick? joystick, Vec2 home)
    {
        var spline = jet.splineProjector?.Spline;
        if (spline == null || joystick == null) return home;
        var pos = jet.Transform.Position;
        var velocity = jet.Body.Velocity;
        float speed = new Vec2(velocity.X, velocity.Z).Length();
        double here = spline.DistanceAtPercent(jet.splineProjector!.Percent);
        double lookAhead = 14.0 + speed * 0.55;

        float desired = 0f;
        double nearestRamp = double.MaxValue;
        foreach (var f in features)
        {
            double ahead = f.Distance - here;
            if (f.Ramp && ahead > 0 && ahead < 90 && ahead < nearestRamp)
            {
                nearestRamp = ahead;
                desired = f.Offset;
            }
        }
        bool crashing = LoseFirstRace && !crashedOnPurpose;
        foreach (var f in features)
        {
            double ahead = f.Distance - here;
            if (crashing && !f.Ramp && ahead > 0 && ahead < 90)
            {
                desired = f.Offset;
                break;
            }
            if (crashing || f.Ramp || ahead < -3 || ahead > 75) continue;
            if (MathF.Abs(f.Offset - desired) < f.HalfWidth + 3f)
            {
                // Pass on the side with more water, far enough to clear it.
                float side = f.Offset > 0f ? -1f : 1f;
                desired = f.Offset + side * (f.HalfWidth + 4.5f);
            }
        }

        var target = spline.SampleAt(spline.PercentAtDistance(here + lookAhead));
        var aim = target.Position + target.Right * desired - pos;
        aim.Y = 0f;
        var heading = speed > 1f ? new Vec3(velocity.X, 0f, velocity.Z) : jet.Transform.Forward with { Y = 0f };
        float angle = MathX.SignedAngle(heading, aim, Vec3.UnitY);
        float s = Math.Clamp(angle / 22f, -1f, 1f);
        float radius = joystick.Display?.JoystickScaledBackgroundRadius ?? 100f;
        var center = PlayerInput.isOnTouch ? new Vec2(joystick.Center.X, joystick.Center.Y) : home;
        return center + new Vec2(s * radius * 0.95f, 0f);
    }

    /// <summary>
    /// Simulates the rest of the flight for every moment of letting go (and pressing again just
    /// before touch-down for the boost) and keeps holding while a later release still lands upright
    /// with more flips.
    /// </summary>
    private bool ShouldHoldInAir(PlayerController jet)
    {
        if (!Flips) return false;
        int stepsLeft = StepsUntilLanding(jet);
        if (stepsLeft <= 0)
        {
            // Off the ground yet already within landing reach (skimming the water, riding up on a
            // rival): holding would spin it round and round. Let go once letting go leaves it upright.
            var (settled, _) = SimulateFlip(jet, 0, SettleSteps, SettleSteps);
            return PlayerInput.isOnTouch && settled > 0.2f && settled < 0.8f;
        }
        int pressAgainSteps = Math.Min(PressAgainSteps, stepsLeft);
        int bestRelease = -1;
        int bestScore = int.MinValue;
        for (int release = 0; release <= stepsLeft; release++)
        {
            int pressAgainAt = Math.Max(release, stepsLeft - pressAgainSteps);
            var (progress, flips) = SimulateFlip(jet, release, stepsLeft, pressAgainAt);
            // Keep clear of the crash window with a margin for the guess of the landing time.
            if (progress > 0.2f && progress < 0.8f) continue;
            int score = flips + (progress > 0.5f ? 1 : 0);
            if (score > bestScore)
            {
                bestScore = score;
                bestRelease = release;
            }
        }
        if (bestRelease < 0) return false; // nothing lands upright: let go and hope
        // Hold while the plan still holds, and again over the last steps so the landing is boosted.
        return bestRelease > 0 || stepsLeft <= pressAgainSteps;
    }

    /// <summary>Flip angle at landing and the turns completed, if the finger lifts after <paramref name="releaseStep"/> steps.</summary>
    private static (float progress, int flips) SimulateFlip(PlayerController jet, int releaseStep, int steps, int pressAgainAt)
    {
        float p = jet.flippingProgress;
        float fs = jet.flippingSpeed;
        int flips = 0;
        for (int i = 0; i < steps; i++)
        {
            bool held = i < releaseStep || i >= pressAgainAt;
            fs += ((held ? 1f : 0f) - fs) * MathX.Clamp01(jet.flippingAccel * StepLength);
            p += fs * jet.jumpFlippingSpeed * StepLength;
            if (p > 1f)
            {
                p -= 1f;
                flips++;
            }
        }
        return (p, flips);
    }

    /// <summary>Physics steps until the ground comes within the landing ray, from a ballistic guess.</summary>
    private static int StepsUntilLanding(PlayerController jet)
    {
        var pos = jet.Transform.Position;
        if (!PhysicsWorld.RayCast(pos, -Vec3.UnitY, out var hit, 200f, GroundMask, TriggerHits.Ignore)) return 0;
        float height = hit.Distance - jet.landHeight;
        float vy = jet.Body.Velocity.Y;
        float g = 9.81f + jet.extraGravityInAir;
        int steps = 0;
        while (height > 0f && steps < 500)
        {
            float gravity = vy > -30f ? g : 9.81f + jet.extraGravity;
            vy -= gravity * StepLength;
            height += vy * StepLength;
            steps++;
        }
        return steps;
    }
}
