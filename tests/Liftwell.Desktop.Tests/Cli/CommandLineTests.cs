/*
 * Checks how the game's command line is read: which options are taken, what values they leave in
 * the options object, and which lines are refused with which message. Accepted lines go through
 * CommandLine.Parse and are compared field by field or as one text built by Describe; refused ones
 * must throw CommandLineException with a telling fragment in its message. One test goes past
 * parsing and has Raylib write an image in each screenshot format the parser accepts. The tests
 * share no state, so their order does not matter.
 */
using Liftwell.Desktop.Cli;
using Liftwell.Desktop.Tests.Support;

namespace Liftwell.Desktop.Tests.Cli;

public class CommandLineTests
{
    [Fact]
    public void No_arguments_play_a_windowed_game_at_the_reference_size()
    {
        // An empty array must parse, not throw. Seed stays null, which keeps "not given" apart
        // from a given seed of 0.
        var o = CommandLine.Parse(Array.Empty<string>());
        // The size is written out here, while Describe compares with the GameOptions constants, so
        // a changed default shows up in this test.
        Assert.Equal((1280, 720), (o.Width, o.Height));
        Assert.False(o.Fullscreen || o.Dev || o.BenchRender || o.NewGame || o.Help);
        Assert.Null(o.Seed);
        Assert.Equal(0, o.Frames);
    }

    [Fact]
    public void Every_option_is_read_in_both_spellings()
    {
        // Values come both as the next argument and after an equals sign. The -7 starts with a
        // dash and must still be read as the seed's value, whereas "--save-dir --dev" is refused
        // below for lack of one.
        var o = CommandLine.Parse(new[]
        {
            "--seed", "-7", "--windowed=1600x900", "--frames", "240", "--screenshot", "out/shot.png", "--script", "walk",
            "--dev", "--full-gym", "--trainers=3", "--cash", "500", "--save-dir", "/tmp/x", "--new-game", "--skip-to=90",
        });
        Assert.Equal(-7, o.Seed);
        Assert.Equal((1600, 900), (o.Width, o.Height));
        Assert.Equal(240, o.Frames);
        Assert.Equal("out/shot.png", o.Screenshot);
        Assert.Equal("walk", o.Script);
        Assert.True(o.Dev && o.FullGym && o.NewGame);
        Assert.Equal(3, o.Trainers);
        Assert.Equal(500, o.Cash);
        Assert.Equal("/tmp/x", o.SaveDirectory);
        Assert.Equal(90, o.SkipSeconds);
    }

