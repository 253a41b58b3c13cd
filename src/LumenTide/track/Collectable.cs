using LumenTide.CameraLogic;
using LumenTide.Core;
using LumenTide.Platform;
using LumenTide.Platform.Physics;
using LumenTide.Platform.UI;
using LumenTide.Race;
using LumenTide.UI;

namespace LumenTide.Track;

/// <summary>
/// A cash pickup. Touched by the jet, its model leaves the track, flies into the cash counter of
/// the view while it shrinks, and vanishes; only then is the pickup announced on
/// <see cref="OnCollectablePickUp"/>, so cash arrives when the flight lands.
/// </summary>
public sealed class Collectable : PoolObject
{
    /// <summary>Raised once per pickup as its flight ends.</summary>
    public static readonly Signal OnCollectablePickUp = new();

    static Collectable() => RunState.Register(OnCollectablePickUp.Clear);

    /// <summary>Where the flight ends when no cash counter is on screen: right of the view's centre, above it, in front of the camera.</summary>
    public static readonly Vec3 DefaultCounterPoint = new(1.61f, 3.2f, 4.65f);

    /// <summary>The visible model, an object of its own under the pickup.</summary>
    public SceneTransform? model;
    /// <summary>The idle animation; switched off when the flight to the counter starts.</summary>
    public Component? animation;
    /// <summary>
    /// Builds the model again under the pickup. A model flies as a child of the level's camera, so a
    /// level that closes mid-flight takes it along; a pooled pickup handed out later needs a new one.
    /// </summary>
    public Func<SceneTransform, (SceneTransform model, Component? animation)>? modelFactory;

    public bool pickedUp;
    private TimedRoutine? flyCoroutine;

    // The model's own placement under the pickup, to put it back after a flight.
    private Vec3 modelLocalPosition;
    private Quat modelLocalRotation = Quat.Identity;
    private Vec3 modelLocalScale = Vec3.One;
    private Vec3 ownScale = Vec3.One;

    protected override void OnCreated()
    {
        counterFlight = new CounterFlight(this);
        ownScale = Transform.LocalScale;
        if (model == null) return;
        modelLocalPosition = model.LocalPosition;
        modelLocalRotation = model.LocalRotation;
        modelLocalScale = model.LocalScale;
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (pickedUp || !other.SceneObject.CompareTag("Player")) return;
        StopAllRoutines();
        pickedUp = true;
        StartRoutine(FlyingToCounter());
    }

    /// <summary>
    /// Back on the track as new: a pool hands out copies over and over, so the model returns to its
    /// place, the pickup to its size and the idle animation runs again.
    /// </summary>
    public override void OnObjectReuse()
    {
        if (flyCoroutine != null)
        {
            StopRoutine(flyCoroutine);
            flyCoroutine = null;
        }
        pickedUp = false;
        Transform.LocalScale = ownScale;
        if (model != null && model.SceneObject.IsDestroyed && modelFactory != null)
        {
            (model, animation) = modelFactory(Transform);
        }
        RestoreModel();
        if (model != null) model.SceneObject.SetActive(true);
        if (animation != null) animation.Enabled = true;
        SceneObject.SetActive(true);
    }

    /// <summary>Arcs to <paramref name="pos"/>, then flies to the jet.</summary>
    public void FlyToPos(Vec3 pos) => StartRoutine(FlyingToPos(pos, 1.5f));

    internal void FlyToPlayer(float delay)
    {
        if (delay > 0f)
        {
            CallAfter(delay, () => FlyToPlayer(0f));
            return;
        }
        pickedUp = true;
        flyCoroutine = StartRoutine(FlyingToPlayer());
    }

    private void PickUp()
    {
        OnCollectablePickUp.Raise();
        model?.SceneObject.SetActive(false);
        // The model flew as a child of the level's camera; take it back before the level can take it away.
        RestoreModel();
        SceneObject.SetActive(false);
    }

    private void RestoreModel()
    {
        if (model == null || model.SceneObject.IsDestroyed) return;
        if (model.Parent != Transform) model.SetParent(Transform, keepWorldPlacement: false);
        model.SetLocalPositionAndRotation(modelLocalPosition, modelLocalRotation);
        model.LocalScale = modelLocalScale;
    }

    // One flight per pickup, started again each time the pickup is touched: no routine body to make.
    private CounterFlight? counterFlight;

    private IEnumerator<Wait> FlyingToCounter() => (counterFlight ??= new CounterFlight(this)).Begin();

    /// <summary>
    /// The flight to the cash counter, frame by frame at the end of each frame: the model leaves
    /// for the camera's view and shrinks on its way to the counter while the pickup shrinks away.
    /// </summary>
    private sealed class CounterFlight : IEnumerator<Wait>
    {
        private static readonly Vec3 ModelTargetScale = new(0.2f);
        private readonly Collectable pickup;
        private bool started, done;
        private Vec3 startScale, startPos, modelStartScale, targetPos;
        private float time, t;

