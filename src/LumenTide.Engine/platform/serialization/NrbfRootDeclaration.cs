namespace LumenTide.Platform.Serialization;

/// <summary>
/// How the root object's class record declares its members. The standard decoder hands out a member
/// declared as Object just as one declared as its own type (an Int32 in an Object slot reads as a bare
/// Int32, an object as its class record), so where the declaration matters it is read here, from the
/// root's own class record. Only streams whose root is the first object after the header and its
/// library records are accepted.
/// </summary>
internal static class NrbfRootDeclaration
{
    /// <summary>
    /// The index in <paramref name="expected"/> of the first member the root declares with another type
    /// than listed there, or -1 when every member is declared as listed. Members are matched by name,
    /// in any order; a class-typed member may name any class of any library, a primitive one must be of
    /// the listed primitive type.
    /// </summary>
    /// <exception cref="InvalidDataException">The root is not where it belongs or declares other members.</exception>
    public static int FirstMisdeclared(ReadOnlySpan<byte> stream, ReadOnlySpan<NrbfMember> expected)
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
        if (count != expected.Length)
        {
            throw new InvalidDataException($"the root declares {count} members, expected {expected.Length}");
        }

        Span<int> listed = stackalloc int[count];
        for (int i = 0; i < count; i++)
        {
            ReadOnlySpan<byte> name = reader.Text(reader.ReadString());
            listed[i] = IndexOf(expected, name, i);
            if (listed[i] < 0)
            {
                throw new InvalidDataException($"the root declares the member {System.Text.Encoding.UTF8.GetString(name)}, which its record does not have");
            }
        }

        // The type codes, one per member, then the extra type information of each member in turn.
        int typesAt = reader.Position;
        reader.Skip(count);
        for (int i = 0; i < count; i++)
        {
            var type = (NrbfBinaryType)stream[typesAt + i];
            NrbfPrimitiveType primitive = ReadTypeInfo(ref reader, type);
            NrbfMember want = expected[listed[i]];
            bool asListed = want.Type == NrbfBinaryType.Primitive
                ? type == NrbfBinaryType.Primitive && primitive == want.Primitive
                : type is NrbfBinaryType.SystemClass or NrbfBinaryType.Class;
            if (!asListed) return listed[i];
        }

        return -1;
    }

    // Members are written in their listed order, so the name is looked for at its own place first.
    private static int IndexOf(ReadOnlySpan<NrbfMember> members, ReadOnlySpan<byte> name, int likely)
    {
        if (likely < members.Length && System.Text.Ascii.Equals(name, members[likely].Name)) return likely;
        for (int i = 0; i < members.Length; i++)
        {
            if (System.Text.Ascii.Equals(name, members[i].Name)) return i;
        }

        return -1;
    }

    // Returns the primitive type of a primitive member (0 for the others) and steps over the rest.
    private static NrbfPrimitiveType ReadTypeInfo(ref NrbfReader reader, NrbfBinaryType type)
    {
        switch (type)
        {
            case NrbfBinaryType.Primitive or NrbfBinaryType.PrimitiveArray:
                return (NrbfPrimitiveType)reader.ReadByte();
            case NrbfBinaryType.SystemClass:
                reader.ReadString();
                break;
            case NrbfBinaryType.Class:
                reader.ReadString();
                reader.ReadInt32();
                break;
        }

        return 0;
    }
}
