using LumenTide.Economy;

namespace LumenTide.Platform.Serialization;

/// <summary>
/// Writes a <see cref="SaveData"/> as one binary-serialization stream, record for record as the
/// classic .NET binary formatter writes this graph, so the file stays readable by standard tools.
/// </summary>
/// <remarks>
/// Ids follow that writer's single counter, in order of first reference: the root is 1, the game
/// library 2, the upgrade map 3, its comparer 4 and its pair array 5. The pairs and their enum
/// keys are value types written inline, which that writer numbers on with negative ids
/// (-6 pair, -7 its key, -8 pair, -9 key, ...). Repeated pairs and keys reuse the first
/// one's class description through a ClassWithId record.
/// </remarks>
public static class SaveDataWriter
{
    private const int RootId = 1;
    private const int GameLibraryId = 2;
    private const int DictionaryId = 3;
    private const int ComparerId = 4;
    private const int PairArrayId = 5;
    private const int FirstInlineId = 6;

    /// <summary>The record's members as its class record declares them; the reader holds files to the same.</summary>
    internal static readonly NrbfMember[] SaveDataMembers =
    [
        NrbfMember.OfPrimitive(nameof(SaveData.appVersion), NrbfPrimitiveType.Single),
        NrbfMember.OfPrimitive(nameof(SaveData.cash), NrbfPrimitiveType.Int32),
        NrbfMember.OfPrimitive(nameof(SaveData.newGame), NrbfPrimitiveType.Boolean),
        NrbfMember.OfPrimitive(nameof(SaveData.actualLevelNumber), NrbfPrimitiveType.Int32),
        NrbfMember.OfPrimitive(nameof(SaveData.lastLevelIndex), NrbfPrimitiveType.Int32),
        NrbfMember.OfPrimitive(nameof(SaveData.hadFlipTutorial), NrbfPrimitiveType.Boolean),
        NrbfMember.OfSystemClass(nameof(SaveData.upgradeLevels), SaveFileLayout.DictionaryClass),
    ];

    private static readonly NrbfMember[] DictionaryMembers =
    [
        NrbfMember.OfPrimitive(SaveFileLayout.DictionaryVersion, NrbfPrimitiveType.Int32),
        NrbfMember.OfSystemClass(SaveFileLayout.DictionaryComparer, SaveFileLayout.ComparerClass),
        NrbfMember.OfPrimitive(SaveFileLayout.DictionaryHashSize, NrbfPrimitiveType.Int32),
        NrbfMember.OfSystemClass(SaveFileLayout.DictionaryPairs, SaveFileLayout.PairArrayClass),
    ];

    private static readonly NrbfMember[] PairMembers =
    [
        NrbfMember.OfClass(SaveFileLayout.PairKey, SaveFileLayout.UpgradeTypesClass, GameLibraryId),
        NrbfMember.OfPrimitive(SaveFileLayout.PairValue, NrbfPrimitiveType.Int32),
    ];

    private static readonly NrbfMember[] EnumMembers =
    [
        NrbfMember.OfPrimitive(SaveFileLayout.EnumValue, NrbfPrimitiveType.Int32),
    ];

    /// <summary>Writes the whole stream for <paramref name="data"/> to <paramref name="output"/>.</summary>
    /// <exception cref="InvalidDataException">
    /// The upgrade map does not hold exactly one level per upgrade kind; such a record could not be
    /// read back, so nothing is written.
    /// </exception>
    public static void Write(Stream output, SaveData data)
    {
        ArgumentNullException.ThrowIfNull(output);
        // Built in memory first so a refused or failed write leaves nothing half-written.
        using MemoryStream buffer = Encode(data);
        buffer.WriteTo(output);
    }

    /// <summary>The whole stream for <paramref name="data"/> as bytes.</summary>
    public static byte[] ToBytes(SaveData data)
    {
        using MemoryStream buffer = Encode(data);
        return buffer.ToArray();
    }

    private static MemoryStream Encode(SaveData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        int[] levels = UpgradeLevelsInFileOrder(data.upgradeLevels);

        var buffer = new MemoryStream();
        using (var writer = new NrbfWriter(buffer))
        {
            writer.WriteHeader(RootId);
            writer.WriteLibrary(GameLibraryId, SaveFileLayout.GameLibrary);

            writer.WriteClassWithMembersAndTypes(RootId, SaveFileLayout.SaveDataClass, SaveDataMembers, GameLibraryId);
            writer.WriteValue(data.appVersion);
            writer.WriteValue(data.cash);
            writer.WriteValue(data.newGame);
            writer.WriteValue(data.actualLevelNumber);
            writer.WriteValue(data.lastLevelIndex);
            writer.WriteValue(data.hadFlipTutorial);
            writer.WriteMemberReference(DictionaryId);

            writer.WriteSystemClassWithMembersAndTypes(DictionaryId, SaveFileLayout.DictionaryClass, DictionaryMembers);
            // The map's change counter has no meaning for the game; write the count of a map freshly filled.
            writer.WriteValue(levels.Length);
            writer.WriteMemberReference(ComparerId);
            // EnsureCapacity(0) changes nothing and reports the map's current bucket count.
            writer.WriteValue(data.upgradeLevels.EnsureCapacity(0));
            writer.WriteMemberReference(PairArrayId);

            writer.WriteSystemClassWithMembersAndTypes(ComparerId, SaveFileLayout.ComparerClass, []);

            writer.WriteSystemClassArray(PairArrayId, levels.Length, SaveFileLayout.PairClass);
            WritePairs(writer, levels);

            writer.WriteMessageEnd();
        }

        return buffer;
    }

    private static void WritePairs(NrbfWriter writer, int[] levels)
    {
        int firstPairId = -FirstInlineId;
        int firstKeyId = -(FirstInlineId + 1);
        for (int i = 0; i < levels.Length; i++)
        {
            int pairId = -(FirstInlineId + 2 * i);
            int keyId = pairId - 1;
            if (i == 0)
            {
                writer.WriteSystemClassWithMembersAndTypes(pairId, SaveFileLayout.PairClass, PairMembers);
                writer.WriteClassWithMembersAndTypes(keyId, SaveFileLayout.UpgradeTypesClass, EnumMembers, GameLibraryId);
            }
            else
            {
                writer.WriteClassWithId(pairId, firstPairId);
                writer.WriteClassWithId(keyId, firstKeyId);
            }

            writer.WriteValue((int)SaveFileLayout.UpgradeKinds[i]);
            writer.WriteValue(levels[i]);
        }
    }

    private static int[] UpgradeLevelsInFileOrder(Dictionary<UpgradeTypes, int>? upgradeLevels)
    {
        if (upgradeLevels is null)
        {
            throw new InvalidDataException("upgradeLevels is missing.");
        }

        if (upgradeLevels.Count != SaveFileLayout.UpgradeKinds.Length)
        {
            throw new InvalidDataException(
                $"upgradeLevels holds {upgradeLevels.Count} entries, expected one per upgrade kind ({SaveFileLayout.UpgradeKinds.Length}).");
        }

        return Array.ConvertAll(SaveFileLayout.UpgradeKinds, kind =>
            upgradeLevels.TryGetValue(kind, out int level)
                ? level
                : throw new InvalidDataException($"upgradeLevels has no level for {kind}."));
    }
}
