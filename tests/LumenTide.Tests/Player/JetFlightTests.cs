/*
 * Checks the jet's flight: when it leaves and meets the water, how its flip angle decides a
 * landing, and when a boost starts and ends. The tests start a race in a JetRig, then set the
 * body's height and the flip state directly, so a known flight takes the place of a ramp jump.
 * Airborne prepares such a flight and LandAt finishes it at a chosen angle. Signals records the
 * game's events in the order they fire and must be built before the moment a test wants to watch.
 */
using LumenTide.Input;
using LumenTide.Platform;
using LumenTide.Player;
using LumenTide.Race;

namespace LumenTide.Tests.Player;

public class JetFlightTests
{
    /// <summary>
    /// Gathers the static game signals into one list of names, so a test can compare their order as
    /// well as count them.
    /// </summary>
    private sealed class Signals
    {
        public readonly List<string> Events = new();
        public Signals()
        {
            PlayerController.OnTakingOff.Add(() => Events.Add("takeoff"));
            PlayerController.OnLanding.Add(() => Events.Add("landing"));
            PlayerController.OnFullFlip.Add(() => Events.Add("flip"));
            PlayerController.OnBoostStarted.Add(() => Events.Add("boost"));
            PlayerController.OnBoostEnded.Add(() => Events.Add("boost-end"));
            GameManager.OnGameOver.Add(won => Events.Add(won ? "win" : "lose"));
        }
        public int Count(string e) => Events.Count(x => x == e);
    }

    /// <summary>Starts the race, then lifts the jet into the air with no flip speed and the finger up.</summary>
    private static (JetRig rig, Signals signals) Airborne(float height = 12f)
    {
        // The rig is handed to the caller, which has to dispose it.
        var rig = new JetRig();
        rig.StartRace();
        rig.Host.RunRealSeconds(0.5f);
        var signals = new Signals();
        rig.Host.Up();
        rig.Host.RunFrame();
        var jet = rig.Jet;
        jet.Body.Position = jet.Body.Position + new Vec3(0f, height, 0f);
        jet.Body.Velocity = jet.Body.Velocity with { Y = 0f };
        // With frames of 0.02 s, frame counts convert directly to time. The two frames let the jet
        // notice that the water is out of reach.
        rig.Host.FrameTime = 0.02f;
        rig.Host.RunFrames(2);
        Assert.False(jet.IsGrounded);
        // Zeroed once the jet is flying, so that flippingProgress keeps the value a test gives it.
        jet.flippingSpeed = 0f;
        return (rig, signals);
    }

    private static void LandAt(JetRig rig, float p)
    {
        // Progress is a fraction of a full turn: 0 is upright, 0.5 upside down. The wait also ends
        // on death, and the two extra frames let late events arrive.
        rig.Jet.flippingProgress = p;
        rig.Host.RunUntil(() => rig.Jet.IsGrounded || rig.Jet.IsDead, 500);
        rig.Host.RunFrames(2);
    }

    /// <summary>
    /// 0.26 is about 94 degrees past upright and 0.73 about 97 degrees short of a full turn; both
    /// survive, while 0.5 crashes. A landing late in the turn is also credited with the unfinished
    /// flip.
    /// </summary>
    [Theory]
    [InlineData(0.2f, false, 0)]
    [InlineData(0.26f, false, 0)]
    [InlineData(0.5f, true, 0)]
    [InlineData(0.73f, false, 1)]
    [InlineData(0.8f, false, 1)]
    public void The_angle_at_touch_down_decides_the_landing(float p, bool crash, int flips)
    {
        var (rig, signals) = Airborne();
        using var _ = rig;
        LandAt(rig, p);
        Assert.Equal(1, signals.Count("takeoff"));
        Assert.Equal(1, signals.Count("landing"));
        Assert.Equal(flips, signals.Count("flip"));
        Assert.Equal(crash, rig.Jet.IsDead);
        Assert.Equal(crash ? 1 : 0, signals.Count("lose"));
        // The flip is announced before the landing, and a crash still announces its landing before
        // the game is lost.
        if (flips > 0) Assert.True(signals.Events.IndexOf("flip") < signals.Events.IndexOf("landing"));
        if (crash) Assert.True(signals.Events.IndexOf("landing") < signals.Events.IndexOf("lose"));
    }

