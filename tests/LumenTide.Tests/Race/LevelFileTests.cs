/*
 * Checks that the level loader accepts the shipped files and refuses malformed ones with an error
 * that says where the fault is. Most cases hand JSON text straight to TryParse with a made-up file
 * name, and the ones about files on disk go through TryLoad. The large table builds its rows with
 * Level, which starts from a small valid file and swaps in one or two sections, so the swapped
 * section is what the loader should object to. River and Many produce the long point lists and
 * repeated entries those rows need. The tests share only constants and pure helpers, so they can
 * run in any order.
 */
using LumenTide.Race;

namespace LumenTide.Tests.Race;

public class LevelFileTests
{
    /// <summary>
    /// The smallest useful file: three points are above the minimum of two, and the ramp and
    /// obstacle give little more than where they stand. It leaves out tuning, joystick and the
    /// ramp's extraSpeed on purpose, because the defaults test reads those back.
    /// </summary>
    private const string Good = """
        { "name": "t", "river": { "width": 30, "points": [[0,0,0],[0,0,100],[10,0,200]] },
          "ramps": [ { "percent": 0.3, "offset": 0 } ], "obstacles": [ { "percent": 0.5, "offset": 5, "kind": "rock" } ] }
        """;

    [Fact]
    public void The_shipped_levels_load()
    {
        // The demo's level sits in a folder of its own; it is checked as strictly as the races.
        foreach (var path in Directory.GetFiles(LevelFileLoader.LevelFolder, "*.json", SearchOption.AllDirectories))
        {
            // The loader's error is passed as the assertion message, so a failing level reports
            // its own file and field in the test output.
            Assert.True(LevelFileLoader.TryLoad(path, out var level, out var error), error);
            Assert.NotEmpty(level.ramps);
        }
        // This search does not go into subfolders, so the demo's level does not count towards the
        // ten. It also keeps the loop above from passing on an empty folder.
        Assert.True(Directory.GetFiles(LevelFileLoader.LevelFolder, "level*.json").Length >= 10);
    }

    [Fact]
    public void A_good_file_keeps_defaults_for_what_it_leaves_out()
    {
        // Parsing must fill gaps at two depths: whole top-level entries such as tuning and
        // joystick, and a single field inside a ramp that is otherwise given. The expected values
        // below are the defaults, so changing a default means changing them here too.
        Assert.True(LevelFileLoader.TryParse(Good, "t.json", out var level, out _));
        Assert.Equal(7f, level.tuning.riverSpeed);
        Assert.Equal(5f, level.ramps[0].extraSpeed);
        Assert.Equal("dynamic", level.joystick);
    }

    /// <summary>
    /// Each row pairs raw JSON with a fragment the error must contain. Names that begin with $ are
    /// JSON paths, as for text where a number belongs or a field given twice; the others are plain
    /// field names such as ramps[0].percent, where 2 is out of range. Misspelt fields like rampz
    /// are refused, not ignored. The rows are written out in full because Level keeps its sections
    /// in a dictionary and could not produce a repeated field.
    /// </summary>
    [Theory]
    [InlineData("{", "(top level)")]
    [InlineData("""{ "river": { "width": "wide", "points": [] } }""", "$.river.width")]
    [InlineData("""{ "name": "x" }""", "field river is missing")]
    [InlineData("""{ "river": { "points": [[0,0,0]] } }""", "river.points holds 1 entries, below the limit of 2")]
    [InlineData("""{ "river": { "points": [[0,0,0],[1,2]] } }""", "river.points[1]")]
    [InlineData("""{ "river": { "points": [[0,0,0],[0,0,100]] }, "ramps": [ { "percent": 2 } ] }""", "ramps[0].percent")]
    [InlineData("""{ "river": { "points": [[0,0,0],[0,0,100]] }, "obstacles": [ { "percent": 0.5, "kind": "shark" } ] }""", "obstacles[0].kind")]
    [InlineData("""{ "river": { "points": [[0,0,0],[0,0,100]] }, "joystick": "wobbly" }""", "field joystick")]
    [InlineData("""{ "river": { "points": [[0,0,0],[0,0,100]] }, "rampz": [] }""", "rampz")]
    [InlineData("""{ "river": { "points": [[0,0,0],[0,0,100]] }, "look": { "sky": "blue" } }""", "look.sky")]
    // What a merge leaves when both sides kept their own line of the same field.
    [InlineData("""{ "river": { "points": [[0,0,0],[0,0,100]] }, "joystick": "dynamic", "joystick": "static" }""", "$.joystick")]
    [InlineData("""{ "river": { "points": [[0,0,0],[0,0,100]] }, "obstacles": [ { "percent": 0.5, "kind": "rock", "kind": "log" } ] }""", "$.obstacles[0].kind")]
    public void A_malformed_file_is_refused_with_its_name_and_the_field(string json, string expected)
    {
        Assert.False(LevelFileLoader.TryParse(json, "bad.json", out _, out var error));
        // The name passed to TryParse is only a label here, since no such file is opened; it has
        // to come back in the message so that a player's log points to the right level.
        Assert.Contains("bad.json", error);
        Assert.Contains(expected, error);
    }

