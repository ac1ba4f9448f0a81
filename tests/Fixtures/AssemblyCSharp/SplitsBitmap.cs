using System;
using System.Runtime.Serialization;

// The desktop timers' icon record: a System.Drawing.Bitmap, which keeps its picture file in "Data".
// A binder maps that class here, so the binary formatter reads exported icons as the other timers do.

[Serializable]
public sealed class SplitsBitmap : ISerializable
{
    public byte[] Data { get; }

    public SplitsBitmap(byte[] data) => Data = data;

    private SplitsBitmap(SerializationInfo info, StreamingContext context) => Data = (byte[])info.GetValue("Data", typeof(byte[]))!;

    public void GetObjectData(SerializationInfo info, StreamingContext context) => info.AddValue("Data", Data);
}
