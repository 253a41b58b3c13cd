using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace LumenTide.Scatter;

/// <summary>
/// A level's scenery as placed, kept in a file beside the level file (level2.json has
/// level2.scenery), so a race reads where every copy stands instead of spreading the points and
/// dropping each onto the ground while the level loads. The file names the level file it was
/// placed from by a digest of its bytes and the placement rules by <see cref="FormatVersion"/>;
/// when either differs, or the file is missing or damaged, the level is placed as it loads.
/// Written by the editor view (F5) and by <c>--place-scenery</c>.
/// </summary>
public static class ScatterPlacementFile
{
    /// <summary>Raise it whenever a change to the placement moves or turns copies: every kept placement is then out of date.</summary>
    public const int FormatVersion = 1;

    public const string Extension = ".scenery";

    private static ReadOnlySpan<byte> Magic => "LTSP"u8;

    // Magic, version, level digest, digest and length of the unpacked body.
    private const int HeaderLength = 4 + 4 + 32 + 32 + 4;

    public static string PathFor(string levelPath) => System.IO.Path.ChangeExtension(levelPath, Extension);

    /// <summary>The digest of a level file's bytes that a kept placement must carry.</summary>
    public static byte[] DigestOf(byte[] levelFileBytes) => SHA256.HashData(levelFileBytes);

    /// <summary>One scatter as placed: its name, its points and its copies (copy i stands on point i).</summary>
    public sealed record Entry(string Name, List<ObjectScatter.PointScatter> Points, List<ScatterCopy> Copies);

    /// <summary>The placement of every scatter of <paramref name="level"/>, packed with the level file's digest.</summary>
    public static byte[] Pack(byte[] levelDigest, LevelScatters level)
    {
        var body = new MemoryStream();
        using (var w = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(level.Scatters.Count);
            foreach (var (data, scatter) in level.Scatters)
            {
                var copies = scatter.CopyRecords.Count > 0 ? scatter.CopyRecords : RecordsOf(scatter);
                w.Write(data.name ?? "");
                w.Write(scatter.Instances.Count);
                w.Write(copies.Count);
                for (int i = 0; i < scatter.Instances.Count; i++)
                {
                    var p = scatter.Instances[i];
                    // Most copies stand upright or at their natural size: those figures are left out.
                    int flags = (p.rotationAngle.X == 0f && !float.IsNegative(p.rotationAngle.X) ? 1 : 0)
                              | (p.rotationAngle.Z == 0f && !float.IsNegative(p.rotationAngle.Z) ? 2 : 0)
                              | (p.scale == Vec3.One ? 4 : p.scale.X == p.scale.Y && p.scale.X == p.scale.Z ? 8 : 0);
                    w.Write((byte)flags);
                    Write(w, p.worldPosition);
                    if ((flags & 1) == 0) w.Write(p.rotationAngle.X);
                    w.Write(p.rotationAngle.Y);
                    if ((flags & 2) == 0) w.Write(p.rotationAngle.Z);
                    if ((flags & 8) != 0) w.Write(p.scale.X);
                    else if ((flags & 4) == 0) Write(w, p.scale);
                }
                foreach (var c in copies) w.Write7BitEncodedInt(c.template << 1 | (c.shown ? 1 : 0));
            }
        }
        var packed = new MemoryStream();
        packed.Write(Magic);
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(number, FormatVersion);
        packed.Write(number);
        packed.Write(levelDigest);
        packed.Write(SHA256.HashData(body.GetBuffer().AsSpan(0, (int)body.Length)));
        BinaryPrimitives.WriteInt32LittleEndian(number, (int)body.Length);
        packed.Write(number);
        using (var z = new DeflateStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) body.WriteTo(z);
        return packed.ToArray();
    }

    /// <summary>The copies a scatter made as objects, as records (the editor view's copies).</summary>
    private static List<ScatterCopy> RecordsOf(ObjectScatter scatter)
    {
        var copies = new List<ScatterCopy>();
        foreach (var (name, shown, _, _, _) in scatter.Copies())
        {
            int template = scatter.items.FindIndex(t => t.gameObject?.Name == name);
            copies.Add(new ScatterCopy { template = template, shown = shown });
        }
        return copies;
    }

