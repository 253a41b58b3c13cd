/*
 * Times one physics step of the same river scene twice, through the platform layer and in Jitter2
 * directly, plus a single downward ray against the river mesh. RiverScene supplies the mesh, start
 * positions, drive velocity and heading to both step benchmarks, so their bodies and inputs match;
 * a change to a shape, joint or limit in one needs its counterpart in the other. Each Setup builds
 * its world once and returns a closure that advances captured state, so successive iterations
 * continue one simulation.
 */
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using LumenTide.Core;
using LumenTide.Platform;
using LumenTide.Platform.Hosting;
using LumenTide.Platform.Physics;

namespace LumenTide.Bench;

/// <summary>
/// The race's physics load: a river surface 2,000 units long and 30 wide in 1-unit cells
/// (120,000 triangles), ten racer capsules driven along it every step, and a ten-bone ragdoll
/// joined by ball sockets lying on the water. <see cref="PhysicsStepBench"/> steps it through
/// the platform layer; <see cref="JitterStepBench"/> builds the same bodies in the library
/// directly, so the difference is the layer's own cost.
/// </summary>
internal static class RiverScene
{
    public const float Length = 2000f;
    public const float Width = 30f;
    public const float Cell = 1f;
    public const int Racers = 10;
    public const int Bones = 10;
    public const float Dt = 0.02f;

    /// <summary>
    /// With 30 by 2,000 cells this gives 31 * 2,001 = 62,031 vertices and 360,000 indices. Vertices
    /// are stored row by row along Z, with X centred on zero, from -15 to 15.
    /// </summary>
    public static (Vec3[] Vertices, int[] Indices) Surface()
    {
        int cx = (int)(Width / Cell), cz = (int)(Length / Cell);
        var vertices = new Vec3[(cx + 1) * (cz + 1)];
        for (int z = 0; z <= cz; z++)
            for (int x = 0; x <= cx; x++)
                vertices[z * (cx + 1) + x] = new Vec3(-Width / 2 + x * Cell, 0f, z * Cell);
        var indices = new int[cx * cz * 6];
        int k = 0;
        for (int z = 0; z < cz; z++)
            for (int x = 0; x < cx; x++)
            {
                // The cell's corners: a and b on this row, c and d on the next. For z = 1, x = 2
                // they are 33, 34, 64 and 65, giving triangles (33, 64, 34) and (34, 64, 65). Both
                // wind the same way, with a right-handed normal of +Y; swapping two indices would
                // turn a triangle over.
                int a = z * (cx + 1) + x, b = a + 1, c = a + cx + 1, d = c + 1;
                indices[k++] = a; indices[k++] = c; indices[k++] = b;
                indices[k++] = b; indices[k++] = c; indices[k++] = d;
            }
        return (vertices, indices);
    }

    /// <summary>
    /// Ten racers stand 2.6 apart from X = -12 to 11.4, inside the river's edges at -15 and 15;
    /// more racers or a wider gap would soon put some off the mesh.
    /// </summary>
    public static Vec3 RacerStart(int i) => new(-12f + i * 2.6f, 0.6f, 20f);
    public static Vec3 BoneStart(int i) => new(i * 0.5f, 1f, 60f);

    /// <summary>The velocity a racer is driven with at time t: downstream with a weave.</summary>
    public static Vec3 Drive(int i, float t, float vy) => new(MathF.Sin(t * 2f + i) * 2f, vy, 25f + i);

    /// <summary>
    /// Uses the same phase as the sideways weave in Drive, so a racer's turn and its sideways speed
    /// rise and fall together.
    /// </summary>
    public static Quat Heading(int i, float t) => Rotations.Euler(0, MathF.Sin(t * 2f + i) * 10f, 0);

    /// <summary>Racers that reach the end of the river start over at its head.</summary>
    public static bool PastTheEnd(Vec3 p) => p.Z > Length - 20f;
}

public sealed class PhysicsStepBench : IQuickScenario
{
    public string Name => "physics-step";
    public string Description => "one platform physics step: 2,000 x 30 river mesh, 10 driven capsules, 10-bone ragdoll";

