using LumenTide.Input;
using LumenTide.Platform;
using LumenTide.Player;
using LumenTide.Race;

namespace LumenTide.Tests.Player;

public class JetDrivingTests
{
    [Fact]
    public void The_jet_holds_still_until_the_first_touch_then_races_from_a_throttle_of_a_tenth()
    {
        using var rig = new JetRig();
        var jet = rig.Jet;
        Assert.False(jet.Enabled);
        rig.Host.RunRealSeconds(2.1f);
        Assert.True(jet.Body.IsKinematic); // held still two real seconds after creation
        var before = jet.Transform.Position;
        rig.Host.RunFrames(30);
        Assert.True(Vec3.Distance(before, jet.Transform.Position) < 0.01f);

        float throttleAtStart = -1f;
        GameManager.OnGameStarted.Add(() => throttleAtStart = jet._boatSpeed);
        rig.StartRace();
        Assert.True(GameManager.GameStarted);
        Assert.True(jet.Enabled);
        Assert.False(jet.Body.IsKinematic);
        Assert.Equal(0.1f, throttleAtStart == -1f ? jet._boatSpeed : throttleAtStart, 2);
        rig.Host.RunRealSeconds(3f);
        Assert.True(jet.Transform.Position.Z > before.Z + 20f);
        Assert.True(jet.LevelPercent > 0f);
    }

    [Fact]
    public void Without_a_finger_the_throttle_falls_to_zero_and_the_river_still_carries_the_jet()
    {
        using var rig = new JetRig();
        var jet = rig.Jet;
        rig.StartRace();
        rig.Host.RunRealSeconds(2f);
        float throttle = jet._boatSpeed;
        rig.Host.Up();
        rig.Host.RunRealSeconds(1f);
        Assert.InRange(jet._boatSpeed, throttle - jet.boatDecceleration - 0.02f, throttle - jet.boatDecceleration + 0.02f);
        rig.Host.RunRealSeconds(20f);
        Assert.Equal(0f, jet._boatSpeed);
        // At throttle 0 the jet's target is the minimum speed plus the river current.
        float expected = jet.minMoveSpeed + jet.riverSpeed;
        Assert.InRange(jet.Body.Velocity.Z, expected * 0.85f, expected * 1.05f);
    }

    /// <summary>
    /// Held full throttle on a straight river the jet reaches its top speed along the river: the
    /// marker and the body stay level, and only the model shows the nose-up planing tilt.
    /// </summary>
    [Fact]
    public void Full_throttle_reaches_the_top_speed_level_with_the_river()
    {
        using var rig = new JetRig();
        var jet = rig.Jet;
        rig.StartRace();
        rig.Host.RunRealSeconds(12f);
        Assert.Equal(1f, jet._boatSpeed);
        Assert.Equal(0f, jet.splineFollower!.Forward.Y, 3);
        Assert.Equal(0f, jet.Transform.Forward.Y, 2);
        Assert.InRange(jet.Body.Velocity.Z, jet.maxMoveSpeed - 0.2f, jet.maxMoveSpeed + 0.05f);
        // The look: the model's nose points 15 degrees above the jet's heading.
        var nose = jet.mesh!.Forward;
        float pitch = MathF.Atan2(nose.Y, new Vec2(nose.X, nose.Z).Length()) * 180f / MathF.PI;
        Assert.InRange(pitch, 14f, 16f + 360f / 9f);
    }

    [Fact]
    public void Braking_eases_at_four_fifths_of_the_rate_of_speeding_up()
    {
        using var rig = new JetRig();
        var jet = rig.Jet;
        rig.StartRace();
        rig.Host.RunRealSeconds(1f);
        // Speeding up: one step closes k = 2 times dt of the gap.
        float v0 = jet.Body.Velocity.Z;
        float target = jet.BoatSpeed + jet.riverSpeed;
        rig.Host.FrameTime = 0.02f;
        rig.Host.RunFrame();
        float closedUp = (jet.Body.Velocity.Z - v0) / (target - v0);

        // Braking: make the body faster than the target.
        jet.Body.Velocity = jet.Body.Velocity with { Z = 60f };
        rig.Host.RunFrame();
        float vBrake = jet.Body.Velocity.Z;
        float targetBrake = jet.BoatSpeed + jet.riverSpeed;
        float closedDown = (60f - vBrake) / (60f - targetBrake);
        Assert.Equal(2f * 0.02f, closedUp, 2);
        Assert.Equal(2f * 0.8f * 0.02f, closedDown, 2);
    }

    [Fact]
    public void High_speed_signals_come_once_each_way_and_on_disable()
    {
        using var rig = new JetRig();
        var jet = rig.Jet;
        int reached = 0, ended = 0;
        PlayerController.OnHighSpeedReached.Add(() => reached++);
        PlayerController.OnHighSpeedEnded.Add(() => ended++);
        rig.StartRace();
        rig.Host.RunUntil(() => jet.IsHighSpeed, 2000);
        rig.Host.RunRealSeconds(1f);
        Assert.Equal((1, 0), (reached, ended));
        jet.Enabled = false;
        Assert.Equal((1, 1), (reached, ended));
        jet.Enabled = true;
        rig.Host.Up();
        rig.Host.RunUntil(() => !jet.IsHighSpeed && reached == 2, 3000);
        rig.Host.RunRealSeconds(15f);
        Assert.Equal(2, reached);
        Assert.Equal(2, ended);
    }

    [Theory]
    [InlineData(0f)]  // no finger movement: no steering
    [InlineData(5f)]  // a finger barely moved still counts: the dead zone looks at the direction, not the distance
    public void Steering_reads_the_joystick_only_when_it_is_shown(float dx)
    {
        using var rig = new JetRig();
        var jet = rig.Jet;
        rig.StartRace();
        rig.Host.RunRealSeconds(1f);
        rig.Host.MoveTo(rig.ScreenMiddle + new Vec2(dx, 0f));
        rig.Host.RunRealSeconds(1f);
        if (dx == 0f) Assert.Equal(0f, jet.turningProgress, 3);
        else Assert.True(jet.turningProgress > 0f);

        // A hidden joystick steers nothing: the turn eases back to straight.
        jet.Joystick!.Display!.IsVisible = false;
        rig.Host.MoveTo(rig.ScreenMiddle + new Vec2(60f, 0f));
        rig.Host.RunRealSeconds(3f);
        Assert.Equal(0f, jet.turningProgress, 2);
    }

    /// <summary>Both joysticks the levels use steer alike: the static one's knob stops at the rim, the dynamic one's centre follows.</summary>
    [Theory]
    [InlineData("dynamic")]
    [InlineData("static")]
    public void A_drag_to_the_right_turns_and_pushes_the_jet_to_the_right_of_the_river(string joystick)
    {
        using var rig = new JetRig(JetRig.StraightRiver.Replace("\"finishPercent\"", $"\"joystick\": \"{joystick}\", \"finishPercent\""));
        var jet = rig.Jet;
        rig.StartRace();
        rig.Host.RunRealSeconds(1f);
        rig.Host.MoveTo(rig.ScreenMiddle + new Vec2(200f, 0f));
        rig.Host.RunRealSeconds(0.6f);
        Assert.True(jet.Transform.Position.X > 1f);
        Assert.True(jet.turningProgress > 0.5f);
    }
}
