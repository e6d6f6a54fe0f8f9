using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>Resolves a "@Some/Path" string found where an asset is expected.</summary>
public interface IAssetReferenceResolver
{
    /// <summary>The asset stored under <paramref name="path"/> (no "@", no extension). <paramref name="fromFile"/> and
    /// <paramref name="jsonPath"/> say where the reference stands, for the error when it leads nowhere.</summary>
    object ResolveReference(string path, string fromFile, string jsonPath);
}

/// <summary>A chance for a caller (the scene loader) to read some values its own way, such as references to
/// objects of the same scene. Return true when <paramref name="result"/> is the value.</summary>
public delegate bool AssetValueHook(Type expected, JsonElement value, string jsonPath, out object? result);

/// <summary>
/// Turns JSON into configuration objects by the content rules:
/// "$type" names a type registered in <see cref="AssetTypes"/> (never any other type); members match public fields
/// and settable properties by exact name, and non-public ones marked [JsonInclude]; lists, arrays and maps with
/// string or enum keys; enums by name; <see cref="Color"/> from "#rrggbb[aa]"; vectors from [x, y(, z(, w))];
/// "@Path" where an asset is expected is a reference to another resource. Members declare their allowed values with
/// <see cref="ContentRangeAttribute"/> and <see cref="ContentLengthAttribute"/>, and objects that implement
/// <see cref="IContentChecked"/> check themselves once read. Every failure is one <see cref="ContentException"/>
/// naming the file and the JSON path.
/// </summary>
public static class AssetJson
{
    /// <summary>Comments and trailing commas are allowed: content is written by hand.</summary>
    public static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Parses a whole file; malformed JSON becomes a <see cref="ContentException"/> with its line and position.</summary>
    public static JsonDocument Parse(string text, string file)
    {
        try
        {
            return JsonDocument.Parse(text, DocumentOptions);
        }
        catch (JsonException e)
        {
            throw new ContentException(file, "$",
                $"malformed JSON at line {(e.LineNumber ?? 0) + 1}, position {(e.BytePositionInLine ?? 0) + 1}: {ReaderWords(e.Message)}", e);
        }
    }

    /// <summary>Reads <paramref name="json"/> as a <paramref name="type"/> (or, for an object with "$type", the registered
    /// type it names, which must be a <paramref name="type"/>).</summary>
    public static object? Deserialize(Type type, JsonElement json, string file, string jsonPath = "$",
        IAssetReferenceResolver? references = null, AssetValueHook? hook = null) =>
        new Reader(file, references, hook).Read(type, json, jsonPath);

    /// <summary>
    /// For a value type the cast unboxes, which needs the exact type in the box; the Reader
    /// therefore boxes a float as float and an int as int, not as a wider number.
    /// </summary>
    public static T? Deserialize<T>(JsonElement json, string file, string jsonPath = "$",
        IAssetReferenceResolver? references = null, AssetValueHook? hook = null) =>
        (T?)Deserialize(typeof(T), json, file, jsonPath, references, hook);

    /// <summary>Sets the members of an existing object from the JSON object <paramref name="settings"/>; members not
    /// named keep their values. A "$type" member, if present, is ignored: the target's type is already fixed.</summary>
    public static void Populate(object target, JsonElement settings, string file, string jsonPath = "$",
        IAssetReferenceResolver? references = null, AssetValueHook? hook = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        var reader = new Reader(file, references, hook);
        // Tested here because PopulateMembers enumerates the element as an object, which throws a
        // plain InvalidOperationException, without file or path, for other kinds.
        if (settings.ValueKind != JsonValueKind.Object)
            throw new ContentException(file, jsonPath, $"expected an object of settings for {target.GetType().Name}, found {Describe(settings)}");
        reader.PopulateMembers(target, settings, jsonPath);
        // Runs last, so that a check across several members sees all of them set. Members are
        // assigned one by one, so a failure part-way leaves the earlier ones changed.
        ContentLimits.CheckObject(target, file, jsonPath);
    }

    /// <summary>Makes the object an asset file describes, without its members: the provider caches it before
    /// filling it, so files that refer to each other resolve to the same objects.</summary>
    internal static object CreateFromTypeTag(JsonElement root, Type expected, string file, string jsonPath) =>
        new Reader(file, null, null).Create(expected, root, jsonPath, requireTypeTag: true);

