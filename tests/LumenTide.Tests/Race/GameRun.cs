using LumenTide.Economy;
using LumenTide.Platform.Hosting;
using LumenTide.Race;

namespace LumenTide.Tests.Race;

/// <summary>
/// The game's own build order over small level files: the loading scene, then one level scene per
/// file, set up the way the executable sets them up. A null file content is a file that does not parse.
/// </summary>
public sealed class GameRun : IDisposable
{
    public const string ShortRiver = """
        { "name": "Test Run", "river": { "width": 30, "points": [[0,0,0],[0,0,150],[0,0,300]] }, "finishPercent": 0.9 }
        """;

    private readonly string folder;

    public GameRun(int levels = 3, Func<int, string?>? levelJson = null, int? forcedLevel = null, Action<SaveData>? record = null)
    {
        folder = Path.Combine(Path.GetTempPath(), "lumentide-run-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var files = new List<string>();
        for (int i = 1; i <= levels; i++)
        {
            string file = Path.Combine(folder, $"level{i}.json");
            File.WriteAllText(file, (levelJson ?? (_ => ShortRiver))(i) ?? "{ not json");
            files.Add(file);
        }
        Host = new HeadlessHost(Path.Combine(folder, "data"));
        Host.Engine.Scenes.Add("Loading", e => LoadingScene.Build(e, forcedLevel));
        GameSetup.AddLevelScenes(Host.Engine, files);
        Host.Engine.Scenes.Load(0);
        record?.Invoke(Record);
    }

    public HeadlessHost Host { get; }
    public Platform.Engine Engine => Host.Engine;
    public SaveData Record => SaveSystem.Instance.Data;
    public int Scene => Engine.Scenes.ActiveIndex;

    /// <summary>Runs frames until a level scene other than <paramref name="from"/> is open.</summary>
    public void RunUntilSceneChanges(int from, int maxFrames = 120) => Host.RunUntil(() => Scene != from, maxFrames);

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
