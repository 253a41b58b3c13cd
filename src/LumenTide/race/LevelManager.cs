/*
 * Hands one level's tuning to its racers in a single pass when the component is created. The jet
 * must already be registered with GameManager, since its values are written first and its top
 * speed then sets the rivals' pace. The river's length goes to the listed rivals, and the river
 * itself to the spline components under this object. A missing piece logs an error and ends the
 * pass there, keeping what was already applied.
 */
using LumenTide.Platform;
using LumenTide.Platform.Physics;
using LumenTide.Platform.Splines;
using LumenTide.Rivals;

namespace LumenTide.Race;

/// <summary>
/// The level setup: on creation it pushes the level's tuning into the jet and the rivals and binds
/// the racers' spline components to the river. It also holds the one ground test.
/// </summary>
public sealed class LevelManager : Component
{
    public Spline? spline;
    public float extraGravity;
    public float extraGravityInAir = 3.8f;
    public float botsExtraGravityInAir = 4.2f;
    public float riverSpeed = 7f;
    public float enemiesSpeedModifier = 0.9f;
    /// <summary>
    /// LevelScene assigns this only after adding the component, so the rivals it builds keep their
    /// own speeds.
    /// </summary>
    public Enemy?[] enemies = Array.Empty<Enemy?>();

    private static LayerMask groundMask;

    /// <summary>Casts straight down from <paramref name="position"/> for <paramref name="height"/> against "Ground" colliders, triggers ignored.</summary>
    public static bool CheckIsGrounded(Vec3 position, float height)
    {
        // Zero means not looked up yet; the mask is then shared by all callers.
        if (groundMask.Value == 0) groundMask = LayerMask.FromNames("Ground");
        return PhysicsWorld.RayCast(position, -Vec3.UnitY, height, groundMask, TriggerHits.Ignore);
    }

    protected override void OnCreated()
    {
        var jet = GameManager.Instance.PlayerController;
        if (jet == null || jet.IsDestroyed)
        {
            Log.Error($"{Name}: no player jet is registered with the race state; the level is not set up.");
            return;
        }
        jet.extraGravity = extraGravity;
        jet.extraGravityInAir = extraGravityInAir;
        jet.riverSpeed = riverSpeed;

        if (spline == null)
        {
            Log.Error($"{Name}: the level has no river spline; rivals and spline components are not set up.");
            return;
        }
        float length = (float)spline.LengthBetween(0.0, 1.0);

        for (int i = 0; i < enemies.Length; i++)
        {
            var rival = enemies[i];
            // An empty entry also skips the spline binding below; rivals before it stay set up.
            if (rival == null)
            {
                Log.Error($"{Name}: rival entry {i} is not set; the set-up stops there.");
                return;
            }
            rival.SetExtraGravityInAir(botsExtraGravityInAir);
            rival.SetLvlLength(length);
            // With a jet maximum of 20 and a modifier of 0.9, the rival gets 18.
            rival.Speed = jet.maxMoveSpeed * enemiesSpeedModifier;
        }

        foreach (var child in Transform.Children)
        {
            var obj = child.SceneObject;
            // The tag is tested on direct children only, and a tagged one is skipped with its
            // whole subtree.
            if (obj.CompareTag("Enemy")) continue;
            BindSplineComponents(obj);
        }
    }

    private void BindSplineComponents(SceneObject obj)
    {
        foreach (var projector in obj.GetAllInChildren<SplineProjector>()) projector.Spline = spline;
        foreach (var follower in obj.GetAllInChildren<SplineFollower>()) follower.Spline = spline;
    }
}
