using LumenTide.DevTools;
using LumenTide.Economy;
using LumenTide.Input;
using LumenTide.Platform.Hosting;
using LumenTide.Race;
using LumenTide.Tests.Race;
using LumenTide.Track;

namespace LumenTide.Tests.Track;

public class RiverBankTests
{
    public static TheoryData<string, float> SwervesOverTheFirstRamp()
    {
        var rows = new TheoryData<string, float>();
        foreach (var file in LevelRaces.Files)
        {
            rows.Add(file, -1f);
            rows.Add(file, 1f);
        }
        return rows;
    }

    /// <summary>
    /// A player who drags hard to one side as the jet runs up a ramp: the jump carries it sideways
    /// into the bank, which must keep it on the river, to come down on the water. Over the bank it
    /// drove on across the land as if in the air, flipping all the way, and fell off the land's
    /// edge with the race never ending.
    /// </summary>
    [Theory]
    [MemberData(nameof(SwervesOverTheFirstRamp))]
    public void A_jet_that_swerves_off_a_ramp_stays_between_the_banks(string file, float side)
    {
        int scene = LevelRaces.Files.ToList().IndexOf(file) + 1;
        using var host = new HeadlessHost();
        var engine = host.Engine;
        engine.Scenes.Add("Loading", e => LoadingScene.Build(e, scene));
        GameSetup.AddLevelScenes(engine, GameSetup.LevelFiles());
        engine.Scenes.Load(0);
        host.RunFrame();
        SaveSystem.Instance.Data.hadFlipTutorial = true; // no lesson freezing time at the take-off
        Assert.True(host.RunUntil(() => engine.Scenes.ActiveIndex == scene && GameManager.Registered?.PlayerController != null, 600));
        var jet = GameManager.Registered!.PlayerController!;
        var spline = jet.splineProjector!.Spline!;
        Assert.True(LevelFileLoader.TryLoad(GameSetup.LevelFiles()[scene - 1], out var level, out var error), error);
        var widths = RiverWidths.Along(spline.Path, level.river!.width, level.river.widths);

        var autopilot = new Autopilot();
        Vec2? swerveFrom = null;
        bool tookOff = false, landed = false;
        for (int frame = 0; frame < 60 * 60 && !landed && !jet.IsDead; frame++)
        {
            autopilot.Drive(engine, out bool down, out var finger);
            // Up the ramp the finger is pulled well past the joystick's rim, and held there.
            if (swerveFrom == null && jet.IsOnRamp) swerveFrom = new Vec2(PlayerInput.lastTouchPos.X, PlayerInput.lastTouchPos.Y);
            if (swerveFrom is { } from)
            {
                down = true;
                finger = from + new Vec2(side * 400f, 0f);
            }
            host.SetFinger(down, finger);
            host.RunFrame();
            if (swerveFrom == null) continue;
            tookOff |= !jet.IsGrounded;
            landed = tookOff && jet.IsGrounded;

            var position = jet.Transform.Position;
            double percent = spline.NearestPercent(position);
            var middle = spline.SampleAt(percent);
            float across = Vec3.Dot(position - middle.Position, middle.Right);
            float half = widths.At(percent) * 0.5f;
            Assert.True(MathF.Abs(across) <= half + 1f,
                $"the jet left the river {MathF.Abs(across) - half:F1} units past the bank, {position.Y:F1} up, at {jet.LevelPercent:P1}");
        }
        Assert.True(tookOff, "the jet never reached the first ramp");
        Assert.True(landed || jet.IsDead, "the jet did not come down on the water");
    }
}
