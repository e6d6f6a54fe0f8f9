using Engine;
using Morvelt.Brisko.UpgradeManagement;
using Morvelt.CurrencyManagement;

namespace Game.Tests;

/// <summary>The shipped tutorial's screens by keys alone, headless: where the focus starts on each screen and where a
/// press of each key takes it.</summary>
public sealed class KeyFocusTests : ShippedGameTest
{
    public KeyFocusTests() : base(settleFrames: 2) { }

    public override void Dispose()
    {
        Time.TimeScale = 1f;
        base.Dispose();
    }

    private static Selectable? Focus => EventSystem.UpdateFocus();

    private static void Go(MoveDirection d)
    {
        EventSystem.QueueNavigation(d);
        Step();
    }

    private static void Key(UiShortcut shortcut)
    {
        if (shortcut == UiShortcut.Submit) EventSystem.QueueSubmit();
        else EventSystem.QueueShortcut(shortcut);
        Step();
    }

    private static Button ShopButton(UpgradeType type) => Level.Shop.ButtonFor(type).GetComponent<Button>()!;

    [Fact]
    public void The_menu_starts_on_tap_to_play_the_shop_is_one_press_down_and_every_panel_starts_on_its_first_button()
    {
        Assert.Same(Level.Menu.TapToPlay.startBTN, Focus);
        Go(MoveDirection.Down);
        var firerate = ShopButton(UpgradeType.Firerate);
        Assert.Same(firerate, Focus);
        Go(MoveDirection.Right);
        Go(MoveDirection.Down);
        Assert.Same(ShopButton(UpgradeType.SpearmenLvl), Focus);
        Go(MoveDirection.Left);
        Assert.Same(ShopButton(UpgradeType.SpearmenCount), Focus);
        Go(MoveDirection.Up);
        Assert.Same(firerate, Focus);
        float gold = CurrencyManager.Instance.GetCurrencyAmount(CurrencyType.Gold);
        Key(UiShortcut.Submit);
        Assert.Equal(0, PlayerPrefs.GetInt("Firerate", -1));
        Assert.True(CurrencyManager.Instance.GetCurrencyAmount(CurrencyType.Gold) < gold);

        // Escape: the settings panel over the menu, on its first button; its question on its own; back in order.
        var hud = Level.Hud;
        Key(UiShortcut.Cancel);
        Assert.True(hud.SettingsPanel.ActiveInHierarchy);
        Assert.Same(hud.CloseButton.GetComponent<Button>(), Focus);
        Key(UiShortcut.Cancel);
        Assert.True(hud.QuitQuestion.ActiveInHierarchy);
        Assert.Equal("Yes", Focus?.GameObject.Name);
        Key(UiShortcut.Cancel);
        Assert.Same(hud.CloseButton.GetComponent<Button>(), Focus);
        Key(UiShortcut.Submit);
        Assert.False(hud.SettingsPanel.ActiveInHierarchy);
        Assert.Same(firerate, Focus);                        // where the player was before the panel

        // Up to the hint and Submit starts the march; the run has nothing to focus but the pause panel.
        Go(MoveDirection.Up);
        Assert.Same(Level.Menu.TapToPlay.startBTN, Focus);
        Key(UiShortcut.Submit);
        Assert.False(Level.Menu.PreGame.ActiveInHierarchy);
        Step(5);
        Assert.Null(Focus);
        Go(MoveDirection.Up);
        Assert.Null(Focus);                                  // the settings button is for Escape and the pointer
        Key(UiShortcut.Pause);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Same(hud.CloseButton.GetComponent<Button>(), Focus);
        Key(UiShortcut.Submit);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Null(Focus);
    }
}
