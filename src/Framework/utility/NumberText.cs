using System.Globalization;
using Engine;

namespace Morvelt.Brisko;

/// <summary>
/// Text of whole numbers for labels that change on every hit (health, counts, gate values): each number's text is made
/// once and kept, so a battle's labels make no garbage frame after frame. The texts are kept for the level that is
/// playing and let go when another scene becomes the active one: the numbers rise era after era (an enemy's health
/// grows with the era), so texts kept for good would grow with every level played. Past a generous number of kept
/// texts it simply makes new ones.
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

    // The scene the kept texts belong to, by handle: holding the scene itself would keep it past its unload.
    private static int _keptFor;

    /// <summary>Texts kept for the level that is playing.</summary>
    internal static int KeptCount => _plain.Count + _signed.Count;

    private static string Kept(Dictionary<int, string> kept, int n, Func<int, string> make)
    {
        int scene = SceneManager.ActiveScene?.Handle ?? 0;
        if (scene != _keptFor)
        {
            _plain.Clear();
            _signed.Clear();
            _keptFor = scene;
        }
        if (kept.TryGetValue(n, out var text)) return text;
        text = make(n);
        if (kept.Count < MaxKept) kept[n] = text;
        return text;
    }
}
