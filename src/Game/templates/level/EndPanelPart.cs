using System.Numerics;
using Engine;
using Morvelt.CurrencyManagement;

namespace Morvelt.Game.Templates;

/// <summary>
/// The end panel, on a canvas over the menu and under the HUD so the gold counter stays in view: a dimmed screen and
/// a card with the title ("Level Completed !" or "Era Completed !"), the gold earned ("+N" beside a coin; after an
/// era, what the new era brings in its place) and one big
/// next button, which also answers Space, Enter and the pad's south button (<see cref="UiShortcut.Submit"/>). The
/// ending manager on the canvas fills it, fades it in and pops the card up when the run ends.
/// </summary>
public sealed class EndPanelPart
{
    public required Canvas Canvas { get; init; }
    /// <summary>Everything the panel shows; hidden until the run ends.</summary>
    public required RectTransform Panel { get; init; }
    public required EndingManager Manager { get; init; }
    public required TextLabel Title { get; init; }
    /// <summary>The gold line (coin and amount); hidden when an era is completed.</summary>
    public required GameObject GoldLine { get; init; }
    public required TextLabel Earned { get; init; }
    /// <summary>In the gold line's place after an era: what the new era brings.</summary>
    public required GameObject EraLine { get; init; }
    public required Button NextButton { get; init; }

    /// <param name="inputCanvas">The steering layer, hidden when the run ends.</param>
    /// <param name="goldView">The HUD's gold counter, which counts up to the total while the panel shows.</param>
    public static EndPanelPart Build(Transform parent, GameObject inputCanvas, CurrencyView? goldView = null)
    {
        var canvas = Ui.CreateCanvas("EndCanvas", 15, parent);
        var group = canvas.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        // The dim is always there but only seen through the canvas' fade; it never takes a press.
        Ui.CreateStretched("Dim", canvas).AddImage(new Color(0.03f, 0.05f, 0.12f, 0.55f)).RaycastTarget = false;

        var panel = Ui.CreateStretched("EndPanel", canvas);
        panel.AddImage(Color.Clear); // takes presses, so nothing under the panel reacts
        panel.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1f);
        var card = Ui.CreateAt("Card", panel, new Vector2(0.5f, 0.45f), Vector2.Zero, new Vector2(920, 860), new Vector2(0.5f, 0.5f));
        card.AddImage(Palette.PanelCard.WithAlpha(1f), "rounded");
        var ribbon = Ui.CreateAt("Ribbon", card, new Vector2(0.5f, 0), new Vector2(0, -70), new Vector2(980, 190), new Vector2(0.5f, 0));
        ribbon.AddImage(Palette.Gold, "rounded");
        // A little in from the ribbon's ends, which a large text size would otherwise fill to the edge.
        var title = Ui.CreateRect("Title", ribbon, Vector2.Zero, Vector2.One, new Vector2(40, 0), new Vector2(-40, 0)).AddText(EndingManager.LevelCompletedText, 84);
        title.EffectColor = new Color(0.45f, 0.26f, 0.02f, 1f);

        var goldLine = Ui.CreateAt("Gold", card, new Vector2(0.5f, 0), new Vector2(0, 250), new Vector2(700, 200), new Vector2(0.5f, 0));
        Ui.CreateAt("Glow", goldLine, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 260), new Vector2(0.5f, 0.5f))
            .AddImage(new Color(1f, 0.8f, 0.3f, 0.25f), "shadow").RaycastTarget = false;
        Ui.CreateAt("Coin", goldLine, new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(170, 170), new Vector2(0, 0.5f))
            .AddImage(Color.White, "coin").RaycastTarget = false;
        var earned = Ui.CreateRect("Amount", goldLine, Vector2.Zero, Vector2.One, new Vector2(250, 0), Vector2.Zero)
            .AddText("+0", 130, TextAlignH.Left);
        earned.Color = new Color(1f, 0.9f, 0.45f);

        var eraLine = Ui.CreateAt("NewEra", card, new Vector2(0.5f, 0), new Vector2(0, 230), new Vector2(840, 260), new Vector2(0.5f, 0));
        var heading = Ui.CreateRect("Heading", eraLine, Vector2.Zero, new Vector2(1, 0.55f)).AddText("A new era begins", 76);
        heading.Color = new Color(1f, 0.9f, 0.45f);
        var coinRow = Ui.CreateRect("Start", eraLine, new Vector2(0, 0.55f), Vector2.One);
        Ui.CreateAt("Coin", coinRow, new Vector2(0.5f, 0.5f), new Vector2(-250, 0), new Vector2(80, 80), new Vector2(0.5f, 0.5f)).AddImage(Color.White, "coin").RaycastTarget = false;
        Ui.CreateRect("Text", coinRow, Vector2.Zero, Vector2.One, new Vector2(232, 0), Vector2.Zero)
            .AddText(EraManager.EraStartGold + " gold to start anew", 46, TextAlignH.Left);
        eraLine.GameObject.SetActive(false);

        var next = Ui.CreateAt("NextButton", card, new Vector2(0.5f, 1), new Vector2(0, -90), new Vector2(660, 200), new Vector2(0.5f, 1));
        next.AddImage(new Color(0.3f, 0.78f, 0.42f), "rounded");
        Ui.CreateStretched("Label", next).AddText("Next", 96).RaycastTarget = false;
        var button = next.AddButton();
        button.Shortcuts = UiShortcut.Submit;
        button.FirstFocus = true;
        panel.GameObject.SetActive(false);

        var manager = canvas.GameObject.AddComponent<EndingManager>();
        manager.inputCanvas = inputCanvas;
        manager.endPanelObj = panel.GameObject;
        manager.goldObj = goldLine.GameObject;
        manager.eraObj = eraLine.GameObject;
        manager.endCanvas = group;
        manager.endCurrencyTXT = earned;
        manager.completeTXT = title;
        manager.nextButton = button;
        manager.goldView = goldView;
        button.OnClick.AddListener(manager.NextLevelButton);
        return new EndPanelPart
        {
            Canvas = canvas,
            Panel = panel,
            Manager = manager,
            Title = title,
            GoldLine = goldLine.GameObject,
            Earned = earned,
            EraLine = eraLine.GameObject,
            NextButton = button,
        };
    }
}