    /// <summary>Writes the placement beside its level file, through a temporary file so a reader never sees half of it.</summary>
    public static void Write(string path, byte[] packed)
    {
        string temp = path + ".tmp";
        File.WriteAllBytes(temp, packed);
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>
    /// What was read beside a level file: the digest of the level file's bytes, and its kept
    /// placement, or null and the reason it cannot be used (missing, out of date, damaged).
    /// </summary>
    public sealed record Kept(byte[] LevelDigest, Entry[]? Entries, string Problem);

    /// <summary>
    /// <see cref="Read"/> on a background thread, so it is ready by the time the level's scatters are built.
    /// </summary>
    public static Task<Kept> ReadAhead(string levelPath) => Task.Run(() => Read(levelPath));

    /// <summary>Reads the level file at <paramref name="levelPath"/> for its digest, and the placement kept beside it.</summary>
    public static Kept Read(string levelPath)
    {
        byte[] digest;
        try
        {
            digest = DigestOf(File.ReadAllBytes(levelPath));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new Kept(Array.Empty<byte>(), null, $"the level file cannot be read ({e.Message})");
        }
        string path = PathFor(levelPath);
        byte[] file;
        try
        {
            if (!File.Exists(path)) return new Kept(digest, null, "there is none");
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new Kept(digest, null, $"it cannot be read ({e.Message})");
        }
        try
        {
            var entries = Unpack(file, digest, out var problem);
            return new Kept(digest, entries, problem);
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or ArgumentException or IndexOutOfRangeException or OverflowException)
        {
            return new Kept(digest, null, "it is damaged");
        }
    }

    /// <summary>
    /// The kept placement's entries when they are for the scatters <paramref name="names"/> (in
    /// order, each with its template count); else null and what does not match.
    /// </summary>
    public static Entry[]? Match(Kept kept, IReadOnlyList<(string Name, int Templates)> names, out string problem)
    {
        problem = kept.Problem;
        if (kept.Entries is not { } entries) return null;
        if (entries.Length != names.Count)
        {
            problem = $"it holds {entries.Length} scatters where the level has {names.Count}";
            return null;
        }
        for (int s = 0; s < entries.Length; s++)
        {
            if (entries[s].Name != names[s].Name)
            {
                problem = $"it holds scatter \"{entries[s].Name}\" where the level has \"{names[s].Name}\"";
                return null;
            }
            foreach (var c in entries[s].Copies)
            {
                if (c.template >= names[s].Templates)
                {
                    problem = $"scatter \"{names[s].Name}\" has fewer templates than it copies";
                    return null;
                }
            }
        }
        return entries;
    }

    private static Entry[]? Unpack(byte[] file, byte[] levelDigest, out string problem)
    {
        if (file.Length < HeaderLength || !file.AsSpan(0, 4).SequenceEqual(Magic))
        {
            problem = "it is damaged";
            return null;
        }
        if (BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(4)) != FormatVersion)
        {
            problem = "it was written by other placement rules";
            return null;
        }
        if (!file.AsSpan(8, 32).SequenceEqual(levelDigest))
        {
            problem = "the level file has changed since it was written";
            return null;
        }
        int length = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(72));
        if (length < 4 || length > 64 << 20) throw new InvalidDataException();
        var body = new byte[length];
        using (var z = new DeflateStream(new MemoryStream(file, HeaderLength, file.Length - HeaderLength), CompressionMode.Decompress))
            z.ReadExactly(body);
        // A changed byte that still unpacks would place copies wrongly without a word: the digest catches it.
        if (!SHA256.HashData(body).AsSpan().SequenceEqual(file.AsSpan(40, 32))) throw new InvalidDataException();
        var r = new Reader(body);
        int count = r.Int();
        if (count < 0 || count > length) throw new InvalidDataException();
        var entries = new Entry[count];
        for (int s = 0; s < count; s++)
        {
            string name = r.String();
            int pointCount = r.Int(), copyCount = r.Int();
            if (pointCount < 0 || copyCount < 0 || copyCount > pointCount || pointCount > length) throw new InvalidDataException();
            var points = new List<ObjectScatter.PointScatter>(pointCount);
            for (int i = 0; i < pointCount; i++)
            {
                int flags = r.Byte();
                var p = new ObjectScatter.PointScatter { worldPosition = r.Vec3() };
                float x = (flags & 1) != 0 ? 0f : r.Float();
                float y = r.Float();
                float z = (flags & 2) != 0 ? 0f : r.Float();
                p.rotationAngle = new Vec3(x, y, z);
                p.scale = (flags & 8) != 0 ? new Vec3(r.Float()) : (flags & 4) != 0 ? Vec3.One : r.Vec3();
                points.Add(p);
            }
            var copies = new List<ScatterCopy>(copyCount);
            for (int i = 0; i < copyCount; i++)
            {
                int v = r.Packed();
                copies.Add(new ScatterCopy { template = v >> 1, shown = (v & 1) != 0 });
            }
            entries[s] = new Entry(name, points, copies);
        }
        if (!r.AtEnd) throw new InvalidDataException();
        problem = "";
        return entries;
    }

    private static void Write(BinaryWriter w, Vec3 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
        w.Write(v.Z);
    }

    /// <summary>Little-endian figures from the unpacked body; reading past its end throws.</summary>
    private ref struct Reader(ReadOnlySpan<byte> data)
    {
        private readonly ReadOnlySpan<byte> data = data;
        private int at;

        public bool AtEnd => at == data.Length;

        public int Byte() => data[at++];

        public int Int()
        {
            int v = BinaryPrimitives.ReadInt32LittleEndian(data[at..]);
            at += 4;
            return v;
        }

        public float Float()
        {
            float v = BinaryPrimitives.ReadSingleLittleEndian(data[at..]);
            at += 4;
            return v;
        }

        public Vec3 Vec3() => new(Float(), Float(), Float());

        public int Packed()
        {
            int v = 0, shift = 0;
            while (true)
            {
                int b = Byte();
                v |= (b & 0x7f) << shift;
                if (b < 0x80) return v;
                shift += 7;
                if (shift > 28) throw new InvalidDataException();
            }
        }

        public string String()
        {
            int length = Packed();
            var s = Encoding.UTF8.GetString(data.Slice(at, length));
            at += length;
            return s;
        }
    }
}
