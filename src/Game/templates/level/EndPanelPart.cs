using Engine;

namespace Morvelt.Game.Templates;

/// <summary>The home of the end panel (gold earned, the next-level button): a canvas over the menu and under the HUD,
/// so the gold counter stays in view, with a hidden full-screen panel for the ending to fill and show. Its
/// next-level button answers Space, Enter and the pad's south button once it carries <see cref="UiShortcut.Submit"/>
/// (the topmost button a pointer could reach that carries it is the one pressed).</summary>
public sealed class EndPanelPart
{
    public required Canvas Canvas { get; init; }
    public required RectTransform Panel { get; init; }

    public static EndPanelPart Build(Transform parent)
    {
        var canvas = Ui.CreateCanvas("EndCanvas", 15, parent);
        var panel = Ui.CreateStretched("EndPanel", canvas);
        panel.GameObject.SetActive(false);
        return new EndPanelPart { Canvas = canvas, Panel = panel };
    }
}
