using LumenTide.Platform.Physics;

namespace LumenTide.Tests.Physics;

/// <summary>
/// The physics library writes the text of a warning before handing it to the log, and its contact
/// search repeats the same warning for every deep overlap it gives up on (racers' hulls crossing
/// in a crowd). The log keeps the first; the repeats are not even written.
/// </summary>
public class QuietRepeatsTests
{
    [Fact]
    public void A_contact_search_warning_is_logged_once_and_its_repeats_are_not_written()
    {
        using var f = new PhysicsFixture();
        f.Ball("racer", new Vec3(0f, 5f, 0f));
        var world = PhysicsWorld.Of(f.Host.Engine).Simulation;
        int step = 0;
        // The step's contact search runs between its start and its first solver pass: a warning
        // given there stands for the library's own, as it gives up on an overlap.
        world.PreStep += _ => Jitter2.Logger.Warning("{0}: EPA, Could not converge within {1} iterations.", "NarrowPhase", step++);
        // After the solver a warning is heard as ever.
        world.PostStep += _ => { if (step == 30) Jitter2.Logger.Warning("{0}: a warning after the search.", "Test"); };
        f.Steps(5);

        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Steps(20);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        f.Steps(10);

        var physics = f.Host.Engine.Log.Lines.Select(l => l.ToString()).Where(l => l.Contains("Physics:")).ToList();
        Assert.Equal(2, physics.Count);
        Assert.Contains("within 0 iterations", physics[0]);
        Assert.Contains("a warning after the search", physics[1]);
        Assert.Equal(0, allocated);
    }
}
