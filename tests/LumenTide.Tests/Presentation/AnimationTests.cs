/*
 * Checks the animation state machine and the two-bone arm solver by running a headless engine and
 * reading the transforms they write. MakeRider builds a body with one animated part, and MakeArm a
 * shoulder, elbow and hand chain with its target and hint. Each test makes its own host, so no
 * scene state passes between them. Parameters, triggers and targets are set first, and their
 * effect is read only after a frame has run.
 */
using LumenTide.Core;
using LumenTide.Platform;
using LumenTide.Platform.Animation;
using LumenTide.Platform.Hosting;

namespace LumenTide.Tests.Presentation;

public class AnimationTests
{
    private static readonly int StateId = AnimationStateMachine.IdOf("AnimationState");
    private static readonly int ChangeId = AnimationStateMachine.IdOf("ChangeState");

    /// <summary>A character with an "Arm" child, and a graph whose states turn the arm to 0, 30 or 60 degrees.</summary>
    private static AnimationStateMachine MakeRider(HeadlessHost host, out SceneTransform arm)
    {
        var body = host.Engine.CreateObject("body");
        arm = host.Engine.CreateObject("Arm", body.Transform).Transform;
        var graph = new AnimationGraph();
        // Each state has its own angle, so the arm's pose tells which one is playing; the integers
        // are what the tests set to choose it.
        foreach (var (name, value, angle) in new[] { ("Idle", 0, 0f), ("Drive", 10, 30f), ("Win", 50, 60f) })
        {
            var clip = new PoseClip(name, 1f);
            // Equal keys at both ends hold the angle for the whole second, so a pose check does
            // not depend on the clip's time.
            clip.Track("Arm").Turn(0f, new Vec3(angle, 0, 0)).Turn(1f, new Vec3(angle, 0, 0));
            graph.AddState(new AnimationGraphState(name, clip, Loop: name != "Win"));
            // The transitions share one trigger and differ in the integer they need. Without a
            // blend the arm has the full angle at once: value 10 gives 30 degrees, not a mix with
            // Idle's 0.
            graph.AddTransition(new AnimationTransition(name, Trigger: "ChangeState", Parameter: "AnimationState", Value: value, BlendSeconds: 0f));
        }
        return body.Add<AnimationStateMachine>(m => m.Graph = graph);
    }

    [Fact]
    public void A_trigger_moves_to_the_state_its_integer_parameter_names_and_poses_the_part()
    {
        using var host = new HeadlessHost();
        var machine = MakeRider(host, out var arm);
        host.RunFrame();
        Assert.Equal("Idle", machine.CurrentStateName);

        machine.SetInt(StateId, 10);
        host.RunFrame();
        Assert.Equal("Idle", machine.CurrentStateName);   // the parameter alone changes nothing
        machine.FireTrigger(ChangeId);
        host.RunFrame();
        Assert.Equal("Drive", machine.CurrentStateName);
        Assert.Equal(30f, Rotations.Angle(arm.LocalRotation, Quat.Identity), 2);
    }

    [Fact]
    public void A_trigger_no_transition_takes_is_dropped_and_does_not_fire_later()
    {
        using var host = new HeadlessHost();
        var machine = MakeRider(host, out _);
        machine.SetInt(StateId, 99);
        machine.FireTrigger(ChangeId);
        host.RunFrame();
        // 50 does match Win, so a trigger still waiting from the first frame would now leave Idle.
        machine.SetInt(StateId, 50);
        host.RunFrames(3);
        Assert.Equal("Idle", machine.CurrentStateName);
    }

    [Fact]
    public void The_normalized_time_counts_passes_of_the_current_clip_and_restarts_with_a_new_state()
    {
        using var host = new HeadlessHost();
        var machine = MakeRider(host, out _);
        // The clip lasts one second, so 1.5 seconds read as 1.5 passes; looping does not wrap the
        // count back to 0.5. One decimal leaves room for the frame step.
        host.RunRealSeconds(1.5f);
        Assert.Equal(1.5f, machine.CurrentStateNormalizedTime(), 1);
        machine.SetInt(StateId, 50);
        machine.FireTrigger(ChangeId);
        host.RunRealSeconds(0.25f);
        Assert.Equal(0.25f, machine.CurrentStateNormalizedTime(), 1);
    }

