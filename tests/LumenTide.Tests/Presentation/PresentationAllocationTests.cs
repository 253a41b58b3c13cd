using LumenTide.DevTools;
using LumenTide.Platform.Audio;
using LumenTide.Platform.Hosting;
using LumenTide.Platform.Physics;
using LumenTide.Platform.Rendering;
using LumenTide.Platform.UI;

namespace LumenTide.Tests.Presentation;

public class PresentationAllocationTests
{
    [Fact]
    public void Steady_frames_of_the_demo_scene_and_of_what_the_drawer_asks_allocate_nothing()
    {
        using var host = new HeadlessHost();
        var engine = host.Engine;
        engine.Scenes.Load(DemoScene.AddTo(engine));
        var drawList = new DrawList();
        var layout = InterfaceLayout.Of(engine);
        var hits = new List<UiElement>();
        // What the desktop drawer does each frame, and a finger held on the boost button.
        host.BeforeFrame = () =>
        {
            drawList.Gather(engine, RenderCamera.Main!);
            layout.Refresh(engine);
            EventSystem.Current!.ElementsUnder(new Vec2(450, 120), hits);
        };
        host.Down(new Vec2(450, 120));
        host.RunFrames(400);
        Assert.True(SoundMixer.Of(engine).Voices.Length > 0);

        var physics = PhysicsWorld.Of(engine);
        long before = GC.GetAllocatedBytesForCurrentThread();
        long libraryBefore = physics.LibraryAllocatedBytes;
        // Half a second: no coin is picked up in it (a pickup rewrites the cash text, which is allowed to allocate).
        host.RunFrames(30);
        // The physics library itself grows a pool now and then; only what the game and the drawer allocate counts here.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before - (physics.LibraryAllocatedBytes - libraryBefore));
    }
}