    /// <summary>The landing's punch and turn are made with the jet: even its first landing makes no tween.</summary>
    [Fact]
    public void A_jet_s_first_landing_plays_the_punch_and_turn_made_with_it()
    {
        // Returns the bytes this thread allocates from the fall to two frames after touch-down,
        // less those counted as the physics library's.
        static long FirstLanding()
        {
            var (rig, _) = Airborne();
            using var __ = rig;
            // As in a race by its first landing: the log writes its lines out, and routines have run before.
            rig.Engine.Log.Capture = false;
            for (int i = 0; i < 16; i++) rig.Engine.Routines.StartCall(rig.Jet, LumenTide.Core.Wait.NextFrame, static () => { });
            rig.Host.RunFrame();
            var world = LumenTide.Platform.Physics.PhysicsWorld.Of(rig.Engine);
            long before = GC.GetAllocatedBytesForCurrentThread(), libraryBefore = world.LibraryAllocatedBytes;
            rig.Jet.flippingProgress = 0.9f;
            // A plain loop, because the lambda RunUntil takes would capture rig and allocate
            // inside the measured stretch.
            for (int frame = 0; frame < 500 && !rig.Jet.IsGrounded; frame++) rig.Host.RunFrame();
            rig.Host.RunFrames(2);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before - (world.LibraryAllocatedBytes - libraryBefore);
            Assert.False(rig.Jet.IsDead);
            return allocated;
        }
        // A jet landed first runs every line of code on the way once.
        FirstLanding();
        // This call builds a new rig, so it is again its jet's first landing, but the one-time
        // costs of running the code are already paid.
        Assert.Equal(0, FirstLanding());
    }

    [Fact]
    public void Two_turns_in_the_air_and_a_landing_at_nine_tenths_count_three_flips()
    {
        var (rig, signals) = Airborne(20f);
        using var _ = rig;
        var jet = rig.Jet;
        for (int turn = 0; turn < 2; turn++)
        {
            // From 0.999, one frame at speed 1 carries the progress over the end of the turn and
            // counts one flip. Stopping the rotation straight after keeps the count exact.
            jet.flippingProgress = 0.999f;
            jet.flippingSpeed = 1f;
            rig.Host.RunFrame();
            jet.flippingSpeed = 0f;
        }
        Assert.Equal(2, signals.Count("flip"));
        LandAt(rig, 0.9f);
        Assert.Equal(3, signals.Count("flip"));
        Assert.False(jet.IsDead);
    }

    [Theory]
    [InlineData(-1f, true)]    // finger held through the landing
    [InlineData(0.2f, true)]   // lifted 0.2 s before
    [InlineData(0.5f, false)]  // lifted 0.5 s before
    public void A_landing_with_the_finger_down_or_just_lifted_boosts(float liftedBefore, bool boosts)
    {
        var (rig, signals) = Airborne(8f);
        using var _ = rig;
        var jet = rig.Jet;
        jet.flippingProgress = 0f;
        // Time the fall, then replay it with the finger lifted at the right moment.
        int framesToLand = 0;
        var start = jet.Body.Position;
        var velocity = jet.Body.Velocity;
        while (!jet.IsGrounded && framesToLand < 500) { rig.Host.RunFrame(); framesToLand++; }
        // Drops the trial fall's events, so only the replay is counted.
        signals.Events.Clear();
        jet.Body.Position = start;
        jet.Body.Velocity = velocity;
        // The trial ended on the water, so the jet needs these frames to take off again. They are
        // part of the fall, hence the 2 subtracted from the lift frame.
        rig.Host.RunFrames(2);
        Assert.False(jet.IsGrounded);

        rig.Host.Down(rig.ScreenMiddle);
        // A lead of 0.2 s is 10 frames, so in a fall of 60 frames the finger lifts at 60 - 2 - 10
        // = 48. The loop tests for equality, so a fall shorter than the lead plus two frames would
        // never lift it.
        int liftFrame = liftedBefore < 0 ? int.MaxValue : framesToLand - 2 - (int)MathF.Round(liftedBefore / rig.Host.FrameTime);
        for (int f = 0; f < 500 && !jet.IsGrounded; f++)
        {
            if (f == liftFrame) rig.Host.Up();
            jet.flippingProgress = 0f; // keep the held finger from flipping the jet
            rig.Host.RunFrame();
        }
        rig.Host.RunFrames(2);
        Assert.Equal(boosts ? 1 : 0, signals.Count("boost"));
        Assert.Equal(boosts, jet.IsLandingBoosted);
    }

