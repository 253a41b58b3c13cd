/*
 * Shapes the jet out of primitive meshes and rigs its rider. Hull merges its pieces into one mesh
 * and takes in those of Handlebar when the bar need not steer; JetBuilder asks for Handlebar
 * separately and puts it on an object of its own. BuildRider lays out a tree of named joints, ties
 * each arm to a grip with an IK constraint and gives the root the graph from RiderGraph. The clips
 * in that graph address joints by name, so the strings in the two methods have to stay in step.
 */
using LumenTide.Platform;
using LumenTide.Platform.Animation;
using LumenTide.Platform.Rendering;

namespace LumenTide.Player;

/// <summary>The jet's look: a painted hull with its handlebar, and a rider whose hands hold the grips.</summary>
public static class JetModel
{
    /// <summary>
    /// Used by both Hull and Handlebar, so the bar has the same shade whether merged into the hull
    /// or drawn by itself.
    /// </summary>
    private static readonly Color Dark = new(0.16f, 0.17f, 0.2f);

    /// <summary>The hull in one mesh; with the handlebar when it does not need to turn on its own.</summary>
    public static Mesh Hull(bool withHandlebar, Color? paint = null)
    {
        // The given paint replaces the red alone; white and dark pieces keep their colours.
        var red = paint ?? new Color(0.92f, 0.16f, 0.2f);
        var white = new Color(0.97f, 0.97f, 0.97f);
        // Boxes are placed by their centres: the main one is 0.42 high and raised by 0.21, so its
        // underside lies at height 0, while the white band spans -0.012 to 0.088. Lengthwise the
        // main box runs from -1.4 to 0.8, where the nose, 1.1 long and centred on 1.35, takes
        // over.
        var parts = new List<MeshCombineEntry>
        {
            new MeshCombineEntry(MeshBuilder.Box(new Vec3(1.3f, 0.42f, 2.2f), red), Mat4.CreateTranslation(0f, 0.21f, -0.3f)),
            // The nose: a wedge turned round so it slopes down to the front.
            new MeshCombineEntry(MeshBuilder.Wedge(new Vec3(1.3f, 0.42f, 1.1f), red), Mat4.CreateRotationY(MathF.PI) * Mat4.CreateTranslation(0f, 0f, 1.35f)),
            // The white band reaches a hair below the hull's underside: flush with it, the two
            // bottoms fight over every pixel when the jet shows its belly in a flip.
            new MeshCombineEntry(MeshBuilder.Box(new Vec3(1.34f, 0.1f, 2.25f), white), Mat4.CreateTranslation(0f, 0.038f, -0.3f)),
            new MeshCombineEntry(MeshBuilder.Box(new Vec3(0.62f, 0.22f, 1.1f), Dark), Mat4.CreateTranslation(0f, 0.52f, -0.55f)),
            new MeshCombineEntry(MeshBuilder.Box(new Vec3(0.9f, 0.3f, 0.5f), white), Mat4.CreateTranslation(0f, 0.55f, 0.45f)),
            new MeshCombineEntry(MeshBuilder.Cylinder(0.16f, 0.3f, 12, Dark), Mat4.CreateRotationX(MathF.PI / 2f) * Mat4.CreateTranslation(0f, 0.2f, -1.45f)),
        };
        if (withHandlebar) parts.AddRange(Handlebar(Mat4.Identity));
        return MeshCombiner.Combine(parts, "jet hull");
    }

