using System.Globalization;
using System.Numerics;
using Liftwell.Engine.Input;

namespace Liftwell.Desktop.Game;

/// <summary>What one step of an <see cref="InputScript"/> does.</summary>
public enum ScriptStepKind
{
    /// <summary>Holds the joystick at a fixed deflection for a time.</summary>
    Stick,
    /// <summary>Leaves the joystick alone for a time.</summary>
    Wait,
    /// <summary>Steers the player to a floor point (x, z), giving up after a time.</summary>
    WalkTo,
    /// <summary>Taps a key.</summary>
    Key,
    /// <summary>Clicks a point of the screen, in pixels of a 1280×720 screen (scaled to the window).</summary>
    Click,
}

/// <summary>One step of an <see cref="InputScript"/>.</summary>
public readonly record struct ScriptStep(ScriptStepKind Kind, float Seconds, Vector2 Value, Key Key = Key.None);

/// <summary>
/// Scripted input for automated runs (<c>--script</c>): steps separated by ';', done one after another in
/// seconds of game time:
/// <list type="bullet">
/// <item><c>up 1.5</c>, <c>down 2</c>, <c>left 1</c>, <c>right 1</c>, <c>up-left 1</c> (and the other
/// diagonals): holds the joystick that way (up is up the screen);</item>
/// <item><c>stick X,Y 2</c>: holds the joystick at deflection (X, Y), Y up;</item>
/// <item><c>wait 3</c>: lets go of the joystick;</item>
/// <item><c>to X,Z</c> or <c>to X,Z 12</c>: walks the player to floor point (X, Z), giving up after the
/// given seconds (20 by default);</item>
/// <item><c>key C</c>: taps a key (a letter, a digit, or a name such as Space or Escape);</item>
/// <item><c>click X,Y</c>: clicks screen point (X, Y) of a 1280×720 screen (scaled to the window).</item>
/// </list>
/// Named scripts: <c>walk</c> (a short walk round the reception); <c>auto</c> is not a list of steps but
/// the game's own scripted player, which plays the whole game (see <see cref="AutoPlay"/>).
/// </summary>
public sealed class InputScript
{
    public const float DefaultWalkTimeout = 20f;

    /// <summary>The script name that hands the controls to the game's scripted player.</summary>
    public const string AutoPlay = "auto";

    public static bool IsAutoPlay(string? text) => string.Equals(text?.Trim(), AutoPlay, StringComparison.OrdinalIgnoreCase);

    private static readonly Dictionary<string, string> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["walk"] = "wait 0.3; up 1.2; right 1; down 0.8; left 0.5; wait 0.3",
    };

    private InputScript(string source, ScriptStep[] steps)
    {
        Source = source;
        Steps = steps;
    }

    public string Source { get; }
    public IReadOnlyList<ScriptStep> Steps { get; }

    /// <summary>Reads a script; throws <see cref="FormatException"/> naming the step that is wrong.</summary>
    public static InputScript Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var source = Named.TryGetValue(text.Trim(), out var named) ? named : text;
        var steps = new List<ScriptStep>();
        foreach (var raw in source.Split(';'))
        {
            var step = raw.Trim();
            if (step.Length == 0) continue;
            steps.Add(ParseStep(step));
        }
        if (steps.Count == 0) throw new FormatException($"script \"{text}\" has no steps (try \"walk\" or \"up 1; right 2\").");
        return new InputScript(source, steps.ToArray());
    }

    private static ScriptStep ParseStep(string step)
    {
        var words = step.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        string verb = words[0].ToLowerInvariant();
        string Word(int i) => i < words.Length ? words[i] : throw new FormatException($"script step \"{step}\" is missing a value.");
        void Count(int n)
        {
            if (words.Length > n) throw new FormatException($"script step \"{step}\" has too many words.");
        }

        switch (verb)
        {
            case "wait":
                Count(2);
                return new ScriptStep(ScriptStepKind.Wait, Seconds(step, Word(1)), Vector2.Zero);
            case "stick":
                Count(3);
                var deflection = Pair(step, Word(1));
                if (deflection.Length() > 1.0001f) throw new FormatException($"script step \"{step}\": a deflection is at most 1 long.");
                return new ScriptStep(ScriptStepKind.Stick, Seconds(step, Word(2)), deflection);
            case "to":
                Count(3);
                float timeout = words.Length > 2 ? Seconds(step, words[2]) : DefaultWalkTimeout;
                return new ScriptStep(ScriptStepKind.WalkTo, timeout, Pair(step, Word(1)));
            case "key":
                Count(2);
                return new ScriptStep(ScriptStepKind.Key, 0f, Vector2.Zero, KeyNamed(step, Word(1)));
            case "click":
                Count(2);
                return new ScriptStep(ScriptStepKind.Click, 0f, Pair(step, Word(1)));
        }
        if (Direction(verb) is { } d)
        {
            Count(2);
            return new ScriptStep(ScriptStepKind.Stick, Seconds(step, Word(1)), d);
        }
        throw new FormatException($"script step \"{step}\" is not understood (steps: up/down/left/right SECONDS, stick X,Y SECONDS, wait SECONDS, to X,Z [SECONDS], key NAME, click X,Y).");
    }

    private static Vector2? Direction(string word)
    {
        const float d = 0.70710677f;
        return word switch
        {
            "up" => new Vector2(0, 1),
            "down" => new Vector2(0, -1),
            "left" => new Vector2(-1, 0),
            "right" => new Vector2(1, 0),
            "up-left" => new Vector2(-d, d),
            "up-right" => new Vector2(d, d),
            "down-left" => new Vector2(-d, -d),
            "down-right" => new Vector2(d, -d),
            _ => null,
        };
    }

    private static float Seconds(string step, string word)
    {
        if (!float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || !(s >= 0f) || float.IsInfinity(s))
            throw new FormatException($"script step \"{step}\": '{word}' is not a time in seconds.");
        return s;
    }

    private static Vector2 Pair(string step, string word)
    {
        var parts = word.Split(',');
        if (parts.Length == 2
            && float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float a)
            && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float b)
            && float.IsFinite(a) && float.IsFinite(b))
            return new Vector2(a, b);
        throw new FormatException($"script step \"{step}\": '{word}' is not a pair of numbers such as 1.5,-2.");
    }

    private static Key KeyNamed(string step, string word)
    {
        if (word.Length == 1 && char.IsAsciiDigit(word[0])) return Key.Digit0 + (word[0] - '0');
        // One key by its name: the enum parser would also take a list such as "A,B" and tap the key their values add up to.
        if (!char.IsAsciiDigit(word[0]) && Enum.TryParse<Key>(word, ignoreCase: true, out var key) && key is > Key.None and < Key.Count
            && string.Equals(word, key.ToString(), StringComparison.OrdinalIgnoreCase)) return key;
        throw new FormatException($"script step \"{step}\": '{word}' is not a key the game knows.");
    }
}
