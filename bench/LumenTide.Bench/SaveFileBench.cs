using System.Formats.Nrbf;
using BenchmarkDotNet.Attributes;
using LumenTide.Economy;
using LumenTide.Platform.Serialization;

namespace LumenTide.Bench;

/// <summary>
/// The save file: the game's reader and writer on a played record, next to the standard decoder of
/// the format decoding the same bytes alone, and next to the usual read of the record with that
/// decoder (decode, then take each value). The reader runs that decoder and checks the record on
/// top, so the gap to the decoder alone is what the checks and the copy of the file cost.
/// </summary>
public static class SaveFileSample
{
    public static SaveData Record() => new()
    {
        appVersion = 1.25f,
        cash = 48_250,
        newGame = false,
        actualLevelNumber = 23,
        lastLevelIndex = 3,
        hadFlipTutorial = true,
        upgradeLevels = new() { [UpgradeTypes.Speed] = 7, [UpgradeTypes.Boost] = 4, [UpgradeTypes.Money] = 9 },
    };

    public static byte[] Bytes() => SaveDataWriter.ToBytes(Record());

    /// <summary>Reads as the game does: from a stream over the file's bytes.</summary>
    public static SaveData Read(byte[] bytes) =>
        SaveDataReader.TryRead(new MemoryStream(bytes, writable: false), out SaveData? data, out string? error)
            ? data
            : throw new InvalidOperationException(error);

    /// <summary>The standard decoder straight on the bytes; it only decodes, it builds no record.</summary>
    public static SerializationRecord Decode(byte[] bytes) => NrbfDecoder.Decode(new MemoryStream(bytes, writable: false));

    /// <summary>Writes the played record to a file of this process's own and returns its path.</summary>
    public static string WriteFile()
    {
        string path = Path.Combine(Path.GetTempPath(), $"lumenTide-bench-{Environment.ProcessId}.lum");
        File.WriteAllBytes(path, Bytes());
        return path;
    }

    /// <summary>Reads the file as the save system does.</summary>
    public static SaveData ReadFile(string path) =>
        SaveDataReader.TryReadFile(path, out SaveData? data, out string? error) ? data : throw new InvalidOperationException(error);

    /// <summary>The standard decoder on the file, opened the usual way; it only decodes.</summary>
    public static SerializationRecord DecodeFile(string path)
    {
        using FileStream stream = File.OpenRead(path);
        return NrbfDecoder.Decode(stream);
    }

    /// <summary>
    /// The usual way to read the record with the standard decoder: the file opened the usual way,
    /// decoded, and each value taken with the decoder's own typed getters. It checks nothing beyond
    /// what those getters do (a wrong type throws), which the game's reader does on top.
    /// </summary>
    public static SaveData DecodeFileAndTake(string path)
    {
        ClassRecord root = (ClassRecord)DecodeFile(path);
        var data = new SaveData
        {
            appVersion = root.GetSingle(nameof(SaveData.appVersion)),
            cash = root.GetInt32(nameof(SaveData.cash)),
            newGame = root.GetBoolean(nameof(SaveData.newGame)),
            actualLevelNumber = root.GetInt32(nameof(SaveData.actualLevelNumber)),
            lastLevelIndex = root.GetInt32(nameof(SaveData.lastLevelIndex)),
            hadFlipTutorial = root.GetBoolean(nameof(SaveData.hadFlipTutorial)),
        };
        var pairs = (SZArrayRecord<SerializationRecord>)root.GetClassRecord(nameof(SaveData.upgradeLevels))!.GetArrayRecord(SaveFileLayout.DictionaryPairs)!;
        foreach (SerializationRecord? element in pairs.GetArray())
        {
            var pair = (ClassRecord)element!;
            var kind = (UpgradeTypes)pair.GetClassRecord(SaveFileLayout.PairKey)!.GetInt32(SaveFileLayout.EnumValue);
            data.upgradeLevels[kind] = pair.GetInt32(SaveFileLayout.PairValue);
        }

        return data;
    }
}

public sealed class SaveReadBench : IQuickScenario
{
    public string Name => "save-read";
    public string Description => "the game's save reader on a played record, from a stream over its bytes";

