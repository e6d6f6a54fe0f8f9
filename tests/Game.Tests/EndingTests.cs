/*
 * Checks the last stretch of a level: the pillar field, single pillars, the end panel with its
 * gold counter and next button, and the era scenery. Tests build just the part they need, step the
 * world so that it starts, then drive it with hits, payments and level events from the
 * LevelFlowTest helpers. Parts pick up the saved era when they start, so a test that needs a
 * certain era saves it before the first step. The gold sums build on a starting balance of 100.
 */
using System.Numerics;
using Engine;
using Morvelt.Brisko;
using Morvelt.Brisko.UpgradeManagement;
using Morvelt.Game;
using Morvelt.Game.Templates;

namespace Game.Tests;

/// <summary>The pillar field and the end of a level: health per era and level, sturdy pillars, breaking and paying
/// once, the end panel's gold and titles, the era completion and the next button.</summary>
public sealed class EndingTests : LevelFlowTest
{
    /// <summary>
    /// Differs from the health values expected from the tables, so a pillar that still has it was
    /// not given a table value.
    /// </summary>
    private const int Configured = 999;

    /// <summary>
    /// Places pillars in rows of three at x -2, 0 and 2, with rows 4 apart. Pillar 4, for example,
    /// stands at x 0 and z 4. Health is overwritten last, so that it is known before SetUp runs.
    /// </summary>
    private static EndingPillarManager Field(int pillars)
    {
        var root = new GameObject("Field").Transform;
        var manager = root.GameObject.AddComponent<EndingPillarManager>();
        manager._pillars = Enumerable.Range(0, pillars)
            .Select(i => PillarTemplates.BuildPillar(root, new Vector3(i % 3 * 2 - 2, 0, i / 3 * 4), gold: 10, sturdy: false))
            .ToArray();
        foreach (var p in manager._pillars) p.health = Configured;
        return manager;
    }

    /// <summary>
    /// The length of the health list is also the number of pillars left standing. In era 0 that is
    /// half, rounded down: 12 pillars leave 6 and 5 leave 2. The level changes the health in era 0
    /// but not in era 1, era 3 gives what era 2 gives, and a negative era counts as era 0.
    /// </summary>
    public static TheoryData<int, int, int, int[]> PillarHealthCases => new()
    {
        // era, running level, pillars, health of each standing pillar (the rest stand hidden)
        { 0, 0, 12, [3, 3, 3, 6, 6, 6] },
        { 0, 4, 12, [5, 5, 5, 20, 20, 20] },
        { 1, 4, 12, [5, 5, 5, 20, 20, 20, 35, 35, 35, 50, 50, 50] },
        { 1, 0, 12, [5, 5, 5, 20, 20, 20, 35, 35, 35, 50, 50, 50] },
        { 2, 4, 6, [50, 50, 50, 175, 175, 175] },
        { 3, 9, 6, [50, 50, 50, 175, 175, 175] },
        { -2, 0, 6, [3, 3, 3] },
        { 0, 0, 5, [3, 3] },
    };

    [Theory]
    [MemberData(nameof(PillarHealthCases))]
    public void Pillar_health_follows_the_era_and_the_level_and_era_0_stands_only_the_first_half(int era, int level, int pillars, int[] expected)
    {
        var field = Field(pillars);
        field.SetUp(level, era);
        Assert.Equal(expected, field._pillars.Take(expected.Length).Select(p => (int)p.health));
        Assert.All(field._pillars.Take(expected.Length), p => Assert.True(p.GameObject.ActiveSelf));
        Assert.All(field._pillars.Skip(expected.Length), p => Assert.False(p.GameObject.ActiveSelf));
    }

    [Fact]
    public void Pillars_past_the_tables_keep_their_configured_health_and_the_field_starts_from_the_saved_era()
    {
        PlayerPrefs.SetInt(EraManager.CurrentEraKey, 1);
        var field = Field(50);
        // No SetUp call here: the field sets itself up from the saved era when it starts in this
        // step.
        Step();
        // Sixteen rows of three have a table value, so pillar 47 is the last to get one, and
        // pillars 48 and 49 keep 999.
        Assert.Equal(1500, (int)field._pillars[47].health);
        Assert.Equal([Configured, Configured], field._pillars.Skip(48).Select(p => (int)p.health));
        Assert.All(field._pillars, p => Assert.True(p.GameObject.ActiveSelf));
        Assert.Equal("5", field._pillars[0].healtTXT!.Text);
    }

