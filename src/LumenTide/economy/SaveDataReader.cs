using System.Diagnostics.CodeAnalysis;
using System.Text;
using LumenTide.Economy;

namespace LumenTide.Platform.Serialization;

/// <summary>
/// Reads a <see cref="SaveData"/> from a binary-serialization stream without loading any type the
/// stream names: the records are decoded as plain data and only this record's layout is accepted,
/// member by member, with the type each member must be declared as. Classes are recognised by their
/// name with or without a namespace (earlier builds wrote "LumenTide.Economy.SaveData"); library
/// names, the map's own class, its comparer, "Version" and "HashSize" are not compared.
/// </summary>
public static class SaveDataReader
{
    /// <summary>A save file is about a kilobyte; anything far larger is not one of ours.</summary>
    public const int MaxStreamBytes = 64 * 1024;

    // What the record's graph can hold: the record, the map, its comparer, the pair array and a pair
    // and a key per upgrade kind; no class has more members than the record; pairs sit in the array
    // and keys in the pairs. Every count a stream declares is checked against these before it is read.
    private static readonly NrbfLimits Limits = new(
        MaxObjects: 4 + 2 * SaveFileLayout.UpgradeKinds.Length,
        MaxMembers: 7,
        MaxArrayLength: SaveFileLayout.UpgradeKinds.Length,
        MaxNesting: 2);

    /// <summary>
    /// Reads the rest of <paramref name="input"/> as one save record. On failure <paramref name="error"/>
    /// says why; no exception escapes for damaged or foreign content. A failure of the stream itself
    /// (an <see cref="IOException"/>) is not damage and is left to the caller.
    /// </summary>
    public static bool TryRead(Stream input, [NotNullWhen(true)] out SaveData? data, [NotNullWhen(false)] out string? error)
    {
        if (!TryReadCapped(input, out byte[]? bytes, out error))
        {
            data = null;
            return false;
        }

        return TryRead(bytes, out data, out error);
    }

    /// <summary>Reads <paramref name="bytes"/> as one whole save record.</summary>
    public static bool TryRead(ReadOnlySpan<byte> bytes, [NotNullWhen(true)] out SaveData? data, [NotNullWhen(false)] out string? error)
    {
        data = null;
        if (bytes.Length > MaxStreamBytes)
        {
            error = $"the stream is larger than {MaxStreamBytes} bytes";
            return false;
        }

        try
        {
            var graph = NrbfGraph.Decode(bytes, Limits);
            data = ReadRecord(ref graph);
            error = null;
            return true;
        }
        catch (InvalidDataException exception)
        {
            error = exception.Message;
            return false;
        }
        catch (Exception exception) when (exception is ArgumentException or IndexOutOfRangeException or InvalidOperationException)
        {
            // Not expected from any stream, but a save that cannot be read must never stop the game.
            error = $"the stream is not a readable record ({exception.GetType().Name}: {exception.Message})";
            return false;
        }
    }

    private static SaveData ReadRecord(ref NrbfGraph graph)
    {
        NrbfObject root = graph.Find(graph.RootId);
        var record = new Members(ref graph, root, "SaveData"u8, "the root", 7);
        return new SaveData
        {
            appVersion = record.Primitive(ref graph, "appVersion"u8, NrbfPrimitiveType.Single).AsSingle,
            cash = record.Primitive(ref graph, "cash"u8, NrbfPrimitiveType.Int32).Bits,
            newGame = record.Primitive(ref graph, "newGame"u8, NrbfPrimitiveType.Boolean).AsBoolean,
            actualLevelNumber = record.Primitive(ref graph, "actualLevelNumber"u8, NrbfPrimitiveType.Int32).Bits,
            lastLevelIndex = record.Primitive(ref graph, "lastLevelIndex"u8, NrbfPrimitiveType.Int32).Bits,
            hadFlipTutorial = record.Primitive(ref graph, "hadFlipTutorial"u8, NrbfPrimitiveType.Boolean).AsBoolean,
            upgradeLevels = ReadUpgradeLevels(ref graph, record.Object(ref graph, "upgradeLevels"u8)),
        };
    }

