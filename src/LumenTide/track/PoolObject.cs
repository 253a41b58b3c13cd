using LumenTide.Core;
using LumenTide.Platform;

namespace LumenTide.Track;

/// <summary>A pooled object that is told when a pool hands it out again and can put itself away after a delay.</summary>
public class PoolObject : Component
{
    protected TimedRoutine? destroyDelay;

    /// <summary>Called each time a pool hands the object out.</summary>
    public virtual void OnObjectReuse() { }

    /// <summary>Deactivates the object now, dropping any pending delayed deactivation.</summary>
    public void Destroy()
    {
        if (destroyDelay != null)
        {
            StopRoutine(destroyDelay);
            destroyDelay = null;
        }
        SceneObject.SetActive(false);
    }

    /// <summary>Deactivates the object after <paramref name="delay"/> seconds of game time; a pending request wins over a new one.</summary>
    public void Destroy(float delay)
    {
        if (destroyDelay is { IsRunning: true }) return;
        destroyDelay = StartRoutine(DestroyAfter(delay));
    }

    private IEnumerator<Wait> DestroyAfter(float delay)
    {
        yield return Wait.GameSeconds(delay);
        destroyDelay = null;
        Destroy();
    }
}