    public Action Setup()
    {
        var host = new HeadlessHost();
        var engine = host.Engine;
        var world = PhysicsWorld.Of(engine);
        var (v, ix) = RiverScene.Surface();
        var river = engine.CreateObject("river");
        river.Layer = Layers.Ground;
        river.Add<MeshCollider>(m => { m.SetTriangles(v, ix); m.Friction = 0f; });

        var racers = new PhysicsBody[RiverScene.Racers];
        for (int i = 0; i < racers.Length; i++)
        {
            var obj = engine.CreateObject("racer" + i);
            obj.Transform.Position = RiverScene.RacerStart(i);
            obj.Add<CapsuleCollider>(c => { c.Radius = 0.5f; c.Height = 2.5f; c.Direction = 2; });
            // Leaves only the turn about Y free, so contacts cannot tip a capsule over;
            // AllowedMotion does the same in JitterStepBench.
            racers[i] = obj.Add<PhysicsBody>(b => b.Constraints = BodyConstraints.FreezeRotationX | BodyConstraints.FreezeRotationZ);
        }

        PhysicsBody? previous = null;
        for (int i = 0; i < RiverScene.Bones; i++)
        {
            var bone = engine.CreateObject("bone" + i);
            bone.Layer = Layers.Ragdoll;
            bone.Transform.Position = RiverScene.BoneStart(i);
            bone.Add<CapsuleCollider>(c => { c.Radius = 0.12f; c.Height = 0.5f; c.Direction = 0; });
            var body = bone.Add<PhysicsBody>();
            // The lambda needs this bone's own link: previous is one variable for the whole loop
            // and is reassigned below. It is null for the first bone, which has no bone before it.
            var link = previous;
            // The anchor sits half a spacing back, midway between two bones: bone 3 is at X = 1.5
            // and its joint at 1.25.
            bone.Add<BallJoint>(j => { j.ConnectedBody = link; j.Anchor = new Vec3(-0.25f, 0, 0); j.Axis = Vec3.UnitX; j.SwingLimit = 60f; });
            previous = body;
        }
        // Bones are 0.5 long and 0.5 apart, so neighbours meet end to end; ignoring the pair keeps
        // contacts within the ragdoll from working against its joints.
        world.CollisionMatrix.SetIgnore(Layers.Ragdoll, Layers.Ragdoll);

        float t = 0f;
        return () =>
        {
            t += RiverScene.Dt;
            for (int i = 0; i < racers.Length; i++)
            {
                var r = racers[i];
                // Past Z = 1,980 a racer goes back to its start, so the run can last any number of
                // steps without racers leaving the mesh.
                if (RiverScene.PastTheEnd(r.Position)) r.Position = RiverScene.RacerStart(i);
                r.RotateTo(RiverScene.Heading(i, t));
                // The racer's own vertical speed is passed back in, so gravity and contacts still
                // govern Y while X and Z are overwritten each step.
                r.Velocity = RiverScene.Drive(i, t, r.Velocity.Y);
            }
            // Steps the world itself rather than running a host frame, which keeps the frame loop
            // out of the figure.
            world.Step(RiverScene.Dt);
        };
    }
}

public sealed class JitterStepBench : IQuickScenario
{
    public string Name => "physics-jitter-step";
    public string Description => "the same scene built in Jitter2 directly, one library step";

