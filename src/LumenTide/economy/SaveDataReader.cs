using System.Diagnostics.CodeAnalysis;
using System.Formats.Nrbf;
using LumenTide.Economy;

namespace LumenTide.Platform.Serialization;

/// <summary>
/// Reads a <see cref="SaveData"/> from a binary-serialization stream without loading any type the
/// stream names: the records are decoded as plain data and only this exact layout is accepted.
/// Classes are recognised by their name without namespace; library names are not compared.
/// </summary>
public static class SaveDataReader
{
    /// <summary>A save file is about a kilobyte; anything far larger is not one of ours.</summary>
    public const int MaxStreamBytes = 64 * 1024;

    private const string SaveDataName = "SaveData";
    private const string UpgradeTypesName = "UpgradeTypes";

    private static readonly string[] SaveDataMemberNames =
    [
        nameof(SaveData.appVersion),
        nameof(SaveData.cash),
        nameof(SaveData.newGame),
        nameof(SaveData.actualLevelNumber),
        nameof(SaveData.lastLevelIndex),
        nameof(SaveData.hadFlipTutorial),
        nameof(SaveData.upgradeLevels),
    ];

    /// <summary>
    /// Reads the rest of <paramref name="input"/> as one save record. On failure <paramref name="error"/>
    /// says why; no exception escapes for damaged or foreign content.
    /// </summary>
    public static bool TryRead(Stream input, [NotNullWhen(true)] out SaveData? data, [NotNullWhen(false)] out string? error)
    {
        try
        {
            data = Read(input);
            error = null;
            return true;
        }
        catch (Exception exception)
        {
            data = null;
            error = exception is InvalidDataException
                ? exception.Message
                : $"the stream is not a readable record ({exception.GetType().Name}: {exception.Message})";
            return false;
        }
    }

    private static SaveData Read(Stream input)
    {
        byte[] payload = ReadCapped(input);
        using var stream = new MemoryStream(payload, writable: false);
        SerializationRecord root = NrbfDecoder.Decode(stream, leaveOpen: true);
        if (stream.Position != stream.Length)
        {
            throw new InvalidDataException($"{stream.Length - stream.Position} unexpected bytes after the end of the record");
        }

        ClassRecord record = root as ClassRecord
            ?? throw new InvalidDataException($"the root is a {root.RecordType}, not a class record");
        RequireClass(record, SaveDataName, "the root");
        RequireExactMembers(record, SaveDataMemberNames, SaveDataName);

        return new SaveData
        {
            appVersion = Require<float>(record, nameof(SaveData.appVersion)),
            cash = Require<int>(record, nameof(SaveData.cash)),
            newGame = Require<bool>(record, nameof(SaveData.newGame)),
            actualLevelNumber = Require<int>(record, nameof(SaveData.actualLevelNumber)),
            lastLevelIndex = Require<int>(record, nameof(SaveData.lastLevelIndex)),
            hadFlipTutorial = Require<bool>(record, nameof(SaveData.hadFlipTutorial)),
            upgradeLevels = ReadUpgradeLevels(Require<ClassRecord>(record, nameof(SaveData.upgradeLevels))),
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

        // The decoder presents an array of structs as an array of records.
        SerializationRecord?[] pairs = map.GetRawValue(SaveFileLayout.DictionaryPairs) switch
        {
            SZArrayRecord<SerializationRecord> records => records.GetArray(),
            SZArrayRecord<ClassRecord> classes => classes.GetArray(),
            _ => throw new InvalidDataException($"upgradeLevels.{SaveFileLayout.DictionaryPairs} is not an array of pairs"),
        };

        var levelsByKind = new Dictionary<UpgradeTypes, int>();
        foreach (SerializationRecord? element in pairs)
        {
            ClassRecord pair = element as ClassRecord
                ?? throw new InvalidDataException("upgradeLevels holds something other than a key/value pair");

            RequireExactMembers(pair, [SaveFileLayout.PairKey, SaveFileLayout.PairValue], "an upgrade pair");
            UpgradeTypes kind = ReadUpgradeKind(Require<ClassRecord>(pair, SaveFileLayout.PairKey));
            if (!levelsByKind.TryAdd(kind, Require<int>(pair, SaveFileLayout.PairValue)))
            {
                throw new InvalidDataException($"upgradeLevels holds {kind} twice");
            }
        }

        var levels = new Dictionary<UpgradeTypes, int>();
        foreach (UpgradeTypes kind in SaveFileLayout.UpgradeKinds)
        {
            levels[kind] = levelsByKind.TryGetValue(kind, out int level)
                ? level
                : throw new InvalidDataException($"upgradeLevels has no level for {kind}");
        }

        return levels;
    }

    private static UpgradeTypes ReadUpgradeKind(ClassRecord key)
    {
        RequireClass(key, UpgradeTypesName, "an upgrade key");
        RequireExactMembers(key, [SaveFileLayout.EnumValue], UpgradeTypesName);
        int value = Require<int>(key, SaveFileLayout.EnumValue);
        return Enum.IsDefined((UpgradeTypes)value)
            ? (UpgradeTypes)value
            : throw new InvalidDataException($"upgradeLevels holds the unknown upgrade kind {value}");
    }

    private static void RequireClass(ClassRecord record, string expectedName, string what)
    {
        // TypeName.Name drops the namespace; arrays and generic instances never match a plain name.
        if (record.TypeName.Name != expectedName)
        {
            throw new InvalidDataException($"{what} is of class {record.TypeName.FullName}, expected {expectedName}");
        }
    }

    private static void RequireExactMembers(ClassRecord record, string[] expected, string what)
    {
        string[] actual = record.MemberNames.ToArray();
        if (actual.Length != expected.Length || !expected.All(record.HasMember))
        {
            throw new InvalidDataException(
                $"{what} has the members [{string.Join(", ", actual)}], expected [{string.Join(", ", expected)}]");
        }
    }

    // A null, or a value of another type, is refused rather than read as a default.
    private static T Require<T>(ClassRecord record, string member) =>
        record.GetRawValue(member) is T value
            ? value
            : throw new InvalidDataException($"{member} is not of type {typeof(T).Name}");

    // Refuses an oversized stream before decoding, so a huge or endless file costs nothing.
    private static byte[] ReadCapped(Stream input)
    {
        if (input.CanSeek && input.Length - input.Position > MaxStreamBytes)
        {
            throw new InvalidDataException($"the stream is larger than {MaxStreamBytes} bytes");
        }

        var buffer = new byte[MaxStreamBytes + 1];
        int length = 0;
        int read;
        while (length < buffer.Length && (read = input.Read(buffer, length, buffer.Length - length)) > 0)
        {
            length += read;
        }

        if (length > MaxStreamBytes)
        {
            throw new InvalidDataException($"the stream is larger than {MaxStreamBytes} bytes");
        }

        return buffer[..length];
    }
}