    [Fact]
    public void A_disabled_machine_leaves_the_parts_to_whatever_moves_them()
    {
        using var host = new HeadlessHost();
        var machine = MakeRider(host, out var arm);
        host.RunFrame();
        machine.Enabled = false;
        // Idle holds the arm at 0 degrees, so a machine still posing it would undo this turn
        // within the five frames.
        var limp = Rotations.Euler(0, 0, 80);
        arm.LocalRotation = limp;
        host.RunFrames(5);
        Assert.Equal(0f, Rotations.Angle(arm.LocalRotation, limp), 3);
    }

    [Fact]
    public void Ids_come_from_names_alone()
    {
        Assert.Equal(AnimationStateMachine.IdOf("Jump"), AnimationStateMachine.IdOf("Jump"));
        Assert.NotEqual(AnimationStateMachine.IdOf("Jump"), AnimationStateMachine.IdOf("jump"));
    }

    /// <summary>An arm of two 1-unit bones hanging down from a shoulder at the origin, and a target.</summary>
    private static TwoBoneIkConstraint MakeArm(HeadlessHost host, Vec3 target, float weight)
    {
        var e = host.Engine;
        var shoulder = e.CreateObject("shoulder").Transform;
        var elbow = e.CreateObject("elbow", shoulder).Transform;
        // Each bone hangs one unit below its parent, so the hand rests at (0, -2, 0) and the arm
        // reaches 2 units at most.
        elbow.LocalPosition = new Vec3(0, -1, 0);
        var hand = e.CreateObject("hand", elbow).Transform;
        hand.LocalPosition = new Vec3(0, -1, 0);
        var goal = e.CreateObject("goal").Transform;
        goal.Position = target;
        var hint = e.CreateObject("hint").Transform;
        hint.Position = new Vec3(0, 0, -5);
        return shoulder.SceneObject.Add<TwoBoneIkConstraint>(ik =>
        {
            ik.Root = shoulder;
            ik.Mid = elbow;
            ik.Tip = hand;
            ik.Target = goal;
            ik.Hint = hint;
            ik.Weight = weight;
        });
    }

    [Theory]
    [InlineData(1.2f, 0.5f, 0.3f)]
    [InlineData(0f, -1.5f, 0.8f)]
    [InlineData(-0.5f, 0.2f, 1.7f)]
    public void Weight_one_puts_the_hand_on_a_reachable_target_with_the_bones_unstretched(float x, float y, float z)
    {
        // The targets lie about 1.33, 1.70 and 1.78 units from the shoulder, within the reach of
        // 2, so the elbow has to bend for each.
        using var host = new HeadlessHost();
        var target = new Vec3(x, y, z);
        var ik = MakeArm(host, target, 1f);
        host.RunFrame();
        Assert.True(Vec3.Distance(ik.Tip!.Position, target) < 1e-3f, $"hand at {ik.Tip.Position}");
        Assert.Equal(1f, Vec3.Distance(ik.Root!.Position, ik.Mid!.Position), 4);
        Assert.Equal(1f, Vec3.Distance(ik.Mid.Position, ik.Tip.Position), 4);
        // The elbow lies off the shoulder-to-target line on the hint's side.
        var dir = Vec3.Normalize(target);
        // The shoulder is at the origin, so taking away the part along dir leaves each point's
        // offset from the shoulder-to-target line.
        var towardsHint = ik.Hint!.Position - dir * Vec3.Dot(ik.Hint.Position, dir);
        var elbowOff = ik.Mid.Position - dir * Vec3.Dot(ik.Mid.Position, dir);
        Assert.True(Vec3.Dot(elbowOff, towardsHint) > 0f, "the elbow bends towards the hint");
    }

    [Fact]
    public void Weight_zero_leaves_the_pose_and_an_unreachable_target_gets_a_straight_arm_pointing_at_it()
    {
        using var host = new HeadlessHost();
        var still = MakeArm(host, new Vec3(1, 0, 0), 0f);
        var far = MakeArm(host, new Vec3(10, 0, 0), 1f);
        host.RunFrame();
        Assert.Equal(new Vec3(0, -2, 0), still.Tip!.Position);
        // The target is 10 away and the bones add up to 2, so the hand stops at 2 along X.
        Assert.True(Vec3.Distance(far.Tip!.Position, new Vec3(2, 0, 0)) < 1e-2f, $"hand at {far.Tip.Position}");
    }
}
