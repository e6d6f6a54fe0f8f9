namespace Engine;

/// <summary>
/// Everything the host draws in a frame, in one place. Components add themselves while active and enabled and
/// leave when disabled or destroyed, so the host iterates only what is live. Order inside a list is not
/// meaningful (removal swaps the last entry in); the host sorts or batches as it needs.
/// </summary>
public static class RenderWorld
{
    private static readonly RenderList<MeshRenderer> _renderers = new();
    private static readonly RenderList<Label3D> _labels = new();
    private static readonly RenderList<ProgressBar3D> _bars = new();
    private static readonly RenderList<ParticleBurst> _bursts = new();

    static RenderWorld() => ProcessState.RegisterReset(ResetState);

    public static IReadOnlyList<MeshRenderer> Renderers => _renderers.Items;
    public static IReadOnlyList<Label3D> Labels => _labels.Items;
    public static IReadOnlyList<ProgressBar3D> Bars => _bars.Items;
    public static IReadOnlyList<ParticleBurst> Bursts => _bursts.Items;

    internal static void Add(MeshRenderer r) => _renderers.Add(r);
    internal static void Remove(MeshRenderer r) => _renderers.Remove(r);
    internal static void Add(Label3D l) => _labels.Add(l);
    internal static void Remove(Label3D l) => _labels.Remove(l);
    internal static void Add(ProgressBar3D b) => _bars.Add(b);
    internal static void Remove(ProgressBar3D b) => _bars.Remove(b);
    internal static void Add(ParticleBurst p) => _bursts.Add(p);
    internal static void Remove(ParticleBurst p) => _bursts.Remove(p);

    private static void ResetState()
    {
        _renderers.Clear();
        _labels.Clear();
        _bars.Clear();
        _bursts.Clear();
    }
}

/// <summary>A list with O(1) removal: each member remembers its own slot.</summary>
internal sealed class RenderList<T> where T : RenderComponent
{
    public readonly List<T> Items = new();

    public void Add(T item)
    {
        if (item.RenderIndex >= 0) return;
        item.RenderIndex = Items.Count;
        Items.Add(item);
    }

    public void Remove(T item)
    {
        int index = item.RenderIndex;
        item.RenderIndex = -1;
        if (index < 0 || index >= Items.Count || !ReferenceEquals(Items[index], item)) return;
        int last = Items.Count - 1;
        if (index != last)
        {
            var moved = Items[last];
            Items[index] = moved;
            moved.RenderIndex = index;
        }
        Items.RemoveAt(last);
    }

    public void Clear()
    {
        foreach (var i in Items) i.RenderIndex = -1;
        Items.Clear();
    }
}

/// <summary>Base of the drawable components: joins the render world while active and enabled.</summary>
public abstract class RenderComponent : Behaviour
{
    internal int RenderIndex = -1;

    protected internal override void OnEnable() => Register();
    protected internal override void OnDisable() => Unregister();
    protected internal override void OnDestroy() => Unregister();

    private protected abstract void Register();
    private protected abstract void Unregister();
}
