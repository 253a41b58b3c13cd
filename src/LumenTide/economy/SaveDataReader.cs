using System.Diagnostics.CodeAnalysis;
using System.Formats.Nrbf;
using System.Reflection.Metadata;
using LumenTide.Economy;

namespace LumenTide.Platform.Serialization;

/// <summary>
/// Reads a <see cref="SaveData"/> from a binary-serialization stream with the standard decoder of the
/// format, which loads no type the stream names, and accepts only this record's layout, member by
/// member, with the type each member must be declared as. Classes are recognised by their name with
/// or without a namespace (earlier builds wrote "LumenTide.Economy.SaveData"); library names, the
/// map's own class, its comparer, "Version" and "HashSize" are not compared.
/// </summary>
public static class SaveDataReader
{
    /// <summary>A save file is about a kilobyte; anything far larger is not one of ours.</summary>
    public const int MaxStreamBytes = 64 * 1024;

    private static readonly string TooLarge = $"the stream is larger than {MaxStreamBytes} bytes";

    /// <summary>The pair array holds one pair per upgrade kind; a longer one is not one of ours.</summary>
    private static readonly int MaxPairs = SaveFileLayout.UpgradeKinds.Length;

    // The deepest type name in the file, the pair array's (an array of a generic type with two
    // arguments), parses into five nodes; a name of more than eight is not one of ours.
    private static readonly PayloadOptions Options = new()
    {
        TypeNameParseOptions = new TypeNameParseOptions { MaxNodes = 8 },
    };

    private static readonly string[] SaveDataMembers = [.. SaveDataWriter.SaveDataMembers.Select(member => member.Name)];
    private static readonly string[] PairMembers = [SaveFileLayout.PairKey, SaveFileLayout.PairValue];
    private static readonly string[] KeyMembers = [SaveFileLayout.EnumValue];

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

    /// <summary>Reads <paramref name="bytes"/> as one whole save record, without copying them.</summary>
    public static bool TryRead(byte[] bytes, [NotNullWhen(true)] out SaveData? data, [NotNullWhen(false)] out string? error)
    {
        data = null;
        if (bytes.Length > MaxStreamBytes)
        {
            error = TooLarge;
            return false;
        }

        try
        {
            data = Read(bytes);
            error = null;
            return true;
        }
        catch (InvalidDataException exception)
        {
            error = exception.Message;
            return false;
        }
        catch (Exception exception) when (exception is not OutOfMemoryException)
        {
            // The decoder's own faults (a damaged record, a string running past the end, an unknown
            // code). The bytes are already in memory, so even an IOException here is damage.
            error = $"the stream is not a readable record ({exception.GetType().Name}: {exception.Message})";
            return false;
        }
    }

    private static SaveData Read(byte[] bytes)
    {
        using var stream = new MemoryStream(bytes, writable: false);
        SerializationRecord root = NrbfDecoder.Decode(stream, Options, leaveOpen: true);
        if (stream.Position != stream.Length)
        {
            throw new InvalidDataException($"{stream.Length - stream.Position} unexpected bytes after the end of the record");
        }

        ClassRecord record = root as ClassRecord
            ?? throw new InvalidDataException($"the root is a {root.RecordType}, not a class");
        RequireClass(record, SaveFileLayout.SaveDataClass, "the root");
        RequireMembers(record, SaveDataMembers, "the root");

        // The decoder hands out a member declared as Object just as one declared as its own type (an
        // Int32 in an Object slot reads as a bare Int32), so the root's own declarations are read.
        int misdeclared = NrbfRootDeclaration.FirstMisdeclared(bytes, SaveDataWriter.SaveDataMembers);
        if (misdeclared >= 0)
        {
            NrbfMember member = SaveDataWriter.SaveDataMembers[misdeclared];
            string type = member.Type == NrbfBinaryType.Primitive ? member.Primitive.ToString() : "a class";
            throw new InvalidDataException($"{member.Name} is not declared as {type}");
        }

        return new SaveData
        {
            appVersion = Primitive<float>(record, nameof(SaveData.appVersion)),
            cash = Primitive<int>(record, nameof(SaveData.cash)),
            newGame = Primitive<bool>(record, nameof(SaveData.newGame)),
            actualLevelNumber = Primitive<int>(record, nameof(SaveData.actualLevelNumber)),
            lastLevelIndex = Primitive<int>(record, nameof(SaveData.lastLevelIndex)),
            hadFlipTutorial = Primitive<bool>(record, nameof(SaveData.hadFlipTutorial)),
            upgradeLevels = ReadUpgradeLevels(Object(record, nameof(SaveData.upgradeLevels))),
        };
    }

