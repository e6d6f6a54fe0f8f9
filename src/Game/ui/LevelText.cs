using Engine;
using Morvelt.Brisko;
using Morvelt.Brisko.LevelManagement;

namespace Morvelt.Game._GAME.Scripts.UI;

/// <summary>Shows the running level number in the level title: "Level Tutorial" for the very first level, then "Level 1", "Level 2", ...</summary>
public class LevelText : Behaviour
{
    public TextLabel? levelText;

    protected override void Start()
    {
        levelText = this.RequireOnObject<TextLabel>(nameof(levelText));
        levelText.Text = Format(LevelServiceLocator.Instance.ActiveLoader.VirtualCurrentLevelIndex);
    }

    public static string Format(int virtualIndex) =>
        "Level " + (virtualIndex == 0 ? "Tutorial" : virtualIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
