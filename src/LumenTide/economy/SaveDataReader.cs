using System.Diagnostics.CodeAnalysis;
using System.Formats.Nrbf;
using System.Reflection.Metadata;
using Microsoft.Win32.SafeHandles;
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

    /// <summary>The size of every file this build writes: its members have fixed sizes and its names are fixed.</summary>
    private static readonly int WrittenSize = SaveDataWriter.ToBytes(new SaveData()).Length;

    private static readonly string TooLarge = $"the stream is larger than {MaxStreamBytes} bytes";

    /// <summary>The pair array holds one pair per upgrade kind; a longer one is not one of ours.</summary>
    private static readonly int MaxPairs = SaveFileLayout.UpgradeKinds.Length;

    // The deepest type name in the file, the pair array's (an array of a generic type with two
    // arguments), parses into five nodes; a name of more than eight is not one of ours.
    private static readonly PayloadOptions Options = new()
    {
        TypeNameParseOptions = new TypeNameParseOptions { MaxNodes = 8 },
    };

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

    /// <summary>
    /// Reads the file at <paramref name="path"/> as one save record, into a buffer of exactly its size
    /// with no stream or stream buffer between: a file of the size this build writes in one read,
    /// another regular file measured first. A file that cannot seek (a named pipe) is read as a
    /// stream, in steps up to the cap. Failures to open or read the file (<see cref="IOException"/>,
    /// <see cref="UnauthorizedAccessException"/>) are left to the caller, as for
    /// <see cref="TryRead(Stream, out SaveData?, out string?)"/>.
    /// </summary>
    public static bool TryReadFile(string path, [NotNullWhen(true)] out SaveData? data, [NotNullWhen(false)] out string? error)
    {
        using SafeFileHandle file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);

        // Every file this build writes has the same size, so the first read asks for that many bytes
        // and one more, onto the stack: a file of that size comes back whole and leaves the extra byte
        // unread, without a separate call for its length. Only then is its heap copy made, of exactly
        // its size. (Random access into two arrays at once costs more than the copy: it pins each.)
        Span<byte> first = stackalloc byte[WrittenSize + 1];
        int read;
        try
        {
            read = RandomAccess.Read(file, first, 0);
        }
        catch (NotSupportedException)
        {
            // Random access refuses a handle that cannot seek, before reading anything.
            using var stream = new FileStream(file, FileAccess.Read, bufferSize: 0);
            return TryRead(stream, out data, out error);
        }

        return read == WrittenSize ? TryRead(first[..read].ToArray(), out data, out error) : TryReadSized(file, out data, out error);
    }

    // A file of another size than this build writes (an earlier build's, or a damaged one), or a
    // read that came back short: measured, refused unread over the cap, then read again from the
    // start into a buffer of exactly its size, until it is full.
    private static bool TryReadSized(SafeFileHandle file, [NotNullWhen(true)] out SaveData? data, [NotNullWhen(false)] out string? error)
    {
        long length = RandomAccess.GetLength(file);
        if (length > MaxStreamBytes)
        {
            data = null;
            error = TooLarge;
            return false;
        }

        var bytes = new byte[length];
        for (int filled = 0; filled < bytes.Length;)
        {
            int read = RandomAccess.Read(file, bytes.AsSpan(filled), filled);
            if (read == 0) throw new EndOfStreamException($"the file ended after {filled} of its {length} bytes");
            filled += read;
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
        if (stream.Position != bytes.Length)
        {
            throw new InvalidDataException($"{bytes.Length - stream.Position} unexpected bytes after the end of the record");
        }

        ClassRecord record = root as ClassRecord
            ?? throw new InvalidDataException($"the root is a {root.RecordType}, not a class");
        RequireClass(record, SaveFileLayout.SaveDataClass, "the root");

        // The decoder hands out a member declared as Object just as one declared as its own type (an
        // Int32 in an Object slot reads as a bare Int32), so the root's own declaration is read: it
        // must list exactly the record's members (the decoder refuses a name listed twice), each
        // declared as this build writes it.
        int misdeclared = NrbfRootDeclaration.FirstMisdeclared(bytes, SaveDataWriter.SaveDataMembers);
        if (misdeclared >= 0)
        {
            NrbfMember member = SaveDataWriter.SaveDataMembers[misdeclared];
            string type = member.Type == NrbfBinaryType.Primitive ? member.Primitive.ToString() : "a class";
            throw new InvalidDataException($"{member.Name} is not declared as {type}");
        }

        // A new record already holds every upgrade kind, in the kinds' own order; the file's levels
        // are set into that map, so the next write lists them as usual.
        var data = new SaveData
        {
            appVersion = Primitive<float>(record, nameof(SaveData.appVersion), "the root"),
            cash = Primitive<int>(record, nameof(SaveData.cash), "the root"),
            newGame = Primitive<bool>(record, nameof(SaveData.newGame), "the root"),
            actualLevelNumber = Primitive<int>(record, nameof(SaveData.actualLevelNumber), "the root"),
            lastLevelIndex = Primitive<int>(record, nameof(SaveData.lastLevelIndex), "the root"),
            hadFlipTutorial = Primitive<bool>(record, nameof(SaveData.hadFlipTutorial), "the root"),
        };
        ReadUpgradeLevels(Object(record, nameof(SaveData.upgradeLevels), "the root"), data.upgradeLevels);
        return data;
    }

    /// <summary>
    /// The map must hold exactly one level per upgrade kind, whatever order the file lists them in.
    /// <paramref name="result"/> holds every kind already; only their levels are set.
    /// </summary>
    private static void ReadUpgradeLevels(ClassRecord map, Dictionary<UpgradeTypes, int> result)
    {
        const string pairsName = "upgradeLevels." + SaveFileLayout.DictionaryPairs;

        // The declared length is checked before the array is asked for its elements: the decoder
        // keeps a run of nulls as one record, and only handing out the elements makes room for each.
        ArrayRecord array = Member(map, SaveFileLayout.DictionaryPairs, "upgradeLevels") as ArrayRecord
            ?? throw new InvalidDataException($"{pairsName} is not an array of pairs");
        if (array.Rank != 1)
        {
            throw new InvalidDataException($"{pairsName} has {array.Rank} dimensions, not one");
        }

        SZArrayRecord<SerializationRecord> records = array as SZArrayRecord<SerializationRecord>
            ?? throw new InvalidDataException($"{pairsName} is not an array of pairs");
        if (records.Length > MaxPairs)
        {
            throw new InvalidDataException($"{pairsName} declares {records.Length} pairs; it holds at most {MaxPairs}");
        }

        Span<int> levels = stackalloc int[MaxPairs];
        int seen = 0;
        foreach (SerializationRecord? element in records.GetArray())
        {
            ClassRecord pair = element as ClassRecord ?? throw new InvalidDataException("upgradeLevels holds something other than a pair");
            RequireMemberCount(pair, PairMembers, "an upgrade pair");
            ClassRecord key = Object(pair, SaveFileLayout.PairKey, "an upgrade pair");
            RequireClass(key, SaveFileLayout.UpgradeTypesClass, "an upgrade key");
            RequireMemberCount(key, KeyMembers, "an upgrade key");
            int kind = Primitive<int>(key, SaveFileLayout.EnumValue, "an upgrade key");
            int level = Primitive<int>(pair, SaveFileLayout.PairValue, "an upgrade pair");

            int slot = Array.IndexOf(SaveFileLayout.UpgradeKinds, (UpgradeTypes)kind);
            if (slot < 0) throw new InvalidDataException($"upgradeLevels holds the unknown upgrade kind {kind}");
            if ((seen & (1 << slot)) != 0) throw new InvalidDataException($"upgradeLevels holds {(UpgradeTypes)kind} twice");
            seen |= 1 << slot;
            levels[slot] = level;
        }

        for (int slot = 0; slot < MaxPairs; slot++)
        {
            UpgradeTypes kind = SaveFileLayout.UpgradeKinds[slot];
            if ((seen & (1 << slot)) == 0) throw new InvalidDataException($"upgradeLevels has no level for {kind}");
            result[kind] = levels[slot];
        }
    }

    // A class name matches with or without its namespace; generic, array and nested names never match.
    // The full name is compared in place: the decoder keeps it, while the bare name would be cut out anew.
    private static void RequireClass(ClassRecord record, string expected, string what)
    {
        TypeName name = record.TypeName;
        ReadOnlySpan<char> full = name.FullName;
        bool matches = full.EndsWith(expected, StringComparison.Ordinal)
            && (full.Length == expected.Length || full[^(expected.Length + 1)] == '.')
            && !name.IsNested;
        if (!matches)
        {
            throw new InvalidDataException($"{what} is of class {name.FullName}, expected {expected}");
        }
    }

    // The count here and the look-up of each member by name when it is read make the set exact.
    private static void RequireMemberCount(ClassRecord record, string[] expected, string what)
    {
        if (MemberCount(record) != expected.Length) throw WrongMembers(record, expected, what);
    }

    private static int MemberCount(ClassRecord record)
    {
        IEnumerable<string> names = record.MemberNames;
        return names.TryGetNonEnumeratedCount(out int count) ? count : names.Count();
    }

    private static InvalidDataException WrongMembers(ClassRecord record, string[] expected, string what) =>
        new($"{what} has the members [{string.Join(", ", record.MemberNames)}], expected [{string.Join(", ", expected)}]");

    /// <summary>A member's value, looked up once; a missing member is refused with the members the record has.</summary>
    private static object? Member(ClassRecord record, string member, string what)
    {
        try
        {
            return record.GetRawValue(member);
        }
        catch (KeyNotFoundException)
        {
            throw new InvalidDataException($"{what} has the members [{string.Join(", ", record.MemberNames)}], without {member}");
        }
    }

    /// <summary>A member that must hold a bare value of this type; a null or a value of another type is refused.</summary>
    private static T Primitive<T>(ClassRecord record, string member, string what) where T : struct =>
        Member(record, member, what) is T value
            ? value
            : throw new InvalidDataException($"{member} is not of type {typeof(T).Name}");

    /// <summary>A member that must hold an object (inline or by reference), never a bare value.</summary>
    private static ClassRecord Object(ClassRecord record, string member, string what) =>
        Member(record, member, what) as ClassRecord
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
