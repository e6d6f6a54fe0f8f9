using System.Globalization;

namespace Morvelt.CommandLine;

/// <summary>
/// A command line read against the flags a program knows. A flag takes its value as the next argument or after an
/// equals sign (<c>--seed 5</c>, <c>--seed=5</c>); a switch takes none. An unknown flag, a flag given twice, a flag
/// without its value, a switch given a value and an argument too many are each a <see cref="UsageException"/> naming
/// the flag, found in the order they stand. After <c>--</c> every argument is a plain one.
/// </summary>
public sealed class CommandArgs
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _switches = new(StringComparer.Ordinal);
    private readonly List<string> _plain = [];

    /// <summary>The arguments that are neither flags nor their values, in order.</summary>
    public IReadOnlyList<string> Plain => _plain;

    /// <param name="valued">The flags that take a value.</param>
    /// <param name="switches">The flags that take none.</param>
    /// <param name="plain">How many plain arguments the program takes (0: none).</param>
    public static CommandArgs Read(IReadOnlyList<string> args, IReadOnlyCollection<string> valued, IReadOnlyCollection<string> switches, int plain = 0)
    {
        var line = new CommandArgs();
        bool flagsEnded = false;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            if (!flagsEnded && a == "--")
            {
                flagsEnded = true;
                continue;
            }
            if (flagsEnded || !LooksLikeFlag(a))
            {
                if (line._plain.Count >= plain) throw new UsageException($"unexpected argument '{a}'");
                line._plain.Add(a);
                continue;
            }
            int equals = a.StartsWith("--", StringComparison.Ordinal) ? a.IndexOf('=') : -1;
            string flag = equals < 0 ? a : a[..equals];
            if (valued.Contains(flag))
            {
                if (line._values.ContainsKey(flag)) throw Twice(flag);
                string value;
                if (equals >= 0) value = a[(equals + 1)..];
                else if (i + 1 < args.Count && !LooksLikeFlag(args[i + 1])) value = args[++i];
                else throw new UsageException($"{flag} needs a value");
                line._values[flag] = value;
            }
            else if (switches.Contains(flag))
            {
                if (equals >= 0) throw new UsageException($"{flag} takes no value (given '{a[(equals + 1)..]}')");
                if (!line._switches.Add(flag)) throw Twice(flag);
            }
            else throw new UsageException($"unknown option '{flag}'");
        }
        return line;
    }

    /// <summary>"--name" or "-x" (a letter); "-5" is a negative number and "-" a plain argument.</summary>
    private static bool LooksLikeFlag(string a) =>
        a.Length >= 2 && a[0] == '-' && (a[1] == '-' || char.IsAsciiLetter(a[1]));

    private static UsageException Twice(string flag) => new($"{flag} is given twice: give it once");

    public bool Has(string flag) => _switches.Contains(flag);

    /// <summary>The flag's value as given (possibly empty), or null when the flag is not there.</summary>
    public string? Value(string flag) => _values.GetValueOrDefault(flag);

    /// <summary>The flag's value, which must not be empty or blank: <paramref name="what"/> says what it names
    /// ("--record needs a file name").</summary>
    public string? NonEmpty(string flag, string what)
    {
        var v = Value(flag);
        if (v is not null && string.IsNullOrWhiteSpace(v)) throw new UsageException($"{flag} needs {what}");
        return v;
    }

    /// <summary>The flag's whole number from <paramref name="min"/> to <paramref name="max"/>, or null when the flag is
    /// not there.</summary>
    public int? Whole(string flag, int min, int max) => Value(flag) is { } text ? Whole(flag, text, min, max) : null;

    public int Whole(string flag, int min, int max, int fallback) => Whole(flag, min, max) ?? fallback;

    /// <summary><paramref name="text"/> read as a whole number from <paramref name="min"/> to <paramref name="max"/> for
    /// <paramref name="flag"/>, or the error that says so.</summary>
    public static int Whole(string flag, string text, int min, int max)
    {
        var style = min < 0 ? NumberStyles.AllowLeadingSign : NumberStyles.None;
        if (!int.TryParse(text, style, CultureInfo.InvariantCulture, out var v) || v < min || v > max)
            throw new UsageException($"{flag}: '{text}' is not a whole number from {min} to {max}");
        return v;
    }

    /// <summary>The exit code of a bad command line, for every program of the project.</summary>
    public const int ExitUsage = 64;

    /// <summary>Prints a bad command line's message as "<paramref name="program"/>: message" and the hint, on
    /// <paramref name="stderr"/>; returns <see cref="ExitUsage"/>.</summary>
    public static int Refuse(string program, string message, TextWriter stderr)
    {
        stderr.WriteLine($"{program}: {message}");
        stderr.WriteLine("Try --help.");
        return ExitUsage;
    }
}

/// <summary>A bad command line, with a message for the user that names the flag; the program prints it and exits 64.</summary>
public sealed class UsageException(string message) : Exception(message);
