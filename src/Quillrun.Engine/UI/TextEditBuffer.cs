using System.Globalization;

namespace Quillrun.Engine;

/// <summary>What a text field accepts as typed or pasted characters.</summary>
public enum ContentType
{
    Standard,

    /// <summary>Digits, with an optional leading '-'.</summary>
    IntegerNumber,

    /// <summary>Digits with at most one '.', and an optional leading '-'.</summary>
    DecimalNumber,
}

/// <summary>
/// The text of a single-line field with its caret and selection, and the edits a keyboard makes.
/// Positions are UTF-16 indexes on text-element boundaries, so a caret never splits a character.
/// </summary>
internal sealed class TextEditBuffer
{
    public string Text { get; private set; } = "";

    /// <summary>Where the caret is; the selection runs from here to <see cref="Anchor"/>.</summary>
    public int Caret { get; private set; }

    public int Anchor { get; private set; }
    public ContentType ContentType { get; set; }

    /// <summary>Largest number of UTF-16 units the text may hold; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>The characters a person may type or paste, beyond the content type; text the program sets is not held to it.</summary>
    public Func<char, bool>? TypedCharacters { get; set; }

    public int SelectionStart => Math.Min(Caret, Anchor);
    public int SelectionEnd => Math.Max(Caret, Anchor);
    public bool HasSelection => Caret != Anchor;
    public string SelectedText => Text[SelectionStart..SelectionEnd];

    /// <summary>Replaces the whole text by what of <paramref name="text"/> the field accepts; the caret goes to the end.</summary>
    public void SetText(string text)
    {
        Text = "";
        Caret = Anchor = 0;
        Insert(text, typed: false);
    }

    /// <summary>Replaces the selection by the accepted part of <paramref name="typed"/>; true when the text changed.</summary>
    public bool Insert(string typed) => Insert(typed, typed: true);

    private bool Insert(string input, bool typed)
    {
        var start = SelectionStart;
        var text = Text.Remove(start, SelectionEnd - start);
        var pos = start;
        var elements = StringInfo.GetTextElementEnumerator(OneLine(input));
        while (elements.MoveNext())
        {
            var element = elements.GetTextElement();
            if (!Accepts(text, pos, element) || (typed && !TypedAccepts(element))) continue;
            if (CharacterLimit > 0 && text.Length + element.Length > CharacterLimit) break;
            text = text.Insert(pos, element);
            pos += element.Length;
        }
        return Replace(text, pos);
    }

    public bool DeleteSelection() => HasSelection && Replace(Text.Remove(SelectionStart, SelectionEnd - SelectionStart), SelectionStart);

    /// <summary>Deletes the selection, else the character (or word) before the caret.</summary>
    public bool Backspace(bool word)
    {
        if (HasSelection) return DeleteSelection();
        if (Caret == 0) return false;
        var from = word ? WordStartBefore(Caret) : PreviousBoundary(Caret);
        return Replace(Text.Remove(from, Caret - from), from);
    }

    /// <summary>Deletes the selection, else the character (or word) after the caret.</summary>
    public bool Delete(bool word)
    {
        if (HasSelection) return DeleteSelection();
        if (Caret == Text.Length) return false;
        var to = word ? WordStartAfter(Caret) : NextBoundary(Caret);
        return Replace(Text.Remove(Caret, to - Caret), Caret);
    }

    /// <summary>Left arrow: collapses a selection to its start, else moves by a character or a word.</summary>
    public void MoveLeft(bool extend, bool word)
    {
        if (HasSelection && !extend) MoveTo(SelectionStart, false);
        else MoveTo(word ? WordStartBefore(Caret) : PreviousBoundary(Caret), extend);
    }

    public void MoveRight(bool extend, bool word)
    {
        if (HasSelection && !extend) MoveTo(SelectionEnd, false);
        else MoveTo(word ? WordStartAfter(Caret) : NextBoundary(Caret), extend);
    }

    /// <summary>Puts the caret at the boundary at or before <paramref name="index"/>; with <paramref name="extend"/> the selection grows to it.</summary>
    public void MoveTo(int index, bool extend)
    {
        Caret = Snap(Math.Clamp(index, 0, Text.Length));
        if (!extend) Anchor = Caret;
    }

    public void SelectAll()
    {
        Anchor = 0;
        Caret = Text.Length;
    }

    /// <summary>Selects the word at or just before <paramref name="index"/>; between words, nothing.</summary>
    public void SelectWordAt(int index)
    {
        var (start, end) = (index, index);
        while (start > 0 && IsWordChar(Text[start - 1])) start--;
        while (end < Text.Length && IsWordChar(Text[end])) end++;
        Anchor = Snap(start);
        Caret = end;
    }

    /// <summary>Every caret position, in order: 0, the start of each text element after the first, the text's length.</summary>
    public List<int> Boundaries()
    {
        var starts = StringInfo.ParseCombiningCharacters(Text);
        var all = new List<int>(starts.Length + 1);
        all.AddRange(starts);
        all.Add(Text.Length);
        return all;
    }

    /// <summary>A pasted line break or tab separates words in a one-line field: it becomes one space.</summary>
    private static string OneLine(string typed) =>
        typed.AsSpan().IndexOfAny('\n', '\r', '\t') < 0 ? typed : typed.Replace("\r\n", " ").Replace('\r', ' ').Replace('\n', ' ').Replace('\t', ' ');

    private bool Replace(string text, int caret)
    {
        var changed = text != Text;
        Text = text;
        Caret = Anchor = caret;
        return changed;
    }

    private bool TypedAccepts(string element) => TypedCharacters is not { } allowed || (element.Length == 1 && allowed(element[0]));

    private bool Accepts(string text, int pos, string element)
    {
        if (char.IsControl(element[0])) return false;
        if (ContentType == ContentType.Standard) return true;
        if (element.Length != 1 || (pos == 0 && text.StartsWith('-'))) return false;
        var c = element[0];
        return char.IsAsciiDigit(c)
               || (c == '-' && pos == 0)
               || (c == '.' && ContentType == ContentType.DecimalNumber && !text.Contains('.'));
    }

    private int PreviousBoundary(int index) => Boundaries().LastOrDefault(b => b < index);

    private int NextBoundary(int index) => Boundaries().FirstOrDefault(b => b > index, Text.Length);

    private int Snap(int index) => Boundaries().LastOrDefault(b => b <= index);

    private static bool IsWordChar(char c) => char.IsLetterOrDigit(c);

    /// <summary>The start of the word the caret is in or follows (spaces before the caret skipped).</summary>
    private int WordStartBefore(int index)
    {
        var i = index;
        while (i > 0 && !IsWordChar(Text[i - 1])) i--;
        while (i > 0 && IsWordChar(Text[i - 1])) i--;
        return Snap(i);
    }

    /// <summary>The start of the next word (the rest of this word and the spaces after it skipped).</summary>
    private int WordStartAfter(int index)
    {
        var i = index;
        while (i < Text.Length && IsWordChar(Text[i])) i++;
        while (i < Text.Length && !IsWordChar(Text[i])) i++;
        return i == Text.Length ? i : Snap(i);
    }
}
