/*
 * Tests soldiers at two levels. The first tests instantiate waiting soldiers from the templates
 * and check which armour set, spear and label a level gives, and how punches and shines settle.
 * The trigger tests build bare soldiers with Soldier and a wide track object with Ahead, then use
 * Sweep to bring the object onto them, or call the trigger handler directly. Deaths are observed
 * only as DestroyAllyEvent, which the constructor records in _deaths with its sender. The era is
 * read from PlayerPrefs, so tests that need one store it before the soldier's first step.
 */
using System.Numerics;
using Engine;
using Morvelt.Brisko;
using Morvelt.Game;
using Morvelt.Game.Templates;

namespace Game.Tests;

/// <summary>Soldiers' equipment by level, their punch and shine, and what their own trigger does on the track.</summary>
public sealed class TroopTests : GameTest
{
    /// <summary>
    /// Filled by the listener in the constructor. xUnit builds a new instance of the class for each
    /// test case, so the list starts empty.
    /// </summary>
    private readonly List<(object sender, DestroyAllyEvent e)> _deaths = new();

    public TroopTests() => EventBus<DestroyAllyEvent>.AddListener((s, e) => _deaths.Add((s, e)));

    /// <summary>
    /// Gives the first set whose parts are all switched on, or -1 if there is none. All is true for
    /// an empty list, so a set without parts would count as active.
    /// </summary>
    private static int ActiveSet(ArmorManager armour) => Array.FindIndex(armour.armors, static h => h.armorPart.All(static p => p.ActiveSelf));

    private static void AssertOnlySet(ArmorManager armour, int set)
    {
        Assert.Equal(set, ActiveSet(armour));
        // Being the first complete set is not enough: a single part left on from another set would
        // show through, so each part of the others must be off.
        for (int i = 0; i < armour.armors.Length; i++)
            if (i != set) Assert.All(armour.armors[i].armorPart, static p => Assert.False(p.ActiveSelf));
    }

    /// <summary>
    /// The expected level is typeId + 4 × era, and the label shows one more. For example, typeId 3
    /// in era 1 gives 3 + 4 = 7 and "Lvl 8".
    /// </summary>
    [Theory]
    [InlineData(TroopType.spearmen, 1, 0, 1, "Lvl 2")]
    [InlineData(TroopType.spearmen, 1, 2, 9, "Lvl 10")]   // each era adds four levels
    [InlineData(TroopType.shieldmen, 3, 1, 7, "Lvl 8")]
    [InlineData(TroopType.spearmen, 0, 7, 28, "Lvl 29")]  // far past the last set: the last set shows, the label tells the truth
    public void A_waiting_soldier_takes_the_eras_levels_when_it_first_runs_and_wears_that_levels_set(TroopType type, int typeId, int era, int level, string label)
    {
        // Must be stored before the Step below, in which the soldier adds the era's levels to its
        // typeId.
        PlayerPrefs.SetInt(EraManager.CurrentEraKey, era);
        var troop = WaitingAllyTemplates.For(type).Instantiate(new WaitingAllySettings { typeId = typeId }, Vector3.Zero, Quaternion.Identity);
        Assert.False(troop.lvlTXT!.GameObject.ActiveSelf);
        Step();

        Assert.Equal(level, troop.typeId);
        // Only the look is clamped. With typeId 0 in era 7 the soldier keeps level 28 while
        // wearing the last set.
        AssertOnlySet(troop._armorMan!, Math.Min(level, SoldierModel.Levels - 1));
        // Spears are clamped by their own number of levels, separately from the armour. Shieldmen
        // carry no spear list at all.
        if (type == TroopType.spearmen)
            Assert.Equal(Math.Min(level, SpearModel.Levels - 1), Array.FindIndex(troop.fakeSpears!.spears, static s => s.ActiveSelf));
        else
            Assert.Null(troop.fakeSpears);

        troop.SetLevelTxt();
        Assert.True(troop.lvlTXT.GameObject.ActiveSelf);
        Assert.Equal(label, troop.lvlTXT.Text);
    }

    [Fact]
    public void Equipment_clamps_a_level_to_the_sets_there_are_and_an_empty_list_is_a_configuration_error()
    {
        var troop = WaitingAllyTemplates.Spearman.Instantiate(new WaitingAllySettings(), Vector3.Zero, Quaternion.Identity);
        Step();
        // Covers below, inside and above the range: -3 falls to set 0, 4 stays 4, and 99 drops to
        // the last set.
        foreach (var (level, set) in new[] { (-3, 0), (4, 4), (99, SoldierModel.Levels - 1) })
        {
            troop.SetVisual(level);
            AssertOnlySet(troop._armorMan!, set);
            Assert.Single(troop.fakeSpears!.spears, static s => s.ActiveSelf);
        }

        // Both components are added without any sets assigned, so there is nothing to clamp to and
        // the call must throw with a message naming the empty list.
        var bare = new GameObject("bare");
        var armour = bare.AddComponent<ArmorManager>();
        var spears = bare.AddComponent<VisualSpearShowManager>();
        Assert.Contains("armors is empty", Assert.Throws<BriskoCommonException>(() => armour.ActivateArmor(0)).Message);
        Assert.Contains("spears is empty", Assert.Throws<BriskoCommonException>(() => spears.SetSpearVisual(0)).Message);
    }

