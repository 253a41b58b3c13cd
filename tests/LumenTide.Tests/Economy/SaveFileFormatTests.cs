/*
 * Pins down the bytes SaveDataWriter produces. The default record is compared with a stored file,
 * and a changed one is read by the platform's own NrbfDecoder, so class names, member names and
 * order are checked without help from SaveDataReader. The last test covers records the writer must
 * turn down.
 */
using System.Formats.Nrbf;
using LumenTide.Economy;
using LumenTide.Platform.Serialization;

namespace LumenTide.Tests.Economy;

public class SaveFileFormatTests
{
    [Fact]
    public void DefaultRecordIsWrittenByteForByte()
    {
        Assert.Equal(Convert.ToHexString(DefaultSaveFile.Bytes), Convert.ToHexString(SaveDataWriter.ToBytes(new SaveData())));
    }

    [Fact]
    public void StandardDecoderSeesTheClassesAndMembersOfTheRecord()
    {
        var data = new SaveData { cash = 40 };
        // Filled out of order on purpose: the file still lists the kinds in their own order.
        data.upgradeLevels = new() { [UpgradeTypes.Money] = 3, [UpgradeTypes.Speed] = 1, [UpgradeTypes.Boost] = 2 };

        // The decoder knows nothing of the game's types and exposes only the names and values in
        // the stream, so a mistake shared by the game's writer and reader would still show here.
        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(SaveDataWriter.ToBytes(data)));

        Assert.Equal("SaveData", root.TypeName.FullName);
        Assert.Equal("LumenTide, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null", root.TypeName.AssemblyName!.FullName);
        Assert.Equal(
            ["appVersion", "cash", "newGame", "actualLevelNumber", "lastLevelIndex", "hadFlipTutorial", "upgradeLevels"],
            root.MemberNames);
        Assert.Equal(-0.01f, root.GetSingle("appVersion"));
        Assert.Equal(40, root.GetInt32("cash"));
        Assert.True(root.GetBoolean("newGame"));

        ClassRecord map = root.GetClassRecord("upgradeLevels")!;
        Assert.Equal(DefaultSaveFile.DictionaryClass, map.TypeName.FullName);
        Assert.Equal(["Version", "Comparer", "HashSize", "KeyValuePairs"], map.MemberNames);
        ClassRecord comparer = map.GetClassRecord("Comparer")!;
        Assert.Equal(DefaultSaveFile.ComparerClass, comparer.TypeName.FullName);
        Assert.Empty(comparer.MemberNames);

        var pairs = (SZArrayRecord<SerializationRecord>)map.GetRawValue("KeyValuePairs")!;
        Assert.Equal(DefaultSaveFile.PairClass + "[]", pairs.TypeName.FullName);
        // Select is lazy: the asserts inside it run only when the final comparison walks the
        // sequence, so removing that comparison would silently drop them as well.
        var written = pairs.GetArray().Cast<ClassRecord>().Select(pair =>
        {
            ClassRecord key = pair.GetClassRecord("key")!;
            Assert.Equal(DefaultSaveFile.PairClass, pair.TypeName.FullName);
            Assert.Equal("UpgradeTypes", key.TypeName.FullName);
            return (key.GetInt32("value__"), pair.GetInt32("value"));
        });
        // The map was filled as Money 3, Speed 1, Boost 2; sorted by kind number it must come out
        // as (0, 1), (1, 2), (2, 3).
        Assert.Equal([(0, 1), (1, 2), (2, 3)], written);
    }

    /// <summary>
    /// The last map has the right number of entries but a wrong kind, so a check that only counts
    /// them would let it pass.
    /// </summary>
    public static TheoryData<string, Dictionary<UpgradeTypes, int>?> UnwritableMaps => new()
    {
        { "no map", null },
        { "a kind missing", new() { [UpgradeTypes.Speed] = 1, [UpgradeTypes.Boost] = 1 } },
        { "an unknown kind", new() { [UpgradeTypes.Speed] = 1, [UpgradeTypes.Boost] = 1, [UpgradeTypes.Money] = 1, [(UpgradeTypes)3] = 1 } },
        { "an unknown kind in place of one", new() { [UpgradeTypes.Speed] = 1, [UpgradeTypes.Boost] = 1, [(UpgradeTypes)7] = 1 } },
    };

    // Such a record could not be read back, so writing it would lose the progress at the next start.
    [Theory]
    [MemberData(nameof(UnwritableMaps))]
    public void RecordWhoseMapCannotBeReadBackIsNotWritten(string _, Dictionary<UpgradeTypes, int>? map)
    {
        var output = new MemoryStream();

        Assert.Throws<InvalidDataException>(() => SaveDataWriter.Write(output, new SaveData { upgradeLevels = map! }));
        // An empty stream shows that the map is checked before the first byte goes out, so a
        // refused record leaves no partial output.
        Assert.Equal(0, output.Length);
    }
}
