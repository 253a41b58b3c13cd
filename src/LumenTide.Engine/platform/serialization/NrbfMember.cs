/*
 * Each factory fills just the fields its type code needs; NrbfWriter writes them out, and
 * NrbfRootDeclaration checks a root's declared types against them.
 */
namespace LumenTide.Platform.Serialization;

/// <summary>A member's name and type as a class record with member types declares it.</summary>
internal readonly record struct NrbfMember(
    string Name,
    NrbfBinaryType Type,
    NrbfPrimitiveType Primitive = default,
    string? ClassName = null,
    int LibraryId = 0)
{
    /// <summary>
    /// ClassName stays null, since the writer emits only the primitive's code here.
    /// </summary>
    public static NrbfMember OfPrimitive(string name, NrbfPrimitiveType primitive) =>
        new(name, NrbfBinaryType.Primitive, Primitive: primitive);

    /// <summary>
    /// The writer emits className without a library id, so LibraryId stays 0.
    /// </summary>
    public static NrbfMember OfSystemClass(string name, string className) =>
        new(name, NrbfBinaryType.SystemClass, ClassName: className);

    /// <summary>
    /// The writer puts libraryId straight after the class name.
    /// </summary>
    public static NrbfMember OfClass(string name, string className, int libraryId) =>
        new(name, NrbfBinaryType.Class, ClassName: className, LibraryId: libraryId);
}
