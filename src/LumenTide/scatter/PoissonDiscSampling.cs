using System.Runtime.CompilerServices;
using LumenTide.Platform;

namespace LumenTide.Scatter;

/// <summary>A grid cell and the point accepted in it.</summary>
public readonly record struct PointSamplingGridPoint(Vec2 point, (int Column, int Row) index);

/// <summary>What a Poisson disc run produced: its grid (accepted point numbers from 1), the points and their cells.</summary>
public sealed class PointsSamplingData
{
    public int[,] grid = new int[0, 0];
    public List<Vec2> points = new();
    public List<PointSamplingGridPoint> gridPointsData = new();
}

/// <summary>
/// Poisson disc sampling (Bridson): points in a region no two closer than a radius, grown from the
/// region's centre.
/// </summary>
public static class PoissonDiscSampling
{
    private const float Sqrt2 = 1.4142135f;

    public static PointsSamplingData GeneratePoints(EngineRandom random, float radius, Vec2 sampleRegionSize, int numSamplesBeforeRejection = 30) =>
        Run(random, radius, sampleRegionSize, null, numSamplesBeforeRejection);

    /// <summary>The same sampling, treating candidates in the listed cells as failed tries.</summary>
    public static List<Vec2> RegeneratePoints(EngineRandom random, float radius, Vec2 sampleRegionSize, ICollection<(int, int)> ignoredGridPoints, int numSamplesBeforeRejection = 30) =>
        Run(random, radius, sampleRegionSize, ignoredGridPoints, numSamplesBeforeRejection).points;

    // Level loads run this over thousands of points: compiled optimised at once, not warmed up through slower tiers.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static PointsSamplingData Run(EngineRandom random, float radius, Vec2 size, ICollection<(int, int)>? ignored, int tries)
    {
        var data = new PointsSamplingData();
        if (!(radius > 0f) || !(size.X > 0f) || !(size.Y > 0f)) return data;
        float cellSize = radius / Sqrt2;
        int cols = (int)MathF.Ceiling(size.X / cellSize), rows = (int)MathF.Ceiling(size.Y / cellSize);
        // Worked on as one flat array (cell x, y at x * rows + y, the layout of int[cols, rows]), copied out at the end.
        var grid = new int[cols * rows];
        var spawn = new List<Vec2> { size / 2f };
        while (spawn.Count > 0)
        {
            int spawnIndex = random.Range(0, spawn.Count);
            var centre = spawn[spawnIndex];
            bool accepted = false;
            for (int i = 0; i < tries; i++)
            {
                float angle = random.Value * MathF.PI * 2f;
                float distance = random.Range(radius, 2f * radius);
                var candidate = centre + distance * new Vec2(ScatterMath.Sin(angle), ScatterMath.Cos(angle));
                if (!IsValid(candidate, size, cellSize, radius, data.points, grid, cols, rows)) continue;
                var cell = ((int)(candidate.X / cellSize), (int)(candidate.Y / cellSize));
                if (ignored != null && ignored.Contains(cell)) continue;
                data.points.Add(candidate);
                spawn.Add(candidate);
                grid[cell.Item1 * rows + cell.Item2] = data.points.Count;
                data.gridPointsData.Add(new PointSamplingGridPoint(candidate, cell));
                accepted = true;
                break;
            }
            if (!accepted)
            {
                // Order in the spawn list does not matter: the last one fills the gap.
                spawn[spawnIndex] = spawn[^1];
                spawn.RemoveAt(spawn.Count - 1);
            }
        }
        data.grid = new int[cols, rows];
        Buffer.BlockCopy(grid, 0, data.grid, 0, grid.Length * sizeof(int));
        return data;
    }

    public static bool IsValid(Vec2 candidate, Vec2 sampleRegionSize, float cellSize, float radius, List<Vec2> points, int[,] grid)
    {
        int cols = grid.GetLength(0), rows = grid.GetLength(1);
        var flat = new int[cols * rows];
        Buffer.BlockCopy(grid, 0, flat, 0, flat.Length * sizeof(int));
        return IsValid(candidate, sampleRegionSize, cellSize, radius, points, flat, cols, rows);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool IsValid(Vec2 candidate, Vec2 size, float cellSize, float radius, List<Vec2> points, int[] grid, int cols, int rows)
    {
        if (!(candidate.X >= 0f && candidate.X < size.X && candidate.Y >= 0f && candidate.Y < size.Y)) return false;
        int cellX = (int)(candidate.X / cellSize), cellY = (int)(candidate.Y / cellSize);
        int x0 = Math.Max(0, cellX - 2), x1 = Math.Min(cellX + 2, cols - 1);
        int y0 = Math.Max(0, cellY - 2), y1 = Math.Min(cellY + 2, rows - 1);
        float r2 = radius * radius;
        var accepted = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(points);
        // The candidate's own cell first: most rejections are settled there.
        int own = grid[cellX * rows + cellY] - 1;
        if (own >= 0 && Vec2.DistanceSquared(candidate, accepted[own]) < r2) return false;
        for (int x = x0; x <= x1; x++)
        {
            int column = x * rows;
            for (int y = y0; y <= y1; y++)
            {
                int index = grid[column + y] - 1;
                if (index >= 0 && Vec2.DistanceSquared(candidate, accepted[index]) < r2) return false;
            }
        }
        return true;
    }
}
