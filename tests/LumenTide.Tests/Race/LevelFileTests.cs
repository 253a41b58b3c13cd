using LumenTide.Race;

namespace LumenTide.Tests.Race;

public class LevelFileTests
{
    private const string Good = """
        { "name": "t", "river": { "width": 30, "points": [[0,0,0],[0,0,100],[10,0,200]] },
          "ramps": [ { "percent": 0.3, "offset": 0 } ], "obstacles": [ { "percent": 0.5, "offset": 5, "kind": "rock" } ] }
        """;

    [Fact]
    public void The_shipped_levels_load()
    {
        foreach (var path in Directory.GetFiles(LevelFileLoader.LevelFolder, "*.json"))
        {
            Assert.True(LevelFileLoader.TryLoad(path, out var level, out var error), error);
            Assert.NotEmpty(level.ramps);
        }
        Assert.Equal(3, Directory.GetFiles(LevelFileLoader.LevelFolder, "*.json").Length);
    }

    [Fact]
    public void A_good_file_keeps_defaults_for_what_it_leaves_out()
    {
        Assert.True(LevelFileLoader.TryParse(Good, "t.json", out var level, out _));
        Assert.Equal(7f, level.tuning.riverSpeed);
        Assert.Equal(5f, level.ramps[0].extraSpeed);
        Assert.Equal("dynamic", level.joystick);
    }

    [Theory]
    [InlineData("{", "(top level)")]
    [InlineData("""{ "river": { "width": "wide", "points": [] } }""", "$.river.width")]
    [InlineData("""{ "name": "x" }""", "field river is missing")]
    [InlineData("""{ "river": { "points": [[0,0,0]] } }""", "river.points needs at least two")]
    [InlineData("""{ "river": { "points": [[0,0,0],[1,2]] } }""", "river.points[1]")]
    [InlineData("""{ "river": { "points": [[0,0,0],[0,0,100]] }, "ramps": [ { "percent": 2 } ] }""", "ramps[0].percent")]
    [InlineData("""{ "river": { "points": [[0,0,0],[0,0,100]] }, "obstacles": [ { "percent": 0.5, "kind": "shark" } ] }""", "obstacles[0].kind")]
    [InlineData("""{ "river": { "points": [[0,0,0],[0,0,100]] }, "joystick": "wobbly" }""", "field joystick")]
    [InlineData("""{ "river": { "points": [[0,0,0],[0,0,100]] }, "rampz": [] }""", "rampz")]
    [InlineData("""{ "river": { "points": [[0,0,0],[0,0,100]] }, "look": { "sky": "blue" } }""", "look.sky")]
    public void A_malformed_file_is_refused_with_its_name_and_the_field(string json, string expected)
    {
        Assert.False(LevelFileLoader.TryParse(json, "bad.json", out _, out var error));
        Assert.Contains("bad.json", error);
        Assert.Contains(expected, error);
    }

    [Fact]
    public void A_missing_file_is_refused_with_its_name()
    {
        Assert.False(LevelFileLoader.TryLoad("/no/such/level9.json", out _, out var error));
        Assert.Contains("level9.json", error);
    }
}
