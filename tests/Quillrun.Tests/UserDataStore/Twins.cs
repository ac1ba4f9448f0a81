using System.Collections;
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;

namespace Quillrun.Tests.UserDataStore;

/// <summary>
/// The phone build's serializer as the independent peer: BinaryFormatter over the [Serializable] twins
/// of the records in the "Assembly-CSharp" fixture, and field-by-name copies between twins and records.
/// </summary>
public static class Twins
{
    public static byte[] Serialize(object twinGraph)
    {
        using var stream = new MemoryStream();
        new BinaryFormatter { Binder = new PhoneClassNames() }.Serialize(stream, twinGraph);
        return stream.ToArray();
    }

    public static object Deserialize(byte[] bytes) => new BinaryFormatter().Deserialize(new MemoryStream(bytes));

    /// <summary>The picture file of an icon record as the other timers read it: the formatter, "System.Drawing.Bitmap" bound to its twin.</summary>
    public static byte[] BitmapData(byte[] bytes) =>
        ((SplitsBitmap)new BinaryFormatter { Binder = new BitmapClass() }.Deserialize(new MemoryStream(bytes))).Data;

    private sealed class BitmapClass : SerializationBinder
    {
        public override Type? BindToType(string assemblyName, string typeName) =>
            typeName == "System.Drawing.Bitmap" ? typeof(SplitsBitmap) : null;
    }

    public static global::UserData Of(UserData tree) => (global::UserData)Copy(tree, typeof(global::UserData));

    /// <summary>A new object of <paramref name="targetType"/> with the public fields of the same names copied, lists keeping their capacity.</summary>
    public static object Copy(object source, Type targetType)
    {
        var target = Activator.CreateInstance(targetType)!;
        foreach (var field in targetType.GetFields())
        {
            if (source.GetType().GetField(field.Name) is not { } from) continue;
            field.SetValue(target, CopyValue(from.GetValue(source), field.FieldType));
        }
        return target;
    }

    private static object? CopyValue(object? value, Type type)
    {
        switch (value)
        {
            case null or string or ValueType:
                return value;
            case Dictionary<string, string> map:
                return new Dictionary<string, string>(map);
            case IList list:
                var element = type.GetGenericArguments()[0];
                var capacity = (int)value.GetType().GetProperty(nameof(List<int>.Capacity))!.GetValue(value)!;
                var copy = (IList)Activator.CreateInstance(type, capacity)!;
                foreach (var item in list) copy.Add(item is null or string ? item : Copy(item, element));
                return copy;
            default:
                throw new NotSupportedException(value.GetType().Name);
        }
    }

    /// <summary>Writes the fixture's variant roots under the class name "UserData", as other builds of the app would have.</summary>
    private sealed class PhoneClassNames : SerializationBinder
    {
        public override void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
        {
            assemblyName = null;
            typeName = serializedType == typeof(UserDataWithoutSpioPrompt) || serializedType == typeof(UserDataWithExtraMember)
                ? "UserData"
                : null;
        }

        public override Type? BindToType(string assemblyName, string typeName) => null;
    }
}
