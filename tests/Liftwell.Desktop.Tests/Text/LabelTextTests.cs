/*
 * Checks how label text with sprite tags becomes something drawable. LabelParser fills a caller's
 * list with text, icon and line-break runs and returns a problem value; LabelLayout turns those
 * runs into placed ones with the help of glyph metrics; TextDrawer takes the runs for drawing.
 * Most tests follow that path, parsing first and laying out second, with made-up metrics so that
 * widths can be worked out by hand. TextBuffer is tested as the reusable source of text for the
 * parser.
 */
using System.Numerics;
using Liftwell.Desktop.Rendering.Text;
using Liftwell.Engine.Interface;

namespace Liftwell.Desktop.Tests.Text;

public class LabelTextTests
{
    /// <summary>Every glyph half a font size wide, except 'W' which is a whole one.</summary>
    private sealed class FixedMetrics : IGlyphMetrics
    {
        /// <summary>
        /// Advances are fractions of the font size: at size 20 a 'W' takes 20 and any other glyph
        /// 10.
        /// </summary>
        public float Advance(int codepoint) => codepoint == 'W' ? 1f : 0.5f;
    }

    /// <summary>
    /// Order matters, as tags pick sprites by position: index 0 is cash and 1 is coin.
    /// </summary>
    private static readonly List<Sprite> CashSheet = new() { new Sprite("cash"), new Sprite("coin") };

    /// <summary>
    /// Flattens the runs into one line to compare, such as `text "250 " | icon cash`; an empty list
    /// gives an empty string.
    /// </summary>
    private static string Describe(List<LabelRun> runs) => string.Join(" | ", runs.Select(r => r.ToString()));

    /// <summary>
    /// Tags work by index or by name, with or without quotes, and in either case. A name need not
    /// be in the sheet: "lock" and "arrow" still become icons. Anything malformed stays in the
    /// label as literal text.
    /// </summary>
    [Theory]
    [InlineData("250 <sprite index=0>", "text \"250 \" | icon cash")]
    [InlineData("<sprite=1>x2", "icon coin | text \"x2\"")]
    [InlineData("<sprite index=\"1\">", "icon coin")]
    [InlineData("Buy <sprite name=\"lock\"> now", "text \"Buy \" | icon lock | text \" now\"")]
    [InlineData("<SPRITE name=arrow>", "icon arrow")]
    [InlineData("LEVEL 3\nnext", "text \"LEVEL 3\" | line break | text \"next\"")]
    [InlineData("a < b > c", "text \"a < b > c\"")]
    [InlineData("<sprite>", "text \"<sprite>\"")]
    [InlineData("<sprite index=x>", "text \"<sprite index=x>\"")]
    [InlineData("<sprite colour=red>", "text \"<sprite colour=red>\"")]
    [InlineData("<sprite index=0", "text \"<sprite index=0\"")]
    [InlineData("<spriteindex=0>", "text \"<spriteindex=0>\"")]        // "spriteindex" is another word
    [InlineData("<spritename=cash> 5", "text \"<spritename=cash> 5\"")]
    [InlineData("", "")]
    public void Labels_split_into_text_icons_and_line_breaks(string text, string expected)
    {
        var runs = new List<LabelRun>();
        var problem = LabelParser.Parse(text, CashSheet, runs);
        // Malformed tags count as plain text, not as problems.
        Assert.False(problem.Any);
        Assert.Equal(expected, Describe(runs));
    }

    [Fact]
    public void A_sprite_index_outside_the_sheet_draws_nothing_and_is_reported()
    {
        var runs = new List<LabelRun>();
        // The sheet is empty, so both tags are out of range. The problem keeps the first bad
        // index, 0 and not 5, and the text between the tags survives with both its spaces.
        var problem = LabelParser.Parse("<sprite index=0> and <sprite index=5>", new List<Sprite>(), runs);

        Assert.True(problem.Any);
        Assert.Equal(0, problem.SpriteIndex);
        Assert.Equal("sprite index 0 is outside its sprite sheet (0 sprites)", problem.Describe(0));
        Assert.Equal("text \" and \"", Describe(runs));
    }

    [Fact]
    public void Reused_buffers_parse_without_strings()
    {
        var buffer = new TextBuffer(4);
        // This writes 21 characters into a buffer created with 4, so the text must come through
        // whole after growth. The parser then reads the buffer's memory directly, with no string
        // made for it.
        buffer.Clear().Append(1234).Append(" <sprite index=0>");
        var runs = new List<LabelRun>();
        LabelParser.Parse(buffer.Memory, CashSheet, runs);
        Assert.Equal("text \"1234 \" | icon cash", Describe(runs));
        // The format rounds: 12.46 with one decimal gives 12.5.
        Assert.Equal("12.5", new TextBuffer().Append(12.46, "0.0").ToString());
    }

