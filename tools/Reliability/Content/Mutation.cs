using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Reliability.Content;

/// <summary>The ways a content file is broken: each picks a value of the document (the <see cref="Mutation.Node"/>-th in
/// document order, of the kind it applies to) and a <see cref="Mutation.Variant"/> of what to put there.</summary>
public enum MutationKind
{
    /// <summary>The text cut short at some byte.</summary>
    Truncate,
    /// <summary>A value replaced by one of another JSON type.</summary>
    WrongType,
    /// <summary>A member the reader does not know, added to an object.</summary>
    UnknownMember,
    /// <summary>A member removed from its object, or an element from its array.</summary>
    MissingMember,
    /// <summary>A number replaced by a huge one, or one past 32 or 64 bits.</summary>
    HugeNumber,
    /// <summary>A number replaced by a negative one, zero, or a fraction where a whole number belongs.</summary>
    NegativeNumber,
    /// <summary>A name (a type, a template, an enum value, a reference, a sound) replaced by one nothing knows.</summary>
    UnknownName,
    /// <summary>A value wrapped in arrays or objects many levels deep.</summary>
    DeepNesting,
    /// <summary>A text replaced by a path that leaves the content folder (or is absolute, empty or odd).</summary>
    PathOutside,
    /// <summary>The whole file replaced: empty, a bare value, binary bytes, broken UTF-8.</summary>
    WholeFile,
    /// <summary>A member written twice with different values.</summary>
    DuplicateMember,
}

/// <summary>
/// One change to one content file, reproducible from its four numbers. <see cref="Apply"/> gives the changed text
/// and says what it did, or null when the kind finds nothing to change in the file (a file without numbers has no
/// number to make huge).
/// </summary>
public sealed record Mutation(string File, MutationKind Kind, int Node, int Variant)
{
    public override string ToString() => $"{File} {Kind} node {Node} variant {Variant}";

    public static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private static readonly JsonSerializerOptions WriteOptions = new() { WriteIndented = true };

    private static readonly string[] HugeNumbers =
        ["1e308", "-1e308", "3.5e38", "1e39", "2147483648", "-2147483649", "9223372036854775808", "1e15", "99999999", "4.9e-324", "123456789012345678901234567890"];

    private static readonly string[] SmallNumbers = ["-1", "-1000", "-1e9", "0", "-0.0", "0.5", "2.75", "-0.001", "1e-40"];

    private static readonly string[] OtherTypes = ["\"text\"", "12", "true", "false", "null", "[]", "{}", "[1, 2, 3]", "{\"a\": 1}", "\"\"", "-7.5"];

    private static readonly string[] Outside =
        ["../../../../etc/passwd", "/etc/passwd", "../Resources/ModuleRegistry.json", "..\\..\\outside.json", "Levels/../../outside.json",
         "~/outside.json", "C:\\outside.json", "Levels/\u0000.json", "", " ", "Levels/", ".", "//server/share/x.json",
         "file:///etc/passwd", "Levels/Level_1.json/../../../../etc/passwd", "@../../../etc/passwd", "@/etc/passwd", "@", "@Levels/../../x"];

    private static readonly byte[][] WholeFiles =
    [
        [], "null"u8.ToArray(), "[]"u8.ToArray(), "{}"u8.ToArray(), "\"text\""u8.ToArray(), "42"u8.ToArray(), [0xEF, 0xBB, 0xBF, (byte)'{'],
        [0xFF, 0xFE, 0x00, 0x7B, 0x00], [0xC3, 0x28, 0xA0, 0xA1], "{ /* never closed"u8.ToArray(), "{\"a\": 1} {\"b\": 2}"u8.ToArray(),
        Enumerable.Range(0, 512).Select(i => (byte)(i * 37 + 11)).ToArray(),
    ];

