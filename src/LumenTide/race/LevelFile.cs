using System.Text.Json.Serialization;
using LumenTide.Scatter;

namespace LumenTide.Race;

/// <summary>
/// A level as the designers write it (levels/*.json): the river's path and width, the level's
/// racer tuning, and where the ramps, obstacles and the finish line sit along the river.
/// Positions along the river are percents (0 at the start, 1 at the end of the spline);
/// offsets are across the river in scene units, positive to the right looking downstream.
/// </summary>
public sealed class LevelFile
{
    /// <summary>The name shown to level designers in logs.</summary>
    public string name { get; set; } = "";

    public RiverData? river { get; set; }

    /// <summary>The level's tuning of the racers; defaults as for a new level setup.</summary>
    public LevelTuning tuning { get; set; } = new();

    /// <summary>"dynamic" or "static".</summary>
    public string joystick { get; set; } = "dynamic";

    /// <summary>Where the finish line sits along the river.</summary>
    public double finishPercent { get; set; } = 0.97;

    public List<RampData> ramps { get; set; } = new();
    public List<ObstacleData> obstacles { get; set; } = new();
    /// <summary>The rivals' start grid; none given means the default grid of five, an empty list none.</summary>
    public List<RivalData>? rivals { get; set; }
    /// <summary>Rows of cash pickups along the river.</summary>
    public List<PickupRowData> pickups { get; set; } = new();
    /// <summary>The level's scenery: its own templates and its scatters.</summary>
    public SceneryData scenery { get; set; } = new();
    public LookData look { get; set; } = new();
}

public sealed class RiverData
{
    /// <summary>Control points of the river's centre line, [x, y, z] each, from start to finish.</summary>
    public List<float[]> points { get; set; } = new();
    /// <summary>Width of the water between the banks.</summary>
    public float width { get; set; } = 30f;
    /// <summary>Optional: the width at each point instead, for narrows and lakes; none means <see cref="width"/> all along.</summary>
    public List<float>? widths { get; set; }

    private Track.RiverWidths? along;

    /// <summary>The width along the course, worked out once from the points (read only after the river is checked).</summary>
    [JsonIgnore]
    public Track.RiverWidths WidthsAlong => along ??= Track.RiverWidths.Along(
        new Platform.Splines.SplinePath(points.Select(p => new Vec3(p[0], p[1], p[2])).ToArray()), width, widths);
}

public sealed class LevelTuning
{
    public float extraGravity { get; set; }
    public float extraGravityInAir { get; set; } = 3.8f;
    public float botsExtraGravityInAir { get; set; } = 4.2f;
    public float riverSpeed { get; set; } = 7f;
    public float enemiesSpeedModifier { get; set; } = 0.9f;
}

public sealed class RampData
{
    public double percent { get; set; }
    public float offset { get; set; }
    /// <summary>Speed added along the river while the jet is on the ramp.</summary>
    public float extraSpeed { get; set; } = 5f;
    public float length { get; set; } = 14f;
    public float height { get; set; } = 6f;
    public float width { get; set; } = 9f;
}

public sealed class ObstacleData
{
    public double percent { get; set; }
    public float offset { get; set; }
    /// <summary>"rock", "buoy" or "log".</summary>
    public string kind { get; set; } = "rock";
    public float size { get; set; } = 3f;
}

public sealed class RivalData
{
    /// <summary>Where the rival starts across the river.</summary>
    public float offset { get; set; }
    /// <summary>How far behind the start line it starts.</summary>
    public float back { get; set; }
}

/// <summary>A row of cash pickups running downstream from <c>percent</c>, <c>spacing</c> scene units apart.</summary>
public sealed class PickupRowData
{
    public double percent { get; set; }
    public float offset { get; set; }
    public int count { get; set; } = 5;
    public float spacing { get; set; } = 6f;
    /// <summary>Height above the river's centre line.</summary>
    public float height { get; set; } = 1f;
}

public sealed class LookData
{
    [JsonPropertyName("water")] public string waterColor { get; set; } = "#2f8fd8";
    [JsonPropertyName("bank")] public string bankColor { get; set; } = "#6fbf4f";
    [JsonPropertyName("sky")] public string skyColor { get; set; } = "#8fd3ff";
    /// <summary>Optional: the haze in the distance; none means a paler sky.</summary>
    [JsonPropertyName("fog")] public string? fogColor { get; set; }
    /// <summary>How far ahead the haze hides the land; a misty level sets it closer.</summary>
    public float fogEnd { get; set; } = 420f;
}