    [Theory]
    [InlineData(TroopType.spearmen)]
    [InlineData(TroopType.shieldmen)]
    public void The_sets_grow_grander_with_the_level(TroopType type)
    {
        // More shapes at every level: nothing falls back to a plainer look.
        var rig = SoldierModel.Build(new GameObject("soldier").Transform, type);
        // Counts the mesh renderers sitting directly on the parts of one set, as a measure of how
        // elaborate it looks.
        int Shapes(int set) => rig.Armour.armors[set].armorPart.Sum(static p => p.GetComponents<MeshRenderer>().Count);
        // Starts at 1 because each set is compared with the one before it. The comparison is
        // strict, so two neighbouring sets with equal counts fail.
        for (int set = 1; set < SoldierModel.Levels; set++)
            Assert.True(Shapes(set) > Shapes(set - 1), $"set {set} has {Shapes(set)} shapes, set {set - 1} {Shapes(set - 1)}");
        Assert.True(SoldierModel.Levels >= 8 && SpearModel.Levels >= 8);
        for (int level = 1; level < SpearModel.Levels; level++) Assert.True(SpearModel.LengthOf(level) > SpearModel.LengthOf(level - 1));
    }

    [Fact]
    public void Repeated_punches_and_shines_cut_the_previous_one_short_and_never_accumulate()
    {
        var troop = WaitingAllyTemplates.Spearman.Instantiate(new WaitingAllySettings(), Vector3.Zero, Quaternion.Identity);
        Step();
        // Each round starts four steps after the last, before the earlier effects have run out. If
        // a new punch took the already stretched scale as its base, the error would grow over the
        // five rounds.
        for (int i = 0; i < 5; i++)
        {
            troop.PunchTween();
            troop.ShineTroop();
            Step(4);
        }
        var shine = troop.effectObj!.Transform;
        // Looked at four steps after the last shine, while the beam is still up.
        Assert.True(shine.LocalScale.Y > 0.3f, "the beam rises");
        Step(60);
        // Exact equality with the resting scale, so even a small leftover from an interrupted
        // punch fails.
        Assert.Equal(Vector3.One, troop.Transform.LocalScale);
        Assert.Equal(Troop.ShineRest, shine.LocalScale);
        Assert.True(troop.effectObj.ActiveSelf); // left on, at zero height
    }

    // ---- the soldier's trigger ----

    private sealed class Door : Behaviour, IInteractable
    {
        /// <summary>
        /// Counts without any guard, so a test sees how many times the soldiers' handlers really
        /// called it.
        /// </summary>
        public int Interactions;
        public void Interact() => Interactions++;
    }

