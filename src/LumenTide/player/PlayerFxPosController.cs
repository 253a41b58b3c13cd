using LumenTide.Platform;

namespace LumenTide.Player;

/// <summary>Keeps an effect on the jet's centre line while its parent leans and turns.</summary>
public sealed class PlayerFxPosController : Component
{
    private SceneTransform t = null!;

    protected override void OnCreated() => t = Transform;

    protected override void OnFrame()
    {
        var p = t.LocalPosition;
        if (p.X != 0f) t.LocalPosition = new Vec3(0f, p.Y, p.Z);
    }
}
