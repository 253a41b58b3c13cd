using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace LumenTide.Platform.Physics.Jitter;

/// <summary>
/// Room in the library's per-body and per-island sets, made when bodies join the world. The
/// library keeps, for every body, the set of its contacts and the list of the bodies it touches,
/// and for every island (a group of touching bodies) the set of its bodies; each starts small and
/// grows as it fills. Racers are made anew with every level and keep meeting new neighbours, and
/// islands are pooled and handed out in any order, so without this those sets kept growing one by
/// one all race long. The library has no setting for their sizes, so the sets are reached through
/// its internal fields; a library update that renames them fails the physics world's tests at
/// once (the accessors throw).
/// </summary>
internal static class ContactRoom
{
    /// <summary>
    /// Contacts a moving body has room for: a racer in a crowd meets 9 to 16 triangles and bodies.
    /// </summary>
    public const int ContactsPerBody = 16;

    /// <summary>
    /// Bodies a moving body has room to touch (a racer in a crowd touches up to 6). Joints are left
    /// to grow: only a rider's bones have them, and those join the world in the wreck that needs them.
    /// </summary>
    public const int TouchingPerBody = 8;

    /// <summary>Contacts any other static collider (a rock, a buoy, a bank, a ramp) has room for; a ramp that a pack flies off meets ~20.</summary>
    public const int PerStaticHost = 64;

    /// <summary>Contacts a surface the racers ride on (the water) has room for, per moving body in the world: each touches a few of its triangles.</summary>
    public const int PerMovingBodyOnSurface = 4;

    /// <summary>The most bodies an island is sized for ahead; a bigger crowd in one island grows it.</summary>
    public const int MostPerIsland = 64;

    /// <summary>A moving body's own sets.</summary>
    public static void ForMovingBody(RigidBody body)
    {
        Contacts(body).EnsureCapacity(ContactsPerBody);
        var connections = Connections(body);
        if (connections.Capacity < TouchingPerBody) connections.Capacity = TouchingPerBody;
    }

    /// <summary>A static host's contacts: a ridden surface's with every moving body in the world, any other's with a few.</summary>
    public static void ForStaticHost(RigidBody host, bool ridden, int movingBodies) =>
        Contacts(host).EnsureCapacity(ridden ? PerMovingBodyOnSurface * Rounded(movingBodies) : PerStaticHost);

    /// <summary>Every island, in use or pooled, can hold the world's moving bodies (up to <see cref="MostPerIsland"/>; the biggest seen in a crowd of a hundred was 45).</summary>
    /// <param name="made">What the last call made room for, kept by the caller per world: while the room and the number of islands stay the same, nothing is looked at again.</param>
    public static void ForIslands(World world, int movingBodies, ref (int Room, int Islands) made)
    {
        int room = Math.Min(Rounded(movingBodies), MostPerIsland);
        var pool = IslandPool(world);
        int islands = world.Islands.Count + pool.Count;
        if (made == (room, islands) && searchRoom >= room) return;
        made = (room, islands);
        foreach (var island in world.Islands) Bodies(island).EnsureCapacity(room);
        foreach (var island in pool) Bodies(island).EnsureCapacity(room);
        if (searchRoom >= room) return;
        searchRoom = room;
        // Splitting an island walks it from both sides, with queues and lists of the library's own,
        // one set per thread.
        foreach (var field in SearchQueues)
        {
            if (field.GetValue(null) is Queue<RigidBody> queue) queue.EnsureCapacity(room);
            else field.SetValue(null, new Queue<RigidBody>(room));
        }
        foreach (var field in SearchLists)
        {
            if (field.GetValue(null) is List<RigidBody> list) { if (list.Capacity < room) list.Capacity = room; }
            else field.SetValue(null, new List<RigidBody>(room));
        }
    }

    [ThreadStatic] private static int searchRoom;

    private static readonly Type IslandHelper = typeof(Island).Assembly.GetType("Jitter2.Collision.IslandHelper")
        ?? throw new TypeLoadException("The physics library has no island helper (Jitter2.Collision.IslandHelper).");

    private static readonly FieldInfo[] SearchQueues = [Shared<Queue<RigidBody>>("leftSearchQueue"), Shared<Queue<RigidBody>>("rightSearchQueue")];
    private static readonly FieldInfo[] SearchLists = [Shared<List<RigidBody>>("visitedBodiesLeft"), Shared<List<RigidBody>>("visitedBodiesRight")];

    // The helper is hidden from callers, so its fields are found by name.
    private static FieldInfo Shared<T>(string name)
    {
        var field = IslandHelper.GetField(name, BindingFlags.Static | BindingFlags.NonPublic);
        return field != null && field.FieldType == typeof(T)
            ? field
            : throw new MissingFieldException($"The physics library's island helper has no {typeof(T).Name} {name}.");
    }

    // Sizes go up in powers of two (16 at least), so a few more bodies (a wrecked rider's) seldom
    // make every set grow again.
    internal static int Rounded(int movingBodies) => (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(movingBodies, 16));

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> Contacts(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<RigidBody> Connections(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<RigidBody> Bodies(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    private static extern ref Stack<Island> IslandPool(World world);
}
