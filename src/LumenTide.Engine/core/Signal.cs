namespace LumenTide.Core;

/// <summary>Something that can own signal listeners; a destroyed owner's listeners are skipped.</summary>
public interface ISignalOwner
{
    bool IsDestroyed { get; }
}

/// <summary>
/// The listener bookkeeping shared by every signal shape. Listeners are called synchronously in
/// the order they were added. A listener whose owner has been destroyed is never called again,
/// so it is dropped when a raise meets it; that keeps many level loads from growing the list.
/// </summary>
public abstract class SignalBase<TAction> where TAction : Delegate
{
    private struct Listener
    {
        public ISignalOwner? Owner;
        public TAction? Action;
    }

    private Listener[] listeners = new Listener[4];
    private int count;
    private int raiseDepth;
    private bool needsCompaction;

    public int ListenerCount => count;

    /// <summary>Adds an operation bound to an owner; it is skipped once the owner is destroyed.</summary>
    public void Add(ISignalOwner? owner, TAction action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (count == listeners.Length) Array.Resize(ref listeners, count * 2);
        listeners[count++] = new Listener { Owner = owner, Action = action };
    }

    /// <summary>Adds a free operation, bound to no owner.</summary>
    public void Add(TAction action) => Add(null, action);

    /// <summary>Removes every listener with the same owner and the same operation.</summary>
    public void Remove(ISignalOwner? owner, TAction action)
    {
        for (int i = 0; i < count; i++)
        {
            ref var l = ref listeners[i];
            if (l.Action != null && ReferenceEquals(l.Owner, owner) && l.Action.Equals(action))
            {
                l.Action = null;
                needsCompaction = true;
            }
        }
        if (raiseDepth == 0) Compact();
    }

    public void Remove(TAction action) => Remove(null, action);

    /// <summary>Drops every listener: used when a new run of the app begins.</summary>
    public void Clear()
    {
        Array.Clear(listeners, 0, count);
        count = 0;
        needsCompaction = false;
    }

    /// <summary>Walks the listeners present when the raise began, calling <paramref name="invoke"/> on each live one.</summary>
    protected void RaiseCore<TArg>(TArg arg, Action<TAction, TArg> invoke)
    {
        int end = count;
        raiseDepth++;
        try
        {
            for (int i = 0; i < end; i++)
            {
                var l = listeners[i];
                if (l.Action == null) continue;
                if (l.Owner is { IsDestroyed: true })
                {
                    listeners[i].Action = null;
                    needsCompaction = true;
                    continue;
                }
                invoke(l.Action, arg);
            }
        }
        finally
        {
            raiseDepth--;
            if (raiseDepth == 0 && needsCompaction) Compact();
        }
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            if (listeners[r].Action == null) continue;
            listeners[w++] = listeners[r];
        }
        Array.Clear(listeners, w, count - w);
        count = w;
        needsCompaction = false;
    }
}

/// <summary>A signal without an argument.</summary>
public sealed class Signal : SignalBase<Action>
{
    private static readonly Action<Action, byte> Invoke = static (a, _) => a();
    public void Raise() => RaiseCore<byte>(0, Invoke);
}

/// <summary>A signal with one argument (a bool, an int or an object reference).</summary>
public sealed class Signal<T> : SignalBase<Action<T>>
{
    private static readonly Action<Action<T>, T> Invoke = static (a, v) => a(v);
    public void Raise(T value) => RaiseCore(value, Invoke);
}