    // A good file with some sections replaced, each given as its JSON text.
    private static string Level(params (string Section, string Json)[] replaced)
    {
        var sections = new Dictionary<string, string>
        {
            ["name"] = "\"t\"",
            ["river"] = """{ "width": 30, "points": [[0,0,0],[0,0,100],[10,0,200]] }""",
            ["ramps"] = """[ { "percent": 0.3, "offset": 0 } ]""",
            ["obstacles"] = """[ { "percent": 0.5, "offset": 5, "kind": "rock" } ]""",
        };
        // Assigning by key either replaces a default section or adds one the base file lacks, such
        // as tuning or pickups. The value goes in as it stands, so "null" becomes a JSON null and
        // a text value must bring its own quotes.
        foreach (var (section, json) in replaced) sections[section] = json;
        return "{" + string.Join(", ", sections.Select(s => $"\"{s.Key}\": {s.Value}")) + "}";
    }

    /// <summary>
    /// Invariant formatting keeps the decimal point a dot. Under a culture that writes 0,5 the
    /// extra comma would split one coordinate into two, and the row would fail for the wrong
    /// reason.
    /// </summary>
    private static string River(IEnumerable<(double X, double Y, double Z)> points, int width = 30) =>
        $$"""{ "width": {{width}}, "points": [{{string.Join(",", points.Select(p => FormattableString.Invariant($"[{p.X},{p.Y},{p.Z}]")))}}] }""";

    /// <summary>
    /// Repeats one JSON item into an array, so Many("{}", 3) gives [{},{},{}]. Used to go just past
    /// a count limit, for example 101 ramps where 100 are allowed.
    /// </summary>
    private static string Many(string item, int count) => "[" + string.Join(",", Enumerable.Repeat(item, count)) + "]";

