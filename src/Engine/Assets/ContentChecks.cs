using System.Collections;
using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>
/// The values content may give a number. A value outside <see cref="Min"/>..<see cref="Max"/> is a content error naming
/// the file, the JSON path and this range. On a vector each component is checked, on a list of numbers each item.
/// Declared on the field or property, so the bound travels with the setting it guards.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ContentRangeAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;
    public double Max { get; } = max;

    /// <summary>One value outside the range that is allowed as well (−1 for "no limit"); NaN when there is none.</summary>
    public double Or { get; init; } = double.NaN;

    /// <summary>What <see cref="Or"/> means, for the error text ("no limit").</summary>
    public string? OrMeans { get; init; }

    /// <summary>For a vector: no component may be below the one before it (a left limit left of the right one).</summary>
    public bool Ascending { get; init; }

    internal bool Allows(double value) => value >= Min && value <= Max || value == Or;

    internal string Allowed =>
        $"allowed {Number(Min)} to {Number(Max)}{(double.IsNaN(Or) ? "" : $", or {Number(Or)}{(OrMeans is null ? "" : $" for {OrMeans}")}")}";

    /// <summary>Whole numbers as written, others to float precision (1E+38, 0.1).</summary>
    internal static string Number(double v) =>
        Math.Abs(v) < 1e15 && v == Math.Floor(v) ? v.ToString("0", CultureInfo.InvariantCulture) : v.ToString("G7", CultureInfo.InvariantCulture);
}

/// <summary>How long a text (in characters) or a list or map (in entries) content may give; outside it is a content
/// error naming the file, the JSON path and the allowed length.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ContentLengthAttribute(int min, int max) : Attribute
{
    public int Min { get; } = min;
    public int Max { get; } = max;
}

/// <summary>Content objects whose values must agree with each other or with what lies outside their file (a scene
/// document that must exist, a template that must be known) check themselves once they are read.</summary>
public interface IContentChecked
{
    /// <summary>Throws <see cref="ContentCheck.Fail"/> for the first value that cannot be used.</summary>
    void CheckContent(ContentCheck at);
}

/// <summary>Where a content object was read from, for the errors of its own check.</summary>
public readonly struct ContentCheck(string file, string jsonPath)
{
    public string File { get; } = file;
    public string JsonPath { get; } = jsonPath;

    /// <summary>The error for the value at <paramref name="relativePath"/> under the object ("levels[2].path").</summary>
    public ContentException Fail(string relativePath, string problem) =>
        new(File, relativePath.Length == 0 ? JsonPath : JsonPath + "." + relativePath, problem);
}

/// <summary>Applies the declared limits of one member to the value read for it.</summary>
internal static class ContentLimits
{
    /// <summary><paramref name="written"/> is the number as the file writes it, shown in the error when given.</summary>
    public static void Check(ContentRangeAttribute? range, ContentLengthAttribute? length, object? value, string file, string path, string? written = null)
    {
        if (value is null) return;
        if (length is not null) CheckLength(length, value, file, path);
        if (range is not null) CheckRange(range, value, file, path, written);
    }

    public static void CheckObject(object value, string file, string path)
    {
        if (value is IContentChecked checkedValue) checkedValue.CheckContent(new ContentCheck(file, path));
    }

    private static void CheckLength(ContentLengthAttribute length, object value, string file, string path)
    {
        (int n, string unit) = value switch
        {
            string s => (s.Length, "characters"),
            ICollection c => (c.Count, "entries"),
            _ => (-1, ""),
        };
        if (n < 0 || n >= length.Min && n <= length.Max) return;
        string what = value is string ? "a text" : "a list";
        throw new ContentException(file, path, $"{what} of {n} {unit} is too {(n < length.Min ? "short" : "long")}: allowed {length.Min} to {length.Max} {unit}");
    }

    private static void CheckRange(ContentRangeAttribute range, object value, string file, string path, string? written)
    {
        switch (value)
        {
            case Vector2 v2: Components(range, file, path, v2.X, v2.Y); break;
            case Vector3 v3: Components(range, file, path, v3.X, v3.Y, v3.Z); break;
            case Vector4 v4: Components(range, file, path, v4.X, v4.Y, v4.Z, v4.W); break;
            case IList list when value is not string:
                for (int i = 0; i < list.Count; i++)
                    if (AsNumber(list[i]) is { } item) One(range, item, file, $"{path}[{i}]");
                break;
            default:
                if (AsNumber(value) is { } number) One(range, number, file, path, written);
                break;
        }
    }

    private static void Components(ContentRangeAttribute range, string file, string path, params float[] c)
    {
        for (int i = 0; i < c.Length; i++) One(range, c[i], file, $"{path}[{i}]");
        if (!range.Ascending) return;
        for (int i = 1; i < c.Length; i++)
            if (c[i] < c[i - 1])
                throw new ContentException(file, path,
                    $"[{string.Join(", ", c.Select(x => ContentRangeAttribute.Number(x)))}] is out of order: each value must be at least the one before it");
    }

    private static void One(ContentRangeAttribute range, double value, string file, string path, string? written = null)
    {
        if (!range.Allows(value))
            throw new ContentException(file, path, $"{written ?? ContentRangeAttribute.Number(value)} is out of range: {range.Allowed}");
    }

    private static double? AsNumber(object? value) => value switch
    {
        int i => i,
        long l => l,
        short s => s,
        byte b => b,
        sbyte sb => sb,
        uint ui => ui,
        ulong ul => ul,
        ushort us => us,
        float f => f,
        double d => d,
        decimal m => (double)m,
        _ => null,
    };
}
