using System.Globalization;
using Engine;
using Morvelt.Brisko;

namespace Morvelt.Game;

/// <summary>Checks of the values a track object needs to work at all: a value that would spread NaN through the army
/// (a divisor of 0, a health of 0, a value that is NaN or infinite) is a configuration error naming the object and the
/// field, raised when it is created.</summary>
internal static class TrackChecks
{
    public static void NonZero(Component owner, string field, float value)
    {
        if (value == 0 || !float.IsFinite(value)) throw Invalid(owner, field, value, "must be a non-zero number");
    }

    /// <summary>Any number, but a number: NaN or an infinity would pass into every sum it joins.</summary>
    public static void Finite(Component owner, string field, float value)
    {
        if (!float.IsFinite(value)) throw Invalid(owner, field, value, "must be a finite number");
    }

    public static void Positive(Component owner, string field, float value)
    {
        if (!(value > 0) || !float.IsFinite(value)) throw Invalid(owner, field, value, "must be a positive number");
    }

    private static BriskoCommonException Invalid(Component owner, string field, float value, string rule) =>
        new(string.Format(CultureInfo.InvariantCulture, "{0} '{1}': {2} {3}, found {4}", owner.GetType().Name, owner.Name, field, rule, value));
}
