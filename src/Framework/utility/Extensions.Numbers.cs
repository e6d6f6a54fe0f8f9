using System.Globalization;

namespace Morvelt.Brisko;

/// <summary>Number helpers. Text forms use the invariant culture so they read the same on every machine.</summary>
public static partial class Extensions
{
    public static float ConvertRange(this float value, float curMin, float curMax, float newMin, float newMax) =>
        (value - curMin) * (newMax - newMin) / (curMax - curMin) + newMin;

    public static float ConvertRangeFrom01(this float value, float newMin, float newMax) => (newMax - newMin) * value + newMin;

    public static float ConvertRangeTo01(this float value, float curMin, float curMax) => (value - curMin) / (curMax - curMin);

    public static float NormalizeRange(this float value, float curMin, float curMax) => value.ConvertRangeTo01(curMin, curMax);

    /// <summary>The remainder in [0, |mod|); a zero divisor is an error.</summary>
    public static int ModuloNonNegative(this int num, int mod)
    {
        if (mod == 0) throw ModuloByZero();
        // In 64 bits: the sum can pass int.MaxValue for divisors beyond 2^30, |int.MinValue| has no int form,
        // and int.MinValue % -1 faults in 32 bits.
        long m = mod;
        return (int)((num % m + Math.Abs(m)) % m);
    }

    public static float ModuloNonNegative(this float num, float mod)
    {
        if (mod == 0) throw ModuloByZero();
        return (num % mod + MathF.Abs(mod)) % mod;
    }

    private static BriskoCommonException ModuloByZero() =>
        BriskoCommonException.FromArgumentOutOfRange("mod", 0, "Right-hand side operand a modulo operation cannot be 0.");

    // Negative zero is written as 0: the runtime would write it as "-0".
    public static string ToNumberWithSign(this float value) => WithSign(value > 0, (value == 0 ? 0f : value).ToString(CultureInfo.InvariantCulture));
    public static string ToNumberWithSign(this int value) => WithSign(value > 0, value.ToString(CultureInfo.InvariantCulture));
    public static string ToNumberWithSign(this double value) => WithSign(value > 0, (value == 0 ? 0d : value).ToString(CultureInfo.InvariantCulture));

    private static string WithSign(bool positive, string text) => string.Format(CultureInfo.InvariantCulture, "{0}{1}", positive ? "+" : "", text);

    /// <summary>"mm:ss"; negative times read 00:00 and minutes go past 59 (3600 s is 60:00). A time without end
    /// reads "--:--", since no count of minutes can stand for it.</summary>
    public static string FormatTimer(this float seconds)
    {
        if (float.IsPositiveInfinity(seconds)) return "--:--";
        if (seconds < 0 || float.IsNaN(seconds)) seconds = 0;
        var minutes = Math.Floor(seconds / 60.0);
        var rest = Math.Floor(seconds % 60.0);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, rest);
    }

    /// <summary>Short form with a thousands suffix: 1234 → 1.2K, 10^6 → 1M; past T the suffixes run aa, ab, … (cut to two decimals, shown with at most one).</summary>
    public static string FormatNumber(this double value)
    {
        if (value < 1 || double.IsNaN(value)) return "0";
        if (double.IsPositiveInfinity(value)) value = double.MaxValue; // keeps the key arithmetic finite
        int key = (int)(Math.Log(value) / Math.Log(1000));
        // The quotient of logarithms can land just below a whole number (10^9 would read 1000M); settle the key on the exact power.
        if (value >= Math.Pow(1000, key + 1)) key++;
        else if (key > 0 && value < Math.Pow(1000, key)) key--;
        double scaled = Math.Floor(value / Math.Pow(1000, key) * 100) / 100;
        string suffix;
        if (key < 5) suffix = Utils.units[key];
        else
        {
            int k = key - 5;
            suffix = new string(new[] { (char)(Utils.charA + k / 26), (char)(Utils.charA + k % 26) });
        }
        return scaled.ToString("0.#", CultureInfo.InvariantCulture) + suffix;
    }

    /// <summary>The integer when the value is within <paramref name="minDistance"/> of it (halves round to even), else two decimals with separators.</summary>
    public static string FormatClampIntegerIfTooClose(this float value, float minDistance)
    {
        double rounded = Math.Round(value, MidpointRounding.ToEven);
        if (Math.Abs(value - rounded) > minDistance) return value.ToString("n2", CultureInfo.InvariantCulture);
        // Written from the double itself: a cast to long would pin every value past 2^63 at long.MaxValue,
        // and -0.4 rounds to negative zero, which must read 0.
        return rounded == 0 ? "0" : rounded.ToString("F0", CultureInfo.InvariantCulture);
    }
}
