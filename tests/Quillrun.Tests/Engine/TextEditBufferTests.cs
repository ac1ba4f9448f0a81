/*
 * Checks caret movement, deletion and input filtering of TextEditBuffer through short state
 * strings. Parse turns a marked string into a buffer, Apply or Insert changes it, and Show writes
 * the result back in the same notation, so each row compares one string. Positions are UTF-16
 * indices, which is why rows with emoji and combining accents matter: the caret must step over the
 * whole character.
 */
using Quillrun.Engine;

namespace Quillrun.Tests.Engine;

/// <summary>States are written with '|' for the caret and '[' for the selection anchor.</summary>
public class TextEditBufferTests
{
    /// <summary>
    /// With a selection, a plain arrow only collapses it: "he[llo|" gives "he|llo" on Left, not one
    /// step further. Keys in a row are separated by spaces and applied in turn to one buffer.
    /// </summary>
    [Theory]
    [InlineData("hel|lo", "Left", "he|llo")]
    [InlineData("he[llo|", "Left", "he|llo")]
    [InlineData("he[llo|", "Right", "hello|")]
    [InlineData("hel|lo", "ShiftLeft", "he|l[lo")]
    [InlineData("one two|", "CtrlLeft", "one |two")]
    [InlineData("|one two", "CtrlRight", "one |two")]
    [InlineData("one, two|", "CtrlLeft CtrlLeft", "|one, two")]
    [InlineData("hel|lo", "Home", "|hello")]
    [InlineData("hel|lo", "ShiftEnd", "hel[lo|")]
    [InlineData("hel|lo", "Backspace", "he|lo")]
    [InlineData("|hello", "Backspace", "|hello")]
    [InlineData("hel|lo", "Delete", "hel|o")]
    [InlineData("hello|", "Delete", "hello|")]
    [InlineData("h[ell|o", "Backspace", "h|o")]
    [InlineData("h[ell|o", "Delete", "h|o")]
    [InlineData("one two|", "CtrlBackspace", "one |")]
    [InlineData("|one two", "CtrlDelete", "|two")]
    [InlineData("a😀|b", "Backspace", "a|b")]
    [InlineData("a|😀b", "Right", "a😀|b")]
    [InlineData("e\u0301|x", "Left", "|e\u0301x")]
    [InlineData("h[ell|o", "Type:EY", "hEY|o")]
    [InlineData("abc|", "SelectAll", "[abc|")]
    public void Editing_keys_move_the_caret_and_change_the_text(string before, string keys, string after)
    {
        var buffer = Parse(before);
        foreach (var key in keys.Split(' ')) Apply(buffer, key);
        Assert.Equal(after, Show(buffer));
    }

    [Theory]
    [InlineData(ContentType.Standard, 0, "|", "line one\nline two\tTabbed", "line one line two Tabbed|")]
    [InlineData(ContentType.Standard, 0, "a|", "\r\nb\rc\u0007", "a b c|")]
    [InlineData(ContentType.Standard, 5, "abc|", "defg", "abcde|")]
    [InlineData(ContentType.Standard, 4, "abc|", "😀", "abc|")]
    [InlineData(ContentType.IntegerNumber, 0, "|", "-12a3", "-123|")]
    [InlineData(ContentType.IntegerNumber, 0, "1|2", "-", "1|2")]
    [InlineData(ContentType.IntegerNumber, 0, "|-5", "3", "|-5")]
    [InlineData(ContentType.IntegerNumber, 0, "|5", "-", "-|5")]
    [InlineData(ContentType.IntegerNumber, 0, "4|", ".5", "45|")]
    [InlineData(ContentType.DecimalNumber, 0, "|", "1.2.3", "1.23|")]
    [InlineData(ContentType.DecimalNumber, 0, "-|", ".5", "-.5|")]
    [InlineData(ContentType.DecimalNumber, 0, "[1.5|", "2.", "2.|")]
    [InlineData(ContentType.DecimalNumber, 3, "|", "12.75", "12.|")]
    public void Typed_and_pasted_text_is_filtered_by_content_type_and_limit(ContentType type, int limit, string before, string typed, string after)
    {
        var buffer = Parse(before);
        // The type and limit are set after Parse, so the starting text is not filtered and only
        // Insert is under test. A limit of 0 means no limit. With limit 4, "abc" has one unit left
        // and the emoji needs two, so nothing goes in rather than half a pair.
        buffer.ContentType = type;
        buffer.CharacterLimit = limit;
        buffer.Insert(typed);
        Assert.Equal(after, Show(buffer));
    }

