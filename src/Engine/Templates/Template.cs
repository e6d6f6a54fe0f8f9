using System.Numerics;

namespace Engine;

/// <summary>
/// A template: a named builder of an object tree, declared once in code and used two ways. A scene document places
/// it by name with its settings (register it with <see cref="SceneTemplates"/>); code spawns it at run time and gets
/// its root component back. Both ways hand the same builder an inactive root that is already named, parented and
/// posed, and wake the tree only once it is complete, so components wake with every field set.
/// </summary>
/// <remarks>
/// Declaring one, in a static class of the game's templates:
/// <code>
/// // No settings: spawned by code, or placed with none.
/// public static readonly Template&lt;Spear&gt; Spear = new("Spear", root =&gt; root.AddComponent&lt;Spear&gt;());
///
/// // Typed settings: a scene fills a fresh PotSettings from its "settings" object (an unknown key is an error
/// // naming the file and JSON path); code passes one, or gets the defaults.
/// public sealed class PotSettings { public int level = 1; }
/// public static readonly Template&lt;Pot, PotSettings&gt; Pot = new("Pot", (root, s) =&gt; ...);
/// Pot.Instantiate(new PotSettings { level = 3 }, at, Quaternion.Identity);
/// </code>
/// A settings member that names another placement ("#id", "#id/Child") is filled in only once every placement of
/// the document is built: read it in the <c>link</c> step, which runs after the build and before anything wakes
/// (at once when spawned). The reader form, <c>new Template&lt;T&gt;(name, (root, PlacementSettings s) =&gt; ...)</c>,
/// gives the raw settings with required values and reference callbacks.
/// </remarks>
public abstract class Template
{
    private PlacementSettings? _none;

    private protected Template(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
    }

    public string Name { get; }

    /// <summary>A scene document places this template once at most (a second placement is a content error naming
    /// both); spawns from code are not counted.</summary>
    public bool OnePerScene { get; init; }

    /// <summary>Builds a fresh copy under <paramref name="parent"/> (or without one) at a world pose, and returns its
    /// root component. The copy has the template's default settings.</summary>
    public Component Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Spawn(position, rotation, parent, BuildDefault);

    /// <summary>Builds one placement of a scene document into <paramref name="root"/>; references it asks for are
    /// queued on the document's build.</summary>
    internal abstract Component Place(GameObject root, PlacementSettings settings);

    private protected abstract Component BuildDefault(GameObject root);

    /// <summary>A settings reader with nothing in it, for spawns: every value reads as its default and a required one
    /// is reported missing for this template.</summary>
    private protected PlacementSettings NoSettings => _none ??= new PlacementSettings(new SceneBuild($"template '{Name}'"), Name, null, "$", null);

    private protected TRoot Spawn<TRoot>(Vector3 position, Quaternion rotation, Transform? parent, Func<GameObject, TRoot> build)
    {
        var root = new GameObject(Name);
        root.SetActive(false);
        if (parent is not null) root.Transform.SetParent(parent, false);
        root.Transform.Position = position;
        root.Transform.Rotation = rotation;
        TRoot result;
        try { result = build(root); }
        catch
        {
            World.DestroyNow(root);
            throw;
        }
        root.SetActive(true);
        return result;
    }

    public override string ToString() => Name;
}

/// <summary>A template whose root component is a <typeparamref name="T"/>; see <see cref="Template"/>.</summary>
public class Template<T> : Template where T : Component
{
    private readonly Func<GameObject, PlacementSettings, T>? _read;

    /// <summary>A template without settings: a placement that gives any is refused.</summary>
    public Template(string name, Func<GameObject, T> build) : this(name, (root, _) => build(root))
    {
        ArgumentNullException.ThrowIfNull(build);
    }

    /// <summary>A template that reads its settings itself (values, required values, references to other placements).
    /// Spawned at run time it reads an empty set.</summary>
    public Template(string name, Func<GameObject, PlacementSettings, T> build) : base(name)
    {
        ArgumentNullException.ThrowIfNull(build);
        _read = build;
    }

    private protected Template(string name, bool typed) : base(name) { }

    /// <inheritdoc cref="Template.Instantiate"/>
    public new T Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Spawn(position, rotation, parent, root => (T)BuildDefault(root));

    /// <summary>Builds a fresh copy under <paramref name="parent"/> at its pose (at the origin without one).</summary>
    public T Instantiate(Transform? parent = null) =>
        Instantiate(parent?.Position ?? Vector3.Zero, parent?.Rotation ?? Quaternion.Identity, parent);

    internal override Component Place(GameObject root, PlacementSettings settings) => Checked(_read!(root, settings));

    private protected override Component BuildDefault(GameObject root) => Checked(_read!(root, NoSettings));

    private protected T Checked(T? result) =>
        result ?? throw new InvalidOperationException($"template '{Name}' returned no root component");
}

/// <summary>A template with typed settings: a placement fills a fresh <typeparamref name="TSettings"/> from its
/// "settings" object, a spawn passes one (or takes the defaults). See <see cref="Template"/>.</summary>
public sealed class Template<T, TSettings> : Template<T> where T : Component where TSettings : class, new()
{
    private readonly Func<GameObject, TSettings, T> _build;
    private readonly Action<T, TSettings>? _link;

    /// <param name="link">Optional: runs once references among the settings are filled in, before the tree wakes.</param>
    public Template(string name, Func<GameObject, TSettings, T> build, Action<T, TSettings>? link = null) : base(name, typed: true)
    {
        ArgumentNullException.ThrowIfNull(build);
        _build = build;
        _link = link;
    }

    /// <summary>Builds a fresh copy with <paramref name="settings"/> under <paramref name="parent"/> at a world pose.</summary>
    public T Instantiate(TSettings settings, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return Spawn(position, rotation, parent, root => BuildWith(root, settings));
    }

    /// <summary>Builds a fresh copy with <paramref name="settings"/> under <paramref name="parent"/> at its pose.</summary>
    public T Instantiate(TSettings settings, Transform? parent = null) =>
        Instantiate(settings, parent?.Position ?? Vector3.Zero, parent?.Rotation ?? Quaternion.Identity, parent);

    internal override Component Place(GameObject root, PlacementSettings settings)
    {
        var s = new TSettings();
        settings.Populate(s);
        var result = Checked(_build(root, s));
        if (_link is { } link) settings.Defer(() => link(result, s));
        return result;
    }

    private protected override Component BuildDefault(GameObject root) => BuildWith(root, new TSettings());

    private T BuildWith(GameObject root, TSettings settings)
    {
        var result = Checked(_build(root, settings));
        _link?.Invoke(result, settings);
        return result;
    }
}
