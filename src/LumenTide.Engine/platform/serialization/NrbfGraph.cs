namespace LumenTide.Platform.Serialization;

/// <summary>
/// A small object graph decoded from one binary-serialization stream, as plain data: classes with
/// their declared member types and values, arrays with their elements, references by id. No type
/// the stream names is ever loaded. The caller's <see cref="NrbfLimits"/> bound every count the
/// stream declares, and each is checked before anything is read or allocated for it, so a short
/// stream cannot make the decoder reserve room for millions of entries.
/// Only what a plain record graph needs is accepted: members that are booleans, 32-bit integers,
/// floats or classes, one-dimensional arrays of classes, references and nulls.
/// </summary>
internal ref struct NrbfGraph
{
    private NrbfReader reader;
    private readonly NrbfLimits limits;
    private readonly List<NrbfClassLayout> layouts;
    private readonly List<NrbfObject> objects;
    private readonly List<NrbfValue> values;

    private NrbfGraph(ReadOnlySpan<byte> bytes, NrbfLimits limits)
    {
        reader = new NrbfReader(bytes);
        this.limits = limits;
        // Room for a graph at its limits from the start: the lists never grow while decoding.
        layouts = new List<NrbfClassLayout>(limits.MaxObjects);
        objects = new List<NrbfObject>(limits.MaxObjects);
        values = new List<NrbfValue>(limits.MaxObjects * limits.MaxMembers);
    }

    /// <summary>The id of the object the stream header names as the root.</summary>
    public int RootId { get; private set; }

    /// <summary>Decodes the whole stream; the message end must be its last byte.</summary>
    /// <exception cref="InvalidDataException">The stream is damaged, cut short or holds more than the limits allow.</exception>
    public static NrbfGraph Decode(ReadOnlySpan<byte> bytes, NrbfLimits limits)
    {
        var graph = new NrbfGraph(bytes, limits);
        graph.ReadStream();
        return graph;
    }

    public readonly ReadOnlySpan<byte> Text(TextSpan text) => reader.Text(text);

    /// <summary>The object with this id; a reference to an object the stream never wrote is damage.</summary>
    public readonly NrbfObject Find(int id)
    {
        foreach (NrbfObject candidate in objects)
        {
            if (candidate.Id == id) return candidate;
        }

        throw new InvalidDataException($"a reference points at object {id}, which the stream does not hold");
    }

    /// <summary>The object a class-typed member or an array element holds, inline or by reference.</summary>
    public readonly NrbfObject Resolve(NrbfValue value, string what) => value.Kind switch
    {
        NrbfValueKind.Object => objects[value.Bits],
        NrbfValueKind.Reference => Find(value.Bits),
        NrbfValueKind.Null => throw new InvalidDataException($"{what} is null"),
        _ => throw new InvalidDataException($"{what} is a plain value, not an object"),
    };

    public readonly NrbfValue Value(NrbfObject owner, int index) => values[owner.FirstValue + index];

    private void ReadStream()
    {
        if (reader.ReadByte() != (byte)NrbfRecordType.SerializedStreamHeader)
        {
            throw new InvalidDataException("the stream does not start with a stream header");
        }

        RootId = reader.ReadInt32();
        reader.ReadInt32(); // header id: message headers are not used
        int major = reader.ReadInt32();
        int minor = reader.ReadInt32();
        if (major != 1 || minor != 0)
        {
            throw new InvalidDataException($"the stream is of format version {major}.{minor}, expected 1.0");
        }

        while (true)
        {
            var type = (NrbfRecordType)reader.ReadByte();
            switch (type)
            {
                case NrbfRecordType.MessageEnd:
                    if (reader.Remaining != 0)
                    {
                        throw new InvalidDataException($"{reader.Remaining} unexpected bytes after the end of the record");
                    }

                    return;
                case NrbfRecordType.BinaryLibrary:
                    SkipLibrary();
                    break;
                case NrbfRecordType.ClassWithMembersAndTypes or NrbfRecordType.SystemClassWithMembersAndTypes
                    or NrbfRecordType.ClassWithId or NrbfRecordType.BinaryArray:
                    ReadObject(type, depth: 0);
                    break;
                default:
                    throw new InvalidDataException($"record type {type} at byte {reader.Position - 1} has no place in this stream");
            }
        }
    }

    private void SkipLibrary()
    {
        reader.ReadInt32();
        reader.ReadString();
    }

    private int ReadObject(NrbfRecordType type, int depth)
    {
        if (depth > limits.MaxNesting)
        {
            throw new InvalidDataException($"objects are nested deeper than {limits.MaxNesting}");
        }

        if (objects.Count == limits.MaxObjects)
        {
            throw new InvalidDataException($"the stream holds more than {limits.MaxObjects} objects");
        }

        int id = reader.ReadInt32();
        foreach (NrbfObject existing in objects)
        {
            if (existing.Id == id) throw new InvalidDataException($"object id {id} is used twice");
        }

        NrbfClassLayout? layout;
        int count;
        switch (type)
        {
            case NrbfRecordType.ClassWithId:
                layout = FindLayout(reader.ReadInt32());
                count = layout.MemberCount;
                break;
            case NrbfRecordType.BinaryArray:
                layout = null;
                count = ReadArrayInfo();
                break;
            default:
                layout = ReadClassLayout(id, withLibrary: type == NrbfRecordType.ClassWithMembersAndTypes);
                count = layout.MemberCount;
                break;
        }

        // The slots are taken before the values are read, since an inline value adds objects of its own.
        int index = objects.Count;
        objects.Add(new NrbfObject(id, layout, values.Count, count));
        int first = values.Count;
        for (int i = 0; i < count; i++) values.Add(default);

        for (int i = 0; i < count; i++)
        {
            values[first + i] = layout is null || layout.Types[i] != NrbfBinaryType.Primitive
                ? ReadObjectValue(depth)
                : ReadPrimitive(layout.Primitives[i]);
        }

        return index;
    }

    private NrbfClassLayout ReadClassLayout(int id, bool withLibrary)
    {
        TextSpan name = reader.ReadString();
        int count = reader.ReadInt32();
        if (count < 0 || count > limits.MaxMembers)
        {
            throw new InvalidDataException($"a class declares {count} members; no class here has more than {limits.MaxMembers}");
        }

        var memberNames = new TextSpan[count];
        for (int i = 0; i < count; i++) memberNames[i] = reader.ReadString();

        var types = new NrbfBinaryType[count];
        for (int i = 0; i < count; i++)
        {
            types[i] = (NrbfBinaryType)reader.ReadByte();
            if (types[i] is not (NrbfBinaryType.Primitive or NrbfBinaryType.SystemClass or NrbfBinaryType.Class))
            {
                throw new InvalidDataException(
                    $"member {Utf8(memberNames[i])} is declared as {types[i]}; only numbers, booleans and classes belong here");
            }
        }

        var primitives = new NrbfPrimitiveType[count];
        for (int i = 0; i < count; i++)
        {
            if (types[i] == NrbfBinaryType.Primitive)
            {
                primitives[i] = ReadPrimitiveType(memberNames[i]);
            }
            else
            {
                ReadClassTypeInfo(types[i]);
            }
        }

        if (withLibrary) reader.ReadInt32();

        var layout = new NrbfClassLayout(id, name, memberNames, types, primitives);
        layouts.Add(layout);
        return layout;
    }

    private int ReadArrayInfo()
    {
        var arrayType = (NrbfArrayType)reader.ReadByte();
        int rank = reader.ReadInt32();
        if (arrayType != NrbfArrayType.Single || rank != 1)
        {
            throw new InvalidDataException($"an array is of kind {arrayType} with rank {rank}; only one-dimensional arrays belong here");
        }

        int length = reader.ReadInt32();
        if (length < 0 || length > limits.MaxArrayLength)
        {
            throw new InvalidDataException($"an array declares {length} elements; no array here holds more than {limits.MaxArrayLength}");
        }

        var elementType = (NrbfBinaryType)reader.ReadByte();
        if (elementType is not (NrbfBinaryType.SystemClass or NrbfBinaryType.Class))
        {
            throw new InvalidDataException($"an array holds elements of kind {elementType}; only arrays of classes belong here");
        }

        ReadClassTypeInfo(elementType);
        return length;
    }

    private void ReadClassTypeInfo(NrbfBinaryType type)
    {
        reader.ReadString();
        if (type == NrbfBinaryType.Class) reader.ReadInt32(); // library id
    }

    private NrbfPrimitiveType ReadPrimitiveType(TextSpan memberName)
    {
        var primitive = (NrbfPrimitiveType)reader.ReadByte();
        return primitive is NrbfPrimitiveType.Boolean or NrbfPrimitiveType.Int32 or NrbfPrimitiveType.Single
            ? primitive
            : throw new InvalidDataException($"member {Utf8(memberName)} is of primitive type {(byte)primitive}, which has no place here");
    }

    private NrbfValue ReadPrimitive(NrbfPrimitiveType primitive) => primitive switch
    {
        NrbfPrimitiveType.Boolean => new NrbfValue(NrbfValueKind.Boolean, reader.ReadBoolean() ? 1 : 0),
        NrbfPrimitiveType.Single => new NrbfValue(NrbfValueKind.Single, reader.ReadInt32()),
        _ => new NrbfValue(NrbfValueKind.Int32, reader.ReadInt32()),
    };

    // The value of a class-typed member or an array element: a reference, a null or an object written in place.
    private NrbfValue ReadObjectValue(int depth)
    {
        while (true)
        {
            var type = (NrbfRecordType)reader.ReadByte();
            switch (type)
            {
                case NrbfRecordType.BinaryLibrary:
                    SkipLibrary(); // a library may be declared just before the first object of it
                    continue;
                case NrbfRecordType.MemberReference:
                    return new NrbfValue(NrbfValueKind.Reference, reader.ReadInt32());
                case NrbfRecordType.ObjectNull:
                    return new NrbfValue(NrbfValueKind.Null, 0);
                case NrbfRecordType.ClassWithMembersAndTypes or NrbfRecordType.SystemClassWithMembersAndTypes
                    or NrbfRecordType.ClassWithId or NrbfRecordType.BinaryArray:
                    return new NrbfValue(NrbfValueKind.Object, ReadObject(type, depth + 1));
                default:
                    throw new InvalidDataException($"record type {type} at byte {reader.Position - 1} stands where an object belongs");
            }
        }
    }

    private readonly NrbfClassLayout FindLayout(int metadataId)
    {
        foreach (NrbfClassLayout layout in layouts)
        {
            if (layout.Id == metadataId) return layout;
        }

        throw new InvalidDataException($"an object reuses the class of object {metadataId}, which no class record describes");
    }

    public readonly string Utf8(TextSpan text) => System.Text.Encoding.UTF8.GetString(Text(text));
}