    // Each row: the file, the field the error must name, and the limit it must give.
    public static TheoryData<string, string, string, string> MalformedFiles()
    {
        // A valid ramp and a valid rock, so that when they are repeated 101 or 501 times the
        // number of entries is the only thing wrong.
        const string ramp = """{ "percent": 0.3, "offset": 0 }""";
        const string rock = """{ "percent": 0.5, "offset": 0, "kind": "rock" }""";
        // A ring of 20 gentle turns of 18 degrees that comes round onto its own start.
        var ring = Enumerable.Range(0, 24).Select(i => (100 * Math.Sin(i * Math.PI / 10), 0.0, 100 * -Math.Cos(i * Math.PI / 10)));
        // Rows aim to break one rule while keeping the others. Five pickup rows of 40 each pass
        // the limit for a row but total 200, above 160; 1001 points 10 apart make a river of only
        // 10000, so the count is what fails. Two counts of 2147483647 would overflow an int if
        // added, so the first must be refused by itself before any total matters. The trailing
        // space in names like "field ramps " stops a longer field name from matching.
        return new()
        {
            { "ramps null", Level(("ramps", "null")), "field ramps ", "missing" },
            { "obstacles null", Level(("obstacles", "null")), "field obstacles ", "missing" },
            { "a null ramp", Level(("ramps", "[null]")), "ramps[0]", "missing" },
            { "a null obstacle", Level(("obstacles", $"[{rock}, null]")), "obstacles[1]", "missing" },
            { "tuning null", Level(("tuning", "null")), "field tuning ", "missing" },
            { "look null", Level(("look", "null")), "field look ", "missing" },
            { "a null colour", Level(("look", """{ "sky": null }""")), "look.sky", "missing" },
            { "scenery null", Level(("scenery", "null")), "field scenery ", "missing" },
            { "name null", Level(("name", "null")), "field name ", "missing" },
            { "joystick null", Level(("joystick", "null")), "field joystick ", "missing" },
            { "river null", Level(("river", "null")), "field river ", "missing" },
            { "river points null", Level(("river", """{ "points": null }""")), "river.points", "missing" },
            { "a null river point", Level(("river", """{ "points": [[0,0,0], null] }""")), "river.points[1]", "missing" },
            { "a null obstacle kind", Level(("obstacles", """[ { "percent": 0.5, "kind": null } ]""")), "obstacles[0].kind", "missing" },

            { "a river coordinate of 3e38", Level(("river", """{ "points": [[0,0,0],[0,0,3e38]] }""")), "river.points[1][2]", "50000" },
            { "extraGravity of 1e30", Level(("tuning", """{ "extraGravity": 1e30 }""")), "tuning.extraGravity", "50" },
            { "a negative river speed", Level(("tuning", """{ "riverSpeed": -7 }""")), "tuning.riverSpeed", "0" },
            { "a ramp extraSpeed of 1e30", Level(("ramps", """[ { "percent": 0.3, "extraSpeed": 1e30 } ]""")), "ramps[0].extraSpeed", "60" },
            { "a ramp height of 1e30", Level(("ramps", """[ { "percent": 0.3, "height": 1e30 } ]""")), "ramps[0].height", "40" },
            { "a ramp length of 1e30", Level(("ramps", """[ { "percent": 0.3, "length": 1e30 } ]""")), "ramps[0].length", "100" },
            { "a ramp wider than the river", Level(("ramps", """[ { "percent": 0.3, "width": 31 } ]""")), "ramps[0].width", "30" },
            { "a ramp off the water", Level(("ramps", """[ { "percent": 0.3, "offset": 11 } ]""")), "ramps[0].offset", "10.5" },
            { "an obstacle size of 1e30", Level(("obstacles", """[ { "percent": 0.5, "size": 1e30 } ]""")), "obstacles[0].size", "50" },
            { "a finish past the end", Level(("finishPercent", "1e300")), "finishPercent", "1" },
            { "a 100-character name", Level(("name", $"\"{new string('n', 100)}\"")), "field name ", "80" },

            { "pickups null", Level(("pickups", "null")), "field pickups ", "missing" },
            { "a pickup row off the water", Level(("pickups", """[ { "percent": 0.3, "offset": 16 } ]""")), "pickups[0].offset", "15" },
            { "pickup counts that overflow together", Level(("pickups", Many("""{ "percent": 0.3, "count": 2147483647 }""", 2))), "pickups[0].count", "40" },
            { "a row of 41 pickups", Level(("pickups", """[ { "percent": 0.3, "count": 41 } ]""")), "pickups[0].count", "40" },
            { "more pickups than the pool holds", Level(("pickups", Many("""{ "percent": 0.3, "count": 40 }""", 5))), "field pickups ", "160" },
            { "a null rival", Level(("rivals", "[null]")), "rivals[0]", "missing" },
            { "101 rivals", Level(("rivals", Many("""{ "offset": 0 }""", 101))), "field rivals ", "100" },
            { "a rival off the water", Level(("rivals", """[ { "offset": -16 } ]""")), "rivals[0].offset", "-15" },
            { "a rival ahead of the start line", Level(("rivals", """[ { "back": -5 } ]""")), "rivals[0].back", "below the limit of 0" },
            { "65 scatters", Level(("scenery", "{ \"scatters\": " + Many("{}", 65) + " }")), "scenery.scatters", "64" },
            { "a null scatter", Level(("scenery", """{ "scatters": [null] }""")), "scenery.scatters[0]", "missing" },
            { "101 ramps", Level(("ramps", Many(ramp, 101))), "field ramps ", "100" },
            { "501 obstacles", Level(("obstacles", Many(rock, 501))), "field obstacles ", "500" },
            { "1001 river points", Level(("river", River(Enumerable.Range(0, 1001).Select(i => (0.0, 0.0, 10.0 * i))))), "river.points", "1000" },
            { "a river of 58 km", Level(("river", River(Enumerable.Range(0, 30).Select(i => (0.0, 0.0, 1999.0 * i))))), "river.points", "50000" },
            { "a file of over 2 MiB", Level(("name", "\"" + new string(' ', LevelFileChecks.MaxFileBytes) + "\"")), "the file is", "2097152" },

            { "a vertical river", Level(("river", """{ "points": [[0,0,0],[0,100,0]] }""")), "river.points[1]", "below the limit of 1" },
            { "a river climbing a cliff", Level(("river", """{ "points": [[0,0,0],[0,0,100],[0,100,110]] }""")), "river.points[2]", "0.3" },
            { "a river doubling back", Level(("river", """{ "points": [[0,0,0],[0,0,100],[5,0,0]] }""")), "river.points[2]", "90" },
            { "a river running into itself", Level(("river", River(ring))), "river.points[", "the river's width" },

            { "a river of no width", Level(("river", """{ "width": 0, "points": [[0,0,0],[0,0,100]] }""")), "river.width", "6" },
            { "a width missing for a point", Level(("river", """{ "widths": [30, 30], "points": [[0,0,0],[0,0,100],[10,0,200]] }""")), "river.widths", "3 points" },
            { "a point of no width", Level(("river", """{ "widths": [30, 0, 30], "points": [[0,0,0],[0,0,100],[10,0,200]] }""")), "river.widths[1]", "6" },
            // The rock fits the river's 30 but not the narrows it sits in.
            { "an obstacle on the bank of a narrows", Level(("river", """{ "width": 30, "widths": [30, 30, 10], "points": [[0,0,0],[0,0,100],[0,0,200]] }"""),
                ("obstacles", """[ { "percent": 0.95, "offset": 8, "kind": "rock" } ]""")), "obstacles[0].offset", "5" },
            // Two stretches 60 apart pass for a river 30 wide, not where one opens into a lake.
            { "a lake that reaches the next bend", Level(("river", """{ "width": 30, "widths": [30, 100, 30, 30], "points": [[0,0,0],[0,0,100],[60,0,100],[60,0,0]] }""")), "river.points[", "the river's width" },
        };
    }

