using System.Globalization;
using LumenTide.Core;
using LumenTide.Platform;
using LumenTide.Platform.Physics;
using LumenTide.Platform.Rendering;
using LumenTide.Race;

namespace LumenTide.Scatter.Editor;

/// <summary>
/// The editor view of a level's scenery: a free camera (drag to orbit, wheel to zoom, WASD to fly),
/// the scatters' shapes and anchors drawn over the scene, anchors dragged along the ground, and keys
/// to reseed, to switch baking and to write the level file back. The window feeds <see cref="Input"/>
/// every frame and shows <see cref="HelpLines"/>.
/// </summary>
public sealed class ScatterEditor : Component
{
    public LevelScatters? scatters;
    public LevelFile? level;
    public string levelPath = "";
    public EditorInput Input;

    private RenderCamera camera = null!;
    private Vec3 pivot;
    private float yaw, pitch = 38f, distance = 140f;
    private int dragScatter = -1, dragPoint = -1;
    private bool orbiting;
    private Vec2 lastMouse;
    private string status = "";
    private string[]? helpLines;
    private readonly List<(int Index, Vec3 World)> anchors = new();
    // The level as it read when the view opened or last wrote it: what the file said before this edit.
    private System.Text.Json.Nodes.JsonNode? asLoaded;

    private static readonly LayerMask Ground = new(~(LayerMask.Of(Layers.Player).Value | LayerMask.Of(Layers.Enemy).Value));

    /// <summary>Built again only after a key or a drag changes what they say.</summary>
    public IReadOnlyList<string> HelpLines => helpLines ??= new[]
    {
        $"Editor view: {level?.name}",
        $"{scatters?.Scatters.Count ?? 0} scatters: {scatters?.ShownCopies ?? 0} copies, {(scatters?.PlacedCopies ?? 0) - (scatters?.ShownCopies ?? 0)} inside exclusions",
        "drag: orbit   wheel: zoom   W A S D: fly   Q / E: down / up",
        "drag a red anchor: move it along the ground",
        $"R: new seeds   B: baking {(Baking ? "on" : "off")}   F5: write the level file",
        status,
    };

    private bool Baking => scatters != null && scatters.Scatters.Count > 0 && scatters.Scatters[0].Scatter.bakeToMesh;

    /// <summary>The editor view of the running engine, if one is open.</summary>
    public static ScatterEditor? Of(Engine engine)
    {
        var e = engine.FindService<Holder>()?.Editor;
        return e == null || e.IsDestroyed ? null : e;
    }

    private sealed class Holder { public ScatterEditor? Editor; }

    protected override void OnDestroyed()
    {
        var holder = Engine.FindService<Holder>();
        if (holder?.Editor == this) holder.Editor = null;
    }

    protected override void OnCreated()
    {
        Engine.GetService(static _ => new Holder()).Editor = this;
        if (level != null) asLoaded = LevelFileWriter.AsRead(level);
        status = LeftOut();
        var obj = Engine.CreateObject("Editor Camera");
        camera = obj.Add<RenderCamera>(c => c.FarClip = 2500f);
        if (level?.river?.points is { Count: > 1 } points)
        {
            var a = points[0];
            var b = points[Math.Min(1, points.Count - 1)];
            pivot = new Vec3(a[0], a[1], a[2]);
            yaw = MathF.Atan2(b[0] - a[0], b[2] - a[2]) * Rotations.Rad2Deg;
        }
        foreach (var (_, s) in scatters?.Scatters ?? Array.Empty<(ScatterData, ObjectScatter)>())
            if (s.Path != null) s.Path.markerHeight = 5f;
        // The race's screens would sit over the scenery; the editor view has its own lines.
        foreach (var canvas in Engine.FindAll<Platform.UI.Canvas>()) canvas.SceneObject.SetActive(false);
        PlaceCamera();
    }

    protected override void OnFrame()
    {
        var input = Input;
        float dt = Clock.UnscaledDeltaTime;
        if (input.LeftPressed)
        {
            orbiting = !PickAnchor(input.Mouse, out dragScatter, out dragPoint);
            lastMouse = input.Mouse;
        }
        var delta = input.Mouse - lastMouse;
        lastMouse = input.Mouse;
        if (input.LeftDown && dragScatter >= 0) DragTo(input.Mouse);
        else if (input.LeftDown && orbiting || input.RightDown)
        {
            yaw += delta.X * 0.3f;
            pitch = Math.Clamp(pitch + delta.Y * 0.3f, 5f, 88f);
        }
        if (input.LeftReleased && dragScatter >= 0)
        {
            Refresh(dragScatter, full: false);
            dragScatter = dragPoint = -1;
        }
        if (input.Wheel != 0f) distance = Math.Clamp(distance * MathF.Pow(0.88f, input.Wheel), 8f, 900f);

        var forward = Rotations.Euler(0f, yaw, 0f);
        var flat = Vec3.Transform(Vec3.UnitZ, forward);
        var right = Vec3.Transform(Vec3.UnitX, forward);
        float speed = MathF.Max(20f, distance) * dt;
        pivot += flat * speed * ((input.Forward ? 1 : 0) - (input.Back ? 1 : 0)) + right * speed * ((input.Right ? 1 : 0) - (input.Left ? 1 : 0));
        pivot.Y += speed * ((input.Up ? 1 : 0) - (input.Down ? 1 : 0));
        PlaceCamera();

        if (input.Reseed) Reseed();
        if (input.ToggleBake) ToggleBaking();
        if (input.Save) Save();
    }

