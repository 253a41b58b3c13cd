/*
 * Checks how a cash pickup gets from the water to the player's balance: a gliding jet touches it,
 * it flies for collectableFlyTime of game time, and the cash is added when the flight ends. The
 * contact tests put a pickup at the origin and a jet at Start, run frames until pickedUp turns
 * true, then watch f.Cash. The pool tests hand out one copy repeatedly to see that it comes back
 * whole and allocates nothing more. The last two check the geometry of the flights without waiting
 * for a contact.
 */
using LumenTide.Track;

namespace LumenTide.Tests.Economy;

public class CollectableTests
{
    /// <summary>
    /// 3 units short of the origin on the jet's line along +x, so at the fixture's default speed of
    /// 10 the contact comes within 0.3 s.
    /// </summary>
    private static readonly Vec3 Start = new(-3f, 0.4f, 0f);

    /// <summary>Runs until the jet has touched <paramref name="pickup"/>; the real time of that frame.</summary>
    private static float UntilTouched(EconomyFixture f, Collectable pickup)
    {
        Assert.True(f.Host.RunUntil(() => pickup.pickedUp, 2000));
        return f.Engine.Clock.RealTimeSinceStartup;
    }

    // Each row: the time scale, collectableFlyTime, and the real seconds from the contact to the cash.
    [Theory]
    [InlineData(1f, 0.3f, 0.3f)]
    [InlineData(0.3f, 0.3f, 1.0f)]   // slow motion stretches the flight
    [InlineData(1f, 0f, 0f)]         // collected in the frame of the contact
    public void Cash_arrives_when_the_flight_to_the_counter_ends(float timeScale, float flyTime, float realSeconds)
    {
        using var f = new EconomyFixture(c => c.collectableFlyTime = flyTime);
        var pickup = f.Pickup(Vec3.Zero);
        f.Jet(Start);
        f.Engine.Clock.TimeScale = timeScale;

        float touchedAt = UntilTouched(f, pickup);
        // With no flight time, the frame of the contact has already paid and hidden the pickup, so
        // there is no stretch left to time.
        if (realSeconds == 0f)
        {
            Assert.Equal(5, f.Cash.Cash);
            Assert.False(pickup.SceneObject.ActiveSelf);
            return;
        }
        Assert.Equal(0, f.Cash.Cash);
        Assert.True(f.Host.RunUntil(() => f.Cash.Cash > 0, 2000));
        Assert.Equal(5, f.Cash.Cash);
        // The flight runs on game time: 0.3 s at a time scale of 0.3 is 0.3 / 0.3 = 1 real second.
        // The margin of 0.05 s absorbs the rounding to whole frames.
        Assert.InRange(f.Engine.Clock.RealTimeSinceStartup - touchedAt, realSeconds - 0.05f, realSeconds + 0.05f);
        Assert.False(pickup.SceneObject.ActiveSelf);
        // The model leaves the pickup for the flight, so switching off the pickup does not by
        // itself hide it.
        Assert.False(pickup.model!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_flight_stands_still_while_time_is_frozen_and_pays_once_it_runs()
    {
        using var f = new EconomyFixture();
        var pickup = f.Pickup(Vec3.Zero);
        f.Jet(Start);
        UntilTouched(f, pickup);
        f.Host.RunFrames(3);
        f.Engine.Clock.TimeScale = 0f;
        var frozenAt = pickup.model!.LocalPosition;

        f.Host.RunRealSeconds(2f);
        Assert.Equal(0, f.Cash.Cash);
        Assert.Equal(frozenAt, pickup.model.LocalPosition);

        f.Engine.Clock.TimeScale = 1f;
        // Longer than a whole 0.3 s flight, so it covers whatever was left when time stopped.
        f.Host.RunRealSeconds(0.35f);
        Assert.Equal(5, f.Cash.Cash);
    }

    [Fact]
    public void A_jet_touching_with_two_colliders_collects_once()
    {
        using var f = new EconomyFixture();
        int announced = 0;
        Collectable.OnCollectablePickUp.Add(() => announced++);
        var pickup = f.Pickup(Vec3.Zero);
        var jet = f.Jet(Start);
        var nose = f.Engine.CreateObject("Nose", jet.Transform);
        nose.Tag = "Player";
        nose.Transform.LocalPosition = new Vec3(1.5f, 0f, 0f);
        // The nose reaches 1.9 ahead of the jet's centre and the hull 0.6, so at speed 10 the hull
        // arrives while the 0.3 s flight is still under way.
        nose.Add<Platform.Physics.SphereCollider>(c => c.Radius = 0.4f);

        // The hull's touch 0.15 s after the nose's neither restarts the flight nor starts another.
        float touchedAt = UntilTouched(f, pickup);
        Assert.True(f.Host.RunUntil(() => f.Cash.Cash > 0, 2000));
        Assert.InRange(f.Engine.Clock.RealTimeSinceStartup - touchedAt, 0.25f, 0.35f);
        f.Host.RunRealSeconds(1f);
        Assert.Equal(1, announced);
        Assert.Equal(5, f.Cash.Cash);
    }

    [Fact]
    public void A_pooled_pickup_comes_back_whole_even_after_losing_its_model()
    {
        using var f = new EconomyFixture();
        var template = CashPickupBuilder.Template;
        // A pool of one makes the next hand-out return this same copy, the one whose model is lost
        // below.
        f.Pools.CreatePool(template, 1);
        f.Pools.ReuseObject(template, Vec3.Zero, Quat.Identity);
        var pickup = f.Pools.HolderOf(template)!.Transform.GetChild(0).SceneObject.Get<Collectable>()!;
        var scale = pickup.Transform.LocalScale;
        var modelPlace = pickup.model!.LocalPosition;
        var jet = f.Jet(Start);
        f.Host.RunRealSeconds(1f);
        Assert.Equal(5, f.Cash.Cash);

        // A level closing mid-flight takes the model with the camera it flies under.
        pickup.model.SceneObject.Destroy();
        f.Pools.ReuseObject(template, Vec3.Zero, Quat.Identity);
        Assert.False(pickup.pickedUp);
        Assert.Equal(scale, pickup.Transform.LocalScale);
        Assert.Equal(pickup.Transform, pickup.model!.Parent);
        Assert.Equal(modelPlace, pickup.model.LocalPosition);
        Assert.True(pickup.model.SceneObject.ActiveInHierarchy);
        Assert.True(pickup.animation!.Enabled);

        // After gliding for a second the jet is well past the origin; transform and body are both
        // set back so that it runs into the pickup again.
        jet.Transform.Position = Start;
        jet.Position = Start;
        f.Host.RunRealSeconds(1f);
        Assert.Equal(10, f.Cash.Cash);
    }

    // Each flight to the counter reuses the pickup's flight, its routine's record and its parked trigger.
    [Fact]
    public void A_pooled_pickup_collected_over_and_over_allocates_nothing_after_the_first_time()
    {
        using var f = new EconomyFixture();
        var template = CashPickupBuilder.Template;
        f.Pools.CreatePool(template, 1);
        var jet = f.Jet(Start, speed: 2f);
        void Collect(int times)
        {
            for (int i = 0; i < times; i++)
            {
                int had = f.Cash.Cash;
                f.Pools.ReuseObject(template, jet.Position, Quat.Identity);
                // Waits for the pay in a plain loop, because a lambda capturing had would allocate
                // inside the measured rounds.
                for (int frame = 0; frame < 200 && f.Cash.Cash == had; frame++) f.Host.RunFrame();
                f.Host.RunFrames(2);
            }
        }
        Collect(2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Collect(10);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 12 rounds at 5 each; a round that hit the 200-frame limit unpaid would show as a smaller
        // sum.
        Assert.Equal(60, f.Cash.Cash);
    }

    [Fact]
    public void The_arc_rises_over_the_line_and_the_flight_to_the_jet_homes_in_above_it()
    {
        using var f = new EconomyFixture();
        f.Host.FrameTime = 0.05f;
        var arc = f.Pickup(Vec3.Zero);
        arc.FlyToPos(new Vec3(4f, 0f, 0f));
        // Three frames of 0.05 s bring the pickup halfway, to x = 2 of 4, where it stands 1 above
        // the straight line.
        f.Host.RunFrames(3);
        AssertNear(new Vec3(2f, 1f, 0f), arc.Transform.Position);

        f.StandInJet(new Vec3(0f, 0f, 10f));
        var homing = f.Pickup(new Vec3(0f, 0f, -20f));
        homing.Transform.Position = Vec3.Zero;
        homing.FlyToPlayer(0f);
        f.Host.RunFrames(5);
        AssertNear(new Vec3(0f, 1f, 5f), homing.Transform.Position);
    }

    // The counter flight ends where the race display's cash counter is seen, whatever the camera's pose and lens.
    [Theory]
    [InlineData(58f, 540, 960)]
    [InlineData(74f, 1280, 720)]
    public void The_counter_flight_ends_on_the_screen_point_it_aims_at(float fieldOfView, int width, int height)
    {
        using var f = new EconomyFixture();
        f.Engine.Screen.Width = width;
        f.Engine.Screen.Height = height;
        var camera = f.Engine.CreateObject("Camera").Add<Platform.Rendering.RenderCamera>(c => c.FieldOfView = fieldOfView);
        camera.Transform.SetPositionAndRotation(new Vec3(5f, 8f, -3f), Core.Rotations.Euler(20f, 35f, 0f));
        var aim = new Vec2(width * 0.7f, height * 0.87f);

        var local = Collectable.ViewPoint(camera, aim, 4.65f);
        // The round trip goes from a screen point to the camera's local space, to the world and
        // back to pixels; the turned, offset camera makes a missing rotation or position visible.
        var seen = camera.WorldToScreenPoint(camera.Transform.PointToWorld(local));
        Assert.True(Vec2.Distance(aim, new Vec2(seen.X, seen.Y)) < 0.5f, $"aimed at {aim}, seen at {seen}");
        Assert.Equal(4.65f, seen.Z, 3);
    }

    private static void AssertNear(Vec3 expected, Vec3 actual) =>
        Assert.True(Vec3.Distance(expected, actual) < 0.02f, $"expected {expected}, got {actual}");
}
