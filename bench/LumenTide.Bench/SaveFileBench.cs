using System.Formats.Nrbf;
using BenchmarkDotNet.Attributes;
using LumenTide.Economy;
using LumenTide.Platform.Serialization;

namespace LumenTide.Bench;

/// <summary>
/// The save file: the game's reader and writer on a played record, next to the standard decoder of
/// the format decoding the same bytes alone. The reader runs that decoder and checks the record on
/// top, so the gap between the two is what the checks and the copy of the file cost.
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
/// The same two reads from the file on disk, each stream opened as its reader would open it: the
/// game's save system without a stream buffer (its reader takes the file in one read), the decoder
/// alone through a default file stream.
/// </summary>
public abstract class SaveReadFileScenario : IQuickScenario
{
    public abstract string Name { get; }
    public abstract string Description { get; }

    protected abstract void Read(string path);

    public Action Setup()
    {
        string path = Path.Combine(Path.GetTempPath(), $"lumenTide-bench-{Environment.ProcessId}.lum");
        File.WriteAllBytes(path, SaveFileSample.Bytes());
        return () => Read(path);
    }
}

public sealed class SaveReadFileBench : SaveReadFileScenario
{
    public override string Name => "save-read-file";
    public override string Description => "the game's save reader on a played record, from the file on disk as the save system opens it";

    protected override void Read(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
        if (!SaveDataReader.TryRead(stream, out _, out string? error)) throw new InvalidOperationException(error);
    }
}

public sealed class SaveReadFileStandardBench : SaveReadFileScenario
{
    public override string Name => "save-read-file-standard";
    public override string Description => "the standard decoder of the format on the same file, decoding only";

    protected override void Read(string path)
    {
        using var stream = File.OpenRead(path);
        NrbfDecoder.Decode(stream);
    }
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

[MemoryDiagnoser]
public class SaveFileBenchmark
{
    private byte[] bytes = null!;
    private SaveData record = null!;

    [GlobalSetup]
    public void Setup()
    {
        record = SaveFileSample.Record();
        bytes = SaveFileSample.Bytes();
    }

    [Benchmark(Baseline = true, Description = "Standard decoder, decode only")]
    public SerializationRecord StandardDecode() => SaveFileSample.Decode(bytes);

    [Benchmark(Description = "Save reader, whole record")]
    public SaveData Read() => SaveFileSample.Read(bytes);

    [Benchmark(Description = "Save writer, whole stream")]
    public byte[] Write() => SaveDataWriter.ToBytes(record);
}