    [Fact]
    public void What_closes_the_field_stands_just_past_the_last_standing_row()
    {
        var field = Field(12);
        var wall = new GameObject("Wall").Transform;
        wall.Position = new Vector3(0, 0, 500);
        field.closingObj = wall;
        field.closingGap = 6f;
        field.SetUp(level: 3, era: 0);
        // Half of the 12 pillars stand in era 0, so the wall is measured from the row at z 4 and
        // lands at 10. Measured from the last hidden row, at z 12, it would land at 18.
        Assert.Equal(4f + 6f, wall.Position.Z); // rows 0 and 1 stand, at z 0 and 4
    }

    [Fact]
    public void Only_the_pillars_near_the_camera_show_their_health_so_far_rows_never_pile_up()
    {
        var (camera, _) = CamerasPart.BuildMain(new GameObject("Cameras").Transform);
        camera.Transform.Position = new Vector3(0, 8, 150);
        // In era 1 the whole field stands, so a missing label is down to distance and not to a
        // hidden pillar.
        PlayerPrefs.SetInt(EraManager.CurrentEraKey, 1);
        var field = Built(root => PillarFieldPart.Build(root, new LevelBaseSettings { trackLength = 160, pillarRows = 12, pillarRowSpacing = 4.5f }));
        Step();
        var shown = field.Pillars.Where(p => p.healtTXT!.Visible).Select(p => p.Transform.Position.Z).Distinct().ToArray();
        // Rows start at 168 and are 4.5 apart. The next one, at 195, is exactly 45 from the camera
        // at 150 and is already left out.
        Assert.Equal([168f, 172.5f, 177f, 181.5f, 186f, 190.5f], shown); // rows up to 45 units ahead of the camera
        camera.Transform.Position = new Vector3(0, 8, 190);
        Step();
        // The last of the 12 rows is at 217.5, now 27.5 ahead. The rows from 168 to 186 are behind
        // the camera and keep their labels too, so only distance ahead hides one.
        Assert.All(field.Pillars, p => Assert.True(p.healtTXT!.Visible));
    }

    /// <summary>
    /// For 7 damage in era 1, seven hits take 49 of the 50 health and the eighth breaks the pillar.
    /// </summary>
    [Theory]
    [InlineData(2, 7, 50)] // sturdy from era 2: one health a hit, whatever the spear
    [InlineData(3, 100, 50)]
    [InlineData(1, 7, 8)]  // in era 1 the flag is cleared: full damage, 50 / 7 rounded up
    [InlineData(0, 50, 1)]
    public void A_sturdy_pillar_takes_one_health_a_hit_only_from_era_2(int era, int damage, int hitsToBreak)
    {
        PlayerPrefs.SetInt(EraManager.CurrentEraKey, era);
        var pillar = PillarTemplates.BuildPillar(new GameObject("Field").Transform, Vector3.Zero, gold: 10, sturdy: true);
        // The pillar has to start before the hits, because its start is where the saved era
        // decides whether the sturdy flag stays. Health is set after that.
        Step();
        pillar.SetHealth(50);
        Assert.Equal(era >= 2, pillar.sturdyVisual!.ActiveSelf);
        int hits = 0;
        // The cap ends the loop for a pillar that never breaks; the hit count then fails the test
        // instead of hanging it.
        while (!pillar.HasBroken && hits < 1000)
        {
            pillar.TakeHit(damage);
            hits++;
        }
        Assert.Equal(hitsToBreak, hits);
    }

