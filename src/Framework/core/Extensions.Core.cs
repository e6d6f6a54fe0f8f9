using System.Globalization;
using System.Reflection;
using System.Text;

namespace Morvelt.Brisko;

public static partial class Extensions
{
    /// <summary>The display name of a type: its short name, with generic arguments in angle brackets ("Dictionary&lt;String, List&lt;Int32&gt;&gt;").</summary>
    public static string GetFormattedName(this Type type)
    {
        if (!type.IsGenericType) return type.Name;
        var sb = new StringBuilder();
        AppendFormattedName(sb, type);
        return sb.ToString();
    }

    private static void AppendFormattedName(StringBuilder sb, Type type)
    {
        if (!type.IsGenericType)
        {
            sb.Append(type.Name);
            return;
        }
        sb.Append(type.Name.Before("`")).Append('<');
        var args = type.GetGenericArguments();
        for (int i = 0; i < args.Length; i++)
        {
            if (i > 0) sb.Append(", ");
            AppendFormattedName(sb, args[i]);
        }
        sb.Append('>');
    }

    /// <summary>The part of <paramref name="text"/> before the first occurrence of <paramref name="phrase"/> (ordinal); the whole text when absent.</summary>
    public static string Before(this string text, string phrase)
    {
        int i = text.IndexOf(phrase, StringComparison.Ordinal);
        return i < 0 ? text : text.Substring(0, i);
    }

    /// <summary>One "Name: value" line per public member (properties first, then fields), each ending in a line break.</summary>
    public static string ToObjectSummaryString(this object? obj)
    {
        if (obj is null) return "";
        var sb = new StringBuilder();
        if (obj is IObjectSummary summary)
        {
            foreach (var (name, value) in summary.GetSummaryMembers()) AppendMemberLine(sb, name, value);
            return sb.ToString();
        }
        var type = obj.GetType();
        foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance).OrderBy(static p => p.MetadataToken))
        {
            if (p.GetIndexParameters().Length > 0 || p.GetMethod is null) continue;
            AppendMemberLine(sb, p.Name, p.GetValue(obj));
        }
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(static f => f.MetadataToken))
            AppendMemberLine(sb, f.Name, f.GetValue(obj));
        return sb.ToString();
    }

    private static void AppendMemberLine(StringBuilder sb, string name, object? value) =>
        sb.Append(name).Append(": ").Append(Convert.ToString(value, CultureInfo.InvariantCulture)).Append('\n');
}