/// <summary>The most a stream may declare; each limit is what the record being read can hold.</summary>
internal readonly record struct NrbfLimits(int MaxObjects, int MaxMembers, int MaxArrayLength, int MaxNesting);

/// <summary>A class as its class record describes it: name, member names and declared member types.</summary>
internal sealed class NrbfClassLayout(int id, TextSpan name, TextSpan[] memberNames, NrbfBinaryType[] types, NrbfPrimitiveType[] primitives)
{
    public int Id { get; } = id;
    public TextSpan Name { get; } = name;
    public TextSpan[] MemberNames { get; } = memberNames;
    public NrbfBinaryType[] Types { get; } = types;
    /// <summary>The primitive type of each primitive member; unused for the others.</summary>
    public NrbfPrimitiveType[] Primitives { get; } = primitives;
    public int MemberCount => MemberNames.Length;
}

/// <summary>One object of the stream: a class instance (with its layout) or an array (no layout).</summary>
internal readonly record struct NrbfObject(int Id, NrbfClassLayout? Layout, int FirstValue, int Count);

internal enum NrbfValueKind : byte { Null, Boolean, Int32, Single, Reference, Object }

/// <summary>A member value or array element: the number itself, a referenced object id, or the index of an inline object.</summary>
internal readonly record struct NrbfValue(NrbfValueKind Kind, int Bits)
{
    public bool AsBoolean => Bits != 0;
    public float AsSingle => BitConverter.Int32BitsToSingle(Bits);
}
