using Engine;

namespace Morvelt.Brisko;

public static partial class Utils
{
    public const string EnglishAlphabetUppercase = "ABCDEFGHIJKLMNOPQRSTUVWXYZ";
    public const int charA = 97;

    public static readonly IReadOnlyDictionary<int, string> units = new Dictionary<int, string>
    {
        [0] = "",
        [1] = "K",
        [2] = "M",
        [3] = "B",
        [4] = "T",
    };

    /// <summary>Draws a bounded <see cref="ConditionalGenerate{T}"/> gives up after this many draws.</summary>
    public const int MaxGenerateTries = 10_000;

    public static T Identity<T>(T x) => x;

    /// <summary>A uniformly drawn uppercase letter not in <paramref name="except"/>; with every letter excluded there is
    /// nothing to draw and the result is '\0'.</summary>
    public static char GetRandomUppercaseEnglishLetter(IEnumerable<char>? except = null)
    {
        if (except is null) return EnglishAlphabetUppercase.GetRandomItem();
        var excluded = new HashSet<char>(except);
        var candidates = new List<char>(EnglishAlphabetUppercase.Length);
        foreach (var c in EnglishAlphabetUppercase)
            if (!excluded.Contains(c)) candidates.Add(c);
        return candidates.GetRandomItem();
    }

    private static char GetRandomItem(this string s) => s[GameRandom.Range(0, s.Length)];

    public static string GetRandomUppercaseString(int length, IEnumerable<char>? except = null)
    {
        var excluded = except?.ToArray();
        var chars = new char[Math.Max(0, length)];
        for (int i = 0; i < chars.Length; i++) chars[i] = GetRandomUppercaseEnglishLetter(excluded);
        return new string(chars);
    }

    public static int GetRandomIntExcept(int minInclusive, int maxExclusive, int except) => DrawExcept(minInclusive, maxExclusive, [except]);

    public static int GetRandomIntExcept(int minInclusive, int maxExclusive, int[] except) => DrawExcept(minInclusive, maxExclusive, except);

    public static int GetRandomIntExcept(int minInclusive, int maxExclusive, List<int> except) => DrawExcept(minInclusive, maxExclusive, except);

    /// <summary>A uniform draw among the ints of the range that are not excluded. Drawing until one passes could give
    /// up on a range where few pass (one value in a thousand); counting them instead picks one in a single draw, and
    /// only a range where none passes raises <see cref="PossibleInfiniteLoopException"/>. An empty range holds
    /// <paramref name="minInclusive"/> alone, as the generator's own draw does.</summary>
    private static int DrawExcept(int minInclusive, int maxExclusive, IEnumerable<int> except)
    {
        long lo = minInclusive, hi = maxExclusive <= minInclusive ? lo + 1 : maxExclusive;
        var excluded = new SortedSet<long>();
        foreach (var x in except)
            if (x >= lo && x < hi) excluded.Add(x);
        long passing = hi - lo - excluded.Count;
        if (passing <= 0) throw new PossibleInfiniteLoopException(MaxGenerateTries);
        // More than half the ints pass: a plain draw cannot realistically miss for long.
        if (passing > int.MaxValue)
            return ConditionalGenerate(x => !excluded.Contains(x), () => GameRandom.Range(minInclusive, maxExclusive));
        long value = lo + GameRandom.Range(0, (int)passing);
        foreach (var x in excluded)
        {
            if (x > value) break;
            value++;
        }
        return (int)value;
    }

    /// <summary>Draws until a value passes. A draw that can never pass raises <see cref="PossibleInfiniteLoopException"/>
    /// after <see cref="MaxGenerateTries"/> tries instead of hanging.</summary>
    public static T ConditionalGenerate<T>(Func<T, bool> passCondition, Func<T> generator)
    {
        for (int i = 0; i < MaxGenerateTries; i++)
        {
            var value = generator();
            if (passCondition(value)) return value;
        }
        throw new PossibleInfiniteLoopException(MaxGenerateTries);
    }
}
