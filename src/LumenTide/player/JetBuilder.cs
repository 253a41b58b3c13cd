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
    public sealed record Parts(SceneObject Jet, PlayerController Controller, SceneTransform Companion, SceneTransform Marker);

    /// <summary>The body every jet floats on, the player's and the rivals': a frictionless capsule along the hull.</summary>
    public static PhysicsBody AddHullBody(SceneObject jet)
    {
        var body = jet.Add<PhysicsBody>(b =>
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
        return body;
    }

    public static Parts Build(Engine engine, SceneTransform parent, Vec3 position, Quat rotation)
    {
        var jet = engine.CreateObject("Jet", parent);
        jet.Transform.SetPositionAndRotation(position, rotation);
        jet.Layer = Layers.Player;

        // The model pitches (mesh), leans (meshRotatorZ) and steers its handlebar (wheel); above it
        // the planing tilt lifts the nose while racing, for the look alone.
        var tilt = engine.CreateObject("Planing Tilt", jet.Transform);
        var model = engine.CreateObject("Model", tilt.Transform);
        model.Transform.LocalPosition = new Vec3(0f, -0.45f, 0f);
        var lean = engine.CreateObject("Lean", model.Transform);
        lean.Add<MeshFilter>(f => f.SharedMesh = JetModel.Hull(withHandlebar: false));
        lean.Add<MeshRenderer>(r => r.SharedMaterial = Material.VertexColored("Jet paint"));
        var wheel = engine.CreateObject("Handlebar", lean.Transform);
        var stemPivot = new Vec3(0f, 0.85f, 0.45f);
        wheel.Transform.LocalPosition = stemPivot;
        wheel.Add<MeshFilter>(f => f.SharedMesh = MeshCombiner.Combine(JetModel.Handlebar(Mat4.CreateTranslation(-stemPivot)).ToList(), "handlebar"));
        wheel.Add<MeshRenderer>(r => r.SharedMaterial = Material.VertexColored("Handlebar"));
        var leftGrip = engine.CreateObject("Left grip", wheel.Transform);
        leftGrip.Transform.LocalPosition = new Vec3(-0.42f, 1.08f, 0.33f) - stemPivot;
        var rightGrip = engine.CreateObject("Right grip", wheel.Transform);
        rightGrip.Transform.LocalPosition = new Vec3(0.42f, 1.08f, 0.33f) - stemPivot;
        var rider = RiderBuilder.Build(engine, lean.Transform, leftGrip.Transform, rightGrip.Transform);

        var marker = engine.CreateObject("River Marker", jet.Transform);
        var companion = engine.CreateObject("Jet Companion", jet.Transform);
        var waterTrail = LevelEffects.WaterTrail(engine, companion.Transform);
        var boostWake = LevelEffects.BoostWake(engine, lean.Transform);
        boostWake.SceneObject.Add<PlayerFxPosController>();

        AddHullBody(jet);
        // One projector keeps the marker on the river, level and turned downstream; the other
        // measures the jet's progress, and its rotation offset tilts the model.
        var markerProjector = jet.Add<SplineProjector>(p =>
        {
            p.Target = marker.Transform;
            p.UpdateMode = SplineUpdateMode.FrameAndPhysicsStep;
        });
        var projector = jet.Add<SplineProjector>(p => p.UpdateMode = SplineUpdateMode.FrameAndPhysicsStep);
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
            // The throttle bites early and tapers off near full speed.
            c.accelerationCurve = new KeyedCurve(new CurveKey(0f, 0f, 0f, 1.8f), new CurveKey(1f, 1f, 0.3f, 0f));
            c.splineFollower = marker.Transform;
            c.splineProjector = projector;
            c.markerProjector = markerProjector;
            c.meshTilt = tilt.Transform;
            c.posDuplicate = companion.Transform;
            c.mesh = model.Transform;
            c.meshRotatorZ = lean.Transform;
            c.wheel = wheel.Transform;
        });
        jet.Add<Player>(p =>
        {
            p.animationScript = rider.Animation;
            p.ragdoll = rider.Ragdoll;
            p.waterTrail = waterTrail;
            p.boostFX = boostWake;
        });
        jet.SetTagInHierarchy("Player");
        rider.Ragdoll.SceneObject.SetTagInHierarchy("Untagged");
        return new Parts(jet, controller, companion.Transform, marker.Transform);
    }
}