    /// <summary>
    /// Second half of the two-step load, for an object made by CreateFromTypeTag. It checks each
    /// member, and nested objects get their object-wide check in Read, but
    /// ContentLimits.CheckObject is not run for the target itself.
    /// </summary>
    internal static void PopulateMembers(object target, JsonElement root, string file, string jsonPath, IAssetReferenceResolver? references) =>
        new Reader(file, references, null).PopulateMembers(target, root, jsonPath);

    /// <summary>Sets the one member <paramref name="name"/> of <paramref name="target"/>, as <see cref="Populate"/> does
    /// for a settings object that holds only it ("$type" is ignored there too).</summary>
    internal static void PopulateMember(object target, string name, JsonElement value, string file, string jsonPath,
        IAssetReferenceResolver? references, AssetValueHook? hook)
    {
        if (name == "$type") return;
        // Repeated names are only noticed by the loop in PopulateMembers, so setting the same
        // member in two calls is no error: the later value stands. No object-wide check runs here
        // either.
        new Reader(file, references, hook).PopulateMember(target, MemberTable.For(target.GetType()), name, value, jsonPath);
    }

    private sealed class Reader(string file, IAssetReferenceResolver? references, AssetValueHook? hook)
    {
        public object? Read(Type expected, JsonElement e, string path)
        {
            if (hook is not null && hook(expected, e, path, out var hooked)) return hooked;

            var underlying = Nullable.GetUnderlyingType(expected);
            if (e.ValueKind == JsonValueKind.Null)
            {
                if (!expected.IsValueType || underlying is not null) return null;
                throw Fail(path, $"null is not allowed here: expected {Expected(expected)}");
            }
            if (underlying is not null) expected = underlying;

            if (expected == typeof(string))
                return e.ValueKind == JsonValueKind.String ? e.GetString() : throw Mismatch(expected, e, path);
            if (expected == typeof(bool))
                return e.ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => throw Mismatch(expected, e, path),
                };
            if (expected.IsPrimitive || expected == typeof(decimal)) return ReadNumber(expected, e, path);
            if (expected.IsEnum) return ReadEnum(expected, e, path);
            if (expected == typeof(Color) || expected == typeof(Color32)) return ReadColor(expected, e, path);
            if (expected == typeof(Vector2) || expected == typeof(Vector3) || expected == typeof(Vector4)) return ReadVector(expected, e, path);

            if (e.ValueKind == JsonValueKind.String && AssetTypes.IsAssetType(expected))
                return ReadReference(expected, e.GetString()!, path);

            if (expected.IsArray && expected.GetArrayRank() == 1)
            {
                var items = ReadList(expected.GetElementType()!, e, path);
                var array = Array.CreateInstance(expected.GetElementType()!, items.Count);
                items.CopyTo(array, 0);
                return array;
            }
            if (CollectionKind(expected, out var itemType, out var keyType) is { } kind)
                return kind == 'L' ? ReadList(itemType!, e, path) : ReadMap(keyType!, itemType!, e, path);

            if (e.ValueKind == JsonValueKind.Object)
            {
                var obj = Create(expected, e, path, requireTypeTag: false);
                PopulateMembers(obj, e, path);
                ContentLimits.CheckObject(obj, file, path);
                return obj;
            }
            throw Mismatch(expected, e, path);
        }

        public object Create(Type expected, JsonElement e, string path, bool requireTypeTag)
        {
            if (e.ValueKind != JsonValueKind.Object)
                throw Fail(path, $"expected an object with \"$type\", found {Describe(e)}");
            var type = expected;
            if (e.TryGetProperty("$type", out var tag))
            {
                var tagPath = path + ".$type";
                if (tag.ValueKind != JsonValueKind.String) throw Fail(tagPath, $"\"$type\" must be a type name, found {Describe(tag)}");
                var name = tag.GetString()!;
                if (!AssetTypes.TryResolve(name, out type))
                    throw Fail(tagPath, $"unknown type \"{name}\" (not a registered asset type)");
                if (!expected.IsAssignableFrom(type))
                    throw Fail(tagPath, $"a {type.Name} cannot stand where {expected.Name} is expected");
            }
            else if (requireTypeTag)
            {
                throw Fail(path, "missing \"$type\": an asset file must name its type");
            }
            else if (type.IsAbstract || type.IsInterface || type == typeof(object))
            {
                throw Fail(path, $"missing \"$type\": {expected.Name} is abstract, so the object must name a registered type");
            }