    private void PlaceCamera()
    {
        var look = Rotations.Euler(pitch, yaw, 0f);
        var forward = Vec3.Transform(Vec3.UnitZ, look);
        camera.Transform.SetPositionAndRotation(pivot - forward * distance, look);
    }

    // ---- anchors ----

    /// <summary>
    /// The anchors of scatter <paramref name="s"/> in the scene: a Bezier's anchors, or a circle's or
    /// quad's centre. Filled into one list kept for the purpose, as the markers ask every frame.
    /// </summary>
    private List<(int Index, Vec3 World)> Anchors(ObjectScatter s)
    {
        anchors.Clear();
        var shape = s.Path;
        if (shape == null) return anchors;
        var origin = shape.Transform.Position;
        if (shape is ObjectScatterBezierPath { path: { } path })
        {
            for (int i = 0; i < path.NumPoints; i += 3)
                anchors.Add((i, OnGround(new Vec3(origin.X + path[i].X, 0f, origin.Z + path[i].Y))));
        }
        else anchors.Add((0, OnGround(origin with { Y = 0f })));
        return anchors;
    }

    private Vec3 OnGround(Vec3 p) =>
        PhysicsWorld.Of(Engine).CastRay(p with { Y = 300f }, -Vec3.UnitY, out var hit, float.PositiveInfinity, Ground) ? hit.Point : p;

    private bool PickAnchor(Vec2 mouse, out int scatter, out int point)
    {
        scatter = point = -1;
        if (scatters == null) return false;
        float best = 16f * 16f;
        for (int s = 0; s < scatters.Scatters.Count; s++)
        {
            foreach (var (index, world) in Anchors(scatters.Scatters[s].Scatter))
            {
                var screen = camera.WorldToScreenPoint(world);
                if (screen.Z <= 0f) continue;
                float d = Vec2.DistanceSquared(new Vec2(screen.X, screen.Y), mouse);
                if (d < best)
                {
                    best = d;
                    scatter = s;
                    point = index;
                }
            }
        }
        return scatter >= 0;
    }

    private void DragTo(Vec2 mouse)
    {
        var s = scatters!.Scatters[dragScatter].Scatter;
        if (!PhysicsWorld.Of(Engine).CastRay(camera.ScreenPointToRay(mouse), out var hit, float.PositiveInfinity, Ground)) return;
        var shape = s.Path!;
        var origin = shape.Transform.Position;
        if (shape is ObjectScatterBezierPath { path: { } path })
        {
            path.MovePoint(dragPoint, new Vec2(hit.Point.X - origin.X, hit.Point.Z - origin.Z));
            shape.ComputePoints();
        }
        else shape.Transform.Position = new Vec3(hit.Point.X, origin.Y, hit.Point.Z);
    }

    protected override void OnDrawMarkers(IMarkerCanvas canvas)
    {
        if (scatters == null) return;
        for (int s = 0; s < scatters.Scatters.Count; s++)
        {
            foreach (var (index, world) in Anchors(scatters.Scatters[s].Scatter))
            {
                canvas.Color = s == dragScatter && index == dragPoint ? new Color(1f, 0.92f, 0.1f) : new Color(1f, 0.15f, 0.1f);
                canvas.DrawSphere(world + new Vec3(0f, 0.6f, 0f), MathF.Max(0.6f, distance * 0.011f));
            }
        }
    }

    // ---- keys ----

    private void Refresh(int index, bool full)
    {
        helpLines = null;
        var (data, _) = scatters!.Scatters[index];
        if (!scatters.Run(index, full)) status = $"Scatter \"{data.name}\" failed and was removed; see the log.";
    }

    private void Reseed()
    {
        helpLines = null;
        if (scatters == null) return;
        foreach (var (data, s) in scatters.Scatters)
        {
            s.seed = NextSeed(s.seed);
            data.seed = s.seed;
        }
        scatters.RunAll(true);
        status = "New seeds: " + string.Join(", ", scatters.Scatters.Select(x => $"{x.Data.name} {x.Scatter.seed}"));
    }

    /// <summary>A new seed that follows from the old one, so a session's seeds are repeatable.</summary>
    private static int NextSeed(int seed) => (int)((uint)seed * 1103515245u + 12345u & 0x7fffffff) % 100000;

