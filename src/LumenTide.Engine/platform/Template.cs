namespace LumenTide.Platform;

/// <summary>
/// A template object: a recipe that builds a scene object with its children and components.
/// Copies are made at a position and rotation; a template has an instance identity that stays
/// the same for its whole life (pools key their copies by it).
/// </summary>
public sealed class Template
{
    private static int nextId = 1_000_000;

    private readonly Func<Engine, SceneObject> build;

    public Template(string name, Func<Engine, SceneObject> build, Vec3 position = default, Quat? rotation = null)
    {
        Name = name;
        this.build = build;
        Position = position;
        Rotation = rotation ?? Quat.Identity;
        InstanceId = Interlocked.Increment(ref nextId);
    }

    public string Name { get; }
    public int InstanceId { get; }

    /// <summary>Where a copy stands when no placement is given.</summary>
    public Vec3 Position { get; set; }
    public Quat Rotation { get; set; }

    /// <summary>Copies the template at its own position and rotation.</summary>
    public SceneObject Copy() => Copy(Position, Rotation);

    /// <summary>Copies the template at a world position and rotation; creation hooks run after it is placed.</summary>
    public SceneObject Copy(Vec3 position, Quat rotation, SceneTransform? parent = null)
    {
        var engine = Engine.Current;
        engine.BeginCreationBatch();
        try
        {
            var obj = build(engine);
            if (parent != null) obj.Transform.SetParent(parent, keepWorldPlacement: false);
            obj.Transform.SetPositionAndRotation(position, rotation);
            return obj;
        }
        finally
        {
            engine.EndCreationBatch();
        }
    }

    public override string ToString() => Name;
}
