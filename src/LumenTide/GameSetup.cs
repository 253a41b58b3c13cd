using LumenTide.DevTools;
using LumenTide.Platform;
using LumenTide.Platform.Hosting;

namespace LumenTide;

/// <summary>The game as the hosts start it: its build list of scenes and the first scene to open.</summary>
public sealed class GameSetup : IGameSetup
{
    public void Configure(Engine engine, LaunchOptions options)
    {
        engine.Scenes.Add("Test", TestScene.Build);
        engine.Scenes.Load(DemoScene.AddTo(engine)); // the demo is the default scene for now; --demo keeps opening it
    }
}