    /// <summary>A soldier with a trigger at <paramref name="x"/> (its own object, as in the templates).</summary>
    private static PlayerCollisionHandler Soldier(float x, int health, int orderId = 0, TroopType type = TroopType.spearmen)
    {
        // Each box is 0.5 wide, so soldiers placed one unit apart do not touch each other and only
        // the swept object reaches their triggers.
        var go = new GameObject("soldier");
        go.Transform.Position = new Vector3(x, 0, 0);
        go.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 1f, 0.5f);
        var troop = go.AddComponent<Troop>();
        troop.health = health;
        troop.orderId = orderId;
        troop.troopType = type;
        var handler = go.AddComponent<PlayerCollisionHandler>();
        // Linked by hand here, as the soldier is not made from a template.
        handler.troop = troop;
        return handler;
    }

    /// <summary>A track object spanning the soldiers at x from −2 to 2, some way ahead; <see cref="Sweep"/> brings it to them.</summary>
    private static GameObject Ahead(string tag = "Untagged")
    {
        var go = new GameObject("thing") { Tag = tag };
        // Five units ahead with boxes 0.5 deep, so nothing touches until the object is moved.
        go.Transform.Position = new Vector3(0, 0, 5);
        go.AddComponent<BoxCollider>().Size = new Vector3(5f, 1f, 0.5f);
        return go;
    }

    private static void Sweep(GameObject thing)
    {
        // Lets the new objects run one step while still apart, so that the move to the origin
        // produces a fresh contact. The two steps after the move deliver it.
        Step();
        thing.Transform.Position = Vector3.Zero;
        Step(2);
    }

    [Fact]
    public void Obstacle_damage_grows_with_the_era()
    {
        PlayerPrefs.SetInt(EraManager.CurrentEraKey, 2);
        var handler = Soldier(0, 10);
        Step();
        // Era 2 gives 3 damage, while the tests that store no era see wounds of 1, such as 5
        // health falling to 4.
        Assert.Equal(3, handler.obsDamage);
    }

    [Theory]
    [InlineData(3, true, 3, true)]    // destroyed at the third soldier; each of the three is wounded
    [InlineData(1, true, 1, true)]    // a one-hit obstacle touched by a row in one step wounds one soldier
    [InlineData(1, false, 3, false)]  // one that stays wounds everyone who touches it, however often
    public void An_obstacle_uses_one_hit_per_contact_and_goes_once_its_hits_are_spent(int hits, bool destroyAfterHit, int wounded, bool gone)
    {
        var soldiers = new[] { Soldier(-1, 5), Soldier(0, 5), Soldier(1, 5) };
        var thing = Ahead();
        var obstacle = thing.AddComponent<Obstacle>();
        obstacle.hitCount = hits;
        obstacle.isDestroyAfterHit = destroyAfterHit;
        Sweep(thing);

        // Health 4 means exactly one wound of 1 from the starting 5, so a soldier hit twice would
        // not be counted.
        Assert.Equal(wounded, soldiers.Count(static s => s.troop!.health == 4));
        Assert.Equal(gone, obstacle.IsDestroyed);
        // An obstacle that stays keeps counting down past zero: 1 hit and three contacts leave 1 -
        // 3 = -2.
        Assert.Equal(destroyAfterHit ? 0 : hits - 3, obstacle.hitCount); // never below zero once used up
        Assert.Empty(_deaths);
    }

    [Fact]
    public void A_used_up_obstacle_ignores_contacts_that_arrive_in_the_same_step()
    {
        // Three soldiers' entries for one obstacle delivered in one step: only the first finds a hit left.
        var soldiers = new[] { Soldier(-1, 1, 0), Soldier(0, 1, 1), Soldier(1, 1, 2) };
        var obstacle = Ahead().AddComponent<Obstacle>();
        obstacle.hitCount = 1;
        obstacle.isDestroyAfterHit = true;
        Step();
        var collider = obstacle.GetComponent<Collider>()!;
        // Calls the handlers directly and in array order, so the first soldier is sure to get the
        // only hit. The obstacle never moves from where Ahead put it.
        foreach (Behaviour s in soldiers) s.OnTriggerEnter(collider);

        Assert.Equal([0, 1, 1], soldiers.Select(static s => s.troop!.health));
        Assert.Equal(0, obstacle.hitCount);
        // Only the soldier with order id 0 dies. The other two had 1 health as well, so any extra
        // hit would have added a death.
        Assert.Equal(0, Assert.Single(_deaths).e.allyId);
    }

    [Fact]
    public void A_wound_to_zero_asks_for_the_soldiers_death_with_its_kind_and_order_sent_by_its_handler()
    {
        // With 1 health a single wound reaches zero. The order id and kind differ from the
        // helper's defaults, so the event must have taken them from this soldier.
        var handler = Soldier(0, 1, orderId: 4, type: TroopType.shieldmen);
        var thing = Ahead();
        thing.AddComponent<Obstacle>().hitCount = 5;
        Sweep(thing);

        var (sender, e) = Assert.Single(_deaths);
        Assert.Same(handler, sender);
        Assert.Equal((TroopType.shieldmen, 4), (e.troopType, e.allyId));
    }

    [Fact]
    public void Walking_into_things_interacts_with_each_and_an_end_pillar_kills_at_full_health()
    {
        var soldiers = new[] { Soldier(-1, 9, 0), Soldier(1, 9, 1) };
        var door = Ahead();
        var interactable = door.AddComponent<Door>();
        Sweep(door);
        Assert.Equal(2, interactable.Interactions); // each soldier who walks in; the object makes itself act once
        Assert.Empty(_deaths);

        // This object carries neither an Obstacle nor an interactable, so the tag alone makes it
        // deadly.
        var pillar = Ahead(GameTags.EndPillar);
        Sweep(pillar);
        // Sorted first, because the order in which the two contacts arrive does not matter here.
        Assert.Equal([0, 1], _deaths.Select(static d => d.e.allyId).Order());
        // The pillar asks for the death without taking any health, so a soldier reported dead can
        // still have all 9 points.
        Assert.All(soldiers, static s => Assert.Equal(9, s.troop!.health));
    }
}