    /// <summary>
    /// A screenshot format the command line takes is one the game can write: otherwise a long run would play
    /// to its end only to fail there.
    /// </summary>
    [Theory]
    [InlineData(".png")]
    [InlineData(".bmp")]
    [InlineData(".tga")]
    [InlineData(".qoi")]
    [InlineData(".jpg")]
    public void Every_screenshot_format_the_command_line_takes_can_be_written(string extension)
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "shot" + extension);
        bool taken;
        try
        {
            // --frames is given because --screenshot alone is refused; without it every format
            // would look refused and the test would pass having written nothing.
            taken = CommandLine.Parse(new[] { "--frames", "5", "--screenshot", path }).Screenshot == path;
        }
        catch (CommandLineException)
        {
            taken = false;
        }
        // Refusing a format is a valid outcome: .jpg, for example, is refused by the parser, so
        // its row ends here. Only accepted formats must prove writable.
        if (!taken) return;

        var image = Raylib_cs.Raylib.GenImageColor(8, 4, new Raylib_cs.Color(200, 120, 40, 255));
        try
        {
            // Raylib picks the encoder from the file extension and returns false for one it cannot
            // write.
            Assert.True(Raylib_cs.Raylib.ExportImage(image, path), $"'{extension}' is taken by --screenshot but cannot be written.");
        }
        finally
        {
            // The pixels are native memory outside the garbage collector, so they are released
            // even when the assertion throws.
            Raylib_cs.Raylib.UnloadImage(image);
        }
        Assert.True(new FileInfo(path).Length > 0);
    }

    /// <summary>
    /// "2" and "follow,close" are texts .NET's enum parsing would accept, so those rows hold --view
    /// to its single names. The --windowed pair shows that a repeat is caught across the two
    /// spellings.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "Unknown option '--bogus'")]
    [InlineData("extra", "Unexpected argument 'extra'")]
    [InlineData("--seed", "--seed needs a value")]
    [InlineData("--seed abc", "--seed needs a whole number, not 'abc'")]
    [InlineData("--frames 0", "--frames needs a whole number of at least 1")]
    [InlineData("--trainers 6", "--trainers needs a whole number from 0 to 5")]
    [InlineData("--cash 2147483647", "--cash needs a whole number from 0 to 1000000000")] // the first note collected would wrap the wallet round to a debt
    [InlineData("--windowed 1280", "--windowed needs a size as WIDTHxHEIGHT")]
    [InlineData("--windowed 100x100", "out of range")]
    [InlineData("--screenshot a.jpg --frames 5", "must end in .png")]
    [InlineData("--screenshot a.tga --frames 5", "must end in .png, .bmp or .qoi")]
    [InlineData("--screenshot a.png", "give --frames N as well")]
    [InlineData("--script fly", "script step \"fly\" is not understood")]
    [InlineData("--dev=yes", "--dev takes no value")]
    [InlineData("--save-dir --dev", "--save-dir needs a value")]
    [InlineData("--render-demo --view 2", "--view is overview, follow or close, not '2'")]
    [InlineData("--render-demo --view follow,close", "--view is overview, follow or close, not 'follow,close'")]
    [InlineData("--seed 1 --seed 2", "--seed is given twice")]
    [InlineData("--headless=yes", "--headless takes no value, but was given 'yes'")]
    [InlineData("--windowed 800x600 --frames 3 --windowed=1024x768", "--windowed is given twice")]
    [InlineData("--save-dir /tmp/a --save-dir /tmp/b", "--save-dir is given twice")]
    public void A_bad_command_line_is_refused_with_the_reason(string line, string message)
    {
        // Splitting at each space means a row cannot hold a value with a space in it.
        // Assert.Throws wants exactly this exception type, so a stray FormatException would fail
        // the row.
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(line.Split(' ')));
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// The first row adds --frames so that the refusal must come from the mode, not from a
    /// screenshot lacking its frame count.
    /// </summary>
    [Theory]
    [InlineData("--bench-render --screenshot a.png --frames 5", "--bench-render does not use --screenshot")]
    [InlineData("--bench-render --save-dir /tmp/x", "--bench-render does not use --save-dir")]
    [InlineData("--bench-render --fullscreen", "--bench-render does not use --fullscreen")]
    [InlineData("--bench-synthetic --seed 3", "--bench-synthetic does not use --seed")]
    [InlineData("--render-demo --script walk", "--render-demo does not use --script")]
    [InlineData("--render-demo --new-game", "--render-demo does not use --new-game")]
    [InlineData("--render-demo --bench-render", "give one of them")]
    [InlineData("--view close", "give --render-demo as well")]
    public void An_option_the_chosen_mode_would_ignore_is_refused(string line, string message)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(line.Split(' ')));
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// Expected texts follow Describe's order, not the order typed: "--render-demo --dev --help"
    /// becomes "help render-demo view Overview dev".
    /// </summary>
    [Theory]
    [InlineData("--bench-render --seed 3 --windowed 800x600 --frames 10", "bench-render seed 3 800x600 frames 10")]
    [InlineData("--bench-synthetic --windowed=800x600 --frames 10", "bench-synthetic 800x600 frames 10")]
    [InlineData("--render-demo --view follow --fullscreen --frames 3 --screenshot a.png", "render-demo view Follow fullscreen frames 3 screenshot a.png")]
    [InlineData("--render-demo --view=CLOSE", "render-demo view Close")]
    [InlineData("--render-demo", "render-demo view Overview")]
    [InlineData("--render-demo --dev --help", "help render-demo view Overview dev")]
    public void The_options_a_mode_uses_are_taken(string line, string expected) =>
        Assert.Equal(expected, Describe(CommandLine.Parse(line.Split(' '))));

    /// <summary>The options that differ from a plain game, in a fixed order.</summary>
    private static string Describe(GameOptions o)
    {
        // The result is compared whole, so an option described here that was set unasked fails the
        // row. A new option needs its own line to be seen.
        var parts = new List<string>();
        if (o.Help) parts.Add("help");
        if (o.BenchRender) parts.Add("bench-render");
        if (o.BenchSynthetic) parts.Add("bench-synthetic");
        if (o.RenderDemo) parts.Add($"render-demo view {o.DemoView}");
        if (o.Seed is { } seed) parts.Add($"seed {seed}");
        // A typed size equal to the default leaves no trace in the text, so rows use 800x600.
        if ((o.Width, o.Height) != (GameOptions.DefaultWidth, GameOptions.DefaultHeight)) parts.Add($"{o.Width}x{o.Height}");
        if (o.Fullscreen) parts.Add("fullscreen");
        // Zero can stand for "not given" because --frames takes nothing below 1.
        if (o.Frames != 0) parts.Add($"frames {o.Frames}");
        if (o.Screenshot is not null) parts.Add($"screenshot {o.Screenshot}");
        if (o.Dev) parts.Add("dev");
        return string.Join(' ', parts);
    }

    [Fact]
    public void Headless_is_recognised_anywhere_on_the_line()
    {
        // The flag sits third of five, so looking only at the first argument would fail.
        Assert.True(CommandLine.IsHeadless(new[] { "--seed", "3", "--headless", "--minutes", "5" }));
        Assert.False(CommandLine.IsHeadless(new[] { "--seed", "3" }));
    }

    [Fact]
    public void Help_names_every_option_the_parser_knows()
    {
        // This list is kept by hand, not read from the parser: a new option is checked against the
        // help text only once added here.
        foreach (var option in new[] { "--seed", "--windowed", "--fullscreen", "--save-dir", "--new-game", "--dev", "--full-gym", "--trainers", "--cash", "--frames", "--screenshot", "--script", "--bench-render", "--headless", "--help" })
            Assert.Contains(option, HelpText.Text);
        Assert.True(CommandLine.Parse(new[] { "-h" }).Help);
    }
}