    [Fact]
    public void Typed_characters_are_held_to_the_field_s_set_but_text_set_by_the_program_is_not()
    {
        var buffer = new TextEditBuffer { TypedCharacters = char.IsAsciiDigit, CharacterLimit = 8 };
        buffer.Insert("1m 05s");
        Assert.Equal("105", buffer.Text);
        buffer.SetText("-1m 05s");
        Assert.Equal("-1m 05s", buffer.Text);
        // The text holds 7 of 8 characters. The emoji is not an ASCII digit and is dropped without
        // using up room, so the 7 still fits as the eighth.
        buffer.Insert("😀7");
        Assert.Equal("-1m 05s7", buffer.Text);
    }

    private static TextEditBuffer Parse(string state)
    {
        // Each marker's index is taken with the other marker removed, so both are positions in the
        // bare text. For "he|l[lo" the caret is 2 and the anchor 3.
        var text = state.Replace("|", "").Replace("[", "");
        var caret = state.Replace("[", "").IndexOf('|');
        var anchor = state.Replace("|", "").IndexOf('[');
        var buffer = new TextEditBuffer();
        buffer.SetText(text);
        if (anchor >= 0) buffer.MoveTo(anchor, extend: false);
        else buffer.MoveTo(caret, extend: false);
        // Extending moves the caret and leaves the anchor where the first MoveTo put it. Without
        // an anchor this repeats the same position.
        buffer.MoveTo(caret, extend: anchor >= 0);
        return buffer;
    }

    private static string Show(TextEditBuffer b)
    {
        var text = b.Text;
        if (!b.HasSelection) return text.Insert(b.Caret, "|");
        // The marker at the higher index goes in first, because an insertion shifts everything
        // after it. For caret 5 and anchor 3 in "hello", '|' goes in at 5, then '[' at 3, giving
        // "hel[lo|".
        return b.Caret > b.Anchor ? text.Insert(b.Caret, "|").Insert(b.Anchor, "[") : text.Insert(b.Anchor, "[").Insert(b.Caret, "|");
    }

    private static void Apply(TextEditBuffer b, string key)
    {
        if (key.StartsWith("Type:")) { b.Insert(key[5..]); return; }
        switch (key)
        {
            // The first argument extends the selection, the second moves by a whole word. For
            // Backspace and Delete the one argument means a whole word.
            case "Left": b.MoveLeft(false, false); break;
            case "ShiftLeft": b.MoveLeft(true, false); break;
            case "CtrlLeft": b.MoveLeft(false, true); break;
            case "Right": b.MoveRight(false, false); break;
            case "CtrlRight": b.MoveRight(false, true); break;
            case "Home": b.MoveTo(0, false); break;
            case "ShiftEnd": b.MoveTo(b.Text.Length, true); break;
            case "Backspace": b.Backspace(false); break;
            case "CtrlBackspace": b.Backspace(true); break;
            case "Delete": b.Delete(false); break;
            case "CtrlDelete": b.Delete(true); break;
            case "SelectAll": b.SelectAll(); break;
            // A misspelled key in a row must fail here, or a row that expects no change would pass
            // without testing anything.
            default: throw new ArgumentException(key);
        }
    }
}
