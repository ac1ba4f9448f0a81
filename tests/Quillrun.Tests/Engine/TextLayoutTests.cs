/*
 * Checks text measuring, caret positions, font fallback and line breaking against the real fonts.
 * Expected values are mostly relations, such as double the size giving double the width, so the
 * tests don't depend on exact glyph metrics. Caret offsets hold the x position of each UTF-16
 * boundary, and GetCaretIndex goes the other way, from x to boundary. Tests that touch fonts or a
 * layout cache directly hold TextLayout.Gate while they do so.
 */
using Quillrun.Engine;

namespace Quillrun.Tests.Engine;

public class TextLayoutTests
{
    [Fact]
    public void Widths_grow_with_text_and_size()
    {
        var one = TextLayout.MeasureWidth("Split", 40);
        Assert.True(one > 40);
        Assert.Equal(one * 2, TextLayout.MeasureWidth("Split", 80), 1);
        Assert.True(TextLayout.MeasureWidth("Split Split", 40) > one * 2);
        Assert.Equal(0, TextLayout.MeasureWidth("", 40));
    }

    [Theory]
    [InlineData("Żółć")]
    [InlineData("日本語")]
    [InlineData("Привет")]
    public void Every_script_has_real_glyph_widths(string text)
    {
        var offsets = TextLayout.GetCaretOffsets(text, 40);
        // A text of n UTF-16 units has n + 1 boundaries, counting both ends. Strictly rising
        // offsets then show that no character has zero width.
        Assert.Equal(text.Length + 1, offsets.Length);
        for (var i = 1; i < offsets.Length; i++) Assert.True(offsets[i] > offsets[i - 1], $"boundary {i} of {text}");
    }

    [Theory]
    [InlineData('日')]
    [InlineData('語')]
    public void Characters_the_main_face_lacks_come_from_a_fallback_face(char c)
    {
        lock (TextLayout.Gate)
        {
            var face = Fonts.ForCodepoint(c, FontStyle.Normal);
            Assert.NotSame(Fonts.For(FontStyle.Normal), face);
            Assert.True(face.HasGlyph(c));
        }
    }

    [Fact]
    public void Caret_offsets_match_measured_prefixes_and_index_lookup()
    {
        const string text = "1:23.45";
        var offsets = TextLayout.GetCaretOffsets(text, 50);
        Assert.Equal(0, offsets[0]);
        Assert.Equal(TextLayout.MeasureWidth("1:2", 50), offsets[3], 1);
        // One pixel past boundary 3 is still nearest to it. Positions left of the text or far
        // beyond it are clamped to the first and last boundary.
        Assert.Equal(3, TextLayout.GetCaretIndex(text, 50, offsets[3] + 1));
        Assert.Equal(0, TextLayout.GetCaretIndex(text, 50, -20));
        Assert.Equal(text.Length, TextLayout.GetCaretIndex(text, 50, 10_000));
    }

    [Fact]
    public void A_surrogate_pair_is_one_caret_stop()
    {
        const string text = "a😀b";
        var offsets = TextLayout.GetCaretOffsets(text, 40);
        // The emoji takes two units, so "a😀b" has length 4 and boundaries 0 to 4. Boundary 2 lies
        // inside the pair, and a lookup at its offset must land elsewhere.
        Assert.Equal(4 + 1, offsets.Length);
        var afterEmoji = TextLayout.GetCaretIndex(text, 40, offsets[3]);
        Assert.Equal(3, afterEmoji);
        Assert.NotEqual(2, TextLayout.GetCaretIndex(text, 40, offsets[2]));
    }

    [Fact]
    public void Tabular_digits_give_every_digit_the_same_width()
    {
        var ones = TextLayout.MeasureWidth("1111", 60, tabularDigits: true);
        var eights = TextLayout.MeasureWidth("8888", 60, tabularDigits: true);
        Assert.Equal(ones, eights, 2);
    }

    [Fact]
    public void A_balanced_text_leaves_no_word_alone_on_its_last_line()
    {
        var text = new SceneObject("Empty").AddComponent<Text>();
        text.Value = "No games yet. Add one with the + button.";
        text.FontSize = 44;
        text.Wrap = true;
        // Just too narrow for the whole sentence: a greedy break leaves the last word alone.
        var width = TextLayout.MeasureWidth(text.Value, 44) - TextLayout.MeasureWidth("n.", 44);

        (int lines, float first, float last) Lines()
        {
            // The gate is held over both the update and the reads, so the three values come from
            // one layout.
            lock (TextLayout.Gate)
            {
                text.LayoutCache.Update(text, width);
                var cache = text.LayoutCache;
                return (cache.LineCount, cache.LineWidth(0), cache.LineWidth(cache.LineCount - 1));
            }
        }

        var greedy = Lines();
        // The width stays the same, so any change in the result comes from balancing alone. It
        // must even out the two lines without adding a third.
        text.Balance = true;
        var balanced = Lines();

        Assert.Equal((2, 2), (greedy.lines, balanced.lines));
        Assert.True(greedy.last < greedy.first / 4);
        Assert.True(balanced.last > balanced.first * 0.7f, $"{balanced.last} against {balanced.first}");
    }

    [Fact]
    public void Line_height_scales_with_size()
    {
        var h = TextLayout.GetLineHeight(40);
        // A line is between 1 and 1.5 times the font size: 40 to 60 at size 40.
        Assert.InRange(h, 40, 60);
        Assert.Equal(h * 2, TextLayout.GetLineHeight(80), 2);
    }
}
