/*
 * Turns level data into objects standing on the river. Ramp and Obstacle sample the spline once at
 * the data's percent, shift sideways by its offset and take their heading from Level; FinishLine
 * instead hands the spline and percent to a SplinePositioner on its object. Each method hangs its
 * visual parts under the root object it returns, while the Ramp, Obstacle and Finish components
 * added here carry the race behaviour. No state is kept between calls.
 */
using LumenTide.Core;
using LumenTide.Platform;
using LumenTide.Platform.Physics;
using LumenTide.Platform.Rendering;
using LumenTide.Platform.Splines;
using LumenTide.Race;

namespace LumenTide.Track;

/// <summary>Places a level's ramps, obstacles and finish line along the river.</summary>
public static class TrackObjectBuilder
{
    /// <summary>A ramp: a solid wedge the jet climbs (on "Ground", so it counts as ground) and a trigger tagged "Ramp" over it.</summary>
    public static SceneObject Ramp(Engine engine, Spline spline, RampData data, int index)
    {
        var sample = spline.SampleAt(data.percent);
        var rotation = Level(sample.Rotation);
        var root = engine.CreateObject($"Ramp {index + 1}");
        // The sideways shift is worked out from the sample as it is; the levelled rotation only
        // decides how the ramp stands.
        root.Transform.SetPositionAndRotation(sample.Offset(new Vec2(data.offset, 0f)), rotation);

        var size = new Vec3(data.width, data.height, data.length);
        var wedge = MeshBuilder.Wedge(size);
        var solid = engine.CreateObject("Ramp Surface", root.Transform);
        solid.Layer = Layers.Ground;
        // The wedge rises towards +Z; sink its low end a little under the water so the jet runs on smoothly.
        solid.Transform.LocalPosition = new Vec3(0f, -0.35f, 0f);
        solid.Add<MeshFilter>(f => f.SharedMesh = wedge);
        solid.Add<MeshRenderer>(r => r.SharedMaterial = new Material("Ramp", new Color(1f, 0.78f, 0.2f)));
        solid.Add<MeshCollider>(c =>
        {
            // The collider takes the same mesh that is drawn, so changing the wedge's shape
            // changes the climb too.
            c.SetMesh(wedge);
            c.Friction = 0f;
        });

        var trigger = engine.CreateObject("Ramp Trigger", root.Transform);
        trigger.Tag = "Ramp";
        trigger.Layer = Layers.IgnoreRaycast;
        // Centre and size together make the trigger reach from 1.5 below the root to 2.5 above the
        // ramp's height: with a height of 3 the centre is 2 and the size 7, so it spans -1.5 to
        // 5.5. A jet already in the air just over the ramp is therefore still inside it.
        trigger.Transform.LocalPosition = new Vec3(0f, size.Y * 0.5f + 0.5f, 0f);
        trigger.Add<BoxCollider>(c =>
        {
            c.Size = new Vec3(size.X + 1f, size.Y + 4f, size.Z + 1f);
            c.IsTrigger = true;
        });
        trigger.Add<Ramp>(r => r.extraSpeed = data.extraSpeed);

        // Chevrons on the ramp's face, so the jump reads from far away.
        for (int i = 0; i < 3; i++)
        {
            var stripe = engine.CreateObject("Stripe", solid.Transform);
            // The stripes sit at -0.3, -0.02 and 0.26 of the length from the centre, and y follows
            // the slope there: 0.2, 0.48 and 0.76 of the height. This relies on the wedge being
            // centred along Z with its base at y = 0.
            float z = -size.Z * 0.3f + i * size.Z * 0.28f;
            float y = (z / size.Z + 0.5f) * size.Y;
            // The tilt matches the slope's angle, and the extra 0.04 lifts the stripe off the face
            // so the two surfaces don't coincide.
            stripe.Transform.SetLocalPositionAndRotation(new Vec3(0f, y + 0.04f, z), Quat.CreateFromAxisAngle(Vec3.UnitX, -MathF.Atan2(size.Y, size.Z)));
            stripe.Add<MeshFilter>(f => f.SharedMesh = MeshBuilder.Box(new Vec3(size.X * 0.8f, 0.05f, 0.6f)));
            stripe.Add<MeshRenderer>(r => r.SharedMaterial = new Material("Stripe", new Color(0.95f, 0.25f, 0.2f)));
        }
        return root;
    }

