using System.Reflection;
using System.Runtime.CompilerServices;

namespace LumenTide.Race;

/// <summary>
/// Compiles the game's, the engine's and the physics library's code on background threads while
/// the loading screen shows, so the first level load and the first race frames run compiled code
/// instead of waiting for the compiler on the main thread. Nothing of the game runs: methods are
/// only compiled (no hook is called; at most the compiler fills some types' static tables early,
/// and the game's only build constants), so the save, the race and its results cannot tell whether
/// it ran. Once per process; the build published ahead of time has little left to do.
/// </summary>
public static class CodeWarmup
{
    private static int started;
    private static int remaining;

    /// <summary>Whether the warm-up has been started and has not finished yet.</summary>
    public static bool Running => Volatile.Read(ref remaining) > 0;

    /// <summary>Starts compiling in the background; later calls do nothing.</summary>
    public static void Start()
    {
        if (Interlocked.Exchange(ref started, 1) != 0) return;
        MakeAhead();
        Platform.Physics.PhysicsWorld.PrepareAhead();
        var assemblies = new[] { typeof(CodeWarmup).Assembly, typeof(Platform.Engine).Assembly, typeof(Jitter2.World).Assembly };
        // Leave cores to the main thread and to the scenery's parallel baking.
        int threads = Math.Clamp(Environment.ProcessorCount / 2 - 1, 1, 6);
        remaining = threads;
        var queue = new MethodQueue(assemblies);
        for (int t = 0; t < threads; t++)
        {
            var thread = new Thread(() =>
            {
                try { queue.CompileAll(); }
                finally { Interlocked.Decrement(ref remaining); }
            })
            {
                IsBackground = true,
                Priority = ThreadPriority.BelowNormal,
                Name = "Code warm-up",
            };
            thread.Start();
        }
    }

    /// <summary>
    /// What the first level load would otherwise make on its main thread, once a run, made here on
    /// a worker: the race's sound clips (~15 ms of synthesis; the same samples on any thread, and a
    /// level that needs one before it is done waits for it) and the local time zone, which the
    /// clock reads from the system on its first use (the baked scenery's names carry a time stamp).
    /// </summary>
    private static void MakeAhead() => ThreadPool.UnsafeQueueUserWorkItem(static _ =>
    {
        _ = UI.FeedbackClips.Explosions;
        _ = UI.FeedbackClips.Coins;
        _ = UI.FeedbackClips.EngineHum;
        _ = UI.FeedbackClips.Splashes;
        _ = DateTime.Now.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
        // The default comparers of the keys a level load files its parts under: the runtime makes
        // each by reflection on its first use, and the build compiled ahead of time holds no code
        // for their constructors, so each would be a small compile on the main thread in the load.
        _ = EqualityComparer<Scatter.BakeKey>.Default;
        _ = EqualityComparer<Vec3>.Default;
        _ = EqualityComparer<float>.Default;
        _ = EqualityComparer<(int, int)>.Default;
        _ = EqualityComparer<(int, int, int)>.Default;
        _ = EqualityComparer<(int, int, int, int, int, int, int, int, int, int)>.Default;
        _ = EqualityComparer<Jitter2.LinearMath.JVector>.Default;
        // The framework's vector sine and cosine (turning a level's angles into rotations): the
        // build compiled ahead of time holds no code for it, and compiling it took the first
        // load's main thread some 10 ms.
        _ = Vec3.SinCos(Vec3.One);
        // The parallel loops' machinery and the pool's threads, ready before the load's first
        // parallel loop (the river's triangles boxed side by side on the physics worker).
        Parallel.For(0, Environment.ProcessorCount, static _ => { });
    }, null);

    /// <summary>The methods to compile, handed out one at a time to the warm-up threads.</summary>
    private sealed class MethodQueue
    {
        private readonly Assembly[] assemblies;
        private readonly object gate = new();
        private List<RuntimeMethodHandle>? methods;
        private int next = -1;

        public MethodQueue(Assembly[] assemblies) => this.assemblies = assemblies;

        public void CompileAll()
        {
            var list = Methods();
            for (int i = Interlocked.Increment(ref next); i < list.Count; i = Interlocked.Increment(ref next))
            {
                try
                {
                    RuntimeHelpers.PrepareMethod(list[i]);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    // A method the runtime will not compile ahead (it needs its caller's types) is compiled on first call as usual.
                }
            }
        }

        private List<RuntimeMethodHandle> Methods()
        {
            lock (gate)
            {
                return methods ??= Collect();
            }
        }

        private List<RuntimeMethodHandle> Collect()
        {
            const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
            var list = new List<RuntimeMethodHandle>();
            foreach (var assembly in assemblies)
            {
                Type[] types;
                try { types = assembly.GetTypes(); }
                catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
                foreach (var type in types)
                {
                    if (type.ContainsGenericParameters || type.IsInterface) continue;
                    foreach (var m in type.GetMethods(all))
                        if (Compilable(m)) list.Add(m.MethodHandle);
                    foreach (var c in type.GetConstructors(all))
                        if (!c.IsStatic && Compilable(c)) list.Add(c.MethodHandle);
                    // Static constructors too: compiling one does not run it.
                    if (type.TypeInitializer is { } init && Compilable(init)) list.Add(init.MethodHandle);
                }
            }
            return list;
        }

        private static bool Compilable(MethodBase m) =>
            !m.IsAbstract && !m.ContainsGenericParameters &&
            (m.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) == 0 &&
            (m.Attributes & MethodAttributes.PinvokeImpl) == 0;
    }
}
