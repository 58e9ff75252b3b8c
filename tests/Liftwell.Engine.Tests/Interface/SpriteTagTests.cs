/*
 * Covers the splitting of label text into plain runs and sprite runs, and how labels use the
 * result. The first tests call SpriteTagParser directly; the later ones go through GetRuns on
 * TextLabel and WorldText, which also look up each sprite in the component's sheet. A label keeps
 * its parsed runs until the text changes, and ParseCount lets the tests observe that.
 */
using Liftwell.Engine.Interface;
using Liftwell.Engine.Logging;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Tests.Interface;

public class SpriteTagTests
{
    // Expected runs written as "T:text" and "S:index", joined by '|'.
    [Theory]
    [InlineData("", "")]
    [InlineData("hello", "T:hello")]
    [InlineData("<sprite index=0>", "S:0")]
    [InlineData("100 <sprite index=0>", "T:100 |S:0")]
    [InlineData("<sprite=2>x", "S:2|T:x")]
    [InlineData("<SPRITE Index=3>", "S:3")]
    [InlineData("a<sprite index = 1 >b", "T:a|S:1|T:b")]
    [InlineData("<sprite index=\"4\">", "S:4")]
    [InlineData("<sprite index='5'>", "S:5")]
    [InlineData("<sprite index=07>", "S:7")]
    [InlineData("<sprite index=0><sprite index=1>", "S:0|S:1")]
    [InlineData("a < b <sprite index=0>", "T:a < b |S:0")]
    [InlineData("<<sprite index=0>>", "T:<|S:0|T:>")]
    // Malformed tags stay text, merged with the text around them.
    [InlineData("x<sprite index=>y", "T:x<sprite index=>y")]
    [InlineData("<sprite index=a>", "T:<sprite index=a>")]
    [InlineData("<sprite index=-1>", "T:<sprite index=-1>")]
    [InlineData("<sprite index=1", "T:<sprite index=1")]
    [InlineData("<spriteindex=1>", "T:<spriteindex=1>")]
    [InlineData("<sprites index=1>", "T:<sprites index=1>")]
    [InlineData("<sprite name=1>", "T:<sprite name=1>")]
    [InlineData("<sprite index=1 tint=1>", "T:<sprite index=1 tint=1>")]
    [InlineData("<sprite index=\"1>", "T:<sprite index=\"1>")]
    [InlineData("<sprite index=1234567890>", "T:<sprite index=1234567890>")]
    [InlineData("< sprite index=1>", "T:< sprite index=1>")]
    [InlineData("<b>bold</b> <sprite index=2>", "T:<b>bold</b> |S:2")]
    [InlineData("<", "T:<")]
    public void Text_splits_into_text_and_sprite_runs(string text, string expected)
    {
        var runs = new List<TextRun>();
        SpriteTagParser.Parse(text, runs);
        // Flattens the runs into one string, so that a failed case shows the whole split at once.
        Assert.Equal(expected, string.Join("|", runs.Select(r => r.Kind == TextRunKind.Text ? "T:" + r.Text : "S:" + r.SpriteIndex)));
        // A sprite run's Length is that of its tag in the source, not of anything drawn. The
        // lengths therefore add up only if no character is lost or counted twice.
        Assert.Equal(text.Length, runs.Sum(r => r.Length)); // runs cover the text, in order
    }

    [Fact]
    public void Runs_locate_their_source()
    {
        var runs = new List<TextRun>();
        SpriteTagParser.Parse("ab<sprite=1>c", runs);
        // The tag is 10 characters long and starts after "ab", so the text behind it starts at 12.
        Assert.Equal(new[] { (0, 2), (2, 10), (12, 1) }, runs.Select(r => (r.Start, r.Length)));
    }

    [Fact]
    public void Label_resolves_sprites_against_its_sheet_and_reports_a_missing_index_once()
    {
        var world = new World();
        var coin = new Sprite("coin");
        var label = world.CreateObject("Price").AddComponent<TextLabel>(l =>
        {
            l.Text = "5 <sprite index=0> or <sprite index=3>";
            l.SpriteSheet.Add(coin);
        });

        // The text splits into "5 ", sprite 0, " or " and sprite 3, so the sprites are runs 1 and
        // 3. Repeated reads must not repeat the warning.
        for (int i = 0; i < 5; i++) label.GetRuns();
        var runs = label.GetRuns().ToArray();

        Assert.Same(coin, runs[1].Sprite);
        Assert.Null(runs[3].Sprite);
        var warning = Assert.Single(world.Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("'Price'", warning.Message);
        Assert.Contains("index=3", warning.Message);

        // Three sprites join the one already there, which puts "gem" at index 3, the index that
        // was missing.
        label.SpriteSheet.AddRange(new[] { new Sprite("a"), new Sprite("b"), new Sprite("gem") });
        Assert.Equal("gem", label.GetRuns()[3].Sprite!.Name); // sheet edits show without a new parse
        Assert.Equal(1, label.ParseCount);
    }

    [Fact]
    public void Label_parses_again_only_when_its_text_changes_and_allocates_nothing_otherwise()
    {
        var world = new World();
        var label = world.CreateObject("Cash").AddComponent<TextLabel>(l => { l.Text = "12 <sprite index=0>"; l.SpriteSheet.Add(new Sprite("coin")); });

        label.GetRuns();
        // Built from characters so that it is a different object with equal content; a check by
        // reference would parse again.
        label.Text = new string("12 <sprite index=0>".ToCharArray()); // same text, another string
        // Starts after the first parse and after the new string is built, so only the repeated
        // reads are measured.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) label.GetRuns();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(1, label.ParseCount);
        label.Text = "13 <sprite index=0>";
        // Reading the runs brings the second parse; the first run keeps its trailing space.
        Assert.Equal("13 ", label.GetRuns()[0].Text);
        Assert.Equal(2, label.ParseCount);
    }

    [Fact]
    public void World_text_splits_its_text_the_same_way()
    {
        var world = new World();
        var label = world.CreateObject("Zone").AddComponent<WorldText>(t => { t.Text = "250 <sprite=0>"; t.SpriteSheet.Add(new Sprite("cash")); });

        var runs = label.GetRuns();

        Assert.Equal(2, runs.Length);
        Assert.Equal("250 ", runs[0].Text);
        Assert.Equal("cash", runs[1].Sprite!.Name);
    }
}