    /// <summary>An obstacle: a solid body that wrecks any racer that touches it.</summary>
    public static SceneObject Obstacle(Engine engine, Spline spline, ObstacleData data, int index)
    {
        var sample = spline.SampleAt(data.percent);
        var obj = engine.CreateObject($"Obstacle {index + 1} ({data.kind})");
        obj.Layer = Layers.Obstacle;
        obj.Transform.SetPositionAndRotation(sample.Offset(new Vec2(data.offset, 0f)), Level(sample.Rotation));
        float s = data.size;
        // The look is a child of its own, so it can be sunk or turned without moving the collider,
        // which sits on the parent.
        var visual = engine.CreateObject("Look", obj.Transform);
        switch (data.kind)
        {
            case "buoy":
                visual.Add<MeshFilter>(f => f.SharedMesh = MeshBuilder.Cylinder(s * 0.5f, s * 1.4f, 14, new Color(1f, 0.35f, 0.2f)));
                visual.Transform.LocalPosition = new Vec3(0f, -0.3f, 0f);
                obj.Add<CapsuleCollider>(c => { c.Radius = s * 0.5f; c.Height = s * 2.4f; c.Direction = 1; });
                break;
            case "log":
                visual.Add<MeshFilter>(f => f.SharedMesh = MeshBuilder.Cylinder(s * 0.35f, s * 3f, 12, new Color(0.5f, 0.33f, 0.18f)));
                // Turned a quarter about Z, the upright cylinder lies across the obstacle's X
                // axis. The collider's parent isn't turned, so its box has the long side, three
                // sizes, on X directly.
                visual.Transform.LocalRotation = Rotations.Euler(0f, 0f, 90f);
                visual.Transform.LocalPosition = new Vec3(0f, 0.1f, 0f);
                obj.Add<BoxCollider>(c => { c.Size = new Vec3(s * 3f, s * 1.6f, s * 0.8f); c.Center = new Vec3(0f, 0.2f, 0f); });
                break;
            // Any kind other than the exact strings "buoy" and "log" becomes a rock.
            default:
                // The first argument differs for each index (5, 36, 67, ...) and is the same on
                // every load.
                visual.Add<MeshFilter>(f => f.SharedMesh = MeshBuilder.Rock(index * 31 + 5, s * 0.6f));
                visual.Transform.LocalPosition = new Vec3(0f, -0.4f, 0f);
                obj.Add<SphereCollider>(c => c.Radius = s * 0.55f);
                break;
        }
        visual.Add<MeshRenderer>(r => r.SharedMaterial = Material.VertexColored("Obstacle"));
        obj.Add<Obstacle>();
        return obj;
    }

    /// <summary>The finish line: placed by a spline positioner, a trigger across the river, an arch and a celebration.</summary>
    public static SceneObject FinishLine(Engine engine, SceneTransform parent, Spline spline, double percent, float riverWidth)
    {
        var obj = engine.CreateObject("Finish", parent);
        var positioner = obj.Add<SplinePositioner>(p =>
        {
            p.Spline = spline;
            p.Percent = percent;
        });
        obj.Add<BoxCollider>(c =>
        {
            // Reaches 4 past the river on each side, beyond the posts, and from 3 below the
            // object's origin to 11 above it, so a jet in mid-jump can still cross it.
            c.Size = new Vec3(riverWidth + 8f, 14f, 3f);
            c.Center = new Vec3(0f, 4f, 0f);
            c.IsTrigger = true;
        });
        obj.Layer = Layers.IgnoreRaycast;
        var confetti = LevelEffects.Confetti(engine, obj.Transform);
        obj.Add<Finish>(f =>
        {
            f.splinePositioner = positioner;
            f.particleSystem = confetti;
        });

        // Posts stand 1.5 outside each bank, and the banner spans the distance between their
        // centres.
        float half = riverWidth * 0.5f + 1.5f;
        var checkers = new[] { new Color(0.1f, 0.1f, 0.12f), new Color(0.97f, 0.97f, 0.97f) };
        foreach (float side in new[] { -1f, 1f })
        {
            var post = engine.CreateObject("Post", obj.Transform);
            post.Transform.LocalPosition = new Vec3(side * half, 4f, 0f);
            post.Add<MeshFilter>(f => f.SharedMesh = MeshBuilder.Box(new Vec3(1.2f, 10f, 1.2f)));
            post.Add<MeshRenderer>(r => r.SharedMaterial = new Material("Post", new Color(0.95f, 0.2f, 0.25f)));
        }
        int tiles = 12;
        for (int i = 0; i < tiles; i++)
        {
            for (int row = 0; row < 2; row++)
            {
                var tile = engine.CreateObject("Banner", obj.Transform);
                // Centre of tile i: for a river 21 wide, half is 12 and each tile 2 wide, so the
                // centres run from -11 to 11 without gaps. Adding the row to the index below swaps
                // the colours between rows.
                float x = -half + (i + 0.5f) * (2f * half / tiles);
                tile.Transform.LocalPosition = new Vec3(x, 8.6f + row * 0.9f, 0f);
                tile.Add<MeshFilter>(f => f.SharedMesh = MeshBuilder.Box(new Vec3(2f * half / tiles, 0.9f, 0.3f)));
                tile.Add<MeshRenderer>(r => r.SharedMaterial = new Material("Banner", checkers[(i + row) % 2]));
            }
        }
        return obj;
    }

    /// <summary>The spline's rotation turned level: ramps and obstacles stand upright on the water.</summary>
    private static Quat Level(Quat rotation)
    {
        // Only the heading survives: dropping Y removes the pitch, and rebuilding from a direction
        // alone removes the roll.
        var forward = Vec3.Transform(Vec3.UnitZ, rotation);
        forward.Y = 0f;
        // A spline running straight up or down leaves no level heading, so +Z stands in for it.
        return Rotations.LookRotation(forward.LengthSquared() > 1e-8f ? forward : Vec3.UnitZ);
    }
}