    private void ToggleBaking()
    {
        helpLines = null;
        if (scatters == null) return;
        bool bake = !Baking;
        foreach (var (data, s) in scatters.Scatters)
        {
            s.bakeToMesh = bake;
            data.bake = bake;
        }
        scatters.RunAll(false);
        status = bake ? "Baking on: one mesh per material and patch." : "Baking off: every copy is drawn by itself.";
    }

    private void Save()
    {
        helpLines = null;
        if (scatters == null || level == null) return;
        foreach (var (data, s) in scatters.Scatters) CopyBack(data, s);
        string target = LevelFileWriter.Target(levelPath);
        try
        {
            if (LevelFileWriter.Write(level, target, asLoaded) is { } notWritten)
            {
                status = $"Not written: {notWritten}";
                Engine.Log.Error($"The editor view did not write the level file {target}: {notWritten}");
                return;
            }
            status = $"Wrote {target} (the old file kept as {System.IO.Path.GetFileName(target)}.bak).";
            Engine.Log.Info($"The editor view wrote the level file {target}.");
            KeepPlacement(target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            status = $"Could not write {target}: {e.Message}";
            Engine.Log.Error($"The editor view could not write the level file {target}: {e.Message}");
        }
    }

    // Races then place the scenery as they load, slower but the same: the designer should still know.
    private const string NotKept = " Its scenery placement is not kept: see the log.";

    /// <summary>
    /// Builds the scenery again from the level file just written, so it is placed exactly as a race
    /// will place it from that file, and keeps that placement beside the file for races to read.
    /// </summary>
    private void KeepPlacement(string target)
    {
        if (scatters == null) return;
        var parent = scatters.Transform.Parent;
        var river = Engine.FindFirst<Platform.Splines.Spline>();
        if (!LevelFileLoader.TryLoad(target, out var written, out var error) || parent == null || river == null || written.river == null)
        {
            Engine.Log.Error($"The editor view could not build the scenery of {target} again to keep its placement. {error}");
            status += NotKept;
            return;
        }
        scatters.SceneObject.Destroy();
        Engine.BeginCreationBatch();
        LevelScatters fresh;
        try
        {
            fresh = LevelScatterBuilder.Build(Engine, parent, written.scenery, target, river, written.river.width);
        }
        finally
        {
            Engine.EndCreationBatch();
        }
        status += Editor.PlacementKeeping.Keep(Engine, fresh, target) ? $" Kept its scenery placement in {System.IO.Path.GetFileName(ScatterPlacementFile.PathFor(target))}." : NotKept;
        ScatterEditorSetup.MakeCopiesObjects(fresh);
        foreach (var (_, s) in fresh.Scatters)
            if (s.Path != null) s.Path.markerHeight = 5f;
        scatters = fresh;
        level = written;
        asLoaded = LevelFileWriter.AsRead(written);
        if (LeftOut() is { Length: > 0 } leftOut) status += " " + leftOut;
    }

    /// <summary>
    /// The file's scatters that the level loads without (each one's mistake is in the log), so the view
    /// does not pass over them in silence; empty when there are none.
    /// </summary>
    private string LeftOut()
    {
        if (level == null || scatters == null) return "";
        var names = new List<string>();
        for (int i = 0; i < level.scenery.scatters.Count; i++)
        {
            var data = level.scenery.scatters[i];
            if (!scatters.Scatters.Any(s => ReferenceEquals(s.Data, data))) names.Add(string.IsNullOrWhiteSpace(data.name) ? $"#{i}" : data.name);
        }
        return names.Count == 0 ? "" : $"Left out for mistakes (see the log): {string.Join(", ", names)}.";
    }

    /// <summary>Puts a scatter's live shape and seed back into its file entry.</summary>
    public static void CopyBack(ScatterData data, ObjectScatter s)
    {
        data.seed = s.seed;
        data.bake = s.bakeToMesh;
        var shape = s.Path;
        if (shape == null || data.shape == null) return;
        var origin = shape.Transform.Position;
        var before = data.shape.points;
        var anchors = new List<float[]>();
        if (shape is ObjectScatterBezierPath { path: { } path })
        {
            for (int i = 0; i < path.NumPoints; i += 3)
                anchors.Add(Anchor(origin.X + path[i].X, origin.Z + path[i].Y, before, anchors.Count));
        }
        else anchors.Add(Anchor(origin.X, origin.Z, before, 0));
        data.shape.points = anchors;
    }

    // A moved anchor to a tenth of a unit; one that stayed where the file has it, as the file has it.
    private static float[] Anchor(float x, float z, List<float[]> before, int index) =>
        index < before.Count && before[index] is [var bx, var bz] && bx == x && bz == z ? new[] { bx, bz } : new[] { Round(x), Round(z) };

    private static float Round(float v) => MathF.Round(v * 10f) / 10f;
}
