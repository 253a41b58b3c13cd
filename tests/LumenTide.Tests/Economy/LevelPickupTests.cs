/*
 * Loads the shipped levels in a headless host and checks where their pickups end up. For a given
 * file, the loading scene, a neighbouring level and then the level itself are opened, so the
 * pickups laid by the first level must have gone back to the run-wide pool. What is laid is then
 * compared with the rows in the level file and with the river's spline.
 */
using LumenTide.Platform;
using LumenTide.Platform.Hosting;
using LumenTide.Platform.Splines;
using LumenTide.Race;
using LumenTide.Track;

namespace LumenTide.Tests.Economy;

public class LevelPickupTests
{
    public static TheoryData<string> LevelFiles() => new(GameSetup.LevelFiles().Select(Path.GetFileName)!);

    // Each shipped level, opened after another one: its own rows are laid out on the water from the
    // run-wide pool, and the copies the level before left out are taken back.
    [Theory]
    [MemberData(nameof(LevelFiles))]
    public void Every_level_lays_its_rows_on_the_water_and_takes_back_the_last_level_s(string file)
    {
        var files = GameSetup.LevelFiles();
        int index = files.Select(Path.GetFileName).ToList().IndexOf(file);
        using var host = new HeadlessHost();
        host.Engine.Scenes.Add("Loading", e => LoadingScene.Build(e, null));
        foreach (var path in files)
        {
            var scene = new LevelScene(path);
            host.Engine.Scenes.Add(new SceneDefinition(Path.GetFileName(path), scene.Build, scene.Prepare));
        }
        host.Engine.Scenes.Load(0);
        // Scene 0 is the loading scene, so file i sits at i + 1; the modulo wraps the last file to
        // the first, as with 3 files (2 + 1) % 3 + 1 = 1.
        host.Engine.Scenes.Load((index + 1) % files.Count + 1);
        host.Engine.Scenes.Load(index + 1);

        Assert.True(LevelFileLoader.TryLoad(files[index], out var level, out _));
        Assert.NotEmpty(level.pickups);
        var laid = host.Engine.FindAll<Collectable>();
        Assert.Equal(level.pickups.Sum(r => r.count), laid.Count);
        Assert.All(laid, p => Assert.True(p.Transform.Parent != null && p.SceneObject.KeptAcrossLoads));

        var spline = host.Engine.FindFirst<Spline>()!;
        foreach (var pickup in laid)
        {
            var position = pickup.Transform.Position;
            var centre = spline.PositionAt(spline.NearestPercent(position));
            var across = new Vec2(position.X - centre.X, position.Z - centre.Z).Length();
            Assert.True(across < level.river!.width / 2f, $"{pickup.Name} lies {across:F1} from the river's centre line");
            Assert.InRange(position.Y - centre.Y, 0f, 3f);
        }
        // Two levels ask for the pool; the second finds it there and logs this line once.
        Assert.Equal(1, host.Engine.Log.Lines.Count(l => l.Text == "Cash Pickup pool is already created!"));
    }
}
