/*
 * Exercises scene loading, single-instance components and template copying on a headless engine.
 * WithScenes turns builder delegates into a build list; a test then loads by index and looks at
 * which objects, listeners and log lines are left. The two nested single-instance classes differ
 * in lifetime: Manager survives a load through RegisterRunWide, while LevelThing goes with its
 * scene and its accessor then yields null. Both keep their instance in a static field, which
 * outlasts the host of the test that set it.
 */
using LumenTide.Core;
using LumenTide.Platform;
using LumenTide.Platform.Hosting;

namespace LumenTide.Tests.Engine;

public class SceneTests
{
    /// <summary>A run-wide manager in the style the game's managers use.</summary>
    private sealed class Manager : Component
    {
        public static Manager? instance;
        public static Manager Instance => SingleInstance.FindOrCreate(ref instance);
        public bool Registered;
        protected override void OnCreated() => Registered = SingleInstance.RegisterRunWide(ref instance, this);
    }

    private sealed class LevelThing : Component
    {
        public static LevelThing? instance;
        public static LevelThing? Instance => SingleInstance.LevelBound(instance);
        /// <summary>
        /// Overwrites the field without a check, and nothing here clears it on unload. The accessor
        /// therefore has to go through LevelBound, which turns a leftover from an unloaded scene
        /// into null.
        /// </summary>
        protected override void OnCreated() => instance = this;
    }

    private sealed class Listener : Component
    {
        public int Calls;
        public void Hear() => Calls++;
    }

    private static HeadlessHost WithScenes(params Action<Platform.Engine>[] builders)
    {
        var host = new HeadlessHost();
        // Scenes are numbered in the order they are added, so the first builder is the one that
        // Load(0) runs.
        for (int i = 0; i < builders.Length; i++) host.Engine.Scenes.Add($"scene {i}", builders[i]);
        return host;
    }

    [Fact]
    public void Loading_a_scene_keeps_kept_objects_and_their_listeners_while_the_old_scene_is_never_called_again()
    {
        var signal = new Signal();
        Listener? levelListener = null;
        using var host = WithScenes(
            e => { e.CreateObject("m").Add<Manager>(); },
            e => { levelListener = e.CreateObject("l").Add<Listener>(); signal.Add(levelListener, levelListener.Hear); },
            e => { e.CreateObject("other"); });
        var scenes = host.Engine.Scenes;
        // No scene has index -1, so the final check on this variable passes only if the loaded
        // event really fired.
        int loaded = -1;
        scenes.OnSceneLoaded.Add(i => loaded = i);

        scenes.Load(0);
        var manager = Manager.instance!;
        scenes.Load(1);
        signal.Raise();
        var first = levelListener!;
        Assert.Equal(1, first.Calls);

        // Loading scene 2 destroys the listener of scene 1. The signal still exists and is raised
        // again, so a count that stays at 1 shows that the dead owner was passed over.
        scenes.Load(2);
        signal.Raise();
        Assert.Equal(1, first.Calls);
        Assert.True(first.IsDestroyed);
        Assert.False(manager.IsDestroyed);
        Assert.Same(manager, Manager.Instance);
        Assert.Equal(2, loaded);
        Assert.Equal(2, scenes.ActiveIndex);
        Assert.Null(host.Engine.FindObject("l"));
    }

    [Fact]
    public void A_second_run_wide_instance_destroys_its_own_object_and_the_accessor_creates_one_when_none_exists()
    {
        using var host = new HeadlessHost();
        var made = Manager.Instance;
        Assert.Equal("Manager", made.Name);
        Assert.True(made.Registered);
        // With no scene being built, the creation hook runs inside Add. The lost registration and
        // the destroyed object can therefore be read straight away, without running a frame.
        var second = host.Engine.CreateObject("dup").Add<Manager>();
        Assert.False(second.Registered);
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Same(made, Manager.Instance);
    }

    [Fact]
    public void A_level_bound_instance_of_an_unloaded_scene_counts_as_none()
    {
        using var host = WithScenes(e => e.CreateObject("t").Add<LevelThing>(), e => { });
        host.Engine.Scenes.Load(0);
        Assert.NotNull(LevelThing.Instance);
        host.Engine.Scenes.Load(1);
        Assert.Null(LevelThing.Instance);
    }

