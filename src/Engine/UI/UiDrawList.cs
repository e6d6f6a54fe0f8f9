using System.Numerics;

namespace Engine;

/// <summary>One graphic as the renderer draws it, with everything resolved to screen pixels.</summary>
/// <param name="ScreenRect">Drawn rectangle in screen pixels, origin top-left.</param>
/// <param name="Color">Colour with button tint and canvas-group alpha applied.</param>
/// <param name="PixelScale">Pixels per canvas unit along x and y (canvas scale times element scales): multiply font sizes by <c>PixelScale.Y</c>.</param>
public readonly record struct UiDrawItem(
    Graphic Graphic,
    Canvas Canvas,
    Rect ScreenRect,
    Color Color,
    Vector2 PixelScale,
    bool Interactable,
    bool BlocksRaycasts)
{
    public bool IsVisible => Color.A > 0f && ScreenRect.Width != 0 && ScreenRect.Height != 0;
}

/// <summary>
/// Every enabled graphic of every enabled canvas in draw order: canvases by sort order, then each canvas's
/// hierarchy depth first (a parent before its children, siblings in order). Later items lie on top.
/// </summary>
public static class UiDrawList
{
    private static readonly List<UiDrawItem> _items = new();

    /// <summary>Builds the list for the current screen and state. The returned list is reused by the next call.</summary>
    public static IReadOnlyList<UiDrawItem> Build()
    {
        _items.Clear();
        var canvases = Canvas.ActiveCanvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            float s = canvas.ScaleFactor;
            var go = canvas.GameObject;
            Visit(canvas, go, canvas.CanvasRect, UiMap.Scale(s), OuterGroups(go.Transform.Parent), isRoot: true);
        }
        return _items;
    }

    private static GroupState OuterGroups(Transform? above) => above is null ? GroupState.Open : CanvasGroup.Effective(above);

    private static void Visit(Canvas canvas, GameObject go, Rect parentLayout, UiMap parentMap, GroupState groups, bool isRoot)
    {
        if (!go.ActiveSelf) return;
        // A nested canvas is a root of its own: drawn in its own turn when enabled, hiding its branch when not.
        if (!isRoot && go.GetComponent<Canvas>() is not null) return;

        Rect layout = parentLayout;
        UiMap map = parentMap;
        var rt = isRoot ? null : go.GetComponent<RectTransform>();
        if (rt is not null)
        {
            layout = rt.LayoutIn(parentLayout);
            map = rt.OwnScale(layout).Then(parentMap);
        }

        var group = go.GetComponent<CanvasGroup>();
        if (group is { Enabled: true })
            groups = group.IgnoreParentGroups ? GroupState.Open.Combine(group) : groups.Combine(group);

        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.Enabled || g.IsDestroyed) continue;
            _items.Add(new UiDrawItem(g, canvas, map.Apply(layout), g.ComposeColor(groups.Alpha),
                new Vector2(MathF.Abs(map.Sx), MathF.Abs(map.Sy)), groups.Interactable, groups.BlocksRaycasts));
        }

        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            Visit(canvas, children[i].GameObject, layout, map, groups, isRoot: false);
    }
}
