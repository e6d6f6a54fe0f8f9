using System.Numerics;

namespace Engine;

/// <summary>Small builders for interface trees made in code (templates, tools, tests).</summary>
public static class Ui
{
    public static Canvas CreateCanvas(string name = "Canvas", int sortOrder = 0, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A child element with a rectangle given by anchors and corner offsets (canvas units, y down).</summary>
    public static RectTransform CreateRect(string name, Component parent, Vector2 anchorMin, Vector2 anchorMax,
        Vector2 offsetMin = default, Vector2 offsetMax = default, Vector2? pivot = null)
    {
        var go = new GameObject(name, parent.Transform);
        var rt = go.AddComponent<RectTransform>();
        if (pivot is { } p) rt.Pivot = p;
        rt.SetAnchors(anchorMin, anchorMax);
        rt.SetOffsets(offsetMin, offsetMax);
        return rt;
    }

    /// <summary>A child element that fills its parent.</summary>
    public static RectTransform CreateStretched(string name, Component parent) =>
        CreateRect(name, parent, Vector2.Zero, Vector2.One);

    /// <summary>A child element of a fixed size whose pivot sits at <paramref name="anchor"/> plus <paramref name="position"/>.</summary>
    public static RectTransform CreateAt(string name, Component parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = new GameObject(name, parent.Transform);
        var rt = go.AddComponent<RectTransform>();
        rt.Pivot = pivot ?? anchor;
        rt.SetAnchors(anchor, anchor);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    public static Image AddImage(this RectTransform rt, Color color, string? sprite = null)
    {
        var img = rt.GameObject.AddComponent<Image>();
        img.Color = color;
        img.Sprite = sprite;
        return img;
    }

    public static TextLabel AddText(this RectTransform rt, string text, float fontSize = 48f, TextAlignH alignH = TextAlignH.Center)
    {
        var label = rt.GameObject.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.AlignH = alignH;
        return label;
    }

    /// <summary>Makes the element a button; adds a transparent raycast image when it has no graphic yet.</summary>
    public static Button AddButton(this RectTransform rt, Action? onClick = null)
    {
        var go = rt.GameObject;
        var graphic = go.GetComponent<Graphic>() ?? go.AddComponent<Image>().WithColor(Color.Clear);
        var button = go.AddComponent<Button>();
        button.TargetGraphic = graphic;
        if (onClick is not null) button.OnClick.AddListener(onClick);
        return button;
    }

    private static Image WithColor(this Image img, Color c) { img.Color = c; return img; }
}