            try
            {
                return Activator.CreateInstance(type, nonPublic: true)
                       ?? throw Fail(path, $"{type.Name} could not be created");
            }
            catch (MissingMethodException)
            {
                throw Fail(path, $"{type.Name} has no parameterless constructor");
            }
            catch (TargetInvocationException t)
            {
                throw Fail(path, $"creating {type.Name} failed: {t.InnerException?.Message}", t.InnerException);
            }
        }

        /// <summary>Sets every member the object names; a bad one is noted and the rest are still read, so the error
        /// raised at the end names each bad member of the object.</summary>
        public void PopulateMembers(object target, JsonElement e, string path)
        {
            var members = MemberTable.For(target.GetType());
            HashSet<string>? seen = null;
            ContentProblems? problems = null;
            foreach (var prop in e.EnumerateObject())
            {
                if (prop.NameEquals("$type")) continue;
                seen ??= new HashSet<string>(StringComparer.Ordinal);
                try
                {
                    if (!seen.Add(prop.Name)) throw Fail(Append(path, prop.Name), "this member is given twice");
                    PopulateMember(target, members, prop.Name, prop.Value, path);
                }
                catch (ContentException x) { (problems ??= new()).Add(x); }
            }
            problems?.ThrowIfAny();
        }

        public void PopulateMember(object target, Dictionary<string, Member> members, string name, JsonElement json, string path)
        {
            var memberPath = Append(path, name);
            if (!members.TryGetValue(name, out var member))
            {
                throw Fail(memberPath, $"unknown member \"{name}\" of {target.GetType().Name}" +
                                       (members.Count > 0 ? $" (members: {string.Join(", ", members.Keys.Order(StringComparer.OrdinalIgnoreCase))})" : ""));
            }
            var value = Read(member.Type, json, memberPath);
            CheckNulls(member, value, memberPath);
            ContentLimits.Check(member.Range, member.Length, value, file, memberPath, json.ValueKind == JsonValueKind.Number ? json.GetRawText() : null);
            try
            {
                member.Set(target, value);
            }
            catch (TargetInvocationException t)
            {
                throw Fail(memberPath, $"setting {name} failed: {t.InnerException?.Message}", t.InnerException);
            }
        }

        /// <summary>A member the code declares as never null takes no null from content, nor do the items of a list or
        /// the values of a map so declared: the fault would otherwise surface later, far from the file.</summary>
        private void CheckNulls(Member member, object? value, string path)
        {
            var n = member.Nullability;
            if (n is null) return;
            if (value is null)
            {
                if (n.WriteState == NullabilityState.NotNull) throw Fail(path, $"null is not allowed here: expected {Expected(member.Type)}");
                return;
            }
            if (value is IDictionary map)
            {
                if (n.GenericTypeArguments is [_, { ReadState: NullabilityState.NotNull }])
                    foreach (DictionaryEntry entry in map)
                        if (entry.Value is null) throw Fail(Append(path, entry.Key.ToString()!), "null is not allowed here");
                return;
            }
            if (value is IList list && (n.ElementType ?? (n.GenericTypeArguments.Length == 1 ? n.GenericTypeArguments[0] : null)) is { ReadState: NullabilityState.NotNull })
                for (int i = 0; i < list.Count; i++)
                    if (list[i] is null) throw Fail($"{path}[{i}]", "null is not allowed here");
        }

        private object ReadReference(Type expected, string text, string path)
        {
            if (!text.StartsWith('@') || text.Length < 2)
                throw Fail(path, $"expected {Expected(expected)}, found the string \"{text}\" (references start with \"@\")");
            if (references is null)
                throw Fail(path, $"the reference \"{text}\" cannot be followed here: no resource provider was given");
            var asset = references.ResolveReference(text[1..], file, path);
            if (!expected.IsInstanceOfType(asset))
                throw Fail(path, $"\"{text}\" is a {asset.GetType().Name}, not a {expected.Name}");
            return asset;
        }

