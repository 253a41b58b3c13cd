using LumenTide.Input;
using LumenTide.Platform;
using LumenTide.Platform.Hosting;
using LumenTide.Player;
using LumenTide.Race;

namespace LumenTide.Tests.Player;

/// <summary>
/// A real level built from a level file: by default a straight river with nothing in it, so that
/// the jet's behaviour can be watched without ramps or curves getting in the way.
/// </summary>
public sealed class JetRig : IDisposable
{
    public const string StraightRiver = """
        { "name": "Test Straight", "river": { "width": 30, "points": [[0,0,0],[0,0,400],[0,0,800]] }, "finishPercent": 0.95 }
        """;

    private readonly string folder;

    public JetRig(string levelJson = StraightRiver, Action<Platform.Engine>? extra = null)
    {
        folder = Path.Combine(Path.GetTempPath(), "lumentide-rig-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string file = Path.Combine(folder, "level.json");
        File.WriteAllText(file, levelJson);
        Host = new HeadlessHost(Path.Combine(folder, "data"));
        var scene = new LevelScene(file);
        Host.Engine.Scenes.Add("Loading", e => LoadingScene.Build(e, 1));
        Host.Engine.Scenes.Add(new SceneDefinition("Level", e => { scene.Build(e); extra?.Invoke(e); }, scene.Prepare));
        Host.Engine.Scenes.Load(0);
        // The rig watches the jet, not the flip lesson a new player gets at the first take-off.
        LumenTide.Economy.SaveSystem.Instance.Data.hadFlipTutorial = true;
        Host.Engine.Scenes.Load(1);
        Host.RunFrames(10); // let the jet settle on the water
    }

    public HeadlessHost Host { get; }
    public Platform.Engine Engine => Host.Engine;
    public PlayerController Jet => GameManager.Instance.PlayerController!;
    public Vec2 ScreenMiddle => new(Engine.Screen.Width * 0.5f, Engine.Screen.Height * 0.3f);

    /// <summary>Touches down off the interface and keeps the finger there: the race starts.</summary>
    public void StartRace()
    {
        Host.Down(ScreenMiddle);
        Host.RunFrame();
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
