/*
 * Checks what SaveDataReader accepts and what it refuses, on byte arrays built in memory. Sound
 * input comes from SaveDataWriter or from the default files of DefaultSaveFile; bad input is made
 * by patching, cutting or extending the default file at the record offsets that helper reports.
 * Accepted files go through ReadOrFail, while refused ones must give false, null data and a
 * reason. Two further tests bound the memory a refusal may take and cover a stream that cannot
 * seek.
 */
using LumenTide.Economy;
using LumenTide.Platform.Serialization;

namespace LumenTide.Tests.Economy;

public class SaveDataReaderTests
{
    [Fact]
    public void EveryFieldSurvivesAWriteAndARead()
    {
        // Each value differs from the one a new SaveData holds (level 17 against 1, newGame false
        // against true), so a member that was skipped in writing or reading would show up as its
        // default.
        var written = new SaveData
        {
            appVersion = 1.25f,
            cash = 123_456,
            newGame = false,
            actualLevelNumber = 17,
            lastLevelIndex = 9,
            hadFlipTutorial = true,
            upgradeLevels = new() { [UpgradeTypes.Speed] = 3, [UpgradeTypes.Boost] = 1, [UpgradeTypes.Money] = 4 },
        };

        SaveData read = ReadOrFail(SaveDataWriter.ToBytes(written));

        Assert.Equal(1.25f, read.appVersion);
        Assert.Equal(123_456, read.cash);
        Assert.False(read.newGame);
        Assert.Equal(17, read.actualLevelNumber);
        Assert.Equal(9, read.lastLevelIndex);
        Assert.True(read.hadFlipTutorial);
        // Comparing the pairs as a sequence checks their order as well as their levels.
        Assert.Equal([(UpgradeTypes.Speed, 3), (UpgradeTypes.Boost, 1), (UpgradeTypes.Money, 4)],
            read.upgradeLevels.Select(pair => (pair.Key, pair.Value)));
    }

    public static TheoryData<string, byte[]> DefaultFiles => new()
    {
        { "this build's", DefaultSaveFile.Bytes },
        { "an earlier build's, with namespaced class names", DefaultSaveFile.EarlierBuildBytes },
    };

    [Theory]
    [MemberData(nameof(DefaultFiles))]
    public void DefaultFileReadsAsDefaults(string _, byte[] file)
    {
        SaveData read = ReadOrFail(file);

        Assert.Equal(-0.01f, read.appVersion);
        Assert.True(read.newGame);
        Assert.Equal(2, read.lastLevelIndex);
        Assert.Equal([UpgradeTypes.Speed, UpgradeTypes.Boost, UpgradeTypes.Money], read.upgradeLevels.Keys);
    }

    [Fact]
    public void LevelsFollowTheirKeysWhateverTheOrderOfThePairs()
    {
        // The first pair becomes Boost at level 5, the second Speed.
        byte[] file = DefaultSaveFile.Patched(
            ("Speed key", "02000000 00000000 00000000", "02000000 01000000 05000000"),
            ("Boost key", "01000000 00000000", "00000000 00000000"));

        // Boost now comes first in the file with level 5 and Speed second with level 0. The level
        // has to go with the key inside its own pair, and the keys must still be listed as Speed,
        // Boost, Money.
        SaveData read = ReadOrFail(file);

        Assert.Equal(5, read.upgradeLevels[UpgradeTypes.Boost]);
        Assert.Equal(0, read.upgradeLevels[UpgradeTypes.Speed]);
        Assert.Equal([UpgradeTypes.Speed, UpgradeTypes.Boost, UpgradeTypes.Money], read.upgradeLevels.Keys);
    }

