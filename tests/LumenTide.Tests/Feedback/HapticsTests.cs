/*
 * Checks which haptic kind a game event asks for and when the cooldown drops it. Apart from the
 * last test, control runs from a raised static signal or a direct call, through VibrationsManager,
 * to the engine's HapticPlayer, whose Played record is what gets compared. Those tests touch
 * VibrationsManager.Instance after creating the host and before raising anything, and they move
 * time only through the host.
 */
using LumenTide.Platform.Audio;
using LumenTide.Platform.Haptics;
using LumenTide.Platform.Hosting;
using LumenTide.Player;
using LumenTide.Race;
using LumenTide.Rivals;
using LumenTide.Track;
using LumenTide.UI;

namespace LumenTide.Tests.Feedback;

public class HapticsTests
{
    // Two boosts a gap apart at normal speed: inside the 0.1 s cooldown the second is dropped.
    [Theory]
    [InlineData(0.05f, 1)]
    [InlineData(0.15f, 2)]
    public void A_second_haptic_inside_the_cooldown_is_dropped(float gapSeconds, int played)
    {
        // With frames of 0.01 s the two gaps come to about 5 and 15 frames, clearly on either side
        // of the 0.1 s limit.
        using var host = new HeadlessHost { FrameTime = 0.01f };
        var haptics = VibrationsManager.Instance;
        PlayerController.OnBoostStarted.Raise();
        host.RunRealSeconds(gapSeconds);
        PlayerController.OnBoostStarted.Raise();

        var record = HapticPlayer.Of(host.Engine).Played;
        Assert.Equal(played, record.Count);
        Assert.All(record, k => Assert.Equal(HapticKind.HeavyImpact, k));
    }

    [Fact]
    public void Two_pickups_inside_the_cooldown_give_one_light_haptic()
    {
        using var host = new HeadlessHost();
        _ = VibrationsManager.Instance;
        Collectable.OnCollectablePickUp.Raise();
        host.RunRealSeconds(0.05f);
        Collectable.OnCollectablePickUp.Raise();
        Assert.Equal([HapticKind.LightImpact], HapticPlayer.Of(host.Engine).Played);
    }

    /// <summary>
    /// The cooldown is shared by the kinds. The hit plays at 0 s, the loss at 0.05 s falls inside
    /// the cooldown and is lost rather than queued, and the death at about 0.25 s is clear of it.
    /// </summary>
    [Fact]
    public void A_loss_right_after_a_rival_hit_plays_no_failure_haptic()
    {
        using var host = new HeadlessHost();
        _ = VibrationsManager.Instance;
        Enemy.OnBotHit.Raise();
        host.RunRealSeconds(0.05f);
        GameManager.OnGameOver.Raise(false);
        host.RunRealSeconds(0.2f);
        Enemy.OnBotDie.Raise();
        Assert.Equal([HapticKind.MediumImpact, HapticKind.HeavyImpact], HapticPlayer.Of(host.Engine).Played);
    }

    [Fact]
    public void Race_events_pick_their_kind_and_a_win_plays_none()
    {
        using var host = new HeadlessHost();
        var haptics = VibrationsManager.Instance;
        var record = HapticPlayer.Of(host.Engine).Played;

        // The waits of 0.2 s outlast the cooldown, so a missing entry for the win can only mean
        // that a win asks for no haptic.
        GameManager.OnGameOver.Raise(true);
        host.RunRealSeconds(0.2f);
        GameManager.OnGameOver.Raise(false);
        host.RunRealSeconds(0.2f);
        haptics.DoVibrationIfNotOnCooldown();

        Assert.Equal([HapticKind.Failure, HapticKind.LightImpact], record);
    }

    [Fact]
    public void While_time_is_frozen_the_first_haptic_plays_and_later_ones_wait_for_time_to_run()
    {
        using var host = new HeadlessHost();
        var haptics = VibrationsManager.Instance;
        var record = HapticPlayer.Of(host.Engine).Played;
        // A time scale of 0 stops the game clock while real time runs on, so the real second that
        // follows does not use up the cooldown.
        host.Engine.Clock.TimeScale = 0f;

        haptics.DoVibro(HapticKind.MediumImpact);
        host.RunRealSeconds(1f);
        haptics.DoVibro(HapticKind.MediumImpact);
        Assert.Single(record);

        host.Engine.Clock.TimeScale = 1f;
        host.RunRealSeconds(0.2f);
        haptics.DoVibro(HapticKind.MediumImpact);
        Assert.Equal(2, record.Count);
    }

    [Fact]
    public void Without_a_motor_each_haptic_is_a_thump_through_the_sound_output()
    {
        using var host = new HeadlessHost();
        var player = HapticPlayer.Of(host.Engine);
        player.Output = new HapticThump(host.Engine);
        var mixer = SoundMixer.Of(host.Engine);

        // Two plays in a row both sound because the cooldown belongs to the manager, which this
        // test bypasses.
        player.Play(HapticKind.LightImpact);
        player.Play(HapticKind.Failure);

        Assert.Equal(["thump 95", "double buzz"], mixer.Voices.ToArray().Select(v => v.Clip.Name));
        Assert.All(mixer.Voices.ToArray(), v => Assert.False(v.Loop));
    }
}
