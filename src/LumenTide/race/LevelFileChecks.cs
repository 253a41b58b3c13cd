namespace LumenTide.Race;

/// <summary>
/// What a level file may hold: every field against a range a playable level stays in, every list
/// against a count the game builds in good time, the river's course against what a jet can race.
/// Each section of the file has one entry in <see cref="Sections"/>; a new section is one more entry
/// and a check for its items, with its limits next to them.
/// </summary>
public static class LevelFileChecks
{
    /// <summary>A level file is a few kilobytes; a file far larger is refused before it is read.</summary>
    public const int MaxFileBytes = 2 * 1024 * 1024;

    // The river: a course of points across a few kilometres, gently sloped, never turning back.
    public const int MaxRiverPoints = 1000;
    public const float MaxCoordinate = 50_000f;
    public const float MinRiverWidth = 6f, MaxRiverWidth = 400f;
    public const float MinSegmentLength = 1f, MaxSegmentLength = 2_000f;
    public const float MaxRiverLength = 50_000f;
    /// <summary>Rise or fall per unit along the water; steeper is a waterfall no jet climbs.</summary>
    public const float MaxSlope = 0.3f;
    /// <summary>Largest turn between two river segments, in degrees; more and the river doubles back.</summary>
    public const float MaxTurnDegrees = 90f;

    public const int MaxNameLength = 80;
    public const float MaxGravity = 50f;
    public const float MaxRiverSpeed = 50f;
    public const float MaxEnemiesSpeedModifier = 3f;

    public const int MaxRamps = 100;
    public const float MaxRampExtraSpeed = 60f;
    public const float MinRampLength = 1f, MaxRampLength = 100f;
    public const float MinRampHeight = 0.5f, MaxRampHeight = 40f;
    public const float MinRampWidth = 1f;

    public const int MaxObstacles = 500;
    public const float MinObstacleSize = 0.2f, MaxObstacleSize = 50f;

    /// <summary>A level's pickups come from one pool made for the run; a level lays out at most its size.</summary>
    public const int MaxPickups = Track.CashPickupBuilder.PoolSize;
    public const int MaxPickupsInRow = 40;
    public const float MinPickupSpacing = 1f, MaxPickupSpacing = 100f;
    public const float MaxPickupHeight = 30f;

    /// <summary>Haze nearer than this hides the next bend; farther than this it never shows.</summary>
    public const float MinFogEnd = 60f, MaxFogEnd = 5_000f;

    /// <summary>Rivals a level may line up; a start grid is a handful, a crowd race a hundred.</summary>
    public const int MaxRivals = 100;

    // The scenery: a level's scatters and its own templates. A scatter's own settings are checked as it
    // is built (Scatter.ScatterValidation), so a mistake in one leaves the level loading without it.
    public const int MaxScatters = 64;
    public const int MaxSceneryTemplates = 64;

    /// <summary>
    /// The sections in the order they are checked: the river comes before what sits on it, since
    /// ramps, obstacles, pickups and rivals are measured against its width.
    /// </summary>
    private static readonly Action<LevelCheck, LevelFile>[] Sections =
    [
        (c, l) => c.MaxLength(l.name, "name", MaxNameLength),
        River,
        (c, l) => c.OneOf(l.joystick, "joystick", "dynamic", "static"),
        (c, l) => c.InRange(l.finishPercent, "finishPercent", 0.05, 1.0),
        Tuning,
        (c, l) => c.Items(l.ramps, "ramps", MaxRamps, (c, ramp, field) => Ramp(c, ramp, field, l)),
        (c, l) => c.Items(l.obstacles, "obstacles", MaxObstacles, (c, obstacle, field) => Obstacle(c, obstacle, field, l)),
        Pickups,
        RivalGrid,
        Scenery,
        Look,
    ];

    /// <summary>The first problem of <paramref name="level"/>, or null when the whole file is sound.</summary>
    public static string? FirstProblem(LevelFile level)
    {
        var check = new LevelCheck();
        foreach (var section in Sections)
        {
            section(check, level);
            if (!check.Ok) break;
        }

        return check.Problem;
    }

    private static void River(LevelCheck c, LevelFile l)
    {
        if (!c.Present(l.river, "river")) return;
        c.InRange(l.river.width, "river.width", MinRiverWidth, MaxRiverWidth);
        c.Items(l.river.points, "river.points", MaxRiverPoints, Point, min: 2);
        if (l.river.widths is { } widths && c.Ok)
        {
            if (widths.Count != l.river.points.Count)
            {
                c.Fail("river.widths", $"holds {widths.Count} widths for {l.river.points.Count} points (one a point)");
                return;
            }
            for (int i = 0; i < widths.Count; i++) c.InRange(widths[i], $"river.widths[{i}]", MinRiverWidth, MaxRiverWidth);
        }
        if (c.Ok) Course(c, l.river);
    }

