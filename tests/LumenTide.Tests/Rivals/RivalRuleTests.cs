using LumenTide.Platform;
using LumenTide.Rivals;

namespace LumenTide.Tests.Rivals;

public class RivalRuleTests
{
    /// <summary>
    /// The speed rule at both ends: the ease-off near the end of a long course, the steps down for a
    /// rival far ahead, the catch-up for one level with or behind the player. Progress is given on
    /// the 1500-unit reference course; the last rows scale a real level's progress as the rival does.
    /// </summary>
    [Theory]
    [InlineData(0.93f, 0.1f, 0.83f)]   // the player nearly home on a long course: everyone eases off
    [InlineData(0.86f, 0.95f, 0.9f)]
    [InlineData(0.81f, 0.2f, 1f)]
    [InlineData(0.5f, 0.5f, 1.25f)]    // level with the player
    [InlineData(0.5f, 0.44f, 1.55f)]   // 0.06 behind
    [InlineData(0.5f, 0.59f, 1f)]      // up to 0.1 ahead
    [InlineData(0.3f, 0.45f, 0.9f)]    // more than 0.1 ahead
    [InlineData(0.3f, 0.51f, 0.8f)]
    [InlineData(0.3f, 0.61f, 0.65f)]
    [InlineData(0.3f, 0.75f, 0.5f)]    // 0.45 ahead
    [InlineData(0.3f, 0.85f, 0.4f)]
    [InlineData(0.5f, 0.47f, 1.25f)]   // a little behind, within 0.05
    public void The_speed_rule_picks_the_first_row_that_matches(float player, float rival, float factor) =>
        Assert.Equal(factor, Enemy.SpeedFactor(player, rival));

    /// <summary>A level shorter than 1200 never reaches the ease-off, even with the player at the finish; 1500 does.</summary>
    [Theory]
    [InlineData(1100f, 1.25f)]
    [InlineData(1500f, 0.83f)]
    public void The_ease_off_needs_a_long_enough_course(float levelLength, float factor)
    {
        float scale = levelLength / 1500f;
        Assert.Equal(factor, Enemy.SpeedFactor(1f * scale, 1f * scale));
    }

    /// <summary>
    /// New lanes are drawn from the home lane towards the river's middle and always differ from
    /// the current lane by at least 2.4 (a lane drawn closer is pushed out by 2.4).
    /// </summary>
    [Theory]
    [InlineData(2f, 2f, -3f, 2f)]
    [InlineData(-4f, -4f, -4f, 1f)]
    [InlineData(-3f, -3f, -8f, 2f)]
    [InlineData(2f, -1f, -3f, 2f)]
    public void A_new_lane_lies_near_the_home_lane_and_away_from_the_current_one(float home, float current, float low, float high)
    {
        var random = new EngineRandom(7);
        for (int i = 0; i < 400; i++)
        {
            float lane = Enemy.NextLane(home, current, random);
            Assert.True(MathF.Abs(lane - current) >= 2.4f - 1e-4f, $"lane {lane} too close to {current}");
            Assert.InRange(lane, low - 2.4f - 1e-4f, high + 2.4f + 1e-4f);
        }
    }

    /// <summary>The resting nose-up follows the speed: level up to 0.2 × the base speed, 17.5° at 0.9 ×, 35° from 1.6 ×.</summary>
    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(0.2f, 0f)]
    [InlineData(0.9f, 17.5f)]
    [InlineData(1.6f, 35f)]
    [InlineData(3f, 35f)]
    public void The_posture_raises_the_nose_with_speed(float speedShare, float degrees) =>
        Assert.Equal(degrees / 360f, Enemy.PostureTurns(speedShare * 20f, 20f), 5);
}

public class HardHitTests
{
    /// <summary>A hit shoves a rival only when its force (impulse over the step) is above 350: exactly 350 does not.</summary>
    [Theory]
    [InlineData(6.9f, false)]
    [InlineData(7f, false)]      // 7 / 0.02 = 350
    [InlineData(7.01f, true)]
    public void Only_a_hit_harder_than_the_threshold_shoves(float impulse, bool shoves) =>
        Assert.Equal(shoves, LumenTide.Player.Player.IsHardHit(new Vec3(0f, 0f, impulse), 0.02f, 350f, out _));
}