    [Fact]
    public void A_pillar_breaks_once_paying_its_gold_sending_coins_and_leaving_rubble()
    {
        var pillar = PillarTemplates.BuildPillar(new GameObject("Field").Transform, new Vector3(2, 0, 30), gold: 35, sturdy: false);
        Step();
        pillar.SetHealth(10);
        var coins = new List<Transform>();
        EventBus<CoinCollectedEvent>.AddListener((_, e) => coins.Add(e.emitTransform));

        pillar.TakeHit(4);
        // Damage alone pays nothing: 10 - 4 leaves 6 on the label and the gold at 100.
        Assert.Equal(("6", 100f), (pillar.healtTXT!.Text, Gold));
        pillar.TakeHit(4);
        pillar.TakeHit(4); // breaks at −2
        pillar.TakeHit(4); // a spear that was already in flight
        // Health goes 6, 2, -2. The third hit pays 35 on top of 100, and the fourth adds nothing.
        Assert.Equal(135f, Gold);
        Assert.Equal(135f, PlayerPrefs.GetFloat("Gold"));
        Assert.Same(pillar.Transform, Assert.Single(coins));
        // The collider is off at once, while the object itself is gone only after the next step.
        Assert.False(pillar.GetComponent<BoxCollider>()!.Enabled);
        Step();
        Assert.True(pillar.IsDestroyed);
        var rubble = Assert.Single(GameObject.FindAll<ParticleBurst>());
        Assert.True(rubble.Count > 0);
        // The rubble appears 1.5 above the pillar's base and 0.3 nearer to the approaching army.
        Assert.Equal(new Vector3(2, 1.5f, 29.7f), rubble.Transform.Position);
    }

    /// <summary>
    /// Tests that don't look at the steering get a fresh object for the panel to hide.
    /// </summary>
    private static EndPanelPart Panel(GameObject? steering = null) => Built(root => EndPanelPart.Build(root, steering ?? new GameObject("InputCanvas")));

    [Fact]
    public void Completing_an_era_with_300_earned_shows_550_and_leaves_exactly_250_gold_with_the_upgrades_reset()
    {
        // Bought before StartLevel, so the 40 lowers the balance but not the earnings that the
        // panel shows.
        BuyableUpgradeManager.Instance.BuyUpgrade(UpgradeType.Firerate); // 40 spent in the menu: not counted
        PlayerPrefs.SetInt(EraManager.CurrentEraKey, 2);
        var panel = Panel();
        StartLevel();
        Pay(120);
        Pay(180);
        EndLevel(eraCompleted: true);

        // The label shows earnings, not the balance: 120 + 180 + 250 for the era.
        Assert.Equal("+550", panel.Earned.Text);
        Assert.Equal(EndingManager.EraCompletedText, panel.Title.Text);
        Assert.Equal((false, true), (panel.GoldLine.ActiveSelf, panel.EraLine.ActiveSelf));
        Assert.True(panel.Panel.GameObject.ActiveSelf);
        // The balance was 100 - 40 + 300 = 360. Completing the era wipes it and leaves just the
        // 250 bonus, in memory and in the save alike.
        Assert.Equal((250f, 250f, 3, -1), (Gold, PlayerPrefs.GetFloat("Gold"), PlayerPrefs.GetInt(EraManager.CurrentEraKey), PlayerPrefs.GetInt("Firerate")));
        Assert.Equal(1f, UpgradeableManager.Instance.GetCurrentValue(UpgradeType.Firerate));

        // The last spearman falls after the era ending: its gold counts, the era's title and hidden gold line stay.
        LastSpearmanFalls();
        // The last spearman's 100 takes 550 to 650.
        Assert.Equal(("+650", EndingManager.EraCompletedText, false), (panel.Earned.Text, panel.Title.Text, panel.GoldLine.ActiveSelf));
        Assert.Equal(3, PlayerPrefs.GetInt(EraManager.CurrentEraKey));
    }

    [Fact]
    public void A_second_era_event_after_the_era_completed_changes_nothing()
    {
        PlayerPrefs.SetInt(EraManager.CurrentEraKey, 1);
        var panel = Panel();
        StartLevel();
        EndLevel(eraCompleted: true);
        EndLevel(eraCompleted: true);
        // One bonus and one step from era 1 to 2. A repeated event that counted would give era 3
        // and show +500.
        Assert.Equal((2, 250f), (PlayerPrefs.GetInt(EraManager.CurrentEraKey), Gold));
        Assert.Equal(("+250", EndingManager.EraCompletedText), (panel.Earned.Text, panel.Title.Text));
    }

