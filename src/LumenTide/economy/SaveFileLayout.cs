using LumenTide.Economy;

namespace LumenTide.Platform.Serialization;

/// <summary>
/// The names the save file records for the save record's object graph: the libraries, the type
/// names and the member names, spelled as the classic .NET binary formatter spells them for
/// <see cref="SaveData"/>, its upgrade map, the map's comparer and its key/value pairs.
/// </summary>
internal static class SaveFileLayout
{
    /// <summary>
    /// The game's code library as the file names it. The version is pinned at 0.0.0.0 so that the
    /// file does not change with the assembly version of a build.
    /// </summary>
    public const string GameLibrary = "LumenTide, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>The core library under its classic name, which classic writers record for core types.</summary>
    public const string CoreLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    // The record's own classes are named as a standard writer names classes outside any namespace,
    // whatever namespace the code keeps them in. Earlier builds wrote them namespaced; the reader takes both.
    public const string SaveDataClass = "SaveData";
    public const string UpgradeTypesClass = "UpgradeTypes";

    // Generic type names carry their type arguments assembly-qualified, each in brackets.
    private const string UpgradeTypesArgument = "[" + UpgradeTypesClass + ", " + GameLibrary + "]";
    private const string Int32Argument = "[System.Int32, " + CoreLibrary + "]";

    public const string DictionaryClass =
        "System.Collections.Generic.Dictionary`2[" + UpgradeTypesArgument + "," + Int32Argument + "]";

    /// <summary>The default equality comparer of an int-backed enum key; it serializes no members.</summary>
    public const string ComparerClass =
        "System.Collections.Generic.EnumEqualityComparer`1[" + UpgradeTypesArgument + "]";

    public const string PairClass =
        "System.Collections.Generic.KeyValuePair`2[" + UpgradeTypesArgument + "," + Int32Argument + "]";

    public const string PairArrayClass = PairClass + "[]";

    // Members of the dictionary, as it serializes itself.
    public const string DictionaryVersion = "Version";
    public const string DictionaryComparer = "Comparer";
    public const string DictionaryHashSize = "HashSize";
    public const string DictionaryPairs = "KeyValuePairs";

    // Members of a key/value pair and of an enum value.
    public const string PairKey = "key";
    public const string PairValue = "value";
    public const string EnumValue = "value__";

    /// <summary>Every upgrade kind, in the order the file lists them (their numeric order).</summary>
    public static readonly UpgradeTypes[] UpgradeKinds = Enum.GetValues<UpgradeTypes>();
}
