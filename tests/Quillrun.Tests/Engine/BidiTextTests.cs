/*
 * Checks how TextLayout places right-to-left and mixed lines, and how TextShaper forms emoji. The
 * tests ask TextLayout for caret offsets, one x position per string index, and compare them with
 * the measured width, caret hits, line starts and selection spans of the same text at size 40.
 * Offsets are looked up by logical index, so a falling x along a rising index means that the text
 * runs leftwards. The last test also calls the shaper directly.
 */
using Quillrun.Engine;

namespace Quillrun.Tests.Engine;

/// <summary>Right-to-left and mixed lines laid out by the bidirectional algorithm; emoji sequences as one cluster.</summary>
public class BidiTextTests
{
    /// <summary>
    /// Index 0 starts the first Hebrew word, 5 the second, 10 the Arabic word and 16 to 18 are the
    /// digits; the tests rely on these positions.
    /// </summary>
    private const string Mixed = "שלום עולם مرحبا 123";

    [Fact]
    public void A_right_to_left_line_reads_from_the_right_with_its_number_left_to_right_at_the_far_left()
    {
        var x = TextLayout.GetCaretOffsets(Mixed, 40);
        var width = TextLayout.MeasureWidth(Mixed, 40);
        var (shin, ayin, mim, one, two, three) = (0, 5, 10, 16, 17, 18);

        Assert.Equal(width, x[shin], 1);
        Assert.True(x[shin] > x[ayin] && x[ayin] > x[mim], "the words follow each other leftwards");
        Assert.True(x[one] < x[two] && x[two] < x[three], "the digits keep their order");
        Assert.True(x[three] < x[mim], "the number ends the line on its left");
        // A point 50 units past the right edge maps to index 0, because the line begins on the
        // right.
        Assert.Equal(0, TextLayout.GetCaretIndex(Mixed, 40, width + 50));
    }

    [Theory]
    [InlineData(Mixed, TextAlignment.MiddleLeft, true)]
    [InlineData("123 שלום", TextAlignment.UpperLeft, true)]
    [InlineData("Any% שלום", TextAlignment.MiddleLeft, false)]
    [InlineData(Mixed, TextAlignment.MiddleCenter, false)]
    public void A_start_aligned_line_whose_first_strong_letter_is_right_to_left_sits_on_the_right(string text, TextAlignment alignment, bool right)
    {
        var width = TextLayout.MeasureWidth(text, 40);
        // The box is 300 wider than the text, so a line starts at 300 when pushed right, 150 when
        // centred and 0 when kept left.
        var start = TextLayout.LineStart(text, 40, width + 300, alignment);
        Assert.Equal(right ? 300 : alignment == TextAlignment.MiddleCenter ? 150 : 0, start, 1);
    }

    [Fact]
    public void A_selection_across_directions_is_shown_as_the_stretches_of_its_characters()
    {
        // "ab" then a Hebrew word: selecting "b" and the first Hebrew letter covers two separate stretches.
        const string text = "ab שלום";
        var x = TextLayout.GetCaretOffsets(text, 40);
        // The range 1 to 4 holds "b", the space and the first Hebrew letter. That letter sits at
        // the right end of its word, so the unselected letters split the selection in two.
        var spans = TextLayout.GetSelectionSpans(text, 40, 1, 4);

        Assert.Equal(2, spans.Count);
        Assert.Equal(x[1], spans[0].left, 1);
        Assert.Equal(x[3], spans[1].right, 1);
        Assert.Single(TextLayout.GetSelectionSpans(text, 40, 0, text.Length));
    }

    [Theory]
    [InlineData("🏃‍♂️")]
    [InlineData("👍🏽")]
    [InlineData("❤️")]
    public void A_joined_emoji_sequence_is_one_cluster_in_the_colour_emoji_face(string emoji)
    {
        var text = "a" + emoji + "b";
        var x = TextLayout.GetCaretOffsets(text, 40);
        // Samples every second unit across the emoji, staying one unit inside its edges. Each hit
        // must land before or after the whole sequence: for a sequence of 4 UTF-16 units that is
        // index 1 or 5.
        for (var px = x[1] + 1; px < x[^2] - 1; px += 2)
            Assert.Contains(TextLayout.GetCaretIndex(text, 40, px), new[] { 1, 1 + emoji.Length });
        // The shaper is called directly here, so the test holds the gate itself, both while
        // shaping and while reading the glyphs.
        lock (TextLayout.Gate)
        {
            var shaped = new ShapedText();
            TextShaper.Shape(emoji, FontStyle.Normal, false, shaped);
            Assert.Equal(1, shaped.Count);
            Assert.Contains("Emoji", shaped.Face[0].Typeface.FamilyName);
        }
    }
}