    [Fact]
    public void An_era_the_save_refuses_on_a_full_disk_is_not_completed_and_the_panel_says_level_completed()
    {
        var panel = Panel();
        StartLevel();
        Pay(120);
        // The store is swapped after the payment, so the era ending is what meets the full disk.
        var disk = new TestSupport.FullDiskStore(PlayerPrefs.Store) { Full = true };
        PlayerPrefs.Store = disk;
        EndLevel(eraCompleted: true);
        Assert.Equal(("+120", EndingManager.LevelCompletedText, true, false), (panel.Earned.Text, panel.Title.Text, panel.GoldLine.ActiveSelf, panel.EraLine.ActiveSelf));
        // The refused era leaves things as they were: era 0, and 100 + 120 gold with neither wipe
        // nor bonus.
        Assert.Equal((0, 220f), (EraManager.CurrentEra, Gold));

        // Room again, and the army touches the era ending once more: the era is tried once a level.
        disk.Full = false;
        // The disk would accept the save now, so an unchanged era shows that the first refusal
        // holds for the rest of the level.
        EndLevel(eraCompleted: true);
        Assert.Equal((0, EndingManager.LevelCompletedText), (EraManager.CurrentEra, panel.Title.Text));
        // Neither the era nor its last level was completed: the button plays this level again.
        panel.Manager.NextLevelButton();
        // Moving on would skip the level that ends the era, so the button reloads instead.
        Assert.Equal((1, 0), (Loader.Reloads, Loader.NextLevelLoads));
    }