    /// <summary>A number is written whole into a reused buffer, however long its format makes it.</summary>
    [Theory]
    [InlineData(long.MaxValue, "N0", "9,223,372,036,854,775,807")]
    [InlineData(long.MinValue, "N0", "-9,223,372,036,854,775,808")]
    [InlineData(-1234567, "#,0 'cash in the till'", "-1,234,567 cash in the till")]
    public void Long_formatted_numbers_are_written_whole(long value, string format, string expected)
    {
        // The leading "$" shows that text already in the buffer survives when a longer number
        // follows. long.MaxValue with separators takes 25 characters, against the 8 given here.
        var buffer = new TextBuffer(8).Append("$");
        Assert.Equal("$" + expected, buffer.Append(value, format).ToString());
        // 1e30 comes out as 31 digits plus ".0", which checks the floating-point path in the same
        // way.
        Assert.Equal("$1000000000000000000000000000000.0", new TextBuffer(8).Append("$").Append(1e30, "0.0").ToString());
    }

    [Fact]
    public void Icons_take_a_padded_square_and_text_its_glyph_advances()
    {
        var runs = new List<LabelRun>();
        LabelParser.Parse("WW <sprite index=0>", CashSheet, runs);
        var placed = new List<PlacedRun>();

        var size = LabelLayout.Layout(runs, new FixedMetrics(), 20f, TextAlignment.Left, placed);

        // Two 'W's and a space make 2.5 font sizes, so 50 at size 20. The trailing space counts,
        // and the icon starts right after it.
        float text = (1f + 1f + 0.5f) * 20f;
        Assert.Equal(text, placed[0].Width, 3);
        Assert.Equal(new Vector2(text, 0), placed[1].Position);
        Assert.Equal(LabelLayout.IconAdvance(20f), placed[1].Width, 3);
        // The box is as wide as text and icon together and one font size high: an icon does not
        // make its line taller.
        Assert.Equal(new Vector2(text + LabelLayout.IconAdvance(20f), 20f), size);
    }

    [Theory]
    [InlineData(TextAlignment.Left, 0f)]
    [InlineData(TextAlignment.Center, 5f)]
    [InlineData(TextAlignment.Right, 10f)]
    public void Shorter_lines_align_within_the_widest(TextAlignment alignment, float secondLineX)
    {
        var runs = new List<LabelRun>();
        // No sprite sheet is needed when the text has no indexed tag.
        LabelParser.Parse("aaaa\naa", null, runs);
        var placed = new List<PlacedRun>();

        var size = LabelLayout.Layout(runs, new FixedMetrics(), 10f, alignment, placed);

        // "aaaa" is 4 × 0.5 × 10 = 20 wide and "aa" is 10, which leaves 10 to share out: none
        // before a left-aligned line, 5 when centred, 10 when right-aligned.
        Assert.Equal(20f, size.X, 3);
        // Line spacing applies only between lines; the last one adds just its font size.
        Assert.Equal(10f + 10f * LabelLayout.LineSpacing, size.Y, 3);
        Assert.Equal(0f, placed[0].Position.X, 3); // the widest line sets the box
        Assert.Equal(secondLineX, placed[1].Position.X, 3);
        Assert.Equal(10f * LabelLayout.LineSpacing, placed[1].Position.Y, 3);
    }

    [Fact]
    public void Surrogate_pairs_measure_as_one_glyph()
    {
        // The emoji is two UTF-16 chars; measuring them one by one would give 1.0 instead of 0.5.
        Assert.Equal(0.5f, LabelLayout.MeasureText("\U0001F600", new FixedMetrics()), 5);
    }
}

public class TextDrawerGuardTests
{
    /// <summary>
    /// A label placed or sized by not-a-number (a HUD element over a point gone to NaN) has nowhere to be drawn:
    /// the drawer draws nothing and says its size is zero, before it picks a font. This drawer has no fonts, so
    /// reaching for one fails the test.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 100f, 100f)]
    [InlineData(float.PositiveInfinity, 100f, 100f)]
    [InlineData(24f, float.NaN, 100f)]
    [InlineData(24f, 100f, float.NegativeInfinity)]
    public void A_label_at_no_real_place_or_size_draws_nothing(float size, float x, float y)
    {
        var drawer = new TextDrawer(null!, null!);
        var runs = new List<LabelRun>();
        // The label holds both text and an icon, so neither kind of run may get past the guard.
        LabelParser.Parse("250 <sprite name=cash>", null, runs);

        var drawn = drawer.DrawRuns(runs, new Vector2(x, y), new Vector2(0.5f, 0.5f), new TextStyle(size, new Raylib_cs.Color(255, 255, 255, 255)));

        Assert.Equal(Vector2.Zero, drawn);
    }
}