    /// <summary>
    /// Starts from one sound file and damages one thing per case, so a case that is accepted points
    /// at the check that let it through. The text is the case's name in the test results.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles()
    {
        byte[] good = DefaultSaveFile.Bytes;
        Dictionary<string, int> offsets = DefaultSaveFile.Offsets();
        var files = new TheoryData<string, byte[]> { { "empty", [] } };

        // Each record gives a cut right before it, a cut just after its first byte and a changed
        // type byte, so new records in Offsets are covered without further edits here.
        foreach ((string record, int offset) in offsets)
        {
            files.Add($"cut before the {record}", good[..offset]);
            // For a record that is the file's last byte, one byte more would be the whole sound
            // file, which must not be listed as damaged.
            if (offset + 1 < good.Length)
            {
                files.Add($"cut one byte into the {record}", good[..(offset + 1)]);
            }

            // The flip is made in a clone because the later cases still slice the sound array. XOR
            // with 0xFF turns over all eight bits, so the byte is sure to change: 0x0B becomes
            // 0xF4.
            byte[] flipped = (byte[])good.Clone();
            flipped[offset] ^= 0xFF;
            files.Add($"type byte of the {record} flipped", flipped);
        }

        files.Add("cut before the last byte", good[..^1]);
        files.Add("a byte after the end", [.. good, 0x00]);
        files.Add("larger than the size cap", [.. good, .. new byte[SaveDataReader.MaxStreamBytes]]);

        // Integers are stored low byte first, so 00000080 is 0x80000000: 2^31 unsigned, and
        // negative when read as an Int32.
        files.Add("array length of 2^31", DefaultSaveFile.Patched("pair array", "01000000 03000000", "01000000 00000080"));
        files.Add("member count of 2^31", DefaultSaveFile.Patched("saveData", "07000000", "00000080"));
        // String lengths are stored seven bits per byte, lowest first, with the high bit meaning
        // that more follows. Four bytes of 80 add nothing and the closing 08 gives 8 << 28 = 2^31.
        files.Add("string length of 2^31", DefaultSaveFile.Patched("library", "0C 02000000 40", "0C 02000000 8080808008"));
        files.Add("array of 100 million pairs given as one run of nulls", HugePairArray());
        files.Add("reference to a missing object", DefaultSaveFile.Patched("reference to the map", "09 03000000", "09 07000000"));

        // The replaced names here and below have the same number of letters as the old ones, so
        // the length prefixes and all later offsets stay right and only the name is left to
        // refuse.
        files.Add("root of another class", DefaultSaveFile.WithTextPatched("saveData", "SaveData", "SaveMeta"));
        files.Add("member renamed", DefaultSaveFile.WithTextPatched("saveData", "cash", "cosh"));
        // The six codes are the types of the six plain members in their declared order, so the
        // first belongs to appVersion and the third to newGame. A Single and an Int32 both take
        // four bytes, so in this case the values after appVersion still line up.
        files.Add("appVersion stored as Int32", DefaultSaveFile.Patched("saveData", "0B 08 01 08 08 01", "08 08 01 08 08 01"));
        files.Add("newGame stored as Int32", DefaultSaveFile.Patched("saveData", "0B 08 01 08 08 01", "0B 08 08 08 08 01"));
        // Two edits keep the record consistent: the type list calls the second member an Object,
        // which has no type code, and its value gains the header of a boxed Int32. The value is
        // found by the bytes before it, 0AD723BC, which are appVersion's -0.01.
        files.Add("cash declared as Object, holding a boxed Int32", DefaultSaveFile.Patched(
            ("saveData", "00 00 00 00 00 00 03 0B 08 01 08 08 01", "00 02 00 00 00 00 03 0B 01 08 08 01"),
            ("saveData", "0AD723BC 00000000", "0AD723BC 08 08 00000000")));
        // The value is widened to eight bytes along with the type code, so the file stays well
        // formed and only the wrong type is left to refuse.
        files.Add("cash declared as Int64", DefaultSaveFile.Patched(
            ("saveData", "0B 08 01 08 08 01", "0B 09 01 08 08 01"),
            ("saveData", "0AD723BC 00000000", "0AD723BC 00000000 00000000")));
        // An Object member carries no class name, so the name and library id that followed the
        // type codes have to go together with the changed type.
        files.Add("upgradeLevels declared as Object", DefaultSaveFile.Patched(
            ("saveData", "00 00 00 00 00 00 03", "00 00 00 00 00 00 02"),
            ("saveData", "0B 08 01 08 08 01 D501" + DefaultSaveFile.Hex(DefaultSaveFile.DictionaryClass), "0B 08 01 08 08 01")));
        // The count goes from 7 to 8 and the name, type and value (42) are all added, so the
        // stream stays consistent and the unexpected member is what must be refused.
        files.Add("extra member", WithExtraSaveDataMember());
        files.Add("map without its pairs", DefaultSaveFile.WithTextPatched("map", "KeyValuePairs", "KeyValueSlots"));
        files.Add("pair member renamed", DefaultSaveFile.WithTextPatched("first pair", "value", "worth"));
        files.Add("key of another class", DefaultSaveFile.WithTextPatched("Speed key", "UpgradeTypes", "UpgradeKinds"));
        files.Add("enum member renamed", DefaultSaveFile.WithTextPatched("Speed key", "value__", "value_x"));

        // The kinds are 0, 1 and 2. A 7 is none of them, and in the next case changing Money's 2
        // to 1 gives Boost twice.
        files.Add("unknown upgrade kind", DefaultSaveFile.Patched("Money key", "02000000 00000000", "07000000 00000000"));
        files.Add("duplicate key", DefaultSaveFile.Patched("Money key", "02000000 00000000", "01000000 00000000"));
        files.Add("only two keys", WithoutThirdPair());
        return files;
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedOrForeignFileIsRefusedWithAReason(string _, byte[] file)
    {
        // TryRead has to report bad input through its result; an exception escaping from it would
        // fail the case too.
        bool read = SaveDataReader.TryRead(new MemoryStream(file), out SaveData? data, out string? error);

        Assert.False(read);
        Assert.Null(data);
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    // The declared length alone once made the reader reserve a slot per entry: 800 MB for this 1 KB file.
    [Fact]
    public void DeclaredArrayLengthCostsNothingBeforeItIsRefused()
    {
        byte[] file = HugePairArray();
        // Taken after the file is built, so the difference counts what the reader allocates on
        // this thread and not the test's own arrays.
        long before = GC.GetAllocatedBytesForCurrentThread();

        Assert.False(SaveDataReader.TryRead(new MemoryStream(file), out _, out string? error));

        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 64 * 1024);
        Assert.Contains("100000000", error);
    }

    [Fact]
    public void OversizedStreamIsRefusedEvenWhenItCannotSeek()
    {
        // The stream is longer than the cap by the whole default file, and with CanSeek false the
        // reader cannot rely on a length up front, so it has to notice the excess while reading.
        var endless = new UnseekableStream([.. DefaultSaveFile.Bytes, .. new byte[SaveDataReader.MaxStreamBytes]]);

        Assert.False(SaveDataReader.TryRead(endless, out _, out string? error));
        Assert.Contains("larger than", error);
    }

    private static SaveData ReadOrFail(byte[] file)
    {
        // The reader's reason is passed as the assert message, so a failing test says why the file
        // was refused.
        Assert.True(SaveDataReader.TryRead(new MemoryStream(file), out SaveData? data, out string? error), error);
        return data;
    }

    // The pair array declares 100 million entries and its body is one "that many nulls" record.
    private static byte[] HugePairArray()
    {
        // 00E1F505 read low byte first is 0x05F5E100, which is 100,000,000. Four bytes replace
        // four, so the offsets of the unpatched file still hold on the next line.
        byte[] huge = DefaultSaveFile.Patched("pair array", "01000000 03000000", "01000000 00E1F505");
        return [.. huge[..DefaultSaveFile.Offsets()["first pair"]], .. Convert.FromHexString("0E00E1F505" + "0B")];
    }

    private static byte[] WithoutThirdPair()
    {
        // The declared count drops from 3 to 2 to match the pairs that remain; otherwise the file
        // would be refused for a wrong count instead of a missing kind. The patch keeps the
        // length, so the offsets stay usable for cutting out the third pair.
        byte[] twoLong = DefaultSaveFile.Patched("pair array", "01000000 03000000", "01000000 02000000");
        Dictionary<string, int> offsets = DefaultSaveFile.Offsets();
        return [.. twoLong[..offsets["third pair"]], .. twoLong[offsets["message end"]..]];
    }

    // A bonus Int32 member before upgradeLevels: its name, type code, type info and value all added.
    private static byte[] WithExtraSaveDataMember() =>
        DefaultSaveFile.Patched(
            ("saveData", "07000000", "08000000"),
            ("saveData", DefaultSaveFile.Hex("hadFlipTutorial"), DefaultSaveFile.Hex("hadFlipTutorial") + "05" + DefaultSaveFile.Hex("bonus")),
            ("saveData", "00 00 00 00 00 00 03 0B 08 01 08 08 01", "00 00 00 00 00 00 00 03 0B 08 01 08 08 01 08"),
            ("saveData", "01000000 02000000 00", "01000000 02000000 00 2A000000"));

    /// <summary>
    /// Still a MemoryStream underneath, but a caller that asks CanSeek first is sent down the path
    /// for pipes and the like.
    /// </summary>
    private sealed class UnseekableStream(byte[] bytes) : MemoryStream(bytes)
    {
        public override bool CanSeek => false;
    }
}
