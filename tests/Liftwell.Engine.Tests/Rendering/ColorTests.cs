/*
 * Pins down what Color.FromHex accepts and how it fails: six or eight hex digits with an optional
 * '#', or a FormatException that quotes the input.
 */
using Liftwell.Engine.Rendering;

namespace Liftwell.Engine.Tests.Rendering;

public class ColorTests
{
    /// <summary>
    /// Six digits leave alpha at 0xFF, while the fourth pair of '#3F7FD980' becomes alpha 0x80.
    /// </summary>
    [Theory]
    [InlineData("#3F7FD9", 0x3F, 0x7F, 0xD9, 0xFF)]
    [InlineData("#3F7FD980", 0x3F, 0x7F, 0xD9, 0x80)]
    [InlineData("ff0000", 0xFF, 0x00, 0x00, 0xFF)]
    public void Hex_colours_read_each_pair_as_a_byte(string hex, int r, int g, int b, int a)
    {
        Assert.Equal(Color.FromBytes((byte)r, (byte)g, (byte)b, (byte)a), Color.FromHex(hex));
    }

    [Theory]
    [InlineData("#FF FF FF")]   // spaces inside were read as digits of their neighbours
    [InlineData("#FF00 0 ")]
    [InlineData("#GG0000")]
    [InlineData("#FF00")]
    [InlineData("")]
    public void A_colour_that_is_not_hex_digits_is_refused_naming_it(string hex)
    {
        var e = Assert.Throws<FormatException>(() => Color.FromHex(hex));
        Assert.Contains($"'{hex}'", e.Message);
    }
}
