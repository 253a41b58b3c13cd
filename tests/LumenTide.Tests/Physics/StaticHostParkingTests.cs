using Jitter2.Dynamics;
using LumenTide.Platform.Physics;

namespace LumenTide.Tests.Physics;

public class StaticHostParkingTests
{
    /// <summary>
    /// A bank and a rock in the world, the bank taken out (by the world switching it off, or by the
    /// library's own one-by-one removal), then a new surface put in: the tree that hands out the
    /// freed nodes shows whether the shapes left in the same order.
    /// </summary>
    private static (string Tree, string Ids) AfterTakingOut(bool byTheWorld)
    {
        using var f = new PhysicsFixture();
        var bank = f.Surface("bank", 6, 5, 1f);
        f.Box("rock", new Vec3(1f, 0.5f, 1f), Vec3.One);
        f.Steps(2);
        if (byTheWorld) bank.SceneObject.SetActive(false);
        else
        {
            foreach (var shape in bank.Shapes) bank.StaticHost!.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            bank.Shapes.Clear();
        }
        var water = f.Surface("water", 4, 7, 1f);
        water.Transform.Position = new Vec3(0f, -0.5f, 0f);
        return PhysicsFixture.BroadPhase(f.World);
    }

    [Fact]
    public void A_surface_switched_off_leaves_the_broad_phase_as_the_library_would_take_its_shapes_out()
    {
        var library = AfterTakingOut(byTheWorld: false);
        var world = AfterTakingOut(byTheWorld: true);
        Assert.Equal(library.Tree, world.Tree);
        Assert.Equal(library.Ids, world.Ids);
        Assert.Contains("water", world.Tree);
        Assert.DoesNotContain("bank", world.Tree);
    }
}
