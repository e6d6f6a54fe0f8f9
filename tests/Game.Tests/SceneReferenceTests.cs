/*
 * Checks that a component whose scene reference was never set throws a BriskoCommonException while
 * it wakes or starts, and that the message names its type, its object and the missing field. The
 * table pairs each component type with a text its message must contain, and the one theory runs
 * once per pair.
 */
using Engine;
using Morvelt.Brisko;
using Morvelt.Brisko.UpgradeManagement;
using Morvelt.CurrencyManagement;
using Morvelt.Game;
using Morvelt.Game._GAME.Scripts.UI;

namespace Game.Tests;

public sealed class SceneReferenceTests : GameTest
{
    /// <summary>
    /// Each text is matched as a case-sensitive part of the message, so renaming a field means
    /// renaming it here too. The types are created by reflection, which needs a public
    /// parameterless constructor.
    /// </summary>
    public static TheoryData<Type, string> MissingReferences => new()
    {
        { typeof(RunnerController), "singlePointerRunnerInputHandler" },
        { typeof(TapToPlay), "startBTN" },
        { typeof(MenuManager), "preGameCanvasObj" },
        { typeof(SettingsManager), "settingsPanel" },
        { typeof(LevelText), "levelText needs a TextLabel" },
        { typeof(MaterialOffsetMover), "needs a MeshRenderer" },
        { typeof(EndingManager), "inputCanvas" },
        { typeof(PauseMenu), "settingsManager" },
        { typeof(UpgradeButtonManager), "spearmenUpgrades" },
        { typeof(CoinParitcleEmitManager), "coinEmitter" },
        { typeof(DamageNumberUiManager), "spawnOffset" },
        { typeof(WarningTextManager), "spawnOffset" },
        { typeof(ArmyManager), "evenPoint" },
        { typeof(ShieldHitManager), "army" },
        { typeof(PowerIndicator), "shieldmenPowerObj" },
        { typeof(SpearShoot), "anim" },
        { typeof(ArrowShooter), "arrowTemplate" },
        { typeof(Gate), "_col" },
        { typeof(PotGate), "col" },
        { typeof(MoneyEnemy), "col" },
        { typeof(Capsule), "col" },
        { typeof(BuyableUpgradeButton), "_button needs a Button" },
        { typeof(PlayerCollisionHandler), "troop" },
        { typeof(EndingPillar), "healtTXT" },
        { typeof(CurrencyView), "amountLabel" },
    };

    [Theory]
    [MemberData(nameof(MissingReferences))]
    public void A_component_left_without_its_scene_reference_fails_as_it_starts_naming_its_object_and_field(Type component, string missing)
    {
        // Built as a scene builds it: inactive, fields (not) set, then woken and started.
        var level = new GameObject("LevelBase");
        // Inactive before the component is added, so that nothing can throw until the assertion
        // below is ready to catch it.
        level.SetActive(false);
        var holder = new GameObject("Holder", level.Transform);
        holder.AddComponent((Component)Activator.CreateInstance(component)!);
        var e = Assert.Throws<BriskoCommonException>(() =>
        {
            // Waking and the step after it share one assertion, since either may throw.
            level.SetActive(true);
            Step();
        });
        Assert.StartsWith(component.Name + " on 'LevelBase/Holder': ", e.Message);
        Assert.Contains(missing, e.Message);
    }
}