        public CounterFlight(Collectable pickup) => this.pickup = pickup;

        public Wait Current { get; private set; }
        object System.Collections.IEnumerator.Current => Current;

        public CounterFlight Begin()
        {
            started = done = false;
            return this;
        }

        public bool MoveNext()
        {
            if (done) return false;
            var model = pickup.model;
            if (!started)
            {
                started = true;
                if (pickup.animation != null) pickup.animation.Enabled = false;
                startScale = pickup.Transform.LocalScale;
                var camera = CameraController.mainCamera;
                startPos = modelStartScale = default;
                targetPos = DefaultCounterPoint;
                if (model != null && camera != null)
                {
                    model.SetParent(camera.Transform, keepWorldPlacement: true);
                    targetPos = pickup.CounterPoint(camera, DefaultCounterPoint.Z);
                }
                if (model != null)
                {
                    modelStartScale = model.LocalScale;
                    startPos = model.LocalPosition;
                }
                time = GameManager.Instance.gameConfig?.collectableFlyTime ?? 0.3f;
                t = 0f;
            }
            else t += pickup.Clock.DeltaTime;
            if (t < time)
            {
                float f = MathX.Clamp01(t / time);
                if (model != null)
                {
                    model.LocalPosition = startPos + (targetPos - startPos) * f;
                    model.LocalScale = modelStartScale + (ModelTargetScale - modelStartScale) * f;
                }
                pickup.Transform.LocalScale = startScale * (1f - f);
                Current = Wait.EndOfFrame;
                return true;
            }
            done = true;
            pickup.PickUp();
            return false;
        }

        public void Reset() => Begin();

        public void Dispose() { }
    }

    /// <summary>
    /// The point, <paramref name="depth"/> in front of the camera, that lies on the race display's
    /// cash counter; the fixed point of the view when there is no counter on screen.
    /// </summary>
    private Vec3 CounterPoint(Platform.Rendering.RenderCamera camera, float depth)
    {
        var counter = UIManager.Instance?.cash?.Get<RectangleTransform>();
        if (counter == null || Engine.Screen.Width <= 0 || Engine.Screen.Height <= 0) return DefaultCounterPoint;
        var rect = counter.ScreenRect;
        // The coin sits at the counter's left end.
        return ViewPoint(camera, new Vec2(rect.Min.X + rect.Size.Y * 0.5f, rect.Center.Y), depth);
    }

    /// <summary>The point in the camera's own space that shows at <paramref name="screenPoint"/> (pixels), <paramref name="depth"/> in front of it.</summary>
    internal static Vec3 ViewPoint(Platform.Rendering.RenderCamera camera, Vec2 screenPoint, float depth)
    {
        var screen = camera.Engine.Screen;
        float ndcX = screenPoint.X / screen.Width * 2f - 1f;
        float ndcY = screenPoint.Y / screen.Height * 2f - 1f;
        float tanHalf = MathF.Tan(camera.FieldOfView * 0.5f * Rotations.Deg2Rad);
        return new Vec3(ndcX * tanHalf * camera.Aspect * depth, ndcY * tanHalf * depth, depth);
    }

    private IEnumerator<Wait> FlyingToPos(Vec3 targetPos, float radius)
    {
        const float time = 0.3f;
        var start = Transform.Position;
        var centre = (start + targetPos) / 2f - new Vec3(0f, radius, 0f);
        var a = start - centre;
        var b = targetPos - centre;
        float t = 0f;
        while (t < time)
        {
            Transform.Position = centre + Slerp(a, b, t / time);
            yield return Wait.EndOfFrame;
            t += Clock.DeltaTime;
        }
        yield return Wait.GameSeconds(0.05f);
        FlyToPlayer(0f);
    }

    private IEnumerator<Wait> FlyingToPlayer()
    {
        const float time = 0.5f;
        var start = Transform.Position;
        var player = GameManager.Instance.PlayerController?.Transform;
        float t = 0f;
        while (t < time)
        {
            if (player != null && !player.SceneObject.IsDestroyed)
            {
                var target = player.Position + new Vec3(0f, 2f, 0f);
                Transform.Position = start + (target - start) * MathX.Clamp01(t / time);
            }
            yield return Wait.EndOfFrame;
            t += Clock.DeltaTime;
        }
        PickUp();
    }

    /// <summary>Turns <paramref name="a"/> towards <paramref name="b"/> by a share of the angle between them, the length going linearly.</summary>
    internal static Vec3 Slerp(Vec3 a, Vec3 b, float t)
    {
        float la = a.Length(), lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f) return a + (b - a) * t;
        var da = a / la;
        var db = b / lb;
        float dot = Math.Clamp(Vec3.Dot(da, db), -1f, 1f);
        float angle = MathF.Acos(dot);
        Vec3 dir;
        if (angle < 1e-5f) dir = da;
        else dir = (da * MathF.Sin((1f - t) * angle) + db * MathF.Sin(t * angle)) / MathF.Sin(angle);
        return dir * (la + (lb - la) * t);
    }
}