    [Fact]
    public void A_boost_lasts_three_and_a_half_real_seconds_and_a_second_one_restarts_it()
    {
        using var rig = new JetRig();
        var signals = new Signals();
        rig.StartRace();
        var jet = rig.Jet;
        jet.DoBoost();
        rig.Host.RunRealSeconds(3f);
        // The second boost comes before the first would end at 3.5 s. Still boosting at 6 s shows
        // the restart, and 6.7 s lies past the new end at 6.5 s.
        jet.DoBoost();
        rig.Host.RunRealSeconds(3f);
        Assert.True(jet.IsLandingBoosted);
        rig.Host.RunRealSeconds(0.7f);
        Assert.False(jet.IsLandingBoosted);
        // A restart announces the boost again without ending the running one, hence two starts and
        // one end.
        Assert.Equal((2, 1), (signals.Count("boost"), signals.Count("boost-end")));
    }

    [Fact]
    public void The_angular_drag_is_five_times_larger_in_the_air_and_returns_on_landing()
    {
        using var rig = new JetRig();
        rig.StartRace();
        rig.Host.RunRealSeconds(0.3f);
        // Read from the jet on the water, so the test fixes the ratio and not the value.
        float water = rig.Jet.Body.AngularDrag;
        rig.Jet.Body.Position += new Vec3(0f, 10f, 0f);
        rig.Host.RunFrames(3);
        Assert.Equal(water * 5f, rig.Jet.Body.AngularDrag, 3);
        rig.Jet.flippingProgress = 0f;
        rig.Host.RunUntil(() => rig.Jet.IsGrounded, 500);
        Assert.Equal(water, rig.Jet.Body.AngularDrag, 3);
    }

    [Theory]
    [InlineData(2.5f, true)]   // in the air, water within 2.7: touch-down
    [InlineData(2.9f, false)]  // beyond: still flying
    public void Landing_needs_the_water_within_the_short_ray(float height, bool lands)
    {
        var (rig, _) = Airborne(10f);
        using var __ = rig;
        var jet = rig.Jet;
        jet.flippingProgress = 0f;
        jet.Body.Position = jet.Body.Position with { Y = height };
        jet.Body.Velocity = jet.Body.Velocity with { Y = 0f };
        // With both gravities off, the body keeps the tested height through the one frame that
        // decides.
        jet.Body.UseGravity = false;
        jet.extraGravityInAir = 0f;
        rig.Host.RunFrame();
        Assert.Equal(lands, jet.IsGrounded);
    }

    /// <summary>
    /// A grounded jet stays grounded while the long ray hits, but a flying one lands only when the
    /// short ray does. Between 2.7 and 7.05 the jet keeps its state: at a height of 5 it may be
    /// either, depending on where it came from.
    /// </summary>
    [Theory]
    [InlineData(6.9f, true)]   // within 7.05 of the water: still on it
    [InlineData(7.3f, false)]  // beyond: off the water
    public void Leaving_the_water_without_a_ramp_needs_the_long_ray_to_miss(float rise, bool stillGrounded)
    {
        using var rig = new JetRig();
        rig.StartRace();
        rig.Host.RunRealSeconds(0.5f);
        var jet = rig.Jet;
        var pos = jet.Body.Position;
        // With pos.Y at 0.6 the new height is rise itself, which puts the two cases on either side
        // of 7.05.
        jet.Body.Position = pos with { Y = pos.Y + rise - 0.6f };
        jet.Body.Velocity = jet.Body.Velocity with { Y = 0f };
        jet.Body.UseGravity = false;
        jet.extraGravity = 0f;
        rig.Host.FrameTime = 0.02f;
        rig.Host.RunFrame();
        Assert.Equal(stillGrounded, jet.IsGrounded);
    }
}
