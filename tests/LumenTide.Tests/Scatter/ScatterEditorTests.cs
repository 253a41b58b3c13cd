/*
 * Drives the scatter editor view in a headless host as a user would: a test hands it one
 * EditorInput, runs a frame, then looks at the live scatters, the help lines and the files on
 * disk. A level has to be loaded through ScatterFixture and opened with ScatterEditorSetup.Open
 * before input is given, and a frame or two runs first. The first class covers edits held in
 * memory, on a shipped level. The second covers saving, on a copy of level1.json in a temporary
 * folder, and reads the result back from disk.
 */
using LumenTide.Platform.Rendering;
using LumenTide.Scatter;
using LumenTide.Scatter.Editor;

namespace LumenTide.Tests.Scatter;

/// <summary>
/// Nothing here sends Save, which is why the test can open the shipped level1.json itself rather
/// than a copy.
/// </summary>
public class ScatterEditorTests
{
    [Fact]
    public void The_editor_view_drags_an_anchor_along_the_ground_reseeds_and_switches_baking()
    {
        using var f = new ScatterFixture();
        var file = ScatterFixture.ShippedLevels().First(p => System.IO.Path.GetFileName(p) == "level1.json");
        var scene = f.Level(file)!;
        // The anchor search below accepts only points inside 900 by 700, so this size and those
        // bounds must change together.
        f.Engine.Screen.Width = 900;
        f.Engine.Screen.Height = 700;
        var editor = ScatterEditorSetup.Open(f.Engine, scene);
        f.Host.RunFrames(2);
        var camera = RenderCamera.Main!;
        Assert.Same(editor, ScatterEditor.Of(f.Engine));

        // Input is set before the frame runs because the view acts on it during that frame; each
        // step of a gesture therefore needs a call of its own.
        void Frame(EditorInput input)
        {
            editor.Input = input;
            f.Host.RunFrames(1);
        }

        // A reed path's anchors lie on the bank's top, with ground all round to drag them over.
        var (data, reeds) = scene.Scatters!.Scatters.Single(s => s.Data.name == "reeds left");
        var path = ((ObjectScatterBezierPath)reeds.Path!).path!;
        // Anchors are taken at every third index, and the extra candidate from the + 1 is cut off
        // when it passes the end: 7 points give 0, 3 and 6, while 6 points give 0 and 3. The one
        // nearest the camera that projects in front of it and inside the window is used; First
        // throws when there is none.
        int anchor = Enumerable.Range(0, path.NumPoints / 3 + 1).Select(i => i * 3).Where(i => i < path.NumPoints)
            .OrderBy(i => Vec2.Distance(path[i], new Vec2(camera.Transform.Position.X, camera.Transform.Position.Z)))
            .First(i => camera.WorldToScreenPoint(new Vec3(path[i].X, 3.6f, path[i].Y)) is { Z: > 0 } s && s.X is > 0 and < 900 && s.Y is > 0 and < 700);
        var before = path[anchor];
        // Projected at the same height as in the search, so the mouse goes to the very pixel that
        // was found to be inside the window.
        var screen = camera.WorldToScreenPoint(new Vec3(before.X, 3.6f, before.Y));
        var at = new Vec2(screen.X, screen.Y);
        // Press, drag and release take a frame each. The release repeats the dragged position, so
        // all of the movement comes from the 12 pixels of the middle frame.
        Frame(new EditorInput { Mouse = at, LeftPressed = true, LeftDown = true });
        Frame(new EditorInput { Mouse = at + new Vec2(-12f, 0f), LeftDown = true });
        Frame(new EditorInput { Mouse = at + new Vec2(-12f, 0f), LeftReleased = true });
        Assert.NotEqual(before, path[anchor]);
        // How far 12 pixels reach on the ground depends on the camera, so the range is wide: it
        // rules out a drag that hardly moves the anchor and one that throws it far away.
        Assert.InRange(Vec2.Distance(before, path[anchor]), 0.2f, 40f);

        int seed = reeds.seed;
        Frame(new EditorInput { Reseed = true });
        Assert.NotEqual(seed, reeds.seed);
        // The new seed must reach the level's data as well as the live scatter.
        Assert.Equal(reeds.seed, data.seed);

        Frame(new EditorInput { ToggleBake = true });
        Assert.All(scene.Scatters.Scatters, s => Assert.False(s.Scatter.bakeToMesh));
        Assert.All(reeds.InstancesCache.Where(t => t.SceneObject.ActiveSelf), t => Assert.True(t.SceneObject.Get<MeshRenderer>()!.Enabled));
        Assert.Contains(editor.HelpLines, l => l.Contains("baking off"));
    }
}