    [Fact]
    public void A_wiped_out_army_shows_its_gold_plus_100_and_every_later_end_and_late_gold_add_to_it()
    {
        var panel = Panel();
        BuyableUpgradeManager.Instance.BuyUpgrade(UpgradeType.Distance);
        Pay(25); // before the tap: not counted
        StartLevel();
        Pay(120);
        LastSpearmanFalls();
        // 120 from the level plus 100 for the last spearman. The purchase and the 25 came before
        // the level started and stay out.
        Assert.Equal(("+220", EndingManager.LevelCompletedText, true, false), (panel.Earned.Text, panel.Title.Text, panel.GoldLine.ActiveSelf, panel.EraLine.ActiveSelf));
        Assert.Equal(0, PlayerPrefs.GetInt(EraManager.CurrentEraKey));

        LastSpearmanFalls();
        // A repeated end is not ignored here, unlike a repeated era completion: it adds another
        // 100.
        Assert.Equal("+320", panel.Earned.Text);
        Pay(15); // a pillar broken by a spear still in flight
        Assert.Equal("+335", panel.Earned.Text);
        Assert.True(panel.Panel.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_panel_fades_and_scales_in_over_half_a_second_and_hides_the_steering()
    {
        var steering = new GameObject("InputCanvas");
        var panel = Panel(steering);
        var group = panel.Canvas.GetComponent<CanvasGroup>()!;
        Assert.False(panel.Panel.GameObject.ActiveSelf);
        StartLevel();
        EndLevel(false);
        Assert.False(steering.ActiveSelf);
        // Fifteen frames are half of the half second. The wide range leaves room for easing, as
        // the exact curve is not checked.
        Step(15);
        Assert.InRange(group.Alpha, 0.3f, 0.8f);
        // Frame 35 is past the end, where alpha and scale must be exactly at rest.
        Step(20);
        Assert.Equal((1f, Vector3.One), (group.Alpha, panel.Panel.Transform.LocalScale));
    }

    [Fact]
    public void The_counter_keeps_counting_through_a_run_of_payments_and_reaches_the_total_while_the_panel_shows()
    {
        // The panel is given the HUD's gold view, so that it can start the counter when it shows.
        var (hud, panel) = Built(root =>
        {
            var hud = HudPart.Build(root);
            return (hud, EndPanelPart.Build(root, new GameObject("InputCanvas"), hud.GoldView));
        });
        var counter = hud.GoldView.amountLabel!;
        int Shown() => int.Parse(counter.Text, System.Globalization.CultureInfo.InvariantCulture);
        StartLevel();
        Step();
        var shown = new List<int>();
        // A pillar field: 10 gold every quarter of a second, quicker than the counter's wait for the coins.
        for (int i = 0; i < 8; i++)
        {
            Pay(10);
            // Fifteen frames make the quarter second between payments. Each frame is sampled, so a
            // jump or a step back would be seen.
            for (int f = 0; f < 15; f++) { Step(); shown.Add(Shown()); }
        }
        Step(90);
        // 100 at the start plus eight payments of 10, once the counter has had 90 frames to catch
        // up.
        Assert.Equal(180, Shown());
        // The last spearman pays while the counter stands still: the panel starts it at once.
        LastSpearmanFalls();
        var panelShown = new List<int>();
        // The bot's own waiting time sets the length, so the total has to be reached before the
        // bot would press on.
        for (int f = 0; f < Morvelt.Game.Autoplay.AutoplayBot.PanelFrames; f++)
        {
            if (f == 10) Pay(20); // a spear still in flight breaks a pillar
            Step();
            panelShown.Add(Shown());
        }

        // The panel counts this level's gold, 80 + 100 + 20, while the HUD counter ends at the
        // whole balance of 300.
        Assert.Equal("+200", panel.Earned.Text);
        // A sequence that equals its sorted copy never falls; repeated values are allowed.
        Assert.Equal(shown.Concat(panelShown).OrderBy(v => v), shown.Concat(panelShown)); // never back
        // Through the payments it counted all along rather than holding still and jumping a payment at a time.
        Assert.True(shown.Distinct().Count() > 30, $"the counter showed only {string.Join(", ", shown.Distinct())}");
        // It counts from the moment the panel shows, and is at the total before a player who waits a second moves on.
        Assert.True(panelShown[5] > 180, $"the counter waited under the panel at {panelShown[5]}");
        // 180 plus the last spearman's 100 and the late 20.
        Assert.Equal(300, panelShown[^1]);
        Assert.True(panelShown.Distinct().Count() > 10, "the counter jumped instead of counting");
    }

    [Fact]
    public void The_next_button_loads_one_level_however_often_it_is_pressed()
    {
        var panel = Panel();
        StartLevel();
        EndLevel(false);
        // Forty frames outlast the half-second fade, so the taps land on a panel at rest.
        Step(40);
        var finger = new TestSupport.PointerDriver();
        finger.Tap(panel.NextButton.GetComponent<RectTransform>()!);
        finger.Tap(panel.NextButton.GetComponent<RectTransform>()!);
        // This call bypasses the button, so the single load can't rest on the button being
        // disabled: the manager must refuse repeats too.
        panel.Manager.NextLevelButton();
        Assert.Equal(1, Loader.NextLevelLoads);
        Assert.False(panel.NextButton.Interactable);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(9, 3)]  // past the last look: the last look
    [InlineData(-3, 0)]
    public void The_era_scenery_shows_the_current_eras_look_and_its_water(int era, int shown)
    {
        PlayerPrefs.SetInt(EraManager.CurrentEraKey, era);
        var scenery = Built(root => EraSceneryPart.Build(root, TrackPart.Build(root, 40f), 40f));
        Step();
        // Compares all four looks, so exactly one may be active.
        Assert.Equal(Enumerable.Range(0, 4).Select(i => i == shown), scenery.Eras.Select(e => e.ActiveSelf));
        Assert.Equal(Scenery.ByEra[shown].SkyTop, RenderSettings.SkyTop);
        var water = scenery.Eras[shown].GetComponent<SceneryLook>()!.water!;
        Assert.Equal(Scenery.ByEra[shown].Water, water.Color);
    }

    [Fact]
    public void An_empty_era_visual_list_is_a_configuration_error()
    {
        new GameObject("Era").AddComponent<VisualChangerByEra>();
        // The component can be added without complaint; the error comes when it starts in the
        // step.
        Assert.Throws<BriskoCommonException>(() => Step());
    }
}