    /// <summary>
    /// The first column only labels the row in the test results, which is why the method discards
    /// it. To cover a new limit, add a row with the field and the number its error must contain.
    /// </summary>
    [Theory]
    [MemberData(nameof(MalformedFiles))]
    public void Every_field_and_the_file_are_held_to_their_limits(string _, string json, string field, string limit)
    {
        Assert.False(LevelFileLoader.TryParse(json, "bad.json", out var refused, out var error));
        // A refused file must hand back no level at all, so a caller cannot go on with a
        // half-checked one.
        Assert.Null(refused);
        Assert.StartsWith("Level file bad.json: ", error);
        // Field and limit are checked separately because the wording between them may change.
        // Together they tie the refusal to the intended rule: a ramp 31 wide must be reported at
        // ramps[0].width with the river's 30.
        Assert.Contains(field, error);
        Assert.Contains(limit, error);
    }

    [Fact]
    public void A_file_too_large_is_refused_before_it_is_read()
    {
        string path = Path.Combine(Path.GetTempPath(), $"lumentide-huge-{Guid.NewGuid():N}.json");
        // Setting the length gives a file one byte over the limit without writing any JSON into
        // it. The using covers just this statement, so the handle is closed before the loader
        // opens the path.
        using (var file = File.Create(path)) file.SetLength(LevelFileChecks.MaxFileBytes + 1L);
        try
        {
            Assert.False(LevelFileLoader.TryLoad(path, out _, out var error));
            // The content is not valid JSON, so an error about the size, and not about the syntax,
            // shows that the length was checked first.
            Assert.Contains("above the limit of 2097152", error);
        }
        finally
        {
            // Runs even when an assertion fails, so no file of over 2 MiB is left in the temp
            // folder.
            File.Delete(path);
        }
    }

    [Fact]
    public void A_missing_file_is_refused_with_its_name()
    {
        // A path that does not exist must come back as false with a message, not as an exception,
        // so callers handle it like any other refused level.
        Assert.False(LevelFileLoader.TryLoad("/no/such/level9.json", out _, out var error));
        Assert.Contains("level9.json", error);
    }
}