/// <summary>
/// Each test works in its own temporary folder and deletes it in a finally block, so a failed
/// assertion leaves nothing behind.
/// </summary>
public class ScatterEditorWritingTests
{
    [Fact]
    public void Writing_the_level_keeps_the_placement_a_race_then_reads_as_it_places_it()
    {
        var folder = Directory.CreateTempSubdirectory("lumentide-editor-").FullName;
        try
        {
            // A name the checkout has no level file of, so the editor writes where the level was loaded from.
            var file = System.IO.Path.Combine(folder, "edited.json");
            File.Copy(System.IO.Path.Combine(LumenTide.Race.LevelFileLoader.LevelFolder, "level1.json"), file);
            // This host is disposed before the layouts are compared, so what the later hosts place
            // can come only from the files written here.
            using (var f = new ScatterFixture())
            {
                var scene = f.Level(file)!;
                var editor = ScatterEditorSetup.Open(f.Engine, scene);
                f.Host.RunFrames(1);
                // Reseeding first makes the saved level differ from the one that was copied in.
                editor.Input = new EditorInput { Reseed = true };
                f.Host.RunFrames(1);
                // A whole new EditorInput also clears Reseed, so the frame that saves does not
                // change the seed again.
                editor.Input = new EditorInput { Save = true };
                f.Host.RunFrames(1);
                Assert.Contains(editor.HelpLines, l => l.Contains("Kept its scenery placement in edited.scenery"));
                // The editor goes on with copies as objects, laid out as kept.
                var (_, forest) = ScatterEditor.Of(f.Engine)!.scatters!.Scatters.Single(s => s.Data.name == "forest");
                Assert.NotEmpty(forest.InstancesCache);
            }
            Assert.True(File.Exists(System.IO.Path.Combine(folder, "edited.scenery")));

            // Loads the written level in a host of its own, either placing the scenery anew or
            // reading the kept placement, and returns its hash.
            string Layout(bool afresh)
            {
                using var g = new ScatterFixture();
                var scatters = g.Level(file, afresh)!.Scatters!;
                // Proves which way the scenery came. If a kept placement were refused and placed
                // anew, both hashes would match without the kept one having been read.
                Assert.Equal(!afresh, g.Engine.Log.Lines.Any(l => l.Text.StartsWith("Scenery of edited.json", StringComparison.Ordinal) && l.Text.EndsWith(", as kept.")));
                return ScatterLayoutHashTests.Hash(scatters);
            }
            // The hash covers positions, rotations and scales by their bits, so the two layouts
            // must agree exactly, not just closely.
            Assert.Equal(Layout(afresh: true), Layout(afresh: false));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Hand_edits_made_while_the_editor_view_is_open_survive_its_writes()
    {
        var folder = Directory.CreateTempSubdirectory("lumentide-editor-").FullName;
        try
        {
            var file = System.IO.Path.Combine(folder, "edited.json");
            File.Copy(System.IO.Path.Combine(LumenTide.Race.LevelFileLoader.LevelFolder, "level1.json"), file);
            using var f = new ScatterFixture();
            var scene = f.Level(file)!;
            var editor = ScatterEditorSetup.Open(f.Engine, scene);
            f.Host.RunFrames(1);

            // The designer raises the first ramp and the rocks' start height in the file, then reseeds in the view.
            void HandEdit(Action<System.Text.Json.Nodes.JsonNode> change)
            {
                // Parsed from disk on each call, so a hand edit builds on whatever the view last
                // wrote.
                var root = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!;
                change(root);
                File.WriteAllText(file, root.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }));
            }
            System.Text.Json.Nodes.JsonObject Rocks(System.Text.Json.Nodes.JsonNode root) =>
                root["scenery"]!["scatters"]!.AsArray().Single(s => (string?)s!["name"] == "rocks")!.AsObject();
            HandEdit(root =>
            {
                // 9.5 and 55 are exact as floats, so the checks after loading can compare for
                // equality.
                root["ramps"]![0]!["height"] = 9.5;
                Rocks(root)["height"] = 55;
            });
            // The view loaded the level before the hand edit, so its write must join its new seeds
            // with heights it has not read.
            editor.Input = new EditorInput { Reseed = true };
            f.Host.RunFrames(1);
            editor.Input = new EditorInput { Save = true };
            f.Host.RunFrames(1);

            Assert.True(LumenTide.Race.LevelFileLoader.TryLoad(file, out var written, out var error), error);
            Assert.Equal(9.5f, written.ramps[0].height);
            Assert.Equal(55f, written.scenery.scatters.Single(s => s.name == "rocks").height);
            // The heights above came from the hand edit and this seed from the view: one file must
            // hold both.
            Assert.Equal(scene.Scatters!.Scatters.Single(s => s.Data.name == "rocks").Scatter.seed, written.scenery.scatters.Single(s => s.name == "rocks").seed);

            // Another hand edit after that write survives the next one too.
            HandEdit(root => root["ramps"]![0]!["height"] = 8);
            editor.Input = new EditorInput { Save = true };
            f.Host.RunFrames(1);
            Assert.True(LumenTide.Race.LevelFileLoader.TryLoad(file, out written, out error), error);
            Assert.Equal(8f, written.ramps[0].height);
            // Only the ramp was edited this time; 55 has to last from the earlier hand edit
            // through a second write.
            Assert.Equal(55f, written.scenery.scatters.Single(s => s.name == "rocks").height);

            // A hand edit that leaves the file unreadable (a misspelt field) is not written over: the view
            // says why, and writes once the file is mended, the hand edit and the view's reseed both kept.
            HandEdit(root =>
            {
                var ramp = root["ramps"]![0]!.AsObject();
                ramp.Remove("height");
                ramp["hieght"] = 7;
            });
            // Taken after the hand edit, so the comparison below shows that the refused save left
            // the text untouched.
            string unreadable = File.ReadAllText(file);
            // This reseed cannot be written yet. The view must hold on to it until the file is
            // mended, which the last seed check of this step relies on.
            editor.Input = new EditorInput { Reseed = true };
            f.Host.RunFrames(1);
            editor.Input = new EditorInput { Save = true };
            f.Host.RunFrames(1);
            Assert.Equal(unreadable, File.ReadAllText(file));
            Assert.Contains("Not written", string.Join(" ", editor.HelpLines));
            Assert.Contains("hieght", string.Join(" ", editor.HelpLines));
            HandEdit(root =>
            {
                var ramp = root["ramps"]![0]!.AsObject();
                ramp.Remove("hieght");
                ramp["height"] = 7;
            });
            // Save alone, with no new reseed, so the seed found in the file must be the one from
            // before the refused write.
            editor.Input = new EditorInput { Save = true };
            f.Host.RunFrames(1);
            Assert.True(LumenTide.Race.LevelFileLoader.TryLoad(file, out written, out error), error);
            Assert.Equal(7f, written.ramps[0].height);
            Assert.Equal(ScatterEditor.Of(f.Engine)!.scatters!.Scatters.Single(s => s.Data.name == "rocks").Scatter.seed, written.scenery.scatters.Single(s => s.name == "rocks").seed);

            // A scatter added by hand while the view reseeds every scatter: the view's list would drop it, so nothing is written.
            HandEdit(root =>
            {
                var list = root["scenery"]!["scatters"]!.AsArray();
                // A JsonNode can have only one parent, so adding the rocks entry itself to the
                // list would throw; a clone has none.
                var added = Rocks(root).DeepClone().AsObject();
                // A different name keeps "rocks" unique, which the Single in Rocks depends on.
                added["name"] = "more rocks";
                list.Add(added);
            });
            string grown = File.ReadAllText(file);
            editor.Input = new EditorInput { Reseed = true };
            f.Host.RunFrames(1);
            editor.Input = new EditorInput { Save = true };
            f.Host.RunFrames(1);
            Assert.Equal(grown, File.ReadAllText(file));
            Assert.Contains("Not written: scenery.scatters gained or lost entries", string.Join(" ", editor.HelpLines));
        }
        finally
        {
            // The fixture declared inside the try block is disposed before this runs.
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void The_editor_view_says_what_a_write_left_out_or_could_not_keep()
    {
        var folder = Directory.CreateTempSubdirectory("lumentide-editor-").FullName;
        try
        {
            var file = System.IO.Path.Combine(folder, "edited.json");
            var root = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(System.IO.Path.Combine(LumenTide.Race.LevelFileLoader.LevelFolder, "level1.json")))!;
            // Changed before the level loads. The level still opens, with the rocks scatter
            // reported as left out instead of the whole file being refused.
            root["scenery"]!["scatters"]!.AsArray().Single(s => (string?)s!["name"] == "rocks")!["templates"] = new System.Text.Json.Nodes.JsonArray("oak");
            File.WriteAllText(file, root.ToJsonString());
            using var f = new ScatterFixture();
            var editor = ScatterEditorSetup.Open(f.Engine, f.Level(file)!);
            f.Host.RunFrames(1);
            // Excluding the forest shows that the line names the scatter left out, not every
            // scatter.
            Assert.Contains(editor.HelpLines, l => l.Contains("Left out") && l.Contains("rocks") && !l.Contains("forest"));

            editor.Input = new EditorInput { Save = true };
            f.Host.RunFrames(1);
            Assert.Contains(editor.HelpLines, l => l.Contains("Wrote") && l.Contains("Left out") && l.Contains("rocks"));

            // A placement that cannot be kept (a folder stands in its place) is said in the view too.
            File.Delete(System.IO.Path.Combine(folder, "edited.scenery"));
            Directory.CreateDirectory(System.IO.Path.Combine(folder, "edited.scenery"));
            ScatterEditor.Of(f.Engine)!.Input = new EditorInput { Save = true };
            f.Host.RunFrames(1);
            // Both phrases must be in one line: failing to keep the placement does not stop the
            // level file from being written.
            Assert.Contains(ScatterEditor.Of(f.Engine)!.HelpLines, l => l.Contains("Wrote") && l.Contains("placement is not kept"));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