    private static void Point(LevelCheck c, float[] point, string field)
    {
        if (point.Length != 3)
        {
            c.Fail(field, "must be three numbers [x, y, z]");
            return;
        }

        for (int axis = 0; axis < 3; axis++) c.InRange(point[axis], $"{field}[{axis}]", -MaxCoordinate, MaxCoordinate);
    }

    // Segment by segment: long enough to have a heading, gently sloped, never turning back; then the
    // whole course: not too long, and never running into itself where its banks would meet.
    private static void Course(LevelCheck c, RiverData river)
    {
        var points = river.points.Select(p => new Vec3(p[0], p[1], p[2])).ToArray();
        double length = 0;
        for (int i = 1; i < points.Length; i++)
        {
            if (!Segment(c, points, i)) return;
            length += (points[i] - points[i - 1]).Length();
        }

        if (length > MaxRiverLength)
        {
            c.Fail("river.points", $"make a river {length:F0} long, above the limit of {MaxRiverLength}");
            return;
        }

        for (int i = 0; i + 1 < points.Length; i++)
        {
            for (int j = i + 2; j + 1 < points.Length; j++)
            {
                float apart = SegmentDistance(Flat(points[i]), Flat(points[i + 1]), Flat(points[j]), Flat(points[j + 1]));
                // Half the water on either side: each stretch at its widest.
                float room = (WidthNear(river, i) + WidthNear(river, j)) / 2f;
                if (apart < room)
                {
                    c.Fail($"river.points[{j + 1}]",
                        $"brings the river within {apart:F1} of its course near river.points[{i}], below the limit of {room} (the river's width)");
                    return;
                }
            }
        }
    }

    /// <summary>The wider end of the river's stretch from point <paramref name="i"/> to the next.</summary>
    private static float WidthNear(RiverData river, int i) =>
        river.widths is { } w ? MathF.Max(w[i], w[i + 1]) : river.width;

    private static bool Segment(LevelCheck c, Vec3[] points, int i)
    {
        string field = $"river.points[{i}]";
        Vec3 step = points[i] - points[i - 1];
        float across = Flat(step).Length();
        if (across < MinSegmentLength)
        {
            return c.Fail(field, $"lies {across:G3} across from the point before it, below the limit of {MinSegmentLength}");
        }

        if (across > MaxSegmentLength)
        {
            return c.Fail(field, $"lies {across:G6} across from the point before it, above the limit of {MaxSegmentLength}");
        }

        float slope = MathF.Abs(step.Y) / across;
        if (slope > MaxSlope)
        {
            return c.Fail(field, $"rises or falls {slope:G3} per unit along the river, above the limit of {MaxSlope}");
        }

        float turn = i >= 2 ? TurnDegrees(Flat(points[i - 1] - points[i - 2]), Flat(step)) : 0f;
        return turn <= MaxTurnDegrees
            || c.Fail(field, $"turns the river by {turn:F0} degrees, above the limit of {MaxTurnDegrees} (the river would double back)");
    }

    private static void Tuning(LevelCheck c, LevelFile l)
    {
        if (!c.Present(l.tuning, "tuning")) return;
        LevelTuning t = l.tuning;
        c.InRange(t.extraGravity, "tuning.extraGravity", 0, MaxGravity);
        c.InRange(t.extraGravityInAir, "tuning.extraGravityInAir", 0, MaxGravity);
        c.InRange(t.botsExtraGravityInAir, "tuning.botsExtraGravityInAir", 0, MaxGravity);
        c.InRange(t.riverSpeed, "tuning.riverSpeed", 0, MaxRiverSpeed);
        c.InRange(t.enemiesSpeedModifier, "tuning.enemiesSpeedModifier", 0, MaxEnemiesSpeedModifier);
    }

    private static void Ramp(LevelCheck c, RampData r, string field, LevelFile l)
    {
        c.InRange(r.percent, field + ".percent", 0, l.finishPercent);
        c.InRange(r.extraSpeed, field + ".extraSpeed", 0, MaxRampExtraSpeed);
        c.InRange(r.length, field + ".length", MinRampLength, MaxRampLength);
        c.InRange(r.height, field + ".height", MinRampHeight, MaxRampHeight);
        if (!c.Ok) return;
        float water = l.river!.WidthsAlong.At(r.percent);
        c.InRange(r.width, field + ".width", MinRampWidth, water);
        // The whole ramp stays on the water.
        float room = (water - r.width) / 2f;
        c.InRange(r.offset, field + ".offset", -room, room);
    }