    public Action Setup()
    {
        var world = new World { SubstepCount = 1 };
        var (v, ix) = RiverScene.Surface();
        var mesh = TriangleMesh.Create<Vec3>(v, ix, ignoreDegenerated: true);
        var river = world.CreateRigidBody();
        river.MotionType = MotionType.Static;
        // Preserve keeps the body's mass as it is instead of working it out from 120,000
        // triangles, which a static body has no use for.
        river.AddShapes(TriangleShape.CreateAllShapes(mesh), MassInertiaUpdateMode.Preserve);

        var racers = new RigidBody[RiverScene.Racers];
        for (int i = 0; i < racers.Length; i++)
        {
            var b = world.CreateRigidBody();
            var start = RiverScene.RacerStart(i);
            b.Position = new JVector(start.X, start.Y, start.Z);
            // CapsuleShape takes the length between the cap centres, so the platform's full height
            // of 2.5 becomes 2.5 - 2 * 0.5 = 1.5. The shape stands along Y and the quarter turn
            // about X lays it along Z.
            b.AddShape(new TransformedShape(new CapsuleShape(0.5f, 1.5f), JVector.Zero, JMatrix.CreateRotationX(MathF.PI / 2f)));
            b.Damping = (0f, 0f);
            b.Friction = 0f;
            b.AllowedMotion = MotionAxes.Linear | MotionAxes.AngularY;
            racers[i] = b;
        }

        RigidBody? previous = null;
        for (int i = 0; i < RiverScene.Bones; i++)
        {
            var b = world.CreateRigidBody();
            var start = RiverScene.BoneStart(i);
            b.Position = new JVector(start.X, start.Y, start.Z);
            // Same conversion for a bone: 0.5 - 2 * 0.12 = 0.26, here turned about Z to lie along
            // X.
            b.AddShape(new TransformedShape(new CapsuleShape(0.12f, 0.26f), JVector.Zero, JMatrix.CreateRotationZ(MathF.PI / 2f)));
            b.Damping = (0f, 0f);
            // The first bone has no predecessor and is tied to the world's null body, which holds
            // that end of the chain in place.
            var socket = world.CreateConstraint<BallSocket>(b, previous ?? world.NullBody);
            // The socket takes its anchor in world space, hence the bone's start position plus the
            // -0.25 that the platform version gives as a local anchor.
            socket.Initialize(new JVector(start.X - 0.25f, start.Y, start.Z));
            var cone = world.CreateConstraint<ConeLimit>(b, previous ?? world.NullBody);
            cone.Initialize(JVector.UnitX, AngularLimit.FromDegree(0f, 60f));
            previous = b;
        }

        float t = 0f;
        return () =>
        {
            t += RiverScene.Dt;
            for (int i = 0; i < racers.Length; i++)
            {
                var r = racers[i];
                var p = r.Position;
                if (RiverScene.PastTheEnd(new Vec3(p.X, p.Y, p.Z)))
                {
                    var s = RiverScene.RacerStart(i);
                    r.Position = new JVector(s.X, s.Y, s.Z);
                }
                var q = RiverScene.Heading(i, t);
                r.Data.Orientation = new JQuaternion(q.X, q.Y, q.Z, q.W);
                var d = RiverScene.Drive(i, t, r.Velocity.Y);
                r.Velocity = new JVector(d.X, d.Y, d.Z);
            }
            // Kept on the calling thread, the only one whose allocations QuickBench counts.
            world.Step(RiverScene.Dt, multiThread: false);
        };
    }
}

public sealed class PhysicsRayBench : IQuickScenario
{
    public string Name => "physics-ground-ray";
    public string Description => "one ground test (a 2.7-unit ray down onto the river mesh, Ground layer, triggers ignored)";

    public Action Setup()
    {
        var host = new HeadlessHost();
        var world = PhysicsWorld.Of(host.Engine);
        var (v, ix) = RiverScene.Surface();
        var river = host.Engine.CreateObject("river");
        river.Layer = Layers.Ground;
        river.Add<MeshCollider>(m => m.SetTriangles(v, ix));
        // Looked up by name, so it must stand for the same layer as the Layers.Ground set on the
        // river, or the ray passes the mesh by.
        var mask = LayerMask.FromNames("Ground");
        int i = 0;
        return () =>
        {
            // Moves the ray each time so that it does not test one spot over and over; Z runs from
            // 10 to 1,909, within the mesh. From a height of 1.5 the 2.7-unit ray reaches down to
            // -1.2 and so crosses the surface at 0.
            i = (i + 1) % 1900;
            world.CastRay(new Vec3(0.3f, 1.5f, 10f + i), -Vec3.UnitY, 2.7f, mask, TriggerHits.Ignore);
        };
    }
}
