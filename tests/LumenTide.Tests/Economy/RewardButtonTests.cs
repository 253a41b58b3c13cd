/*
 * Drives the multiply and revive buttons built by RewardButtonsBuilder on a headless engine,
 * checking the cash, texts, fill and sound that players would notice. Each test makes its own
 * EconomyFixture, hangs a button under a screen that starts hidden, and then shows that screen,
 * since showing it is what starts the button's work. Cash is followed from GameManager through the
 * balance to the save record, and the countdown is advanced with real seconds of the fixture's
 * host.
 */
using LumenTide.Economy;
using LumenTide.Platform;
using LumenTide.Platform.Audio;
using LumenTide.Platform.UI;
using LumenTide.Race;
using LumenTide.UI;

namespace LumenTide.Tests.Economy;

public class RewardButtonTests
{
    /// <summary>
    /// The screen is handed back inactive, so the button is built under a hidden parent and the
    /// later SetActive(true) is its first showing.
    /// </summary>
    private static SceneObject Screen(EconomyFixture f, string name)
    {
        var screen = f.Engine.CreateObject(name);
        screen.Add<RectangleTransform>(r => r.Stretch());
        screen.SetActive(false);
        return screen;
    }

    [Fact]
    public void A_won_race_pays_its_reward_once_and_the_multiply_press_pays_three_times_it_in_all()
    {
        using var f = new EconomyFixture();
        var rewardText = f.Engine.CreateObject("Reward").Add<UiText>();
        f.Engine.CreateObject("Screens").Add<UIManager>(u => u.levelCash = rewardText);
        var win = Screen(f, "Win Screen");
        var multiply = RewardButtonsBuilder.BuildMultiplyButton(f.Engine, win.Transform);
        // A balance of 7 before the race tells adding a reward apart from overwriting the balance.
        f.Cash.AddCash(7);

        GameManager.Instance.Win(0f);
        Assert.Equal(7 + 50, f.Cash.Cash);

        // Shown twice: the plain reward is not paid again.
        win.SetActive(true);
        win.SetActive(false);
        win.SetActive(true);
        Assert.Equal(7 + 50, f.Cash.Cash);
        Assert.Equal(("50", "150", "x3"), (multiply.levelCashText!.Text, multiply.multipliedCashText!.Text, multiply.multipierText!.Text));

        // The win has already paid 50, so the first press adds the other 100 and the balance ends
        // at 7 + 150 = 157. The second press and the direct call must add nothing.
        var button = multiply.SceneObject.Get<UiButton>()!;
        button.Press();
        button.Press();
        multiply.AddMultipiedCash();
        Assert.Equal(7 + 150, f.Cash.Cash);
        Assert.Equal(7 + 150, SaveSystem.Instance.Data.cash);
        Assert.Equal("150", rewardText.Text);
    }

    // The countdown runs on real time, so a frozen or slowed race does not hold it.
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void The_revive_offer_drains_over_its_time_then_hides_and_stops_ticking(float timeScale)
    {
        using var f = new EconomyFixture();
        // Frames of 0.05 s over a 5 s offer drain 0.01 of the fill each, so 2.5 s is 50 frames and
        // leaves about 0.5.
        f.Host.FrameTime = 0.05f;
        var lose = Screen(f, "Lose Screen");
        int revived = 0;
        var revive = RewardButtonsBuilder.BuildReviveButton(f.Engine, lose.Transform, () => revived++, displaySeconds: 5f);
        f.Engine.Clock.TimeScale = timeScale;
        lose.SetActive(true);
        var mixer = SoundMixer.Of(f.Engine);

        f.Host.RunRealSeconds(2.5f);
        Assert.InRange(revive.goldBackground!.FillAmount, 0.48f, 0.52f); // within a frame
        Assert.True(revive.audioSource!.IsPlaying);
        Assert.Equal(revive.clockSound, mixer.Voices.ToArray().Single().Clip);

        f.Host.RunRealSeconds(2.5f);
        Assert.True(revive.SceneObject.ActiveSelf);
        // At exactly 5 s the offer must still be up; it gets two more frames to hide, which leaves
        // room for rounding in the summed frame times.
        f.Host.RunFrames(2);
        Assert.False(revive.SceneObject.ActiveSelf);
        Assert.False(revive.audioSource.IsPlaying);

        // Shown again: the countdown and the ticking start over.
        lose.SetActive(false);
        // The expired offer switched off its own object, so showing the screen alone would not
        // bring it back. One frame later the fill is about 0.99, hence the bound of 0.98.
        revive.SceneObject.SetActive(true);
        lose.SetActive(true);
        f.Host.RunFrames(1);
        Assert.True(revive.goldBackground.FillAmount > 0.98f);
        Assert.True(revive.audioSource.IsPlaying);
        revive.SceneObject.Get<UiButton>()!.Press();
        Assert.Equal(1, revived);
    }
}
