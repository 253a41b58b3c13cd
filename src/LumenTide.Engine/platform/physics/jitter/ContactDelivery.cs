namespace LumenTide.Platform.Physics.Jitter;

/// <summary>
/// Hands the step's trigger and collision reports to the components. A collider reports to its
/// own object and, when it rides on a body of another object, to the body's object as well.
/// Only active, enabled components hear them; a hook that throws is logged and the rest go on.
/// </summary>
internal sealed class ContactDelivery
{
    private enum Kind { TriggerBegin, TriggerEnd, CollisionBegin }

    private readonly Engine engine;
    private readonly List<Component> recipients = new(16);
    private readonly Collision collision = new();

    public ContactDelivery(Engine engine) => this.engine = engine;

    public void Trigger(bool begins, Collider a, Collider b)
    {
        if (!a.IsInWorld || !b.IsInWorld) return;
        var kind = begins ? Kind.TriggerBegin : Kind.TriggerEnd;
        Send(kind, a, b);
        if (a.IsInWorld && b.IsInWorld) Send(kind, b, a);
    }

    public void CollisionBegin(Collider a, Collider b, Vec3 impulseOnA, ReadOnlySpan<ContactPoint> pointsSeenFromA)
    {
        if (!a.IsInWorld || !b.IsInWorld) return;
        collision.Fill(b, impulseOnA, pointsSeenFromA, flipNormals: false);
        Send(Kind.CollisionBegin, a, b);
        if (!a.IsInWorld || !b.IsInWorld) return;
        collision.Fill(a, -impulseOnA, pointsSeenFromA, flipNormals: true);
        Send(Kind.CollisionBegin, b, a);
    }

    private void Send(Kind kind, Collider receiver, Collider other)
    {
        recipients.Clear();
        var own = receiver.SceneObject;
        Collect(own);
        var bodyObject = receiver.Body?.SceneObject;
        if (bodyObject != null && bodyObject != own) Collect(bodyObject);

        foreach (var c in recipients)
        {
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case Kind.TriggerBegin: c.InvokeTriggerBegin(other); break;
                    case Kind.TriggerEnd: c.InvokeTriggerEnd(other); break;
                    default: c.InvokeCollisionBegin(collision); break;
                }
            }
            catch (Exception e)
            {
                engine.Log.Error($"{c} failed in its {HookName(kind)} hook: {e}");
            }
        }
        recipients.Clear();
    }

    private void Collect(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        var list = obj.Components;
        for (int i = 0; i < list.Count; i++) recipients.Add(list[i]);
    }

    private static string HookName(Kind kind) => kind switch
    {
        Kind.TriggerBegin => "trigger-begin",
        Kind.TriggerEnd => "trigger-end",
        _ => "collision-begin",
    };
}
