using System.Numerics;
using Engine;

namespace Desktop.Demo;

/// <summary>The demo's interface: a title, a gold counter with a coin, a settings button, a hint, and a
/// full-screen drag surface that steers the army.</summary>
internal static class DemoHud
{
    public static void Build(GameObject root)
    {
        var canvas = Ui.CreateCanvas("Hud", 0, root.Transform);

        // Drag surface first, so everything after it lies on top.
        var surface = Ui.CreateStretched("DragSurface", canvas);
        surface.AddImage(Color.Clear);
        var steer = surface.GameObject.AddComponent<DemoDragSurface>();
        steer.Army = root.Transform.Find("Army");

        var title = Ui.CreateAt("Title", canvas, new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(700, 110), new Vector2(0.5f, 0));
        title.AddText("Level 1", 84);

        var gold = Ui.CreateAt("Gold", canvas, new Vector2(1, 0), new Vector2(-40, 70), new Vector2(300, 100), new Vector2(1, 0));
        gold.AddImage(new Color(0.1f, 0.12f, 0.2f, 0.45f), "rounded");
        var coin = Ui.CreateAt("Coin", gold, new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(76, 76), new Vector2(0, 0.5f));
        coin.AddImage(Color.White, "coin");
        var amount = Ui.CreateRect("Amount", gold, Vector2.Zero, Vector2.One, new Vector2(96, 0), new Vector2(-20, 0));
        amount.AddText("1,250", 60, TextAlignH.Right);

        var settings = Ui.CreateAt("Settings", canvas, new Vector2(0, 0), new Vector2(40, 70), new Vector2(100, 100), new Vector2(0, 0));
        settings.AddImage(new Color(0.1f, 0.12f, 0.2f, 0.45f), "rounded");
        var gear = Ui.CreateAt("Gear", settings, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70, 70), new Vector2(0.5f, 0.5f));
        gear.AddImage(Color.White, "icon_settings").RaycastTarget = false;
        settings.GameObject.AddComponent<Button>();

        var hint = Ui.CreateAt("Hint", canvas, new Vector2(0.5f, 1), new Vector2(0, -260), new Vector2(900, 120), new Vector2(0.5f, 1));
        hint.AddText("Drag to steer", 72);
    }
}

/// <summary>Steers the demo army sideways with the first pointer's drag, in proportion to the screen width.</summary>
internal sealed class DemoDragSurface : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public Transform? Army;
    private int _pointer = -1;

    public void OnPointerDown(PointerEventData e)
    {
        if (_pointer < 0) _pointer = e.PointerId;
    }

    public void OnDrag(PointerEventData e)
    {
        if (e.PointerId != _pointer || Army is null) return;
        var p = Army.LocalPosition;
        float x = Math.Clamp(p.X + e.Delta.X / Screen.Width * 6f, -1.6f, 1.6f);
        Army.LocalPosition = p with { X = x };
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (e.PointerId == _pointer) _pointer = -1;
    }
}

internal sealed class DemoSteer : Behaviour { }
