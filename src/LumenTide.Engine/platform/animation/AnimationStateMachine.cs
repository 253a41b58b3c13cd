using LumenTide.Core;

namespace LumenTide.Platform.Animation;

/// <summary>
/// Runs an <see cref="AnimationGraph"/> on a character: it plays the current state's clip on the
/// named parts below its object, and changes state when a transition's trigger fires and its
/// integer condition holds, blending the poses across. Parameters and triggers are reached by
/// ids made from their names with <see cref="IdOf"/>. A trigger that no transition takes is
/// dropped at the next update. The machine updates once per frame in game time, after the
/// per-frame hooks; the two-bone IK constraints adjust its pose afterwards. While disabled it
/// leaves the parts where they are (a ragdoll takes over).
/// </summary>
public sealed class AnimationStateMachine : Component
{
    private AnimationGraph? graph;
    private SceneTransform?[][] bindings = Array.Empty<SceneTransform?[]>();
    private ResolvedTransition[] transitions = Array.Empty<ResolvedTransition>();
    private readonly Dictionary<int, int> ints = new();
    private readonly HashSet<int> triggers = new();
    private int current = -1;
    private float time;
    private int previous = -1;
    private float previousTime;
    private float blendElapsed;
    private float blendDuration;

    private readonly record struct ResolvedTransition(int Target, int Trigger, int Parameter, int Value, float Blend, bool CanReenter);

    /// <summary>The graph this machine runs; setting it binds the clips' parts and enters the entry state.</summary>
    public AnimationGraph? Graph
    {
        get => graph;
        set
        {
            graph = value;
            if (IsAttached && CreationDone) Bind();
        }
    }

    /// <summary>Multiplies the speed of every state.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Runs on real time, ignoring the time scale.</summary>
    public bool UnscaledTime { get; set; }

