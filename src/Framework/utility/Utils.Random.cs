using Engine;

namespace Morvelt.Brisko;

public static partial class Utils
{
    public const string EnglishAlphabetUppercase = "ABCDEFGHIJKLMNOPQRSTUVWXYZ";
    public const int charA = 97;

    public static readonly IReadOnlyDictionary<int, string> units = new Dictionary<int, string>
    {
        [0] = "", [1] = "K", [2] = "M", [3] = "B", [4] = "T",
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

    public static int GetRandomIntExcept(int minInclusive, int maxExclusive, int except) =>
        ConditionalGenerate(x => x != except, () => GameRandom.Range(minInclusive, maxExclusive));

    public static int GetRandomIntExcept(int minInclusive, int maxExclusive, int[] except) =>
        ConditionalGenerate(x => Array.IndexOf(except, x) < 0, () => GameRandom.Range(minInclusive, maxExclusive));

    public static int GetRandomIntExcept(int minInclusive, int maxExclusive, List<int> except) =>
        ConditionalGenerate(x => !except.Contains(x), () => GameRandom.Range(minInclusive, maxExclusive));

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
