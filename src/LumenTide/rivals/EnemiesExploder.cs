using LumenTide.Platform;
using LumenTide.Platform.Physics;
using LumenTide.Player;

namespace LumenTide.Rivals;

/// <summary>
/// A trigger volume that blows up every rival it touches, armed only while the player's landing
/// boost lasts (<see cref="forward"/>) or while the player's jet is in the air. The volume stays
/// in the physics the whole race and keeps count of the rivals inside it, so arming it blows up
/// those already inside, just as if it had appeared there; switching a collider in and out of
/// the physics mid-race would make the simulation differ from run to run.
/// </summary>
public sealed class EnemiesExploder : Component
{
    /// <summary>True: armed during the landing boost; false: armed while the jet flies.</summary>
    public bool forward = true;

    private readonly List<Enemy> inside = new(8);

    public bool IsArmed { get; private set; }

    // Room for every rival of the level inside at once (a crowd of them can be), made as the race begins.
    protected override void OnFirstFrame() => inside.EnsureCapacity(Engine.FindAll<Enemy>().Count);

    protected override void OnCreated()
    {
        if (forward)
        {
            PlayerController.OnBoostStarted.Add(this, Arm);
            PlayerController.OnBoostEnded.Add(this, Disarm);
        }
        else
        {
            PlayerController.OnTakingOff.Add(this, Arm);
            PlayerController.OnLanding.Add(this, Disarm);
        }
        IsArmed = false;
    }

    private void Arm()
    {
        IsArmed = true;
        for (int i = inside.Count - 1; i >= 0; i--)
        {
            var rival = inside[i];
            inside.RemoveAt(i);
            // One that blew up meanwhile (in the other volume, say) took its colliders out of the
            // physics without a word to this one: it is no longer inside anything.
            if (!rival.IsDestroyed && !rival.IsExploded) rival.Explode();
        }
    }

    private void Disarm() => IsArmed = false;

    protected override void OnTriggerBegin(Collider other)
    {
        var obj = other.SceneObject;
        if (!obj.CompareTag("Enemy")) return;
        var rival = obj.GetInParent<Enemy>();
        if (rival == null)
        {
            Log.Error($"{obj.Name} is tagged Enemy but carries no rival component.");
            return;
        }
        if (IsArmed) rival.Explode();
        else if (!inside.Contains(rival)) inside.Add(rival);
    }

    protected override void OnTriggerEnd(Collider other)
    {
        if (!other.SceneObject.CompareTag("Enemy")) return;
        var rival = other.SceneObject.GetInParent<Enemy>();
        if (rival != null) inside.Remove(rival);
    }
}