    public Action Setup()
    {
        byte[] bytes = SaveFileSample.Bytes();
        return () => SaveFileSample.Read(bytes);
    }
}

public sealed class SaveReadStandardBench : IQuickScenario
{
    public string Name => "save-read-standard";
    public string Description => "the standard decoder of the format on the same bytes, decoding only";

    public Action Setup()
    {
        byte[] bytes = SaveFileSample.Bytes();
        return () => SaveFileSample.Decode(bytes);
    }
}

/// <summary>
/// The same two reads from the file on disk, each opened as its reader opens it: the game's save
/// system through <see cref="SaveDataReader.TryReadFile"/> (one read into a buffer of the file's
/// size, no stream buffer), the decoder alone through <see cref="File.OpenRead"/>, the usual way to
/// hand it a file (a 4 KiB stream buffer, which it reads through as it decodes).
/// </summary>
public abstract class SaveReadFileScenario : IQuickScenario
{
    public abstract string Name { get; }
    public abstract string Description { get; }

    // Declared here so that a read's own baseline is the one the quick runner sees through the interface.
    public virtual string? Baseline => null;

    protected abstract void Read(string path);

    public Action Setup()
    {
        string path = SaveFileSample.WriteFile();
        // A quick run has no clean-up step; the file goes when the process ends, so runs leave no trail in the temp folder.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => File.Delete(path);
        return () => Read(path);
    }
}

public sealed class SaveReadFileBench : SaveReadFileScenario
{
    public override string Name => "save-read-file";
    public override string Description => "the game's save reader on a played record, from the file on disk as the save system reads it";

    public override string? Baseline => "save-read-file-standard";

    protected override void Read(string path) => SaveFileSample.ReadFile(path);
}

public sealed class SaveReadFileStandardBench : SaveReadFileScenario
{
    public override string Name => "save-read-file-standard";
    public override string Description => "the standard decoder of the format on the same file, decoding only";

    protected override void Read(string path) => SaveFileSample.DecodeFile(path);
}

public sealed class SaveReadFileUsualBench : SaveReadFileScenario
{
    public override string Name => "save-read-file-usual";
    public override string Description => "the record read from the same file the usual way with the standard decoder: decoded, its values taken, nothing checked";

    protected override void Read(string path) => SaveFileSample.DecodeFileAndTake(path);
}

public sealed class SaveWriteBench : IQuickScenario
{
    public string Name => "save-write";
    public string Description => "the game's save writer, the whole stream into bytes";

    public Action Setup()
    {
        SaveData record = SaveFileSample.Record();
        return () => SaveDataWriter.ToBytes(record);
    }
}

/// <summary>
/// Both reads from memory (what the checks and the copy cost on top of the decoder) and from the
/// file on disk (what the game's load really does); each pair has its own baseline.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkDotNet.Configs.BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class SaveFileBenchmark
{
    private byte[] bytes = null!;
    private SaveData record = null!;
    private string path = null!;

    [GlobalSetup]
    public void Setup()
    {
        record = SaveFileSample.Record();
        bytes = SaveFileSample.Bytes();
        path = SaveFileSample.WriteFile();
    }

    [GlobalCleanup]
    public void Cleanup() => File.Delete(path);

    [Benchmark(Baseline = true, Description = "Standard decoder, decode only"), BenchmarkCategory("memory")]
    public SerializationRecord StandardDecode() => SaveFileSample.Decode(bytes);

    [Benchmark(Description = "Save reader, whole record"), BenchmarkCategory("memory")]
    public SaveData Read() => SaveFileSample.Read(bytes);

    [Benchmark(Baseline = true, Description = "Standard decoder, from the file"), BenchmarkCategory("file")]
    public SerializationRecord StandardDecodeFile() => SaveFileSample.DecodeFile(path);

    [Benchmark(Description = "Save reader, from the file"), BenchmarkCategory("file")]
    public SaveData ReadFile() => SaveFileSample.ReadFile(path);

    [Benchmark(Description = "Standard decoder, from the file, values taken"), BenchmarkCategory("file")]
    public SaveData StandardReadFile() => SaveFileSample.DecodeFileAndTake(path);

    [Benchmark(Description = "Save writer, whole stream"), BenchmarkCategory("write")]
    public byte[] Write() => SaveDataWriter.ToBytes(record);
}
