using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Engine;

/// <summary>Typed reads of placement settings, with errors that carry the document and the JSON path.</summary>
internal static class SceneValues
{
    public static object? Read(Type type, JsonElement e, PlacementSettings s, string path)
    {
        var nullable = Nullable.GetUnderlyingType(type);
        if (nullable is not null)
        {
            if (e.ValueKind == JsonValueKind.Null) return null;
            type = nullable;
        }
        if (type == typeof(JsonElement)) return e.Clone();
        if (type == typeof(string))
        {
            if (e.ValueKind == JsonValueKind.Null) return null;
            return e.ValueKind == JsonValueKind.String ? e.GetString() : throw Wrong(s, path, "a string", e);
        }
        if (type == typeof(bool))
            return e.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => throw Wrong(s, path, "true or false", e) };
        if (type == typeof(int))
            return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i) ? i : throw Wrong(s, path, "a whole number", e);
        if (type == typeof(long))
            return e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var l) ? l : throw Wrong(s, path, "a whole number", e);
        if (type == typeof(float))
            return e.ValueKind == JsonValueKind.Number ? e.GetSingle() : throw Wrong(s, path, "a number", e);
        if (type == typeof(double))
            return e.ValueKind == JsonValueKind.Number ? e.GetDouble() : throw Wrong(s, path, "a number", e);
        if (type.IsEnum)
        {
            if (e.ValueKind == JsonValueKind.String && Enum.TryParse(type, e.GetString(), false, out var v) && Enum.IsDefined(type, v!))
                return v;
            throw s.Error(path, $"expected one of {string.Join(", ", Enum.GetNames(type))}, found {Describe(e)}");
        }
        if (type == typeof(Vector3)) { var f = Floats(e, s, path, 3); return new Vector3(f[0], f[1], f[2]); }
        if (type == typeof(Vector2)) { var f = Floats(e, s, path, 2); return new Vector2(f[0], f[1]); }
        if (type == typeof(Quaternion)) { var f = Floats(e, s, path, 3); return MathX.Euler(f[0], f[1], f[2]); }
        if (type == typeof(Color))
        {
            if (e.ValueKind == JsonValueKind.String)
            {
                try { return Color.FromHex(e.GetString()!); }
                catch (Exception ex) when (ex is FormatException or ArgumentException) { }
            }
            throw Wrong(s, path, "a colour \"#rrggbb\" or \"#rrggbbaa\"", e);
        }
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            if (e.ValueKind != JsonValueKind.Array) throw Wrong(s, path, "an array", e);
            var et = type.GetElementType()!;
            var arr = Array.CreateInstance(et, e.GetArrayLength());
            int k = 0;
            foreach (var item in e.EnumerateArray()) { arr.SetValue(Read(et, item, s, Index(path, k)), k); k++; }
            return arr;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            if (e.ValueKind != JsonValueKind.Array) throw Wrong(s, path, "an array", e);
            var et = type.GetGenericArguments()[0];
            var list = (System.Collections.IList)Activator.CreateInstance(type)!;
            int k = 0;
            foreach (var item in e.EnumerateArray()) list.Add(Read(et, item, s, Index(path, k++)));
            return list;
        }
        if (type.IsClass && type.GetConstructor(Type.EmptyTypes) is not null)
        {
            if (e.ValueKind == JsonValueKind.Null) return null;
            var target = Activator.CreateInstance(type)!;
            Populate(target, e, s, path);
            return target;
        }
        throw s.Error(path, $"settings of type {type.Name} cannot be read from a scene document");
    }

    public static void Populate(object target, JsonElement e, PlacementSettings s, string path)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Wrong(s, path, "an object", e);
        foreach (var p in e.EnumerateObject()) PopulateMember(target, p.Name, p.Value, s, path + (IsPlainName(p.Name) ? "." + p.Name : "['" + p.Name + "']"));
    }

    public static void PopulateMember(object target, string name, JsonElement value, PlacementSettings s, string path)
    {
        var t = target.GetType();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        if (t.GetField(name, flags) is { IsInitOnly: false } f) { f.SetValue(target, Read(f.FieldType, value, s, path)); return; }
        if (t.GetProperty(name, flags) is { CanWrite: true } p && p.SetMethod!.IsPublic) { p.SetValue(target, Read(p.PropertyType, value, s, path)); return; }
        throw s.Error(path, $"unknown setting '{name}' for {t.Name} of template '{s.Template}'");
    }

    public static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    public static bool IsPlainName(string name)
    {
        if (name.Length == 0) return false;
        foreach (var c in name) if (!char.IsLetterOrDigit(c) && c != '_') return false;
        return true;
    }

    private static string Index(string path, int i) => path + "[" + i.ToString(CultureInfo.InvariantCulture) + "]";

    private static float[] Floats(JsonElement e, PlacementSettings s, string path, int n)
    {
        string what = $"an array of {n} numbers";
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != n) throw Wrong(s, path, what, e);
        var f = new float[n];
        int k = 0;
        foreach (var item in e.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number) throw Wrong(s, Index(path, k), "a number", item);
            f[k++] = item.GetSingle();
        }
        return f;
    }

    private static ContentException Wrong(PlacementSettings s, string path, string expected, JsonElement e) =>
        s.Error(path, $"expected {expected}, found {Describe(e)}");
}
