namespace Quillrun;

/// <summary>
/// A class as MS-NRBF describes it: name, member names and types, and its library unless it is a
/// system class. The description is encoded once; records after the first refer to it by id.
/// </summary>
internal sealed class NrbfClass
{
    private NrbfClass(string name, int? libraryId, (string Name, NrbfType Type)[] members)
    {
        IsSystemClass = libraryId is null;
        var writer = new NrbfWriter(256);
        writer.WriteString(name);
        writer.WriteInt32(members.Length);
        foreach (var m in members) writer.WriteString(m.Name);
        foreach (var m in members) writer.WriteByte((byte)m.Type.Kind);
        foreach (var m in members) m.Type.WriteInfo(writer);
        if (libraryId is { } id) writer.WriteInt32(id);
        Metadata = writer.Written.ToArray();
    }

    public bool IsSystemClass { get; }

    /// <summary>The encoded description: everything of the record after its object id.</summary>
    public byte[] Metadata { get; }

    public static NrbfClass User(string name, int libraryId, params (string, NrbfType)[] members) => new(name, libraryId, members);

    public static NrbfClass System(string name, params (string, NrbfType)[] members) => new(name, null, members);
}
