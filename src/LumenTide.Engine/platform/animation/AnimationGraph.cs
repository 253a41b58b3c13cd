namespace LumenTide.Platform.Animation;

/// <summary>A state of an animation graph: the clip it plays, whether it loops, how fast, and where a clip that ends goes.</summary>
public sealed record AnimationGraphState(string Name, PoseClip Clip, bool Loop = true, float Speed = 1f, string? NextWhenDone = null);

/// <summary>
/// A change of state that may happen from any state: when <see cref="Trigger"/> fires (or at any
/// time when it is null) and, if <see cref="Parameter"/> is set, that integer parameter equals
/// <see cref="Value"/>. The pose blends into the target over <see cref="BlendSeconds"/>.
/// </summary>
public sealed record AnimationTransition(string Target, string? Trigger = null, string? Parameter = null, int Value = 0, float BlendSeconds = 0.15f)
{
    /// <summary>Lets the transition restart the state it goes to when that state is already playing.</summary>
    public bool CanReenter { get; init; }
}

/// <summary>
/// The states and transitions shared by every character that moves the same way (the riders):
/// a data asset that <see cref="AnimationStateMachine"/> components run. The first state is the
/// entry state unless <see cref="EntryState"/> names another.
/// </summary>
public sealed class AnimationGraph
{
    public List<AnimationGraphState> States { get; } = new();
    public List<AnimationTransition> Transitions { get; } = new();
    public string? EntryState { get; set; }

    public AnimationGraph AddState(AnimationGraphState state)
    {
        States.Add(state);
        return this;
    }

    public AnimationGraph AddTransition(AnimationTransition transition)
    {
        Transitions.Add(transition);
        return this;
    }

    public int IndexOf(string name)
    {
        for (int i = 0; i < States.Count; i++)
            if (States[i].Name == name) return i;
        return -1;
    }
}
