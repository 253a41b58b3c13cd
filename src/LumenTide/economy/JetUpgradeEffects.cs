using LumenTide.Platform;
using LumenTide.Platform.Tweening;
using LumenTide.Player;

namespace LumenTide.Economy;

/// <summary>
/// What the bought upgrades do to the level's jet: Speed raises its top speed and Boost its landing
/// boost, by the values of the bought levels. Every purchase applies at once and pops the jet model.
/// Added after the level setup, so the rivals keep the pace of the jet as built.
/// </summary>
public sealed class JetUpgradeEffects : Component
{
    public PlayerController? jet;
    /// <summary>The jet model that pops on every purchase.</summary>
    public SceneTransform? boat;

    private float baseMaxSpeed;
    private float baseBoost;
    private Vec3 boatScale = Vec3.One;
    private Tween? upgradeAnim;

    protected override void OnCreated()
    {
        if (jet == null)
        {
            Log.Error($"{Name}: no jet is set; the upgrades do not act on the race.");
            return;
        }
        baseMaxSpeed = jet.maxMoveSpeed;
        baseBoost = jet.landingBoost;
        if (boat != null) boatScale = boat.LocalScale;
        Apply();
        UpgradeBtn.OnButtonPressed.Add(this, OnUpgradeBought);
    }

    /// <summary>Sets the jet's top speed and landing boost from its own values and the bought levels.</summary>
    public void Apply()
    {
        if (jet == null || jet.IsDestroyed) return;
        jet.SetMaxSpeed(baseMaxSpeed + UpgradeValues.Bought(UpgradeTypes.Speed));
        jet.SetBoost(baseBoost + UpgradeValues.Bought(UpgradeTypes.Boost));
    }

    private void OnUpgradeBought()
    {
        Apply();
        if (boat == null) return;
        // A new pop starts from the model's own size, so quick purchases never add up.
        upgradeAnim?.Cancel();
        boat.LocalScale = boatScale;
        upgradeAnim = Tweens.PunchScale(boat, new Vec3(0.4f), 0.5f, oscillations: 1, elasticity: 1f);
    }
}
