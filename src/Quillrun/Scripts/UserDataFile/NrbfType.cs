/*
 * Pairs each type's kind byte with the extra information that must follow it in the stream.
 * Callers write Kind themselves and then call WriteInfo: a class description writes the kinds of
 * all its members before the first info, while an array header writes the two back to back.
 */
namespace Quillrun;

/// <summary>MS-NRBF BinaryTypeEnum.</summary>
internal enum NrbfTypeKind : byte
{
    /// <summary>
    /// These numbers go into the stream as they are, and the scan and the reader match on the same
    /// values.
    /// </summary>
    Primitive = 0,
    String = 1,
    SystemClass = 3,
    Class = 4,
    PrimitiveArray = 7,
}

/// <summary>MS-NRBF PrimitiveTypeEnum, the codes used here.</summary>
internal enum NrbfPrimitive : byte
{
    Boolean = 1,
    Byte = 2,
    Double = 6,
    Int32 = 8,
}

/// <summary>The type of a member or of array elements, with the extra information its kind carries.</summary>
internal readonly struct NrbfType
{
    private readonly NrbfPrimitive _primitive;
    private readonly string? _className;
    private readonly int _libraryId;

    /// <summary>
    /// Private, so the factories below keep each kind together with the fields WriteInfo reads for
    /// it; the rest stay 0 or null.
    /// </summary>
    private NrbfType(NrbfTypeKind kind, NrbfPrimitive primitive, string? className, int libraryId)
    {
        Kind = kind;
        _primitive = primitive;
        _className = className;
        _libraryId = libraryId;
    }

    public NrbfTypeKind Kind { get; }

    public static NrbfType Primitive(NrbfPrimitive primitive) => new(NrbfTypeKind.Primitive, primitive, null, 0);
    public static readonly NrbfType String = new(NrbfTypeKind.String, 0, null, 0);
    public static NrbfType SystemClass(string className) => new(NrbfTypeKind.SystemClass, 0, className, 0);
    public static NrbfType Class(string className, int libraryId) => new(NrbfTypeKind.Class, 0, className, libraryId);
    public static NrbfType PrimitiveArray(NrbfPrimitive primitive) => new(NrbfTypeKind.PrimitiveArray, primitive, null, 0);

    /// <summary>
    /// String matches no case, as nothing follows its kind. Class("A", 2) writes six bytes: 01 41
    /// 02 00 00 00.
    /// </summary>
    public void WriteInfo(NrbfWriter writer)
    {
        switch (Kind)
        {
            case NrbfTypeKind.Primitive or NrbfTypeKind.PrimitiveArray:
                writer.WriteByte((byte)_primitive);
                break;
            case NrbfTypeKind.SystemClass:
                writer.WriteString(_className!);
                break;
            case NrbfTypeKind.Class:
                writer.WriteString(_className!);
                writer.WriteInt32(_libraryId);
                break;
        }
    }
}