    /// <summary>The handlebar's stem and bar, placed by <paramref name="place"/> (local to the hull).</summary>
    public static IEnumerable<MeshCombineEntry> Handlebar(Mat4 place)
    {
        // Matrices apply from left to right: a piece is turned, set in hull coordinates, and then
        // moved by place. JetBuilder passes the stem pivot (0, 0.85, 0.45) negated, which brings
        // the stem to the handlebar object's origin, so steering turns the bar about its stem.
        yield return new MeshCombineEntry(MeshBuilder.Cylinder(0.05f, 0.5f, 8, Dark), Mat4.CreateRotationX(-0.5f) * Mat4.CreateTranslation(0f, 0.85f, 0.45f) * place);
        // The quarter turn lays the cylinder across the jet, 0.475 to either side. JetBuilder sets
        // the grips 0.42 out at this same height and depth, so moving the bar means moving them
        // too.
        yield return new MeshCombineEntry(MeshBuilder.Cylinder(0.045f, 0.95f, 8, Dark), Mat4.CreateRotationZ(MathF.PI / 2f) * Mat4.CreateTranslation(0f, 1.08f, 0.33f) * place);
    }

    /// <summary>
    /// A rider of capsules seated on the jet: hips, torso, head with a helmet, and arms whose
    /// shoulders and elbows are joints that the IK constraints bend to keep the hands on the grips.
    /// </summary>
    public static AnimationStateMachine BuildRider(Engine engine, SceneTransform jet, SceneTransform leftGrip, SceneTransform rightGrip, Color? suitColor = null)
    {
        var suit = suitColor ?? new Color(0.15f, 0.45f, 0.95f);
        var skin = new Color(0.98f, 0.78f, 0.62f);
        var helmet = new Color(1f, 0.82f, 0.1f);
        var paint = Material.VertexColored("Rider");

        // Makes a joint at a position relative to its parent and returns the joint, not the shape.
        // With meshPlace the mesh goes on a child object, so its offset, turn and scale do not
        // reach the joints below: the hips' capsule lies on its side while the torso stays
        // upright. Without a mesh the result is a bare joint, such as the rider's root.
        SceneObject Part(string name, SceneTransform parent, Vec3 position, Mesh? mesh = null, Mat4? meshPlace = null)
        {
            var obj = engine.CreateObject(name, parent);
            obj.Transform.LocalPosition = position;
            if (mesh != null)
            {
                var shape = meshPlace.HasValue ? engine.CreateObject(name + " shape", obj.Transform) : obj;
                if (meshPlace.HasValue)
                {
                    Mat4.Decompose(meshPlace.Value, out var s, out var r, out var t);
                    shape.Transform.LocalPosition = t;
                    shape.Transform.LocalRotation = r;
                    shape.Transform.LocalScale = s;
                }
                shape.Add<MeshFilter>(f => f.SharedMesh = mesh);
                shape.Add<MeshRenderer>(r => r.SharedMaterial = paint);
            }
            return obj;
        }

        var riderRoot = Part("Rider", jet, new Vec3(0f, 0.62f, -0.55f));
        var hips = Part("Hips", riderRoot.Transform, Vec3.Zero, MeshBuilder.Capsule(0.22f, 0.5f, 10, 3, suit), Mat4.CreateRotationZ(MathF.PI / 2f));
        var torso = Part("Torso", hips.Transform, new Vec3(0f, 0.05f, 0f), MeshBuilder.Capsule(0.21f, 0.72f, 10, 3, suit), Mat4.CreateTranslation(0f, 0.32f, 0f));
        var head = Part("Head", torso.Transform, new Vec3(0f, 0.78f, 0f), MeshBuilder.Sphere(0.17f, 12, 8, skin));
        Part("Helmet", head.Transform, new Vec3(0f, 0.04f, -0.02f), MeshBuilder.Sphere(0.2f, 12, 8, helmet), Mat4.CreateScale(1f, 0.9f, 1.05f));
        Part("Visor", head.Transform, new Vec3(0f, 0.02f, 0.13f), MeshBuilder.Box(new Vec3(0.28f, 0.09f, 0.1f), new Color(0.1f, 0.12f, 0.18f)));

        // Side also mirrors the x offsets, so -1 gives the left limbs, on the same side as
        // JetBuilder's left grip at negative x.
        foreach (int side in new[] { -1, 1 })
        {
            string s = side < 0 ? "Left" : "Right";
            // The capsule is tipped about 78 degrees to point forward, and its centre at 0.22 lies
            // about halfway to the knee, 0.45 ahead, where the shin hangs.
            var leg = Part(s + " thigh", hips.Transform, new Vec3(side * 0.16f, 0f, 0f), MeshBuilder.Capsule(0.1f, 0.55f, 8, 3, suit),
                Mat4.CreateRotationX(-MathF.PI / 2.3f) * Mat4.CreateTranslation(0f, -0.05f, 0.22f));
            Part(s + " shin", leg.Transform, new Vec3(0f, -0.05f, 0.45f), MeshBuilder.Capsule(0.09f, 0.5f, 8, 3, suit), Mat4.CreateTranslation(0f, -0.22f, 0f));

            // The arm hangs straight down at rest, with its joints 0.3 and 0.29 apart. Each
            // capsule is centred about halfway along its bone, so it swings from its upper end.
            var shoulder = Part(s + " shoulder", torso.Transform, new Vec3(side * 0.27f, 0.6f, 0f), MeshBuilder.Capsule(0.075f, 0.36f, 8, 3, suit), Mat4.CreateTranslation(0f, -0.15f, 0f));
            var elbow = Part(s + " elbow", shoulder.Transform, new Vec3(0f, -0.3f, 0f), MeshBuilder.Capsule(0.065f, 0.33f, 8, 3, suit), Mat4.CreateTranslation(0f, -0.14f, 0f));
            var hand = Part(s + " hand", elbow.Transform, new Vec3(0f, -0.29f, 0f), MeshBuilder.Sphere(0.075f, 8, 6, skin));
            // An empty object out to the side and behind, toward which the constraint bends the
            // elbow. As a child of the torso it leans along with the rider.
            var hint = Part(s + " elbow hint", torso.Transform, new Vec3(side * 0.8f, 0.3f, -0.4f));
            riderRoot.Add<TwoBoneIkConstraint>(ik =>
            {
                ik.Root = shoulder.Transform;
                ik.Mid = elbow.Transform;
                ik.Tip = hand.Transform;
                ik.Target = side < 0 ? leftGrip : rightGrip;
                ik.Hint = hint.Transform;
                ik.Weight = 1f;
            });
        }

        return riderRoot.Add<AnimationStateMachine>(m => m.Graph = RiderGraph());
    }

