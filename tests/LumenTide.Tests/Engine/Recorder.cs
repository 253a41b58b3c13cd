using LumenTide.Core;
using LumenTide.Platform;
using LumenTide.Platform.Physics;

namespace LumenTide.Tests.Engine;

/// <summary>A component that writes every hook it receives into a shared trace.</summary>
public sealed class Recorder : Component
{
    public List<string> Trace = new();
    public string Label = "r";

    private void Note(string what) => Trace.Add($"{Label}.{what}");

    protected override void OnCreated() => Note("created");
    protected override void OnEnabled() => Note("enabled");
    protected override void OnFirstFrame() => Note("first");
    protected override void OnFrame() => Note("frame");
    protected override void OnPhysicsStep() => Note("step");
    protected override void OnAfterFrame() => Note("after");
    protected override void OnDisabled() => Note("disabled");
    protected override void OnDestroyed() => Note("destroyed");
    protected override void OnFocusChanged(bool hasFocus) => Note("focus:" + hasFocus);
    protected override void OnQuit() => Note("quit");
}

/// <summary>A physics stand-in that notes each step, so the place of contacts in the loop can be seen.</summary>
public sealed class TracingSimulation : IPhysicsSimulation
{
    private readonly List<string> trace;
    public TracingSimulation(List<string> trace) => this.trace = trace;
    public void Step(float deltaTime) => trace.Add("contacts");
}

public sealed class TracingService : IFrameService
{
    private readonly List<string> trace;
    public TracingService(List<string> trace) => this.trace = trace;
    public void UpdateFrame(GameClock clock) => trace.Add("tweens");
}
