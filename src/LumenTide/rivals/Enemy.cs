using LumenTide.Core;
using LumenTide.Platform;

namespace LumenTide.Rivals;

/// <summary>
/// A rival racer. This holds what the finish line and the obstacles call on a rival; the
/// rival's driving comes with the rivals' own work.
/// </summary>
public sealed class Enemy : Component
{
    /// <summary>Raised with the rival when it crosses the finish while still racing.</summary>
    public static readonly Signal<Enemy> OnBotFinish = new();

    static Enemy() => RunState.Register(() => OnBotFinish.Clear());

    public bool IsDead { get; private set; }

    private float speed;
    public float defaultSpeed;
    public float extraGravityInAir;
    public float lvlLength;

    /// <summary>The rival's speed; setting it sets its default speed too.</summary>
    public float Speed
    {
        get => speed;
        set
        {
            speed = value;
            defaultSpeed = value;
        }
    }

    public void SetExtraGravityInAir(float value) => extraGravityInAir = value;
    public void SetLvlLength(float value) => lvlLength = value;

    /// <summary>The rival crossed the finish line: announce it if it was racing, then stop it.</summary>
    public void EndRace()
    {
        if (!Enabled) return;
        Log.Info(Name + " finished");
        OnBotFinish.Raise(this);
        Enabled = false;
    }

    /// <summary>The rival is wrecked.</summary>
    public void Die()
    {
        IsDead = true;
        Enabled = false;
    }
}
