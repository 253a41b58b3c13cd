using System.Runtime.InteropServices;
using LumenTide.Economy;
using LumenTide.Platform.Serialization;

namespace LumenTide.Tests.Economy;

/// <summary>
/// Reading the save file from its path: a regular file in one read into a buffer of its size, a
/// file that cannot seek (a named pipe) as a stream, both under the same size cap.
/// </summary>
public sealed class SaveFileReadTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("lumenTide-read-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    public static TheoryData<bool> FileKinds => new() { false, true };

    [Theory]
    [MemberData(nameof(FileKinds))]
    public void PlayedRecordIsRead(bool pipe)
    {
        var written = new SaveData { cash = 48_250, actualLevelNumber = 23, upgradeLevels = new() { [UpgradeTypes.Speed] = 7, [UpgradeTypes.Boost] = 4, [UpgradeTypes.Money] = 9 } };

        (bool read, SaveData? data, string? error) = ReadFrom(SaveDataWriter.ToBytes(written), pipe);

        Assert.True(read, error);
        Assert.Equal((48_250, 23), (data!.cash, data.actualLevelNumber));
        Assert.Equal([(UpgradeTypes.Speed, 7), (UpgradeTypes.Boost, 4), (UpgradeTypes.Money, 9)], data.upgradeLevels.Select(p => (p.Key, p.Value)));
    }

    // The first read of a regular file asks for the size this build writes and one byte more; a file
    // of any other size is still read whole, and only what is in it decides.
    public static TheoryData<string, byte[], string?> FileSizes => new()
    {
        { "an earlier build's, longer", DefaultSaveFile.EarlierBuildBytes, null },
        { "one naming its library without a version, shorter", ShortLibraryName, null },
        { "this build's with one byte more", [.. DefaultSaveFile.Bytes, 0x0B], "unexpected bytes" },
        { "this build's without its last byte", DefaultSaveFile.Bytes[..^1], "not a readable record" },
        { "empty", [], "not a readable record" },
    };

    private static byte[] ShortLibraryName =>
        DefaultSaveFile.Patched("library", "40" + DefaultSaveFile.Hex(DefaultSaveFile.GameLibrary), "09" + DefaultSaveFile.Hex("LumenTide"));

    [Theory]
    [MemberData(nameof(FileSizes))]
    public void FileOfAnotherSizeIsReadWhole(string kind, byte[] file, string? refusal)
    {
        (bool read, SaveData? data, string? error) = ReadFrom(file, pipe: false);

        if (refusal is null)
        {
            Assert.True(read, $"{kind}: {error}");
            Assert.Equal(2, data!.lastLevelIndex);
        }
        else
        {
            Assert.False(read, kind);
            Assert.Contains(refusal, error);
        }
    }

    // A regular file is measured before anything is read; a pipe is read in steps and given up at the cap.
    [Theory]
    [MemberData(nameof(FileKinds))]
    public void FileOverTheCapIsRefusedWithoutBeingHeld(bool pipe)
    {
        byte[] oversized = [.. DefaultSaveFile.Bytes, .. new byte[pipe ? 2 * SaveDataReader.MaxStreamBytes : 16 * 1024 * 1024]];
        long before = GC.GetAllocatedBytesForCurrentThread();

        (bool read, _, string? error) = ReadFrom(oversized, pipe);

        Assert.False(read);
        Assert.Contains("larger than", error);
        if (!pipe) Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, SaveDataReader.MaxStreamBytes);
    }

    private (bool Read, SaveData? Data, string? Error) ReadFrom(byte[] file, bool pipe)
    {
        string path = Path.Combine(folder, "save.lum");
        if (!pipe)
        {
            File.WriteAllBytes(path, file);
            return (SaveDataReader.TryReadFile(path, out SaveData? data, out string? error), data, error);
        }

        Assert.Equal(0, MakeFifo(path, 0b110_000_000));
        // The writer blocks until the reader opens the pipe, and fails once the reader has given up.
        Task writer = Task.Run(() =>
        {
            try
            {
                using var stream = new FileStream(path, FileMode.Open, FileAccess.Write);
                stream.Write(file);
            }
            catch (IOException)
            {
            }
        });
        bool read = SaveDataReader.TryReadFile(path, out SaveData? piped, out string? pipedError);
        Assert.True(writer.Wait(TimeSpan.FromSeconds(10)));
        return (read, piped, pipedError);
    }

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo(string path, uint mode);
}
