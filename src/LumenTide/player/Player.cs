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
/// the rider into a ragdoll that falls off the jet, and a hard hit shoves the rival it met.
/// </summary>
public sealed class Player : Component
{
    public CharacterAnimationScript? animationScript;
    public Ragdoll? ragdoll;
    public ParticleEffect? waterTrail;
    public ParticleEffect? boostFX;
    /// <summary>The jet model that is punched when an upgrade is bought.</summary>
    public SceneTransform? boat;

    private Tween? upgradeAnim;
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

    /// <summary>An upgrade was bought: the jet model swells and settles, never adding up over quick buys.</summary>
    public void OnUpgradeBought()
    {
        upgradeAnim?.Cancel();
        if (boat != null) upgradeAnim = Tweens.PunchScale(boat, new Vec3(0.4f, 0.4f, 0.4f), 0.5f, oscillations: 1, elasticity: 1f);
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

    /// <summary>A hard hit on a rival passes a share of its force on, with a shove upwards.</summary>
    protected override void OnCollisionBegin(Collision collision)
    {
        var other = collision.SceneObject;
        if (!other.CompareTag("Enemy")) return;
        float step = PhysicsWorld.Of(Engine).StepLength;
        if (!(step > 0f)) return;
        var hit = collision.Impulse / step;
        if (!(hit.Length() > requiredKickingForce)) return;
        var rival = other.GetInParent<Enemy>();
        if (rival == null)
        {
            Log.Error($"{other.Name} is tagged Enemy but carries no rival component.");
            return;
        }
        rival.Push(hit * kickingForce + new Vec3(0f, 5f, 0f));
    }
}
