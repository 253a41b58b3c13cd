using System.Text;

namespace LumenTide.Platform.Serialization;

/// <summary>
/// Writes the records of the binary serialization format one by one. It knows the layout of each
/// record, not the object graph: the caller decides which records come in which order.
/// All numbers are little-endian; strings are length-prefixed UTF-8, as the format requires.
/// </summary>
internal sealed class NrbfWriter : IDisposable
{
    private readonly BinaryWriter output;

    public NrbfWriter(Stream stream) =>
        output = new BinaryWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false), leaveOpen: true);

    /// <summary>The stream header; the header id -1 says the stream carries no message headers.</summary>
    public void WriteHeader(int rootId)
    {
        output.Write((byte)NrbfRecordType.SerializedStreamHeader);
        output.Write(rootId);
        output.Write(-1);
        output.Write(1); // major version
        output.Write(0); // minor version
    }

    public void WriteLibrary(int libraryId, string libraryName)
    {
        output.Write((byte)NrbfRecordType.BinaryLibrary);
        output.Write(libraryId);
        output.Write(libraryName);
    }

    /// <summary>Starts a class of the given library; the member values follow in member order.</summary>
    public void WriteClassWithMembersAndTypes(int objectId, string className, IReadOnlyList<NrbfMember> members, int libraryId)
    {
        output.Write((byte)NrbfRecordType.ClassWithMembersAndTypes);
        WriteClassInfo(objectId, className, members);
        WriteMemberTypeInfo(members);
        output.Write(libraryId);
    }

    /// <summary>Starts a class of the core library; the member values follow in member order.</summary>
    public void WriteSystemClassWithMembersAndTypes(int objectId, string className, IReadOnlyList<NrbfMember> members)
    {
        output.Write((byte)NrbfRecordType.SystemClassWithMembersAndTypes);
        WriteClassInfo(objectId, className, members);
        WriteMemberTypeInfo(members);
    }

    /// <summary>Starts another object of a class already described by the record <paramref name="metadataId"/>.</summary>
    public void WriteClassWithId(int objectId, int metadataId)
    {
        output.Write((byte)NrbfRecordType.ClassWithId);
        output.Write(objectId);
        output.Write(metadataId);
    }

    public void WriteMemberReference(int referencedId)
    {
        output.Write((byte)NrbfRecordType.MemberReference);
        output.Write(referencedId);
    }

    /// <summary>Starts a one-dimensional array of a core-library class; the element records follow.</summary>
    public void WriteSystemClassArray(int objectId, int length, string elementClassName)
    {
        output.Write((byte)NrbfRecordType.BinaryArray);
        output.Write(objectId);
        output.Write((byte)NrbfArrayType.Single);
        output.Write(1); // rank
        output.Write(length);
        output.Write((byte)NrbfBinaryType.SystemClass);
        output.Write(elementClassName);
    }

    public void WriteMessageEnd() => output.Write((byte)NrbfRecordType.MessageEnd);

    public void WriteValue(int value) => output.Write(value);

    public void WriteValue(float value) => output.Write(value);

    public void WriteValue(bool value) => output.Write(value);

    public void Dispose() => output.Dispose();

    private void WriteClassInfo(int objectId, string className, IReadOnlyList<NrbfMember> members)
    {
        output.Write(objectId);
        output.Write(className);
        output.Write(members.Count);
        foreach (NrbfMember member in members)
        {
            output.Write(member.Name);
        }
    }

    // All the type codes come first, then the extra information of those that carry any.
    private void WriteMemberTypeInfo(IReadOnlyList<NrbfMember> members)
    {
        foreach (NrbfMember member in members)
        {
            output.Write((byte)member.Type);
        }

        foreach (NrbfMember member in members)
        {
            switch (member.Type)
            {
                case NrbfBinaryType.Primitive:
                    output.Write((byte)member.Primitive);
                    break;
                case NrbfBinaryType.SystemClass:
                    output.Write(member.ClassName!);
                    break;
                case NrbfBinaryType.Class:
                    output.Write(member.ClassName!);
                    output.Write(member.LibraryId);
                    break;
            }
        }
    }
}
