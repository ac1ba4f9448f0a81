using System.Globalization;

namespace Quillrun;

/// <summary>The texts that list rows and headers build from keys: counts and numbered placeholders.</summary>
public static class ListTexts
{
    /// <summary>The singular key for 1, its "_PLURAL" sibling for every other count, with the count put in.</summary>
    public static string Count(this TextManager texts, string key, int count) =>
        texts.WithValue(count == 1 ? key : key + "_PLURAL", count);

    /// <summary>The text of <paramref name="key"/> with "VALUE" replaced by <paramref name="value"/> in decimal.</summary>
    public static string WithValue(this TextManager texts, string key, int value) =>
        texts.GetString(key).Replace("VALUE", value.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// The longest name a record takes, typed, imported or looked up: far more than a row shows, and
    /// short enough that drawing it costs nothing.
    /// </summary>
    public const int MaxNameLength = 100;

    /// <summary>The name cut to <see cref="MaxNameLength"/>, never inside a surrogate pair.</summary>
    public static string CapName(string name)
    {
        if (name.Length <= MaxNameLength) return name;
        var end = char.IsHighSurrogate(name[MaxNameLength - 1]) ? MaxNameLength - 1 : MaxNameLength;
        return name[..end];
    }

    /// <summary>
    /// A name as an edit leaves it: without spaces around it, so a name of only spaces is no name
    /// and the field shows its placeholder.
    /// </summary>
    public static string EndEditName(Engine.InputField field, string name)
    {
        var trimmed = name.Trim();
        if (trimmed != name) field.SetTextWithoutNotify(trimmed);
        return trimmed;
    }

    /// <summary>Shows a record's name, or the numbered placeholder in italics when it has none.</summary>
    public static void ShowName(Engine.Text label, string? name, string placeholderKey, int index)
    {
        var unnamed = string.IsNullOrEmpty(name);
        label.Value = unnamed ? label.Services().Texts.WithValue(placeholderKey, index + 1) : name!;
        label.Italic = unnamed;
    }
}
