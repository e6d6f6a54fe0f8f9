using System.Numerics;
using Engine;
using Morvelt.Game._GAME.Scripts.UI;

namespace Morvelt.Game.Templates;

/// <summary>
/// The pre-game menu: the level title, the full-screen tap area that starts the level with its hint and a finger
/// sliding along a rail, and the home of the shop bar, which lies over the tap area so its buttons take their own
/// taps (the shop fills it, see <see cref="ShopBarPart"/>); the hint stands above it. The menu manager hides it all
/// when the level starts.
/// </summary>
public sealed class MenuPart
{
    public required Canvas Canvas { get; init; }
    public required MenuManager Manager { get; init; }
    /// <summary>Everything the menu shows; hidden when the level starts.</summary>
    public required GameObject PreGame { get; init; }
    public required TextLabel Title { get; init; }
    public required TapToPlay TapToPlay { get; init; }
    /// <summary>Along the bottom of the menu, empty until the shop fills it.</summary>
    public required RectTransform ShopBar { get; init; }

    /// <summary>The title's width: twice the room from the middle to the gold counter's left edge (its 280 and its
    /// 40 from the edge, and 20 of air), which is less than the room to the settings button's right edge.</summary>
    public const float TitleWidth = 2 * (1080f / 2 - 40 - 280 - 20);

    public static MenuPart Build(Transform parent)
    {
        var canvas = Ui.CreateCanvas("MenuCanvas", 10, parent);
        var preGame = Ui.CreateStretched("PreGame", canvas);
        var safe = Ui.CreateStretched("SafeArea", preGame);
        safe.GameObject.AddComponent<SafeArea>();
        // Centred between the settings button and the gold counter, clear of both: a long title or a large text size
        // shrinks to its room.
        var title = Ui.CreateAt("LevelTitle", safe, new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(TitleWidth, 120), new Vector2(0.5f, 0));
        var titleLabel = title.AddText("Level", 62);
        titleLabel.ShrinkToFit = true;
        title.GameObject.AddComponent<LevelText>();

        var tapArea = Ui.CreateStretched("TapArea", preGame);
        var startButton = tapArea.AddButton();
        startButton.Shortcuts = UiShortcut.Submit;
        var tap = tapArea.GameObject.AddComponent<TapToPlay>();
        tap.startBTN = startButton;
        var hint = Ui.CreateAt("TapHint", tapArea, new Vector2(0.5f, 1), new Vector2(0, -800), new Vector2(900, 130), new Vector2(0.5f, 0.5f));
        hint.AddText("Tap to play", 84);
        // The keys' focus starts here, outlined around the hint rather than the whole screen.
        startButton.FirstFocus = true;
        startButton.FocusRect = hint;
        hint.GameObject.AddComponent<UiPulse>();
        // A finger sliding along a rail: tap, then drag sideways.
        var rail = Ui.CreateAt("SwipeRail", tapArea, new Vector2(0.5f, 1), new Vector2(0, -680), new Vector2(520, 24), new Vector2(0.5f, 0.5f));
        rail.AddImage(new Color(1f, 1f, 1f, 0.45f), "rounded").RaycastTarget = false;
        var hand = Ui.CreateAt("Hand", tapArea, new Vector2(0.5f, 1), new Vector2(0, -680), new Vector2(150, 150), new Vector2(0.5f, 0.5f));
        hand.AddImage(new Color(1f, 1f, 1f, 0.35f), "circle").RaycastTarget = false;
        Ui.CreateAt("Tip", hand, new Vector2(0.5f), Vector2.Zero, new Vector2(96, 96), new Vector2(0.5f)).AddImage(Color.White, "circle").RaycastTarget = false;
        hand.GameObject.AddComponent<UiSway>();

        var shopBar = Ui.CreateRect("ShopBar", preGame, new Vector2(0, 1), new Vector2(1, 1));

        var manager = canvas.GameObject.AddComponent<MenuManager>();
        manager.preGameCanvasObj = preGame.GameObject;
        return new MenuPart { Canvas = canvas, Manager = manager, PreGame = preGame.GameObject, Title = titleLabel, TapToPlay = tap, ShopBar = shopBar };
    }
}