    /// <summary>The changed file and what was changed ("$.placements[3].settings.x: 1e308"), or null when this kind finds
    /// nothing to change.</summary>
    public (byte[] Bytes, string What)? Apply(string text)
    {
        if (Kind == MutationKind.WholeFile)
        {
            var bytes = WholeFiles[Pick(WholeFiles.Length)];
            return (bytes, $"the whole file replaced by {bytes.Length} bytes ({Preview(bytes)})");
        }
        if (Kind == MutationKind.Truncate)
        {
            var utf8 = Encoding.UTF8.GetBytes(text);
            int at = utf8.Length == 0 ? 0 : (int)((uint)Node % (uint)utf8.Length); // Math.Abs overflows on int.MinValue
            return (utf8[..at], $"cut at byte {at} of {utf8.Length}");
        }

        JsonNode? root;
        try
        {
            root = JsonNode.Parse(text, documentOptions: ReadOptions);
        }
        catch (JsonException)
        {
            return null; // already not JSON: only the text-level kinds apply
        }
        if (root is null) return null;
        var nodes = new List<(string Path, JsonNode Node)>();
        Walk(root, "$", nodes);

        switch (Kind)
        {
            case MutationKind.WrongType:
            {
                if (Choose(nodes, n => n.Node != root) is not { } at) return null;
                var value = OtherTypes[Pick(OtherTypes.Length)];
                Replace(at.Node, JsonNode.Parse(value));
                return (Write(root), $"{at.Path}: {value}");
            }
            case MutationKind.UnknownMember:
            {
                if (Choose(nodes, n => n.Node is JsonObject) is not { } at) return null;
                var name = Variant % 3 == 0 ? "unknownMember" : Variant % 3 == 1 ? "TrackLength" : "$type2";
                ((JsonObject)at.Node)[name] = Variant % 2 == 0 ? 1 : "x";
                return (Write(root), $"{at.Path}: a member \"{name}\" added");
            }
            case MutationKind.MissingMember:
            {
                if (Choose(nodes, n => n.Node != root) is not { } at) return null;
                switch (at.Node.Parent)
                {
                    case JsonObject o: o.Remove(at.Node.GetPropertyName()); break;
                    case JsonArray a: a.RemoveAt(at.Node.GetElementIndex()); break;
                    default: return null;
                }
                return (Write(root), $"{at.Path}: removed");
            }
            case MutationKind.HugeNumber or MutationKind.NegativeNumber:
            {
                if (Choose(nodes, n => n.Node is JsonValue v && v.GetValueKind() == JsonValueKind.Number) is not { } at) return null;
                var table = Kind == MutationKind.HugeNumber ? HugeNumbers : SmallNumbers;
                var number = table[Pick(table.Length)];
                Replace(at.Node, JsonNode.Parse(number));
                return (Write(root), $"{at.Path}: {number}");
            }
            case MutationKind.UnknownName:
            {
                if (Choose(nodes, n => n.Node is JsonValue v && v.GetValueKind() == JsonValueKind.String) is not { } at) return null;
                var old = at.Node.GetValue<string>();
                var name = old.StartsWith('@') ? "@NoSuchAsset" : old.StartsWith('#') ? "#noSuchId" : Variant % 2 == 0 ? "NoSuchName" : old.ToLowerInvariant() + "x";
                Replace(at.Node, JsonValue.Create(name));
                return (Write(root), $"{at.Path}: \"{name}\" for \"{old}\"");
            }
            case MutationKind.PathOutside:
            {
                // Texts that read as paths or references first; any text when the file has none.
                var at = Choose(nodes, n => n.Node is JsonValue v && v.GetValueKind() == JsonValueKind.String && v.GetValue<string>() is var s
                        && (s.Contains('/') || s.StartsWith('@') || s.EndsWith(".json", StringComparison.Ordinal)))
                    ?? Choose(nodes, n => n.Node is JsonValue v && v.GetValueKind() == JsonValueKind.String);
                if (at is not { } found) return null;
                var path = Outside[Pick(Outside.Length)];
                Replace(found.Node, JsonValue.Create(path));
                return (Write(root), $"{found.Path}: \"{Printable(path)}\"");
            }
            case MutationKind.DeepNesting:
            {
                if (Choose(nodes, n => n.Node != root) is not { } at) return null;
                int depth = new[] { 30, 70, 200, 5_000, 200_000 }[Pick(5)];
                bool arrays = Variant % 2 == 0;
                const string Marker = "deep-nesting-marker-7f3a";
                var inner = at.Node.ToJsonString();
                Replace(at.Node, JsonValue.Create(Marker));
                var written = Write(root);
                var sb = new StringBuilder(depth * 8);
                for (int i = 0; i < depth; i++) sb.Append(arrays ? "[" : "{\"a\":");
                sb.Append(inner);
                for (int i = 0; i < depth; i++) sb.Append(arrays ? ']' : '}');
                var s = Encoding.UTF8.GetString(written).Replace($"\"{Marker}\"", sb.ToString(), StringComparison.Ordinal);
                return (Encoding.UTF8.GetBytes(s), $"{at.Path}: nested {depth} {(arrays ? "arrays" : "objects")} deep");
            }
            case MutationKind.DuplicateMember:
            {
                if (Choose(nodes, n => n.Node is JsonObject { Count: > 0 }) is not { } at) return null;
                var o = (JsonObject)at.Node;
                var first = o.First();
                var value = OtherTypes[Pick(OtherTypes.Length)];
                // A JSON object model cannot hold a name twice: the text is changed where the object's first member starts.
                const string Marker = "dup-marker-9b2c:";
                var renamed = new JsonObject();
                foreach (var (k, v) in o.ToList())
                {
                    o.Remove(k);
                    renamed[k == first.Key ? Marker + k : k] = v;
                }
                foreach (var (k, v) in renamed.ToList())
                {
                    renamed.Remove(k);
                    o[k] = v;
                }
                var s = Encoding.UTF8.GetString(Write(root));
                var key = JsonSerializer.Serialize(first.Key);
                s = s.Replace(JsonSerializer.Serialize(Marker + first.Key), $"{key}: {value}, {key}", StringComparison.Ordinal);
                return (Encoding.UTF8.GetBytes(s), $"{at.Path}.{first.Key}: written twice, first as {value}");
            }
        }
        return null;
    }