        private IList ReadList(Type itemType, JsonElement e, string path)
        {
            if (e.ValueKind != JsonValueKind.Array) throw Fail(path, $"expected a list, found {Describe(e)}");
            var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(itemType))!;
            int i = 0;
            ContentProblems? problems = null;
            foreach (var item in e.EnumerateArray())
            {
                try { list.Add(Read(itemType, item, $"{path}[{i}]")); }
                catch (ContentException x) { (problems ??= new()).Add(x); }
                i++;
            }
            problems?.ThrowIfAny();
            return list;
        }

        private IDictionary ReadMap(Type keyType, Type valueType, JsonElement e, string path)
        {
            if (e.ValueKind != JsonValueKind.Object) throw Fail(path, $"expected an object (a map), found {Describe(e)}");
            var map = (IDictionary)Activator.CreateInstance(typeof(Dictionary<,>).MakeGenericType(keyType, valueType))!;
            ContentProblems? problems = null;
            foreach (var prop in e.EnumerateObject())
            {
                var entryPath = Append(path, prop.Name);
                try
                {
                    object key = keyType == typeof(string) ? prop.Name : ParseEnumName(keyType, prop.Name, entryPath);
                    if (map.Contains(key)) throw Fail(entryPath, "this key is given twice");
                    map.Add(key, Read(valueType, prop.Value, entryPath));
                }
                catch (ContentException x) { (problems ??= new()).Add(x); }
            }
            problems?.ThrowIfAny();
            return map;
        }

        private object ReadNumber(Type t, JsonElement e, string path)
        {
            if (e.ValueKind != JsonValueKind.Number) throw Mismatch(t, e, path);
            object? v = Type.GetTypeCode(t) switch
            {
                TypeCode.Int32 => e.TryGetInt32(out var i) ? i : null,
                TypeCode.Int64 => e.TryGetInt64(out var l) ? l : null,
                TypeCode.Int16 => e.TryGetInt16(out var s) ? s : null,
                TypeCode.Byte => e.TryGetByte(out var b) ? b : null,
                TypeCode.SByte => e.TryGetSByte(out var sb) ? sb : null,
                TypeCode.UInt16 => e.TryGetUInt16(out var us) ? us : null,
                TypeCode.UInt32 => e.TryGetUInt32(out var ui) ? ui : null,
                TypeCode.UInt64 => e.TryGetUInt64(out var ul) ? ul : null,
                TypeCode.Single => e.TryGetDouble(out var f) && Math.Abs(f) <= float.MaxValue ? (float)f : null,
                TypeCode.Double => e.TryGetDouble(out var d) && double.IsFinite(d) ? d : null,
                TypeCode.Decimal => e.TryGetDecimal(out var m) ? m : null,
                _ => throw Fail(path, $"values of type {t.Name} cannot be read from content"),
            };
            return v ?? throw Fail(path, $"{e.GetRawText()} is not {Expected(t)} (wrong kind of number or out of range)");
        }

        private object ReadEnum(Type t, JsonElement e, string path)
        {
            if (e.ValueKind != JsonValueKind.String) throw Mismatch(t, e, path);
            return ParseEnumName(t, e.GetString()!, path);
        }

        private object ParseEnumName(Type t, string name, string path)
        {
            // Names only: Enum.TryParse would also take "3" or " Gold", which hide typos.
            foreach (var n in Enum.GetNames(t))
                if (string.Equals(n, name, StringComparison.Ordinal)) return Enum.Parse(t, n);
            throw Fail(path, $"\"{name}\" is not {Expected(t)}");
        }

        private object ReadColor(Type t, JsonElement e, string path)
        {
            if (e.ValueKind != JsonValueKind.String) throw Mismatch(t, e, path);
            var text = e.GetString()!;
            try
            {
                if (!text.StartsWith('#')) throw new FormatException();
                var c = Color.FromHex(text);
                return t == typeof(Color32) ? c.ToColor32() : c;
            }
            catch (FormatException)
            {
                throw Fail(path, $"\"{text}\" is not {Expected(t)}");
            }
        }

        private object ReadVector(Type t, JsonElement e, string path)
        {
            int n = t == typeof(Vector2) ? 2 : t == typeof(Vector3) ? 3 : 4;
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != n) throw Mismatch(t, e, path);
            Span<float> c = stackalloc float[4];
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                c[i] = (float)ReadNumber(typeof(float), item, $"{path}[{i}]");
                i++;
            }
            return n switch
            {
                2 => new Vector2(c[0], c[1]),
                3 => new Vector3(c[0], c[1], c[2]),
                _ => new Vector4(c[0], c[1], c[2], c[3]),
            };
        }

        private ContentException Mismatch(Type expected, JsonElement e, string path) =>
            Fail(path, $"expected {Expected(expected)}, found {Describe(e)}");

        private ContentException Fail(string path, string problem, Exception? inner = null) => new(file, path, problem, inner);
    }

    /// <summary>'L' for list-like types, 'M' for maps with string or enum keys, else null.</summary>
    private static char? CollectionKind(Type t, out Type? item, out Type? key)
    {
        item = key = null;
        if (!t.IsGenericType) return null;
        // Compares the open generic type, so only the types named here match. A class derived from
        // List<T> gives null and is read as an ordinary object.
        var def = t.GetGenericTypeDefinition();
        var args = t.GetGenericArguments();
        if (def == typeof(List<>) || def == typeof(IList<>) || def == typeof(ICollection<>) || def == typeof(IEnumerable<>)
            || def == typeof(IReadOnlyList<>) || def == typeof(IReadOnlyCollection<>))
        {
            // Read builds a List<T> for all of these, which works since List<T> implements each of
            // the interfaces.
            item = args[0];
            return 'L';
        }
        // A map with other keys, such as int, gives null: JSON names are text, and ReadMap
        // converts them only to strings and enum names.
        if ((def == typeof(Dictionary<,>) || def == typeof(IDictionary<,>) || def == typeof(IReadOnlyDictionary<,>))
            && (args[0] == typeof(string) || args[0].IsEnum))
        {
            key = args[0];
            item = args[1];
            return 'M';
        }
        return null;
    }

    private static string Expected(Type t)
    {
        // A nullable type is described by what it wraps, so int? reads as "an integer (Int32)".
        if (Nullable.GetUnderlyingType(t) is { } u) return Expected(u);
        if (t == typeof(string)) return "a string";
        if (t == typeof(bool)) return "true or false";
        if (t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(sbyte)
            || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort)) return $"an integer ({t.Name})";
        if (t == typeof(float) || t == typeof(double) || t == typeof(decimal)) return "a number";
        if (t.IsEnum) return $"one of {t.Name}: {string.Join(", ", Enum.GetNames(t))}";
        if (t == typeof(Color) || t == typeof(Color32)) return "a colour \"#rrggbb\" or \"#rrggbbaa\"";
        if (t == typeof(Vector2)) return "[x, y]";
        if (t == typeof(Vector3)) return "[x, y, z]";
        if (t == typeof(Vector4)) return "[x, y, z, w]";
        // Collections are named before the asset test, so a list of assets is called a list and
        // not an asset.
        if (t.IsArray || CollectionKind(t, out _, out _) == 'L') return "a list";
        if (CollectionKind(t, out _, out _) == 'M') return "an object (a map)";
        if (AssetTypes.IsAssetType(t)) return $"a {t.Name} (an object with \"$type\" or a reference \"@Path\")";
        return $"an object ({t.Name})";
    }

    /// <summary>
    /// Words for what was found, set against Expected in an error. Numbers appear as written in the
    /// file, and a list only by its length, which also shows a vector with too few components.
    /// </summary>
    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"the string \"{Shorten(e.GetString()!)}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        JsonValueKind.Null => "null",
        JsonValueKind.Array => $"a list of {e.GetArrayLength()}",
        _ => "an object",
    };

    /// <summary>
    /// Longer strings keep 37 characters plus three dots, so the result is at most 40 long: 41
    /// characters become 40.
    /// </summary>
    private static string Shorten(string s) => s.Length <= 40 ? s : s[..37] + "...";

    /// <summary>The JSON reader's account of the fault without the place it appends ("LineNumber: 3 |
    /// BytePositionInLine: 2", counted from 0): the message gives the place once, counted from 1 as editors do.</summary>
    private static string ReaderWords(string message)
    {
        int cut = message.Length;
        foreach (var tail in (ReadOnlySpan<string>)[" Path:", " LineNumber:"])
        {
            var i = message.IndexOf(tail, StringComparison.Ordinal);
            if (i > 0 && i < cut) cut = i;
        }
        return message[..cut];
    }

    /// <summary>"$.name" for plain names, "$['odd name']" for the rest.</summary>
    internal static string Append(string path, string name)
    {
        // An empty name is not plain, so it shows as "$['']". A space also forces quotes: "max hp"
        // under "$" becomes "$['max hp']", and a quote inside the name is escaped with a
        // backslash.
        bool plain = name.Length > 0 && (char.IsLetter(name[0]) || name[0] == '_');
        foreach (var ch in name) plain &= char.IsLetterOrDigit(ch) || ch == '_';
        return plain ? $"{path}.{name}" : $"{path}['{name.Replace("'", "\\'", StringComparison.Ordinal)}']";
    }

    /// <summary>The settable members of a type by exact name, computed once per type.</summary>
    private static class MemberTable
    {
        /// <summary>
        /// Shared by all threads. GetOrAdd may run Build twice when two threads ask for a type at
        /// once, but one table is kept, and a table is not changed after Build returns it.
        /// </summary>
        private static readonly ConcurrentDictionary<Type, Dictionary<string, Member>> _tables = new();

        public static Dictionary<string, Member> For(Type t) => _tables.GetOrAdd(t, Build);

        // Not thread-safe, like the tables' first build of a type is not shared work: one per build.
        [ThreadStatic] private static NullabilityInfoContext? _nullability;
        /// <summary>
        /// Created on first use in each thread, because an initializer on a ThreadStatic field runs
        /// for one thread only and leaves null in the others.
        /// </summary>
        private static NullabilityInfoContext Nullability => _nullability ??= new NullabilityInfoContext();

        /// <summary>Reference-typed members only; null where the code says nothing about nulls (no annotations).</summary>
        private static NullabilityInfo? NullabilityOf(Func<NullabilityInfo> create)
        {
            var info = create();
            return info.Type.IsValueType || info.WriteState == NullabilityState.Unknown ? null : info;
        }

        private static Dictionary<string, Member> Build(Type type)
        {
            var table = new Dictionary<string, Member>(StringComparer.Ordinal);
            // DeclaredOnly makes each step of the loop see one class. Walking the base types this
            // way also finds their private members, which reflection on the derived type does not
            // return.
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            // Most derived first, so a member hidden with "new" is the one set.
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            {
                foreach (var f in t.GetFields(flags))
                {
                    // Names with "<" belong to the backing fields of auto-properties, which are
                    // set through the property instead. JsonIgnore wins even where JsonInclude is
                    // present.
                    if (f.IsDefined(typeof(JsonIgnoreAttribute), true) || f.Name.Contains('<')) continue;
                    bool included = f.IsDefined(typeof(JsonIncludeAttribute), true);
                    // A public field counts unless it is readonly; JsonInclude lets in private and
                    // readonly ones too.
                    if (!(included || (f.IsPublic && !f.IsInitOnly))) continue;
                    // TryAdd keeps the first entry for a name, and the walk starts at the most
                    // derived class, so a base member of the same name does not replace it.
                    table.TryAdd(f.Name, new Member(f.FieldType, f.SetValue, f.GetCustomAttribute<ContentRangeAttribute>(), f.GetCustomAttribute<ContentLengthAttribute>(),
                        NullabilityOf(() => Nullability.Create(f))));
                }
                foreach (var p in t.GetProperties(flags))
                {
                    if (p.GetIndexParameters().Length > 0 || p.IsDefined(typeof(JsonIgnoreAttribute), true)) continue;
                    // Non-public setters are fetched too, so that a property with a private setter
                    // can be let in by JsonInclude.
                    var setter = p.GetSetMethod(nonPublic: true);
                    if (setter is null) continue;
                    bool included = p.IsDefined(typeof(JsonIncludeAttribute), true);
                    // Without JsonInclude both accessors must be public. An init setter counts as
                    // public and can be called through reflection after construction.
                    if (!(included || (setter.IsPublic && p.GetGetMethod() is not null))) continue;
                    table.TryAdd(p.Name, new Member(p.PropertyType, (target, value) => p.SetValue(target, value),
                        p.GetCustomAttribute<ContentRangeAttribute>(), p.GetCustomAttribute<ContentLengthAttribute>(),
                        NullabilityOf(() => Nullability.Create(p))));
                }
            }
            return table;
        }
    }

    /// <summary>
    /// What PopulateMember needs for one field or property. Set takes the target and then the
    /// value; Range and Length are null where the attribute is absent, and Nullability where there
    /// is no null rule to enforce.
    /// </summary>
    private sealed record Member(Type Type, Action<object, object?> Set, ContentRangeAttribute? Range, ContentLengthAttribute? Length,
        NullabilityInfo? Nullability);
}
