using System.Globalization;

namespace Liftwell.Desktop.Cli;

/// <summary>
/// Walks a command line option by option, for the game's and the headless runner's readers: each option's
/// name, and its value as the next argument or after '=' (<c>--seed 7</c>, <c>--seed=7</c>). Whatever
/// cannot be followed is refused with a <see cref="CommandLineException"/> naming the option, and so is an
/// option given a value twice: which of the two was meant (which seed, which save folder) cannot be told.
/// </summary>
public sealed class ArgumentReader(IReadOnlyList<string> args, string helpHint)
{
    private int next;
    private string? inline;
    private readonly HashSet<string> valued = new(StringComparer.Ordinal);

    /// <summary>The option being read, without a value given after '='.</summary>
    public string Name { get; private set; } = "";

    /// <summary>The option being read as it was written.</summary>
    public string Argument { get; private set; } = "";

    /// <summary>Moves to the next option; false at the end of the command line.</summary>
    public bool MoveNext()
    {
        if (next >= args.Count) return false;
        Argument = Name = args[next++];
        inline = null;
        int eq = Argument.IndexOf('=');
        if (Argument.StartsWith("--", StringComparison.Ordinal) && eq > 2)
        {
            Name = Argument[..eq];
            inline = Argument[(eq + 1)..];
        }
        return true;
    }

    /// <summary>The option's value: after '=', or the next argument unless that is an option itself.</summary>
    public string Value()
    {
        if (!valued.Add(Name)) throw new CommandLineException($"{Name} is given twice.");
        if (inline is not null) return inline;
        if (next >= args.Count || args[next].StartsWith("--", StringComparison.Ordinal))
            throw new CommandLineException($"{Name} needs a value (see {helpHint}).");
        return args[next++];
    }

    /// <summary>Refuses a value given to an option that takes none (<c>--full-gym=yes</c>).</summary>
    public void NoValue()
    {
        if (inline is not null) throw new CommandLineException($"{Name} takes no value, but was given '{inline}'.");
    }

    /// <summary>The option's value as a whole number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public int Int(int min, int max = int.MaxValue)
    {
        var value = Value();
        if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
            throw new CommandLineException($"{Name} needs a whole number, not '{value}'.");
        if (n < min || n > max)
            throw new CommandLineException(max == int.MaxValue
                ? $"{Name} needs a whole number of at least {min}, not {n}."
                : $"{Name} needs a whole number from {min} to {max}, not {n}.");
        return n;
    }

    /// <summary>Refuses what no case of the reader took: an unknown option or a stray argument.</summary>
    public CommandLineException Unexpected(string unknownOption, string strayArgument) =>
        new(Argument.StartsWith('-') ? unknownOption : strayArgument);
}
