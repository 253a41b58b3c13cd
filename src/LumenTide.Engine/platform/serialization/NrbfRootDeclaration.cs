namespace LumenTide.Platform.Serialization;

/// <summary>
/// How the root object's class record declares one of its members. The standard decoder hands out a
/// member declared as Object that holds an object exactly as it hands out a class-typed member, so
/// where the declaration matters it is read here, from the root's own class record. Only streams
/// whose root is the first object after the header and its library records are accepted.
/// </summary>
internal static class NrbfRootDeclaration
{
    /// <summary>
    /// The declared type of the root's member <paramref name="memberName"/>; for a primitive member also
    /// its primitive type (otherwise 0).
    /// </summary>
    /// <exception cref="InvalidDataException">The root is not where it belongs or has no such member.</exception>
    public static NrbfBinaryType MemberType(ReadOnlySpan<byte> stream, ReadOnlySpan<byte> memberName, out NrbfPrimitiveType primitive)
    {
        var reader = new NrbfReader(stream);
        if (reader.ReadByte() != (byte)NrbfRecordType.SerializedStreamHeader)
        {
            throw new InvalidDataException("the stream does not start with a stream header");
        }

        int rootId = reader.ReadInt32();
        reader.ReadInt32(); // header id
        reader.ReadInt32(); // format version, major
        reader.ReadInt32(); // and minor

        var record = (NrbfRecordType)reader.ReadByte();
        while (record == NrbfRecordType.BinaryLibrary)
        {
            reader.ReadInt32();
            reader.ReadString();
            record = (NrbfRecordType)reader.ReadByte();
        }

        if (record is not (NrbfRecordType.ClassWithMembersAndTypes or NrbfRecordType.SystemClassWithMembersAndTypes)
            || reader.ReadInt32() != rootId)
        {
            throw new InvalidDataException("the root is not the first object of the stream, with its member types");
        }

        reader.ReadString(); // class name
        int count = reader.ReadInt32();
        int at = -1;
        for (int i = 0; i < count; i++)
        {
            if (reader.Text(reader.ReadString()).SequenceEqual(memberName)) at = i;
        }

        if (at < 0) throw new InvalidDataException("the root does not declare the member");

        // The type codes, one per member, then the extra type information of each member in turn.
        int typesAt = reader.Position;
        for (int i = 0; i < count; i++) reader.ReadByte();
        var type = (NrbfBinaryType)stream[typesAt + at];
        for (int i = 0; i < at; i++) SkipTypeInfo(ref reader, (NrbfBinaryType)stream[typesAt + i]);
        primitive = type == NrbfBinaryType.Primitive ? (NrbfPrimitiveType)reader.ReadByte() : 0;
        return type;
    }

    private static void SkipTypeInfo(ref NrbfReader reader, NrbfBinaryType type)
    {
        switch (type)
        {
            case NrbfBinaryType.Primitive or NrbfBinaryType.PrimitiveArray:
                reader.ReadByte();
                break;
            case NrbfBinaryType.SystemClass:
                reader.ReadString();
                break;
            case NrbfBinaryType.Class:
                reader.ReadString();
                reader.ReadInt32();
                break;
        }
    }
}