    /// <summary>
    /// The map must hold exactly one level per upgrade kind, whatever order the file lists them in;
    /// the result is filled in the kinds' own order so the next write lists them as usual.
    /// </summary>
    private static Dictionary<UpgradeTypes, int> ReadUpgradeLevels(ref NrbfGraph graph, NrbfObject map)
    {
        if (map.Layout is null) throw new InvalidDataException("upgradeLevels is an array, not a map");
        int pairsAt = IndexOf(ref graph, map.Layout, "KeyValuePairs"u8);
        if (pairsAt < 0) throw new InvalidDataException("upgradeLevels has no KeyValuePairs");
        if (map.Layout.Types[pairsAt] == NrbfBinaryType.Primitive)
        {
            throw new InvalidDataException("upgradeLevels.KeyValuePairs is a plain value, not an array of pairs");
        }

        NrbfObject pairs = graph.Resolve(graph.Value(map, pairsAt), "upgradeLevels.KeyValuePairs");
        if (pairs.Layout is not null) throw new InvalidDataException("upgradeLevels.KeyValuePairs is not an array of pairs");

        Span<int> levels = stackalloc int[SaveFileLayout.UpgradeKinds.Length];
        Span<bool> seen = stackalloc bool[SaveFileLayout.UpgradeKinds.Length];
        for (int i = 0; i < pairs.Count; i++)
        {
            NrbfObject element = graph.Resolve(graph.Value(pairs, i), "an upgrade pair");
            var pair = new Members(ref graph, element, null, "an upgrade pair", 2);
            var key = new Members(ref graph, pair.Object(ref graph, "key"u8), "UpgradeTypes"u8, "an upgrade key", 1);
            int kind = key.Primitive(ref graph, "value__"u8, NrbfPrimitiveType.Int32).Bits;
            int level = pair.Primitive(ref graph, "value"u8, NrbfPrimitiveType.Int32).Bits;

            if (!Enum.IsDefined((UpgradeTypes)kind)) throw new InvalidDataException($"upgradeLevels holds the unknown upgrade kind {kind}");
            int slot = Array.IndexOf(SaveFileLayout.UpgradeKinds, (UpgradeTypes)kind);
            if (seen[slot]) throw new InvalidDataException($"upgradeLevels holds {(UpgradeTypes)kind} twice");
            seen[slot] = true;
            levels[slot] = level;
        }

        var result = new Dictionary<UpgradeTypes, int>(SaveFileLayout.UpgradeKinds.Length);
        for (int slot = 0; slot < SaveFileLayout.UpgradeKinds.Length; slot++)
        {
            UpgradeTypes kind = SaveFileLayout.UpgradeKinds[slot];
            if (!seen[slot]) throw new InvalidDataException($"upgradeLevels has no level for {kind}");
            result[kind] = levels[slot];
        }

        return result;
    }

    private static int IndexOf(ref NrbfGraph graph, NrbfClassLayout layout, ReadOnlySpan<byte> memberName)
    {
        for (int i = 0; i < layout.MemberCount; i++)
        {
            if (graph.Text(layout.MemberNames[i]).SequenceEqual(memberName)) return i;
        }

        return -1;
    }

    // A class name matches with or without its namespace; generic and array names never match a plain name.
    private static bool IsClass(ReadOnlySpan<byte> name, ReadOnlySpan<byte> expected)
    {
        int dot = name.LastIndexOf((byte)'.');
        return name.SequenceEqual(expected) || (dot >= 0 && name[(dot + 1)..].SequenceEqual(expected));
    }

    /// <summary>One object of the record's graph, checked to be of the expected class with exactly the expected member count.</summary>
    private readonly struct Members
    {
        private readonly NrbfObject owner;
        private readonly NrbfClassLayout layout;
        private readonly string what;

        public Members(ref NrbfGraph graph, NrbfObject owner, ReadOnlySpan<byte> className, string what, int memberCount)
        {
            this.owner = owner;
            this.what = what;
            layout = owner.Layout ?? throw new InvalidDataException($"{what} is an array, not an object");
            if (!className.IsEmpty && !IsClass(graph.Text(layout.Name), className))
            {
                throw new InvalidDataException(
                    $"{what} is of class {graph.Utf8(layout.Name)}, expected {Encoding.UTF8.GetString(className)}");
            }

            if (layout.MemberCount != memberCount)
            {
                throw new InvalidDataException($"{what} has {layout.MemberCount} members, expected {memberCount}");
            }
        }

        /// <summary>A member that must be declared as the given primitive type.</summary>
        public NrbfValue Primitive(ref NrbfGraph graph, ReadOnlySpan<byte> name, NrbfPrimitiveType type)
        {
            int at = Require(ref graph, name);
            if (layout.Types[at] != NrbfBinaryType.Primitive || layout.Primitives[at] != type)
            {
                throw new InvalidDataException($"{Encoding.UTF8.GetString(name)} is not declared as {type}");
            }

            return graph.Value(owner, at);
        }

        /// <summary>A member that must be declared class-typed; the object it holds, inline or by reference.</summary>
        public NrbfObject Object(ref NrbfGraph graph, ReadOnlySpan<byte> name)
        {
            int at = Require(ref graph, name);
            if (layout.Types[at] == NrbfBinaryType.Primitive)
            {
                throw new InvalidDataException($"{Encoding.UTF8.GetString(name)} is declared as a plain value, not as a class");
            }

            NrbfValue value = graph.Value(owner, at);
            return value.Kind is NrbfValueKind.Object or NrbfValueKind.Reference
                ? graph.Resolve(value, "")
                : graph.Resolve(value, Encoding.UTF8.GetString(name));
        }

        private int Require(ref NrbfGraph graph, ReadOnlySpan<byte> name)
        {
            int at = IndexOf(ref graph, layout, name);
            return at >= 0 ? at : throw new InvalidDataException($"{what} has no member {Encoding.UTF8.GetString(name)}");
        }
    }

    // Reads the whole stream into a buffer of its own size; an oversized stream is refused before it is
    // read, and one that cannot tell its length is read in steps up to the cap.
    private static bool TryReadCapped(Stream input, [NotNullWhen(true)] out byte[]? bytes, [NotNullWhen(false)] out string? error)
    {
        bytes = null;
        error = $"the stream is larger than {MaxStreamBytes} bytes";
        if (input.CanSeek)
        {
            long length = input.Length - input.Position;
            if (length > MaxStreamBytes) return false;
            bytes = new byte[length];
            input.ReadExactly(bytes);
            error = null;
            return true;
        }

        using var copy = new MemoryStream();
        var chunk = new byte[4096];
        int read;
        while ((read = input.Read(chunk, 0, chunk.Length)) > 0)
        {
            copy.Write(chunk, 0, read);
            if (copy.Length > MaxStreamBytes) return false;
        }

        bytes = copy.ToArray();
        error = null;
        return true;
    }
}