    /// <summary>
    /// The map must hold exactly one level per upgrade kind, whatever order the file lists them in;
    /// the result is filled in the kinds' own order so the next write lists them as usual.
    /// </summary>
    private static Dictionary<UpgradeTypes, int> ReadUpgradeLevels(ClassRecord map)
    {
        if (!map.HasMember(SaveFileLayout.DictionaryPairs))
        {
            throw new InvalidDataException($"upgradeLevels has no {SaveFileLayout.DictionaryPairs}");
        }

        // The declared length is checked before the array is asked for its elements: the decoder
        // keeps a run of nulls as one record, and only handing out the elements makes room for each.
        ArrayRecord array = map.GetRawValue(SaveFileLayout.DictionaryPairs) as ArrayRecord
            ?? throw new InvalidDataException($"upgradeLevels.{SaveFileLayout.DictionaryPairs} is not an array of pairs");
        if (array.Rank != 1)
        {
            throw new InvalidDataException($"upgradeLevels.{SaveFileLayout.DictionaryPairs} has {array.Rank} dimensions, not one");
        }

        if (array.Lengths[0] > MaxPairs)
        {
            throw new InvalidDataException(
                $"upgradeLevels.{SaveFileLayout.DictionaryPairs} declares {array.Lengths[0]} pairs; it holds at most {MaxPairs}");
        }

        SerializationRecord?[] pairs = array is SZArrayRecord<SerializationRecord> records
            ? records.GetArray()
            : throw new InvalidDataException($"upgradeLevels.{SaveFileLayout.DictionaryPairs} is not an array of pairs");

        Span<int> levels = stackalloc int[SaveFileLayout.UpgradeKinds.Length];
        Span<bool> seen = stackalloc bool[SaveFileLayout.UpgradeKinds.Length];
        foreach (SerializationRecord? element in pairs)
        {
            ClassRecord pair = element as ClassRecord ?? throw new InvalidDataException("upgradeLevels holds something other than a pair");
            RequireMembers(pair, PairMembers, "an upgrade pair");
            ClassRecord key = Object(pair, SaveFileLayout.PairKey);
            RequireClass(key, SaveFileLayout.UpgradeTypesClass, "an upgrade key");
            RequireMembers(key, KeyMembers, "an upgrade key");
            int kind = Primitive<int>(key, SaveFileLayout.EnumValue);
            int level = Primitive<int>(pair, SaveFileLayout.PairValue);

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

    // A class name matches with or without its namespace; generic, array and nested names never match.
    private static void RequireClass(ClassRecord record, string expected, string what)
    {
        TypeName name = record.TypeName;
        if (name.Name != expected || name.IsNested)
        {
            throw new InvalidDataException($"{what} is of class {name.FullName}, expected {expected}");
        }
    }

    private static void RequireMembers(ClassRecord record, string[] expected, string what)
    {
        IEnumerable<string> names = record.MemberNames;
        int count = names.TryGetNonEnumeratedCount(out int known) ? known : names.Count();
        bool exact = count == expected.Length;
        for (int i = 0; exact && i < expected.Length; i++) exact = record.HasMember(expected[i]);
        if (!exact)
        {
            throw new InvalidDataException(
                $"{what} has the members [{string.Join(", ", names)}], expected [{string.Join(", ", expected)}]");
        }
    }

    /// <summary>A member that must hold a bare value of this type; a null or a value of another type is refused.</summary>
    private static T Primitive<T>(ClassRecord record, string member) where T : struct =>
        record.GetRawValue(member) is T value
            ? value
            : throw new InvalidDataException($"{member} is not of type {typeof(T).Name}");

    /// <summary>A member that must hold an object (inline or by reference), never a bare value.</summary>
    private static ClassRecord Object(ClassRecord record, string member) =>
        record.GetRawValue(member) as ClassRecord
            ?? throw new InvalidDataException($"{member} is not an object");

    // Reads the whole stream into a buffer of its own size; an oversized stream is refused before it is
    // read, and one that cannot tell its length is read in steps up to the cap.
    private static bool TryReadCapped(Stream input, [NotNullWhen(true)] out byte[]? bytes, [NotNullWhen(false)] out string? error)
    {
        bytes = null;
        error = TooLarge;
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
