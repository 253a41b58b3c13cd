using LumenTide.Platform.Hosting;
using LumenTide.Platform.Tweening;

namespace LumenTide.Tests.Motion;

public class TweenRestartTests
{
    // However it stood when restarted (over, stopped in this very frame, or halfway), a restarted
    // tween runs exactly as a fresh one made at that moment: delay, start value read again, new end.
    [Theory]
    [InlineData("finished")]
    [InlineData("cancelled this frame")]
    [InlineData("running")]
    public void A_restarted_tween_runs_as_a_fresh_one_made_at_that_moment(string state)
    {
        using var host = new HeadlessHost();
        float reused = 0f, fresh = 0f;
        int completed = 0;
        var tween = Tweens.Float(() => reused, v => reused = v, 4f, 0.5f).WithDelay(0.1f).WithEase(EaseKind.Linear).WhenCompleted(() => completed++);
        host.RunFrames(state == "finished" ? 60 : 12);
        Assert.Equal(state == "finished", !tween.IsAlive);
        if (state == "cancelled this frame") tween.Cancel();

        reused = fresh = 1f;
        tween.RestartTowards(9f);
        Tweens.Float(() => fresh, v => fresh = v, 9f, 0.5f).WithDelay(0.1f).WithEase(EaseKind.Linear);
        for (int i = 0; i < 45; i++)
        {
            host.RunFrame();
            Assert.Equal(fresh, reused);
        }
        Assert.Equal(9f, reused);
        Assert.Equal(state == "finished" ? 2 : 1, completed);
        Assert.Equal(0, TweenRunner.Of(host.Engine).AliveCount);
    }

    [Fact]
    public void Restarting_punches_and_turns_over_and_over_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var model = host.Engine.CreateObject("model").Transform;
        var punch = Tweens.PunchLocalPosition(model, new Vec3(0f, -0.5f, 0f), 0.2f, oscillations: 1).WithDelay(0.05f);
        var turn = Tweens.RotateLocal(model, Quat.Identity, 0.1f).WithEase(EaseKind.OutBack);
        host.RunFrames(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            punch.Restart();
            turn.RestartTowards(Quat.CreateFromYawPitchRoll(i * 0.1f, 0f, 0f));
            host.RunFrames(i % 2 == 0 ? 3 : 30); // every other restart comes while the last play is still running
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(model.LocalPosition.Length() < 1e-3f); // home again, within the swing it was restarted in
        Assert.True(Quat.Dot(Quat.CreateFromYawPitchRoll(9.9f, 0f, 0f), model.LocalRotation) > 0.9999f);
    }
}
