using System.Globalization;

namespace Morvelt.Brisko;

/// <summary>
/// Text of whole numbers for labels that change on every hit (health, counts, gate values): each number's text is made
/// once and kept, so a battle's labels make no garbage frame after frame. Past a generous number of kept texts it
/// simply makes new ones.
/// </summary>
public static class NumberText
{
    private const int MaxKept = 1 << 16;
    private static readonly Dictionary<int, string> _plain = new();
    private static readonly Dictionary<int, string> _signed = new();

    /// <summary>"42", "-3".</summary>
    public static string Of(int n) => Kept(_plain, n, static v => v.ToString(CultureInfo.InvariantCulture));

    /// <summary>"+42", "+0", "-3": a gain carries a plus, a loss its own minus.</summary>
    public static string Signed(int n) => Kept(_signed, n, static v => v >= 0 ? "+" + v.ToString(CultureInfo.InvariantCulture) : v.ToString(CultureInfo.InvariantCulture));

    private static string Kept(Dictionary<int, string> kept, int n, Func<int, string> make)
    {
        if (kept.TryGetValue(n, out var text)) return text;
        text = make(n);
        if (kept.Count < MaxKept) kept[n] = text;
        return text;
    }
}
