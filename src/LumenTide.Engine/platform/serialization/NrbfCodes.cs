namespace LumenTide.Platform.Serialization;

// The one-byte codes of the binary serialization format that the save file uses.
// Only the codes this game writes are listed; the values are fixed by the format.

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
    /// <summary>A class of the core library, named by a type name alone.</summary>
    SystemClass = 3,
    /// <summary>A class of another library, named by a type name and a library id.</summary>
    Class = 4,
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