    private static void Obstacle(LevelCheck c, ObstacleData o, string field, LevelFile l)
    {
        if (c.InRange(o.percent, field + ".percent", 0, l.finishPercent)) OnWater(c, o.offset, o.percent, field, l);
        c.OneOf(o.kind, field + ".kind", "rock", "buoy", "log");
        c.InRange(o.size, field + ".size", MinObstacleSize, MaxObstacleSize);
    }

    /// <summary>An offset across the river that stays between the banks where it sits.</summary>
    private static void OnWater(LevelCheck c, float offset, double percent, string field, LevelFile l)
    {
        float half = l.river!.WidthsAlong.At(percent) / 2f;
        c.InRange(offset, field + ".offset", -half, half);
    }

    private static void Pickups(LevelCheck c, LevelFile l)
    {
        c.Items(l.pickups, "pickups", MaxPickups, (c, row, field) =>
        {
            if (c.InRange(row.percent, field + ".percent", 0, l.finishPercent)) OnWater(c, row.offset, row.percent, field, l);
            c.InRange(row.count, field + ".count", 1, MaxPickupsInRow);
            c.InRange(row.spacing, field + ".spacing", MinPickupSpacing, MaxPickupSpacing);
            c.InRange(row.height, field + ".height", 0, MaxPickupHeight);
        });
        // Summed only once every row's count is in range, and wide, so no count can overflow the sum.
        if (!c.Ok) return;
        long total = l.pickups.Sum(row => (long)row.count);
        if (total > MaxPickups) c.Fail("pickups", $"lay out {total} pickups, above the limit of {MaxPickups}");
    }

    // No list means the default start grid and an empty one a race without rivals; a listed rival
    // starts on the water, at most as far back as the start line lies down the river.
    private static void RivalGrid(LevelCheck c, LevelFile l)
    {
        if (l.rivals is null) return;
        c.Items(l.rivals, "rivals", MaxRivals, (c, rival, field) =>
        {
            c.InRange(rival.offset, field + ".offset", -l.river!.WidthsAlong.At(0) / 2f, l.river.WidthsAlong.At(0) / 2f);
            c.InRange(rival.back, field + ".back", 0, Rivals.RivalBuilder.StartDistance);
        });
    }

    private static void Scenery(LevelCheck c, LevelFile l)
    {
        if (!c.Present(l.scenery, "scenery")) return;
        c.Items(l.scenery.scatters, "scenery.scatters", MaxScatters, (c, s, field) => c.Present(s, field));
        c.Items(l.scenery.templates, "scenery.templates", MaxSceneryTemplates, (c, t, field) => c.Present(t, field));
    }

    private static void Look(LevelCheck c, LevelFile l)
    {
        if (!c.Present(l.look, "look")) return;
        Colour(c, l.look.waterColor, "look.water");
        Colour(c, l.look.bankColor, "look.bank");
        Colour(c, l.look.skyColor, "look.sky");
        if (l.look.fogColor != null) Colour(c, l.look.fogColor, "look.fog");
        c.InRange(l.look.fogEnd, "look.fogEnd", MinFogEnd, MaxFogEnd);
    }

    private static void Colour(LevelCheck c, string? value, string field)
    {
        if (c.Present(value, field) && !LevelFileLoader.TryParseColor(value, out _))
        {
            c.Fail(field, "must be a colour like \"#2f8fd8\"");
        }
    }

    private static Vec2 Flat(Vec3 v) => new(v.X, v.Z);

    private static float TurnDegrees(Vec2 from, Vec2 to)
    {
        float cos = Vec2.Dot(from, to) / (from.Length() * to.Length());
        return MathF.Acos(Math.Clamp(cos, -1f, 1f)) * 180f / MathF.PI;
    }

    // Nearest distance between two segments on the ground plane; 0 when they cross.
    private static float SegmentDistance(Vec2 a, Vec2 b, Vec2 c, Vec2 d)
    {
        static float Cross(Vec2 o, Vec2 p, Vec2 q) => (p.X - o.X) * (q.Y - o.Y) - (p.Y - o.Y) * (q.X - o.X);
        if (Cross(a, b, c) * Cross(a, b, d) < 0 && Cross(c, d, a) * Cross(c, d, b) < 0) return 0f;
        return MathF.Min(MathF.Min(PointToSegment(a, c, d), PointToSegment(b, c, d)),
                         MathF.Min(PointToSegment(c, a, b), PointToSegment(d, a, b)));
    }

    private static float PointToSegment(Vec2 p, Vec2 a, Vec2 b)
    {
        Vec2 ab = b - a;
        float t = Math.Clamp(Vec2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vec2.Distance(p, a + t * ab);
    }
}
