using System.Text;

namespace LumenTide.Tests.Economy;

/// <summary>
/// The exact stream written for a record of defaults, spelled out record by record. Every byte
/// that is not text is a hex literal here, so any change of the file format shows up as a diff.
/// Each fragment starts at a record's type byte and runs to the next record.
/// </summary>
internal static class DefaultSaveFile
{
    public const string GameLibrary = "LumenTide, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";
    private const string KeyArgument = "[UpgradeTypes, " + GameLibrary + "]";
    private const string Int32Argument = "[System.Int32, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]";
    public const string DictionaryClass = "System.Collections.Generic.Dictionary`2[" + KeyArgument + "," + Int32Argument + "]";
    public const string ComparerClass = "System.Collections.Generic.EnumEqualityComparer`1[" + KeyArgument + "]";
    public const string PairClass = "System.Collections.Generic.KeyValuePair`2[" + KeyArgument + "," + Int32Argument + "]";

    public static readonly (string Name, string Hex)[] Records = RecordsNaming("", ["08", "0C", "D501", "8301", "D701", "D901"]);

    /// <summary>
    /// The same file as earlier builds wrote it, with the record's classes named in their namespace.
    /// Only the names and their length prefixes differ.
    /// </summary>
    public static byte[] EarlierBuildBytes =>
        Join(RecordsNaming("LumenTide.Economy.", ["1A", "1E", "E701", "9501", "E901", "EB01"]));

    // The length prefixes are given as literals, in the order: record class, key class, map class,
    // comparer class, pair class, pair array class.
    private static (string Name, string Hex)[] RecordsNaming(string ns, string[] prefixes)
    {
        string saveData = ns + "SaveData";
        string upgradeTypes = ns + "UpgradeTypes";
        string key = "[" + upgradeTypes + ", " + GameLibrary + "]";
        string map = "System.Collections.Generic.Dictionary`2[" + key + "," + Int32Argument + "]";
        string comparer = "System.Collections.Generic.EnumEqualityComparer`1[" + key + "]";
        string pair = "System.Collections.Generic.KeyValuePair`2[" + key + "," + Int32Argument + "]";
        (string recordPrefix, string keyPrefix, string mapPrefix, string comparerPrefix, string pairPrefix, string arrayPrefix) =
            (prefixes[0], prefixes[1], prefixes[2], prefixes[3], prefixes[4], prefixes[5]);
        return
        [
            ("header", "00 01000000 FFFFFFFF 01000000 00000000"),
            ("library", "0C 02000000" + Text("40", GameLibrary)),
            ("saveData",
                "05 01000000" + Text(recordPrefix, saveData) + "07000000"
                + Text("0A", "appVersion") + Text("04", "cash") + Text("07", "newGame")
                + Text("11", "actualLevelNumber") + Text("0E", "lastLevelIndex") + Text("0F", "hadFlipTutorial")
                + Text("0D", "upgradeLevels")
                + "00 00 00 00 00 00 03" + "0B 08 01 08 08 01" + Text(mapPrefix, map)
                + "02000000"
                // -0.01f, cash 0, new game, level 1, scene 2, no tutorial
                + "0AD723BC 00000000 01 01000000 02000000 00"),
            ("reference to the map", "09 03000000"),
            ("map",
                "04 03000000" + Text(mapPrefix, map) + "04000000"
                + Text("07", "Version") + Text("08", "Comparer") + Text("08", "HashSize") + Text("0D", "KeyValuePairs")
                + "00 03 00 03" + "08" + Text(comparerPrefix, comparer) + "08" + Text(arrayPrefix, pair + "[]")
                + "03000000"), // Version
            ("reference to the comparer", "09 04000000" + "03000000"), // then HashSize
            ("reference to the pairs", "09 05000000"),
            ("comparer", "04 04000000" + Text(comparerPrefix, comparer) + "00000000"),
            ("pair array", "07 05000000 00 01000000 03000000 03" + Text(pairPrefix, pair)),
            ("first pair",
                "04 FAFFFFFF" + Text(pairPrefix, pair) + "02000000" + Text("03", "key") + Text("05", "value")
                + "04 00" + Text(keyPrefix, upgradeTypes) + "02000000" + "08"),
            ("Speed key", "05 F9FFFFFF" + Text(keyPrefix, upgradeTypes) + "01000000" + Text("07", "value__")
                + "00 08 02000000" + "00000000" + "00000000"), // Speed, then the pair's level
            ("second pair", "01 F8FFFFFF FAFFFFFF"),
            ("Boost key", "01 F7FFFFFF F9FFFFFF" + "01000000" + "00000000"),
            ("third pair", "01 F6FFFFFF FAFFFFFF"),
            ("Money key", "01 F5FFFFFF F9FFFFFF" + "02000000" + "00000000"),
            ("message end", "0B"),
        ];
    }

    public static byte[] Bytes => Join(Records);

    private static byte[] Join((string Name, string Hex)[] records) =>
        Convert.FromHexString(string.Concat(records.Select(r => Compact(r.Hex))));

    /// <summary>Where each record starts in <see cref="Bytes"/>, by name.</summary>
    public static Dictionary<string, int> Offsets()
    {
        var offsets = new Dictionary<string, int>();
        int offset = 0;
        foreach ((string name, string hex) in Records)
        {
            offsets[name] = offset;
            offset += Compact(hex).Length / 2;
        }

        return offsets;
    }

    /// <summary>
    /// The default file with hex replaced inside named records, patch after patch; each old hex must
    /// occur exactly once in its record, on a byte boundary.
    /// </summary>
    public static byte[] Patched(params (string Record, string Old, string New)[] patches)
    {
        Assert.All(patches, patch => Assert.Contains(patch.Record, Records.Select(r => r.Name)));
        return Convert.FromHexString(string.Concat(Records.Select(r => patches
            .Where(patch => patch.Record == r.Name)
            .Aggregate(Compact(r.Hex), (hex, patch) => ReplaceOnce(hex, patch.Old, patch.New)))));
    }

    public static byte[] Patched(string record, string oldHex, string newHex) => Patched((record, oldHex, newHex));

    /// <summary>The default file with a text of one record replaced by another of the same length.</summary>
    public static byte[] WithTextPatched(string record, string oldText, string newText)
    {
        Assert.Equal(oldText.Length, newText.Length);
        return Patched(record, Hex(oldText), Hex(newText));
    }

    public static string Hex(string text) => Convert.ToHexString(Encoding.UTF8.GetBytes(text));

    // A length-prefixed string; the prefix is given as a literal so its encoding is pinned too.
    private static string Text(string lengthPrefixHex, string text) => lengthPrefixHex + Hex(text);

    private static string Compact(string hex) => hex.Replace(" ", "");

    private static string ReplaceOnce(string hex, string oldHex, string newHex)
    {
        string old = Compact(oldHex);
        int[] hits = Enumerable.Range(0, hex.Length / 2)
            .Select(i => 2 * i)
            .Where(at => string.CompareOrdinal(hex, at, old, 0, old.Length) == 0)
            .ToArray();
        Assert.True(hits.Length == 1, $"{oldHex} occurs {hits.Length} times");
        return hex[..hits[0]] + Compact(newHex) + hex[(hits[0] + old.Length)..];
    }
}
