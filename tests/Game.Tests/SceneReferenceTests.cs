using Engine;
using Morvelt.Brisko;
using Morvelt.Game;
using Morvelt.Game._GAME.Scripts.UI;

namespace Game.Tests;

public sealed class SceneReferenceTests : GameTest
{
    [Theory]
    [InlineData(nameof(RunnerController), "singlePointerRunnerInputHandler")]
    [InlineData(nameof(TapToPlay), "startBTN")]
    [InlineData(nameof(MenuManager), "preGameCanvasObj")]
    [InlineData(nameof(SettingsManager), "settingsPanel")]
    [InlineData(nameof(LevelText), "levelText needs a TextLabel")]
    [InlineData(nameof(MaterialOffsetMover), "needs a MeshRenderer")]
    public void A_component_left_without_its_scene_reference_fails_as_it_starts_naming_its_object_and_field(string component, string missing)
    {
        // Built as a scene builds it: inactive, fields (not) set, then woken and started.
        var level = new GameObject("LevelBase");
        level.SetActive(false);
        var holder = new GameObject("Holder", level.Transform);
        switch (component)
        {
            case nameof(RunnerController): holder.AddComponent<RunnerController>(); break;
            case nameof(TapToPlay): holder.AddComponent<TapToPlay>(); break;
            case nameof(MenuManager): holder.AddComponent<MenuManager>(); break;
            case nameof(SettingsManager): holder.AddComponent<SettingsManager>(); break;
            case nameof(LevelText): holder.AddComponent<LevelText>(); break;
            case nameof(MaterialOffsetMover): holder.AddComponent<MaterialOffsetMover>(); break;
        }
        var e = Assert.Throws<BriskoCommonException>(() =>
        {
            level.SetActive(true);
            Step();
        });
        Assert.StartsWith(component + " on 'LevelBase/Holder': ", e.Message);
        Assert.Contains(missing, e.Message);
    }
}
