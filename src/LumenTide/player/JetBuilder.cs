using LumenTide.Core;
using LumenTide.Platform;
using LumenTide.Platform.Curves;
using LumenTide.Platform.Physics;
using LumenTide.Platform.Rendering;
using LumenTide.Platform.Splines;
using LumenTide.Track;

namespace LumenTide.Player;

/// <summary>
/// Builds the player's jet: a floating capsule body with the jet controller, the model whose parts
/// pitch, lean and steer, the river marker and the companion that rides level with the river.
/// </summary>
public static class JetBuilder
{
    public static readonly Color HullColor = new(0.95f, 0.32f, 0.18f);
    public static readonly Color TrimColor = new(0.98f, 0.96f, 0.92f);
    public static readonly Color RiderColor = new(0.16f, 0.3f, 0.75f);

    public sealed record Parts(SceneObject Jet, PlayerController Controller, SceneTransform Companion, SceneTransform Marker);

    public static Parts Build(Engine engine, SceneTransform parent, Vec3 position, Quat rotation)
    {
        var jet = engine.CreateObject("Jet", parent);
        jet.Transform.SetPositionAndRotation(position, rotation);
        jet.Layer = Layers.Player;

        var model = engine.CreateObject("Model", jet.Transform);
        var lean = engine.CreateObject("Lean", model.Transform);
        AddMesh(lean, "Hull", MeshBuilder.Box(new Vec3(1.3f, 0.45f, 3.0f)), HullColor, new Vec3(0f, 0f, -0.1f));
        AddMesh(lean, "Nose", MeshBuilder.Wedge(new Vec3(1.3f, 0.45f, 1.1f)), HullColor, new Vec3(0f, 0f, 1.95f), Rotations.Euler(0f, 180f, 0f));
        AddMesh(lean, "Deck", MeshBuilder.Box(new Vec3(1.0f, 0.18f, 2.2f)), TrimColor, new Vec3(0f, 0.3f, -0.2f));
        AddMesh(lean, "Seat", MeshBuilder.Box(new Vec3(0.6f, 0.25f, 1.0f)), new Color(0.15f, 0.15f, 0.18f), new Vec3(0f, 0.5f, -0.6f));
        AddMesh(lean, "Rider", MeshBuilder.Capsule(0.28f, 1.2f, 12, 4), RiderColor, new Vec3(0f, 1.15f, -0.45f), Rotations.Euler(15f, 0f, 0f));
        AddMesh(lean, "Helmet", MeshBuilder.Sphere(0.26f, 14, 8), new Color(1f, 0.85f, 0.15f), new Vec3(0f, 1.95f, -0.25f));
        var wheel = engine.CreateObject("Handlebar", lean.Transform);
        wheel.Transform.LocalPosition = new Vec3(0f, 0.95f, 0.35f);
        AddMesh(wheel, "Bar", MeshBuilder.Box(new Vec3(1.1f, 0.08f, 0.08f)), new Color(0.12f, 0.12f, 0.14f), Vec3.Zero);

        var marker = engine.CreateObject("River Marker", jet.Transform);
        var companion = engine.CreateObject("Jet Companion", jet.Transform);
        LevelEffects.WaterTrail(engine, companion.Transform);

        jet.Add<PhysicsBody>(b =>
        {
            b.Mass = 1f;
            b.Drag = 0f;
            b.AngularDrag = 4f;
            b.UseGravity = true;
        });
        jet.Add<CapsuleCollider>(c =>
        {
            c.Radius = 0.6f;
            c.Height = 3.0f;
            c.Direction = 2;
            c.Friction = 0f;
            c.Bounciness = 0f;
        });
        var projector = jet.Add<SplineProjector>(p =>
        {
            p.Target = marker.Transform;
            p.UpdateMode = SplineUpdateMode.FrameAndPhysicsStep;
        });
        var controller = jet.Add<PlayerController>(c =>
        {
            c.minMoveSpeed = 4f;
            c.maxMoveSpeed = 27f;
            c.turningSpeed = 4f;
            c.maxTurning = 32f;
            c.jumpFlippingSpeed = 1.35f;
            c.highSpeed = 21f;
            c.boatAcceleration = 0.6f;
            c.boatDecceleration = 0.35f;
            c.landingBoost = 7f;
            c.sidewaysSpeed = 2.5f;
            // The throttle bites early and tapers off near full speed.
            c.accelerationCurve = new KeyedCurve(new CurveKey(0f, 0f, 0f, 1.8f), new CurveKey(1f, 1f, 0.3f, 0f));
            c.splineFollower = marker.Transform;
            c.splineProjector = projector;
            c.posDuplicate = companion.Transform;
            c.mesh = model.Transform;
            c.meshRotatorZ = lean.Transform;
            c.wheel = wheel.Transform;
        });
        jet.SetTagInHierarchy("Player");
        return new Parts(jet, controller, companion.Transform, marker.Transform);
    }

    private static void AddMesh(SceneObject parent, string name, Mesh mesh, Color color, Vec3 localPosition, Quat? localRotation = null)
    {
        var obj = parent.Engine.CreateObject(name, parent.Transform);
        obj.Transform.SetLocalPositionAndRotation(localPosition, localRotation ?? Quat.Identity);
        obj.Add<MeshFilter>(f => f.SharedMesh = mesh);
        obj.Add<MeshRenderer>(r => r.SharedMaterial = new Material(name, color));
    }
}
