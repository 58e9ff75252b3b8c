using System.Globalization;
using Liftwell.Engine.Rendering;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Interface;

/// <summary>
/// A text label in its element's rectangle. Inline tags such as <c>&lt;sprite index=0&gt;</c> draw as icons
/// from <see cref="SpriteSheet"/> (see <see cref="SpriteTagParser"/> for the tag forms).
/// <see cref="FontSize"/> is in canvas units and scales with the element.
/// </summary>
public sealed class TextLabel : Behaviour
{
    [SceneField] private string text = "";
    // A number given to SetNumber is kept as a number until the text is read: a counter that changes every
    // few frames (the wallet) builds a string only when something draws it, never in headless play.
    [SceneField] private int number;
    [SceneField] private bool showsNumber, numberWritten = true;

    /// <summary>The text shown; reading it after <see cref="SetNumber"/> spells the number out once.</summary>
    public string Text
    {
        get
        {
            if (!numberWritten)
            {
                text = number.ToString(CultureInfo.InvariantCulture);
                numberWritten = true;
            }
            return text;
        }
        set
        {
            text = value ?? "";
            showsNumber = false;
            numberWritten = true;
        }
    }

    /// <summary>Shows a whole number in decimal digits; showing the same number again changes nothing.</summary>
    public void SetNumber(int value)
    {
        if (showsNumber && value == number) return;
        number = value;
        showsNumber = true;
        numberWritten = false;
    }

    /// <summary>
    /// True while the label shows the number last given to <see cref="SetNumber"/> (until <see cref="Text"/> is
    /// set): a drawer can write its digits itself instead of reading <see cref="Text"/>, which builds a string.
    /// </summary>
    public bool ShowsNumber => showsNumber;

    /// <summary>The number shown while <see cref="ShowsNumber"/> is true.</summary>
    public int Number => number;

    public float FontSize = 24f;
    public Color Color = Color.White;
    public TextAlignment Alignment = TextAlignment.Center;
    /// <summary>Icons for <c>&lt;sprite index=N&gt;</c> tags, by index.</summary>
    public List<Sprite> SpriteSheet = new();

    private readonly RichTextCache runs = new();

    /// <summary>
    /// The text split into text and sprite runs, in reading order. Parsed again only when <see cref="Text"/>
    /// has changed; the span is valid until the next call.
    /// </summary>
    public ReadOnlySpan<TextRun> GetRuns() => runs.Get(Text, SpriteSheet, this);

    internal int ParseCount => runs.ParseCount;
}
