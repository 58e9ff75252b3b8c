using Liftwell.Desktop.Hud;
using Liftwell.Desktop.Rendering.Text;
using Liftwell.Engine.Interface;
using Liftwell.Engine.Scene;

namespace Liftwell.Desktop.Tests.Hud;

/// <summary>
/// The HUD draws a label's icons exactly where the label's own tags put them: a tag form the label reads
/// as an icon draws an icon, and text the label reads as text draws as typed.
/// </summary>
public class HudLabelTagTests
{
    private static readonly List<Sprite> Sheet = new() { new Sprite("cash"), new Sprite("coin") };

    [Theory]
    [InlineData("250 <sprite index=0>", "text \"250 \" | icon cash")]
    [InlineData("a<sprite index = 1 >b", "text \"a\" | icon coin | text \"b\"")]
    [InlineData("<sprite index='1'>", "icon coin")]
    [InlineData("<SPRITE Index=0>", "icon cash")]
    [InlineData("<sprite name=coin>", "text \"<sprite name=coin>\"")]
    [InlineData("<sprite index=1 tint=1>", "text \"<sprite index=1 tint=1>\"")]
    [InlineData("LEVEL 3\nnext", "text \"LEVEL 3\" | line break | text \"next\"")]
    [InlineData("a\r\nb\rc", "text \"a\" | line break | text \"b\" | line break | text \"c\"")]
    [InlineData("<sprite index=7> left", "text \" left\"")]
    public void A_label_draws_the_icons_its_own_tags_name(string text, string expected)
    {
        var world = new World(1);
        var label = world.CreateObject("Price").AddComponent<TextLabel>(l => { l.Text = text; l.SpriteSheet = Sheet; });
        var runs = new List<LabelRun>();

        HudRenderer.LabelRunsOf(label, runs, new TextBuffer());

        Assert.Equal(expected, string.Join(" | ", runs.Select(r => r.ToString())));
    }
}
