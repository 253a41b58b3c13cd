/*
 * Records trigger and collision hooks of the object it is added to, as text in call order and as
 * typed hit details that a test can check later.
 */
using LumenTide.Platform;
using LumenTide.Platform.Physics;

namespace LumenTide.Tests.Physics;

/// <summary>Writes every contact hook it hears into a list: "begin:other", "end:other", "hit:other".</summary>
public sealed class ContactLog : Component
{
    public readonly List<string> Events = new();
    public readonly List<(Collider Collider, SceneObject Object, PhysicsBody? Body, Vec3 Impulse, int Points)> Hits = new();
    public Action<Collision>? OnHit;

    protected override void OnTriggerBegin(Collider other) => Events.Add("begin:" + other.Name);
    protected override void OnTriggerEnd(Collider other) => Events.Add("end:" + other.Name);

    protected override void OnCollisionBegin(Collision collision)
    {
        Events.Add("hit:" + collision.SceneObject.Name);
        Hits.Add((collision.Collider, collision.SceneObject, collision.Body, collision.Impulse, collision.ContactCount));
        // Runs after both lists are filled, so a callback already finds this hit in them; with no
        // callback set, nothing runs.
        OnHit?.Invoke(collision);
    }
}
