/*
 * Creates the sound objects and wires them by hand: SoundManager gets its own object and source,
 * while JetSounds sits on the jet with two sources. Clips come from FeedbackClips, shared between
 * levels.
 */
using LumenTide.Platform;
using LumenTide.Platform.Audio;
using LumenTide.Player;

namespace LumenTide.UI;

/// <summary>Builds a level's sound feedback: the sound manager with its coin and explosion clips, and the jet's own sounds.</summary>
public static class FeedbackBuilder
{
    public static void Build(Engine engine, PlayerController jet)
    {
        var effects = engine.CreateObject("SoundManager");
        var source = effects.Add<SoundSource>(s => s.Volume = 0.8f);
        effects.Add<SoundManager>(m =>
        {
            m.source = source;
            m.coinSounds = FeedbackClips.Coins;
            m.explosionSounds = FeedbackClips.Explosions;
        });

        var jetObject = jet.SceneObject;
        var engineSource = jetObject.Add<SoundSource>(s =>
        {
            s.Clip = FeedbackClips.EngineHum;
            s.Loop = true;
            // Silent until JetSounds sets the volume from the jet's speed.
            s.Volume = 0f;
        });
        // Kept apart from the hum, whose pitch changes with speed and which stops when the jet
        // dies.
        var splashSource = jetObject.Add<SoundSource>(s => s.Volume = 0.7f);
        jetObject.Add<JetSounds>(j =>
        {
            j.jet = jet;
            j.engineSource = engineSource;
            j.effectsSource = splashSource;
            j.splashSounds = FeedbackClips.Splashes;
        });
    }
}