    /// <summary>The id of a parameter or trigger name: the same for the same name in every run.</summary>
    public static int IdOf(string name)
    {
        // FNV-1a over the characters: stable across runs, unlike string.GetHashCode.
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name)
            {
                h = (h ^ c) * 16777619;
            }
            return (int)h == 0 ? 1 : (int)h;
        }
    }

    public void SetInt(int id, int value) => ints[id] = value;
    public void SetInt(string name, int value) => SetInt(IdOf(name), value);
    public int GetInt(int id) => ints.TryGetValue(id, out var v) ? v : 0;
    public int GetInt(string name) => GetInt(IdOf(name));

    public void FireTrigger(int id) => triggers.Add(id);
    public void FireTrigger(string name) => FireTrigger(IdOf(name));
    public void ResetTrigger(int id) => triggers.Remove(id);

    /// <summary>The current state's name, or null without a graph.</summary>
    public string? CurrentStateName => graph != null && current >= 0 ? graph.States[current].Name : null;

    /// <summary>
    /// Time in the current state over its clip's length on layer 0: 0 at its start, 1 at the end of
    /// the first pass, 1.5 halfway through the second of a loop. Layers other than 0 do not exist (0, with a warning).
    /// </summary>
    public float CurrentStateNormalizedTime(int layer = 0)
    {
        if (layer != 0)
        {
            Log.Warning($"The animation state machine on {Name} has one layer; layer {layer} was asked for.");
            return 0f;
        }
        if (graph == null || current < 0) return 0f;
        return time / graph.States[current].Clip.Length;
    }

    /// <summary>Jumps to a state at once (no blend); an unknown name is logged and ignored.</summary>
    public void Play(string stateName)
    {
        int index = graph?.IndexOf(stateName) ?? -1;
        if (index < 0)
        {
            Log.Warning($"The animation state machine on {Name} has no state {stateName}.");
            return;
        }
        Enter(index, 0f);
    }

    protected override void OnCreated() => Bind();

    protected override void OnEnabled() => AnimationPass.Of(Engine).Machines.Add(this);
    protected override void OnDisabled() => AnimationPass.Of(Engine).Machines.Remove(this);

    /// <summary>Moves the machine on by <paramref name="dt"/> seconds and poses the parts (the animation pass calls it each frame).</summary>
    public void Evaluate(float dt)
    {
        if (graph == null || current < 0) return;
        TakeTransitions();

        var state = graph.States[current];
        time += dt * state.Speed * Speed;
        if (!state.Loop && state.NextWhenDone != null && time >= state.Clip.Length)
        {
            int next = graph.IndexOf(state.NextWhenDone);
            if (next >= 0) Enter(next, 0.15f);
        }
        if (previous >= 0)
        {
            var prev = graph.States[previous];
            previousTime += dt * prev.Speed * Speed;
            blendElapsed += dt;
            if (blendElapsed >= blendDuration) previous = -1;
        }

        if (previous >= 0)
        {
            Apply(previous, previousTime, 1f);
            Apply(current, time, blendElapsed / blendDuration);
        }
        else Apply(current, time, 1f);
    }

    private void TakeTransitions()
    {
        for (int i = 0; i < transitions.Length; i++)
        {
            var t = transitions[i];
            if (t.Trigger != 0 && !triggers.Contains(t.Trigger)) continue;
            if (t.Parameter != 0 && GetInt(t.Parameter) != t.Value) continue;
            if (t.Target == current && !t.CanReenter) continue;
            if (t.Trigger != 0) triggers.Remove(t.Trigger);
            Enter(t.Target, t.Blend);
            break;
        }
        triggers.Clear();
    }

    private void Enter(int index, float blend)
    {
        if (blend > 0f && current >= 0)
        {
            previous = current;
            previousTime = time;
            blendElapsed = 0f;
            blendDuration = blend;
        }
        else previous = -1;
        current = index;
        time = 0f;
    }

    private void Apply(int stateIndex, float t, float weight)
    {
        var state = graph!.States[stateIndex];
        var clip = state.Clip;
        float sampleTime = state.Loop ? t - MathF.Floor(t / clip.Length) * clip.Length : MathF.Min(t, clip.Length);
        var bound = bindings[stateIndex];
        for (int i = 0; i < bound.Length; i++)
        {
            var part = bound[i];
            if (part == null) continue;
            var track = clip.Tracks[i];
            if (track.TrySamplePosition(sampleTime, out var p))
                part.LocalPosition = weight >= 1f ? p : Vec3.Lerp(part.LocalPosition, p, weight);
            if (track.TrySampleRotation(sampleTime, out var r))
                part.LocalRotation = weight >= 1f ? r : QuatMath.Slerp(part.LocalRotation, r, weight);
        }
    }

    private void Bind()
    {
        current = previous = -1;
        time = 0f;
        if (graph == null)
        {
            bindings = Array.Empty<SceneTransform?[]>();
            transitions = Array.Empty<ResolvedTransition>();
            return;
        }
        bindings = new SceneTransform?[graph.States.Count][];
        for (int s = 0; s < graph.States.Count; s++)
        {
            var clip = graph.States[s].Clip;
            var parts = new SceneTransform?[clip.Tracks.Count];
            for (int i = 0; i < parts.Length; i++)
            {
                var path = clip.Tracks[i].Path;
                parts[i] = path.Length == 0 ? Transform : Transform.Find(path);
                if (parts[i] == null) Log.Warning($"The clip {clip.Name} animates {path}, which {Name} does not have; that part is skipped.");
            }
            bindings[s] = parts;
        }
        var list = new List<ResolvedTransition>();
        foreach (var t in graph.Transitions)
        {
            int target = graph.IndexOf(t.Target);
            if (target < 0)
            {
                Log.Warning($"An animation transition of {Name} goes to the unknown state {t.Target}; it is left out.");
                continue;
            }
            list.Add(new ResolvedTransition(target, t.Trigger == null ? 0 : IdOf(t.Trigger), t.Parameter == null ? 0 : IdOf(t.Parameter),
                t.Value, MathF.Max(0f, t.BlendSeconds), t.CanReenter));
        }
        transitions = list.ToArray();
        if (graph.States.Count == 0) return;
        int entry = graph.EntryState != null ? graph.IndexOf(graph.EntryState) : 0;
        if (entry < 0)
        {
            Log.Warning($"The entry state {graph.EntryState} of {Name}'s animation graph does not exist; it starts in {graph.States[0].Name}.");
            entry = 0;
        }
        current = entry;
    }
}