    [Fact]
    public void Creation_hooks_of_a_scene_run_after_its_builder_so_settings_are_in_place()
    {
        var seen = new List<string>();
        using var host = WithScenes(e =>
        {
            var a = e.CreateObject("a").Add<Recorder>(r => { r.Trace = seen; r.Label = "a"; });
            e.CreateObject("b").Add<Recorder>(r => { r.Trace = seen; r.Label = "b"; });
            seen.Add("built");
        });
        host.Engine.Scenes.Load(0);
        // "built" comes first because the hooks wait for the builder to return. After that the
        // objects follow in creation order, each one created and enabled before the next begins.
        Assert.Equal(new[] { "built", "a.created", "a.enabled", "b.created", "b.enabled" }, seen);
    }

    [Fact]
    public void An_index_outside_the_build_list_is_logged_and_the_scene_stays()
    {
        using var host = WithScenes(e => e.CreateObject("keep me"));
        host.Engine.Scenes.Load(0);
        // Index 5 lies past the one-entry list and -1 before it. The blocking call answers false,
        // the other null, and each logs one error, which gives the count of 2 below.
        Assert.False(host.Engine.Scenes.Load(5));
        Assert.Null(host.Engine.Scenes.LoadWithoutBlocking(-1));
        Assert.Equal(0, host.Engine.Scenes.ActiveIndex);
        Assert.NotNull(host.Engine.FindObject("keep me"));
        Assert.Equal(2, host.Engine.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void A_scene_that_refuses_to_prepare_leaves_the_current_scene_open()
    {
        using var host = new HeadlessHost();
        host.Engine.Scenes.Add("ok", e => e.CreateObject("still here"));
        // The third argument is the preparation step. It answers false, so the load stops before
        // scene "ok" is torn down and the active index stays 0.
        host.Engine.Scenes.Add("broken", e => e.CreateObject("never"), e => false);
        host.Engine.Scenes.Load(0);
        host.Engine.Scenes.Load(1);
        Assert.NotNull(host.Engine.FindObject("still here"));
        Assert.Equal(0, host.Engine.Scenes.ActiveIndex);
    }

    [Fact]
    public void A_load_without_blocking_completes_over_the_following_frames()
    {
        using var host = WithScenes(e => e.CreateObject("zero"), e => e.CreateObject("one"));
        host.Engine.Scenes.Load(0);
        var op = host.Engine.Scenes.LoadWithoutBlocking(1)!;
        Assert.False(op.IsDone);
        // No frame has run when the operation is first checked, so it must still be open. The
        // limit of 5 keeps a load that never finishes from hanging the test.
        Assert.True(host.RunUntil(() => op.IsDone, 5));
        Assert.Equal(1, host.Engine.Scenes.ActiveIndex);
        Assert.NotNull(host.Engine.FindObject("one"));
        Assert.Null(host.Engine.FindObject("zero"));
    }

    [Fact]
    public void Template_copies_bring_children_and_components_and_are_placed_before_their_creation_hooks()
    {
        using var host = new HeadlessHost();
        var trace = new List<string>();
        Vec3 seenAtCreation = default;
        var template = new Template("Pickup", e =>
        {
            var root = e.CreateObject("Pickup");
            // Label is left alone on the root. The count further down matches only the ending
            // "created", so it does not depend on the label.
            root.Add<Recorder>(r => r.Trace = trace);
            root.Add<PositionProbe>(p => p.OnMade = pos => seenAtCreation = pos);
            e.CreateObject("Sparkle", root.Transform).Add<Recorder>(r => { r.Trace = trace; r.Label = "child"; });
            return root;
        });
        var a = template.Copy(new Vec3(1, 2, 3), Quat.Identity);
        var b = template.Copy(new Vec3(4, 5, 6), Rotations.Euler(0, 90, 0));
        Assert.NotSame(a, b);
        Assert.NotEqual(a.InstanceId, b.InstanceId);
        // The second copy overwrites the value seen by the first. Reading (4, 5, 6) rather than
        // zero shows that placement came before the creation hook.
        Assert.Equal(new Vec3(4, 5, 6), seenAtCreation);
        Assert.Equal(1, b.Transform.ChildCount);
        // The child has no offset of its own, so it sits exactly on the root and the 90 degree
        // turn does not move it.
        Assert.Equal(new Vec3(4, 5, 6), b.Transform.GetChild(0).Position);
        // Two copies with two recorders each, root and child, give 4 entries; the position probe
        // writes nothing to the trace.
        Assert.Equal(4, trace.Count(t => t.EndsWith("created")));
        int id = template.InstanceId;
        Assert.Equal(id, template.InstanceId);
    }

    private sealed class PositionProbe : Component
    {
        public Action<Vec3>? OnMade;
        protected override void OnCreated() => OnMade?.Invoke(Transform.Position);
    }
}
