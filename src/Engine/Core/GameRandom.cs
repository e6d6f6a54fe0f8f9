using System.Globalization;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The shared random generator (xorshift128). Its whole state is four 32-bit words, which can be captured and
/// restored, also as the JSON record {"s0":..,"s1":..,"s2":..,"s3":..}.
/// </summary>
public static class GameRandom
{
    public readonly record struct State(uint s0, uint s1, uint s2, uint s3);

    /// <summary>The seed <see cref="World.Reset"/> starts the generator from, so a reset world always draws the same numbers.</summary>
    public const int ResetSeed = 1;

    private static uint _s0, _s1, _s2, _s3;

    static GameRandom() => InitState(Environment.TickCount);

    public static State CurrentState
    {
        get => new(_s0, _s1, _s2, _s3);
        set
        {
            (_s0, _s1, _s2, _s3) = (value.s0, value.s1, value.s2, value.s3);
            if ((_s0 | _s1 | _s2 | _s3) == 0) _s3 = 1; // an all-zero state would stay zero forever
        }
    }

    /// <summary>Seeds the four words from one int, spreading it with a multiplicative sequence.</summary>
    public static void InitState(int seed)
    {
        uint x = unchecked((uint)seed);
        _s0 = x;
        _s1 = unchecked(_s0 * 1812433253u + 1u);
        _s2 = unchecked(_s1 * 1812433253u + 1u);
        _s3 = unchecked(_s2 * 1812433253u + 1u);
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s3 = 1;
    }

    public static uint NextUInt()
    {
        uint t = _s0 ^ (_s0 << 11);
        _s0 = _s1; _s1 = _s2; _s2 = _s3;
        _s3 = _s3 ^ (_s3 >> 19) ^ t ^ (t >> 8);
        return _s3;
    }

    /// <summary>Uniform float in [0, 1].</summary>
    public static float Value => (NextUInt() & 0x7FFFFFu) / (float)0x7FFFFF;

    /// <summary>Uniform int in [minInclusive, maxExclusive); minInclusive when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        uint span = (uint)(maxExclusive - minInclusive);
        return minInclusive + (int)(NextUInt() % span);
    }

    /// <summary>Uniform float in [minInclusive, maxInclusive].</summary>
    public static float Range(float minInclusive, float maxInclusive) => minInclusive + (maxInclusive - minInclusive) * Value;

    public static string StateToJson(State s) =>
        string.Create(CultureInfo.InvariantCulture, $"{{\"s0\":{s.s0},\"s1\":{s.s1},\"s2\":{s.s2},\"s3\":{s.s3}}}");


    /// <summary>Reads a JSON record made by <see cref="StateToJson"/>; false (state untouched) for anything else.</summary>
    public static bool TryParseState(string? json, out State state)
    {
        state = default;
        if (string.IsNullOrWhiteSpace(json)) return false;
        try
        {
            using var doc = JsonDocument.Parse(json);
            var r = doc.RootElement;
            if (r.ValueKind != JsonValueKind.Object) return false;
            if (!r.TryGetProperty("s0", out var a) || !r.TryGetProperty("s1", out var b) ||
                !r.TryGetProperty("s2", out var c) || !r.TryGetProperty("s3", out var d)) return false;
            if (!TryWord(a, out var w0) || !TryWord(b, out var w1) || !TryWord(c, out var w2) || !TryWord(d, out var w3)) return false;
            state = new State(w0, w1, w2, w3);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    // Words may have been written signed by another writer: accept both forms.
    private static bool TryWord(JsonElement e, out uint w)
    {
        w = 0;
        if (e.ValueKind != JsonValueKind.Number) return false;
        if (e.TryGetUInt32(out w)) return true;
        if (e.TryGetInt32(out var i)) { w = unchecked((uint)i); return true; }
        return false;
    }
}
