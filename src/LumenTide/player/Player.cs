using LumenTide.Core;
using LumenTide.Platform;
using LumenTide.Platform.Particles;
using LumenTide.Platform.Physics;
using LumenTide.Platform.Tweening;
using LumenTide.Race;
using LumenTide.Rivals;

namespace LumenTide.Player;

/// <summary>
/// The rider and the jet's effects as the race goes: the rider's animation follows the race and
/// the jet's flights and boosts, the water trail and the boost effect play, a lost race turns
/// the rider into a ragdoll that falls off the jet, and a hard hit shoves the rival it met. (The
/// jet model's pop when an upgrade is bought is the upgrades' own, in JetUpgradeEffects.)
/// </summary>
public sealed class Player : Component
{
    public CharacterAnimationScript? animationScript;
    public Ragdoll? ragdoll;
    public ParticleEffect? waterTrail;
    public ParticleEffect? boostFX;
    public float kickingForce = 0.01f;
    /// <summary>Hit force (impulse over the step length) above which a rival is shoved.</summary>
    public float requiredKickingForce = 350f;
    private PhysicsBody? rb;
    private bool isBoosted;
    private bool isInAir;
    private Action? freeRagdoll;

    public bool IsBoosted => isBoosted;
    public bool IsInAir => isInAir;

    protected override void OnCreated()
    {
        rb = SceneObject.Get<PhysicsBody>();
        GameManager.OnGameOver.Add(this, OnRaceOver);
        GameManager.OnGameStarted.Add(this, () => SetState(AnimationStates.Drive));
        PlayerController.OnBoostStarted.Add(this, OnBoostStarted);
        PlayerController.OnBoostEnded.Add(this, OnBoostEnded);
        PlayerController.OnTakingOff.Add(this, OnTakingOff);
        PlayerController.OnLanding.Add(this, OnLanding);
    }

    private void OnRaceOver(bool won)
    {
        if (won)
        {
            SetState(Engine.Random.Range(0, 2) == 0 ? AnimationStates.Win : AnimationStates.Win1);
            return;
        }
        if (animationScript?.animator != null) animationScript.animator.Enabled = false;
        ragdoll?.EnableRagdoll(true);
        Tweens.After(0.3f, freeRagdoll ??= FreeRagdoll, realTime: true, target: this);
    }

    private void FreeRagdoll()
    {
        if (ragdoll is { IsDestroyed: false }) ragdoll.Transform.SetParent(Transform.Parent);
    }

    private void OnBoostStarted()
    {
        boostFX?.Play();
        if (GameManager.IsGameOver) return;
        isBoosted = true;
        SetState(AnimationStates.SpeedDrive);
    }

    private void OnBoostEnded()
    {
        boostFX?.Stop();
        if (GameManager.IsGameOver) return;
        isBoosted = false;
        if (!isInAir) SetState(AnimationStates.Drive);
    }

    private void OnTakingOff()
    {
        waterTrail?.Stop();
        if (GameManager.IsGameOver) return;
        isInAir = true;
        SetState(AnimationStates.InAir);
    }

    private void OnLanding()
    {
        waterTrail?.Play();
        if (GameManager.IsGameOver) return;
        isInAir = false;
        SetState(isBoosted ? AnimationStates.SpeedDrive : AnimationStates.Drive);
    }

    private void SetState(AnimationStates state) => animationScript?.SetState(state);

    /// <summary>The force of a hit (its impulse over the step length), and whether it is above <paramref name="required"/>.</summary>
    public static bool IsHardHit(Vec3 impulse, float stepLength, float required, out Vec3 force)
    {
        force = stepLength > 0f ? impulse / stepLength : Vec3.Zero;
        return force.Length() > required;
    }

    /// <summary>A hard hit on a rival passes a share of its force on, with a shove upwards.</summary>
    protected override void OnCollisionBegin(Collision collision)
    {
        var other = collision.SceneObject;
        if (!other.CompareTag("Enemy")) return;
        if (!IsHardHit(collision.Impulse, PhysicsWorld.Of(Engine).StepLength, requiredKickingForce, out var hit)) return;
        var rival = other.GetInParent<Enemy>();
        if (rival == null)
        {
            Log.Error($"{other.Name} is tagged Enemy but carries no rival component.");
            return;
        }
        rival.Push(hit * kickingForce + new Vec3(0f, 5f, 0f));
    }
}
