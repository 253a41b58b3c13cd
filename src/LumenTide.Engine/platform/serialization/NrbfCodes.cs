namespace LumenTide.Platform.Serialization;

// The one-byte codes of the binary serialization format that the save file uses.
// Only the codes this game writes or meets when reading are listed; the values are fixed by the format.

internal enum NrbfRecordType : byte
{
    SerializedStreamHeader = 0,
    ClassWithId = 1,
    SystemClassWithMembersAndTypes = 4,
    ClassWithMembersAndTypes = 5,
    BinaryArray = 7,
    MemberReference = 9,
    MessageEnd = 11,
    BinaryLibrary = 12,
}

/// <summary>How a member's type is described in a class record.</summary>
internal enum NrbfBinaryType : byte
{
    Primitive = 0,
    String = 1,
    /// <summary>Any value at all, each one carrying its own type.</summary>
    Object = 2,
    /// <summary>A class of the core library, named by a type name alone.</summary>
    SystemClass = 3,
    /// <summary>A class of another library, named by a type name and a library id.</summary>
    Class = 4,
    ObjectArray = 5,
    StringArray = 6,
    PrimitiveArray = 7,
}

internal enum NrbfPrimitiveType : byte
{
    Boolean = 1,
    Int32 = 8,
    Single = 11,
}

internal enum NrbfArrayType : byte
{
    /// <summary>One dimension, lower bound 0.</summary>
    Single = 0,
}
