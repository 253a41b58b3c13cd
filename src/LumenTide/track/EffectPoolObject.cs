using LumenTide.Platform;
using LumenTide.Platform.Particles;

namespace LumenTide.Track;

/// <summary>A pooled particle effect that plays again each time it is handed out.</summary>
public sealed class EffectPoolObject : PoolObject
{
    public ParticleEffect? baseFX;

    public ParticleEffect? BaseFX
    {
        get
        {
            if (baseFX != null) return baseFX;
            Log.Warning("[" + Name + "] No base FX serialized!");
            return SceneObject.Get<ParticleEffect>();
        }
    }

    /// <summary>Seconds the effect lasts.</summary>
    public float Duration => BaseFX?.Duration ?? 0f;

    public override void OnObjectReuse() => baseFX?.Play();
}
