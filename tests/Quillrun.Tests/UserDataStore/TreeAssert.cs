using System.Collections;

namespace Quillrun.Tests.UserDataStore;

/// <summary>Compares trees field by field by name, so that records and their twins compare alike.</summary>
public static class TreeAssert
{
    /// <summary>Asserts that every public field of <paramref name="expected"/> has the same value in <paramref name="actual"/>, by name, all the way down.</summary>
    public static void Same(object expected, object actual, string path = "root")
    {
        foreach (var field in expected.GetType().GetFields())
        {
            var other = actual.GetType().GetField(field.Name) ?? throw new Xunit.Sdk.XunitException($"{path}.{field.Name} is missing");
            SameValue(field.GetValue(expected), other.GetValue(actual), $"{path}.{field.Name}");
        }
    }

    // Absent texts, lists and maps read as empty ones: those pairs count as the same.
    private static void SameValue(object? expected, object? actual, string path)
    {
        switch (expected)
        {
            case string or null when actual is string or null:
                Assert.True(((string?)expected ?? "") == ((string?)actual ?? ""), $"{path}: expected '{expected}', got '{actual}'");
                break;
            case Dictionary<string, string> or null when actual is Dictionary<string, string> or null:
                var e = (Dictionary<string, string>?)expected ?? new();
                var a = (Dictionary<string, string>?)actual ?? new();
                Assert.True(e.OrderBy(p => p.Key).SequenceEqual(a.OrderBy(p => p.Key)), $"{path}: maps differ");
                break;
            case null when actual is IList { Count: 0 }:
                break;
            case null:
                throw new Xunit.Sdk.XunitException($"{path}: expected nothing, got {actual}");
            case IList list:
                var actualList = Assert.IsAssignableFrom<IList>(actual);
                Assert.True(list.Count == actualList.Count, $"{path}: {list.Count} items expected, {actualList.Count} found");
                for (var i = 0; i < list.Count; i++) SameValue(list[i], actualList[i], $"{path}[{i}]");
                break;
            case ValueType:
                Assert.True(Equals(expected, actual), $"{path}: expected {expected}, got {actual}");
                break;
            default:
                Same(expected, actual ?? throw new Xunit.Sdk.XunitException($"{path} is null"), path);
                break;
        }
    }

}