    private int Pick(int count) => (int)((uint)Variant % (uint)count);

    private (string Path, JsonNode Node)? Choose(List<(string Path, JsonNode Node)> nodes, Func<(string Path, JsonNode Node), bool> fits)
    {
        var fitting = nodes.Where(fits).ToList();
        return fitting.Count == 0 ? null : fitting[(int)((uint)Node % (uint)fitting.Count)];
    }

    private static void Walk(JsonNode node, string path, List<(string, JsonNode)> into)
    {
        into.Add((path, node));
        switch (node)
        {
            case JsonObject o:
                foreach (var (k, v) in o)
                    if (v is not null) Walk(v, $"{path}.{k}", into);
                break;
            case JsonArray a:
                for (int i = 0; i < a.Count; i++)
                    if (a[i] is { } v) Walk(v, $"{path}[{i.ToString(CultureInfo.InvariantCulture)}]", into);
                break;
        }
    }

    private static void Replace(JsonNode node, JsonNode? with) => node.ReplaceWith(with);

    private static byte[] Write(JsonNode root) => Encoding.UTF8.GetBytes(root.ToJsonString(WriteOptions));

    private static string Preview(byte[] bytes) =>
        bytes.Length == 0 ? "nothing" : Printable(Encoding.UTF8.GetString(bytes[..Math.Min(bytes.Length, 16)]));

    private static string Printable(string s) =>
        string.Concat(s.Select(c => char.IsControl(c) || c == '\uFFFD' ? $"\\u{(int)c:x4}" : c.ToString()));
}
