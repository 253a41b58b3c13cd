namespace LumenTide.Platform.Physics;

/// <summary>
/// What a collision-begin hook learns about the other side of a new contact. The engine reuses
/// the instance for the next contact: copy what you need to keep beyond the hook.
/// </summary>
public sealed class Collision
{
    /// <summary>A collision reports at most this many points (the impulse counts them all).</summary>
    public const int MaxContacts = 8;

    private readonly ContactPoint[] contacts = new ContactPoint[MaxContacts];

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; } = null!;

    /// <summary>The other side's body; none when the other collider is static.</summary>
    public PhysicsBody? Body => Collider.AttachedBody;

    /// <summary>The other side's object: the object of its body, or of the collider when it is static.</summary>
    public SceneObject SceneObject => Body?.SceneObject ?? Collider.SceneObject;

    public SceneTransform Transform => SceneObject.Transform;

    /// <summary>
    /// The total impulse that the contact gave the receiving side in the step (mass × velocity
    /// change); divide by the step length for the force of the hit.
    /// </summary>
    public Vec3 Impulse { get; private set; }

    public int ContactCount { get; private set; }

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount) throw new ArgumentOutOfRangeException(nameof(index));
        return contacts[index];
    }

    public ReadOnlySpan<ContactPoint> Contacts => contacts.AsSpan(0, ContactCount);

    internal void Fill(Collider other, Vec3 impulse, ReadOnlySpan<ContactPoint> points, bool flipNormals)
    {
        Collider = other;
        Impulse = impulse;
        ContactCount = Math.Min(points.Length, MaxContacts);
        for (int i = 0; i < ContactCount; i++)
        {
            var p = points[i];
            contacts[i] = flipNormals ? p with { Normal = -p.Normal } : p;
        }
    }
}
