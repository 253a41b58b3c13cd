using System.Security.Cryptography;
using LumenTide.Scatter;
using Path = System.IO.Path;

namespace LumenTide.Tests.Scatter;

/// <summary>
/// Pins every shipped level's scenery to the copy: which template each copy is, whether it is shown,
/// and its position, rotation and scale to the bit, in the order the scatters made them. Speeding up
/// the placement must leave every level looking exactly as it did; a deliberate change to a level's
/// scenery (its file, the templates, the placement rules) updates its row here.
/// </summary>
public class ScatterLayoutHashTests
{
    // One row per level file.
    public static TheoryData<string, string> Layouts() => new()
    {
        { "demo.json", "4548 FE50415C0AEB3093" },
        { "level1.json", "5153 BC8C0512529C8099" },
        { "level10.json", "6529 31586FFAD9ADFA60" },
        { "level2.json", "7658 DD68CD2E0B40946A" },
        { "level3.json", "7505 9EE7A116BAFDE5EE" },
        { "level4.json", "3565 5A790DDA167BF8E1" },
        { "level5.json", "4588 F8537992C478E776" },
        { "level6.json", "5093 551A5915C1987E7A" },
        { "level7.json", "4421 34944A7B49E99693" },
        { "level8.json", "4326 F675E1F67C6F16F0" },
        { "level9.json", "3608 AC6EE44F8304223B" },
    };

    [Fact]
    public void Every_shipped_level_has_a_row()
    {
        var rows = Layouts().Select(r => (string)r[0]).ToHashSet();
        Assert.All(ScatterFixture.ShippedLevels(), f => Assert.Contains(Path.GetFileName(f), rows));
    }

    private static string Shipped(string file) => ScatterFixture.ShippedLevels().Single(l => Path.GetFileName(l) == file);

    /// <summary>
    /// Placed as the level loads, a race's copies are records baked straight into the patches; the
    /// editor view's are objects. Both must be the same copies, baked into the same meshes, to the bit.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void Every_level_places_exactly_the_same_copies_as_records_and_as_objects(string file, string expected)
    {
        using var f = new ScatterFixture();
        var scatters = f.Level(Shipped(file), afresh: true)!.Scatters!;
        Assert.Equal(expected, Hash(scatters));
        var baked = Baked(scatters);

        LumenTide.Scatter.Editor.ScatterEditorSetup.MakeCopiesObjects(scatters);
        Assert.All(scatters.Scatters, s => Assert.Empty(s.Scatter.CopyRecords));
        Assert.Equal(expected, Hash(scatters));
        Assert.Equal(baked, Baked(scatters));
    }

    /// <summary>
    /// Patches so small and many that a lookup grid over them would be too large: the copies are
    /// baked by a table instead, into the same meshes as objects would be.
    /// </summary>
    [Fact]
    public void Copies_on_too_many_patches_for_a_grid_bake_as_objects_would()
    {
        using var f = new ScatterFixture();
        var scatters = f.Level(Shipped("level2.json"), afresh: true)!.Scatters!;
        int forest = scatters.Scatters.Select(s => s.Data.name).ToList().IndexOf("forest");
        scatters.Scatters[forest].Scatter.bakeCellSize = 0.5f;
        Assert.True(scatters.Run(forest, full: true));
        Assert.NotEmpty(scatters.Scatters[forest].Scatter.CopyRecords);
        var baked = Baked(scatters);

        LumenTide.Scatter.Editor.ScatterEditorSetup.MakeCopiesObjects(scatters);
        Assert.Equal(baked, Baked(scatters));
    }

    /// <summary>A shipped level reads its kept placement, which must be what placing gives now: run --place-scenery when a row fails.</summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void Every_shipped_level_keeps_an_up_to_date_placement(string file, string expected)
    {
        using var f = new ScatterFixture();
        var scatters = f.Level(Shipped(file))!.Scatters!;
        const string remedy = "; keep it again with: dotnet run --project src/LumenTide.Desktop -- --headless --place-scenery";
        var refused = f.Engine.Log.Lines.Where(l => l.Text.Contains("kept scenery placement", StringComparison.Ordinal)).Select(l => l.Text).FirstOrDefault();
        Assert.True(refused == null, refused + remedy);
        Assert.Contains(f.Engine.Log.Lines, l => l.Text.StartsWith("Scenery of " + file, StringComparison.Ordinal) && l.Text.EndsWith(", as kept."));
        string kept = Hash(scatters);
        if (kept == expected) return;
        // The placement may be up to date and the row the stale part: after a deliberate edit of the level's scenery.
        using var g = new ScatterFixture();
        string placed = Hash(g.Level(Shipped(file), afresh: true)!.Scatters!);
        Assert.Fail(placed == kept
            ? $"{file}'s scenery places {placed} now, as its kept placement does, where its row in Layouts pins {expected}: if the level's scenery was changed on purpose, put \"{placed}\" in its row"
            : $"the kept placement gives {kept}, placing gives {placed}{remedy}");
    }

    /// <summary>Every baked mesh's entries, each its mesh's name and its matrix's bits, in order.</summary>
    private static List<string> Baked(LevelScatters level) =>
        level.Scatters.SelectMany(s => s.Scatter.bakedInstances).SelectMany(b => b.combineInstances.Select(e =>
        {
            var m = e.Transform;
            var bits = new[] { m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24, m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44 }
                .Select(BitConverter.SingleToInt32Bits);
            return b.gameObject.Transform.Parent!.SceneObject.Name + " " + e.Mesh!.Name + " " + string.Join(",", bits);
        })).ToList();

    /// <summary>A digest of every copy of every scatter, with the count of copies shown.</summary>
    public static string Hash(LevelScatters level)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var buffer = new byte[4];
        void Int(int v) { BitConverter.TryWriteBytes(buffer, v); sha.AppendData(buffer); }
        void Float(float v) => Int(BitConverter.SingleToInt32Bits(v));
        void Vec(Vec3 v) { Float(v.X); Float(v.Y); Float(v.Z); }
        int shown = 0;
        foreach (var (_, scatter) in level.Scatters)
        {
            Int(scatter.Instances.Count);
            foreach (var p in scatter.Instances)
            {
                Vec(p.worldPosition);
                Vec(p.rotationAngle);
                Vec(p.scale);
            }
            foreach (var (name, active, position, r, scale) in scatter.Copies())
            {
                sha.AppendData(System.Text.Encoding.UTF8.GetBytes(name));
                Int(active ? 1 : 0);
                if (active) shown++;
                Vec(position);
                Float(r.X); Float(r.Y); Float(r.Z); Float(r.W);
                Vec(scale);
            }
        }
        return $"{shown} {Convert.ToHexString(sha.GetHashAndReset())[..16]}";
    }
}