    /// <summary>The rider's states, numbered like the game's rider states, entered when "ChangeState" fires.</summary>
    public static AnimationGraph RiderGraph()
    {
        // Turn takes a time in seconds and angles in degrees; positive x leans forward. Tracks
        // with several keys end on the pose they began with, so a repeat joins without a jump, and
        // a single key holds one pose.
        var idle = new PoseClip("Idle", 2f);
        idle.Track("Torso").Turn(0f, new Vec3(5f, 0f, 0f)).Turn(1f, new Vec3(8f, 0f, 0f)).Turn(2f, new Vec3(5f, 0f, 0f));

        var drive = new PoseClip("Drive", 1.2f);
        // The torso hangs from the hips and rolls against them: at 0 seconds, -3 and 2 leave the
        // shoulders tilted by about 1 degree. It also nods twice for each sway of the hips.
        drive.Track("Hips").Turn(0f, new Vec3(0f, 0f, -3f)).Turn(0.6f, new Vec3(0f, 0f, 3f)).Turn(1.2f, new Vec3(0f, 0f, -3f));
        drive.Track("Torso").Turn(0f, new Vec3(22f, 0f, 2f)).Turn(0.3f, new Vec3(25f, 0f, 0f)).Turn(0.6f, new Vec3(22f, 0f, -2f))
            .Turn(0.9f, new Vec3(25f, 0f, 0f)).Turn(1.2f, new Vec3(22f, 0f, 2f));
        drive.Track("Head").Turn(0f, new Vec3(-14f, 0f, 0f)).Turn(0.6f, new Vec3(-18f, 0f, 0f)).Turn(1.2f, new Vec3(-14f, 0f, 0f));

        var fast = new PoseClip("SpeedDrive", 0.5f);
        fast.Track("Torso").Turn(0f, new Vec3(38f, 0f, 0f)).Turn(0.25f, new Vec3(41f, 0f, 0f)).Turn(0.5f, new Vec3(38f, 0f, 0f));
        // Tipping the head back offsets the torso's lean: 38 - 30 leaves 8 degrees, the same as 22
        // - 14 at the start of Drive.
        fast.Track("Head").Turn(0f, new Vec3(-30f, 0f, 0f));
        // Hips rests at the root's origin, so these positions are also its offsets from rest.
        fast.Track("Hips").At(0f, new Vec3(0f, 0.04f, 0f)).At(0.25f, new Vec3(0f, 0.07f, 0f)).At(0.5f, new Vec3(0f, 0.04f, 0f));

        var air = new PoseClip("InAir", 1f);
        air.Track("Torso").Turn(0f, new Vec3(-10f, 0f, 0f));
        air.Track("Hips").At(0f, new Vec3(0f, 0.15f, 0f));

        // The win poses: the right hand leaves the bar, waving high or punching the air.
        var win = new PoseClip("Win", 0.8f);
        win.Track("Torso").Turn(0f, new Vec3(-4f, 0f, 4f));
        win.Track("Head").Turn(0f, new Vec3(-12f, 10f, 0f));
        win.Track("Right shoulder").Turn(0f, new Vec3(0f, 0f, 140f)).Turn(0.4f, new Vec3(0f, 0f, 165f)).Turn(0.8f, new Vec3(0f, 0f, 140f));
        win.Track("Right elbow").Turn(0f, new Vec3(0f, 0f, 20f)).Turn(0.4f, new Vec3(0f, 0f, 5f)).Turn(0.8f, new Vec3(0f, 0f, 20f));

        var win1 = new PoseClip("Win1", 0.6f);
        win1.Track("Torso").Turn(0f, new Vec3(-8f, -6f, 0f)).Turn(0.3f, new Vec3(-2f, -6f, 0f)).Turn(0.6f, new Vec3(-8f, -6f, 0f));
        win1.Track("Right shoulder").Turn(0f, new Vec3(-120f, 0f, 10f)).Turn(0.3f, new Vec3(-165f, 0f, 10f)).Turn(0.6f, new Vec3(-120f, 0f, 10f));
        win1.Track("Right elbow").Turn(0f, new Vec3(-60f, 0f, 0f)).Turn(0.3f, new Vec3(-10f, 0f, 0f)).Turn(0.6f, new Vec3(-60f, 0f, 0f));

        var die = new PoseClip("Die", 1f);
        die.Track("Torso").Turn(0f, new Vec3(-30f, 0f, 0f));
        die.Track("Head").Turn(0f, new Vec3(20f, 0f, 0f));

        var graph = new AnimationGraph();
        graph.AddState(new AnimationGraphState("Idle", idle))
             .AddState(new AnimationGraphState("Drive", drive))
             .AddState(new AnimationGraphState("SpeedDrive", fast))
             .AddState(new AnimationGraphState("InAir", air))
             .AddState(new AnimationGraphState("Win", win))
             .AddState(new AnimationGraphState("Win1", win1))
             .AddState(new AnimationGraphState("Die", die));
        // The value in AnimationState when the trigger fires picks the state, so 15 leads to
        // SpeedDrive over a quarter second. The names must match the states added above.
        foreach (var (state, value) in new[] { ("Idle", 0), ("Drive", 10), ("SpeedDrive", 15), ("InAir", 20), ("Win", 50), ("Win1", 51), ("Die", 90) })
            graph.AddTransition(new AnimationTransition(state, Trigger: "ChangeState", Parameter: "AnimationState", Value: value, BlendSeconds: 0.25f));
        return graph;
    }
}
