/*
 * Spawns brutes and archers at one point and drives them through TakeHit for spears and ShieldHit
 * for the shield line, then checks health, gold, sounds and animation state. An enemy takes its
 * health from era and level when it starts, so preferences are set before the spawn and a Step
 * follows it. Knock-backs, shrinking corpses, thrown pots and arrows need Seconds to play out.
 */
using System.Numerics;
using Engine;
using Morvelt.Brisko;
using Morvelt.Brisko.LevelManagement;
using Morvelt.Game;
using Morvelt.Game.Templates;

namespace Game.Tests.Track;

/// <summary>Enemies: health by era, hits and deaths, rewards paid once, shield knock-backs and sweeps, archers and their arrows.</summary>
public sealed class EnemyTests : TrackTest
{
    private static readonly Vector3 At = new(0, 0, 30);

    private static MoneyEnemy Brute(float health = 10, int gold = 10, int jumpCount = 2) =>
        EnemyTemplates.MoneyEnemy.Instantiate(new MoneyEnemySettings { health = health, gold = gold, jumpCount = jumpCount }, At, Quaternion.Identity);

    /// <summary>
    /// The sum is configured + configured·era + era·(level div 6), so era 0 drops both extra terms.
    /// Level −1 adds nothing because integer division truncates toward zero: −1 div 6 is 0 and the
    /// result 30, where rounding down would give 28.
    /// </summary>
    [Theory]
    [InlineData(10f, 0, 13, 10f)]   // era 0: as configured, whatever the level
    [InlineData(10f, 2, 13, 34f)]   // 10 + 10·2 + 2·(13 div 6)
    [InlineData(10f, 1, 5, 20f)]
    [InlineData(7.5f, 3, 24, 42f)]  // 7.5 + 22.5 + 3·4
    [InlineData(10f, 2, -1, 30f)]   // before the first level has loaded
    public void Health_grows_with_the_era_and_the_level_number(float configured, int era, int level, float health) =>
        Assert.Equal(health, EraScaling.EnemyHealth(configured, era, level));

    [Fact]
    public void An_enemy_reads_the_era_and_level_once_when_it_starts()
    {
        // Both preferences must be in place before the reboot and the spawn: era 2 with level 13
        // gives 10 + 20 + 2·2 = 34.
        PlayerPrefs.SetInt(EraManager.CurrentEraKey, 2);
        PlayerPrefs.SetInt(Constants.PrefsKeys.LastSuccessfulVirtualLevelIndex, 13);
        Reboot(new LevelServiceLocator(), new SceneLevelLoader());
        var brute = Brute();
        Step();
        Assert.Equal((34f, 34f, "34"), (brute.startHealt, brute.healt, brute.healtTXT!.Text));
        Assert.Equal(1f, brute.HealthSlider!.Value);

        PlayerPrefs.SetInt(EraManager.CurrentEraKey, 0);
        Step();
        Assert.Equal(34f, brute.startHealt); // an era change never alters a level in progress
    }

    [Fact]
    public void Two_spears_that_both_kill_a_money_enemy_pay_once_and_its_corpse_shrinks_away_in_place()
    {
        var coins = Capture<CoinCollectedEvent>();
        var brute = Brute(health: 10, gold: 25);
        Step();
        brute.TakeHit(7);
        Assert.Equal(("3", 0.3f), (brute.healtTXT!.Text, brute.HealthSlider!.Value));
        // Health runs 10, 3, −2, −8: the first of these two hits kills and the second lands on a
        // corpse in the same frame, where a reward tied only to health at or below zero would be
        // paid again.
        brute.TakeHit(5);
        brute.TakeHit(6);

        Assert.Equal(25f, Gold);
        Assert.Same(brute.Transform, Assert.Single(coins).emitTransform);
        Assert.Equal(1, SoundCount(SoundManagerModule.MONEY_ENEMY));
        Assert.Equal("-8", brute.healtTXT.Text); // the remainder, negative after the killing hits
        Assert.False(brute.col!.Enabled);
        Assert.False(brute.goldSac!.ActiveSelf);
        Assert.False(brute.HealthSlider.Transform.Parent!.GameObject.ActiveSelf);
        Assert.True(brute.anim!.GetBool(Enemy.IsDeadParameter));

        // A spear landing as the corpse shrinks must not leave it part way: it ends at zero and stays in the scene.
        Seconds(1.6f);
        brute.TakeHit(1);
        Seconds(1f);
        Assert.Equal(Vector3.Zero, brute.Transform.LocalScale);
        Assert.False(brute.IsDestroyed);
        Assert.Equal(25f, Gold);
    }

    [Fact]
    public void An_archer_has_no_dead_flag_so_each_killing_hit_plays_its_death_again()
    {
        var archer = EnemyTemplates.Archer.Instantiate(new ArcherSettings { health = 4 }, At, Quaternion.Identity);
        Step();
        archer.TakeHit(5);
        archer.TakeHit(5); // the same frame: one sound
        // Stepping on separates the third hit from the pair, so it earns a second death sound; the
        // label runs 4, −1, −6, −11.
        Step(5);
        archer.TakeHit(5);
        Assert.Equal(2, SoundCount(SoundManagerModule.ENEMY_DEATH));
        Assert.False(archer.col!.Enabled);
        Assert.Equal("-11", archer.healtTXT!.Text);
    }

    [Fact]
    public void The_shields_knock_a_money_enemy_back_and_a_knock_back_that_kills_pays_once()
    {
        var brute = Brute(health: 15, gold: 10, jumpCount: 2);
        Step();
        // A knock-back costs health and one jump: 15 − 10 leaves 5, and jumpCount drops to 1. The
        // wait lets the move finish before the position is compared.
        brute.ShieldHit(10);
        Seconds(0.3f);
        Assert.Equal(At + brute.jumpOffset, brute.Transform.Position);
        Assert.Equal(5f, brute.healt);
        Assert.Equal("-10", brute.GetComponentsInChildren<FloatingText>().Single().Text); // the pop-up travels with it
        Assert.Equal(1, brute.jumpCount);

        // Here 5 − 10 kills, and the reward is paid although one jump was still left.
        brute.ShieldHit(10);
        Assert.True(brute.isDead);
        Assert.Equal(10f, Gold);
        Assert.False(brute.col!.Enabled); // so the shield line meets it no more
    }

    [Fact]
    public void An_enemy_with_no_knock_backs_left_is_swept_away_unpaid_and_later_spears_change_nothing()
    {
        var brute = Brute(health: 10, gold: 10, jumpCount: 0);
        Step();
        // With jumpCount at 0 the shield takes no health; the enemy is swept instead, which counts
        // as no death and pays nothing, so no sound is expected either.
        brute.ShieldHit(50);
        Assert.Equal(10f, brute.healt);
        Assert.False(brute.col!.Enabled);
        Assert.True(brute.IsSwept);

        brute.TakeHit(100); // a spear that was already in flight
        Seconds(0.5f);
        Assert.Equal(0f, Gold);
        Assert.False(brute.isDead);
        Assert.Equal(Vector3.Zero, brute.Transform.LocalScale);
        Assert.Empty(Sounds);
    }

    [Fact]
    public void A_platform_archer_swept_away_by_the_shields_stops_shooting()
    {
        var archer = EnemyTemplates.PlatformArcher.Instantiate(new PlatformArcherSettings { jumpCount = 0, firerate = 2f }, At, Quaternion.Identity);
        var bow = archer.GetComponentInChildren<ArrowShooter>()!;
        Step();
        Seconds(1f);
        Assert.True(bow.ShotCount > 0);
        archer.ShieldHit(5);
        // The count is taken after the sweep, so any later shot would show; three seconds is ample
        // at a pace that gave a shot within one.
        int shots = bow.ShotCount;
        Seconds(3f);
        Assert.Equal(shots, bow.ShotCount);
        Assert.Empty(GameObject.FindAll<Pot>()); // swept, not killed: its pot is lost with it
    }

    [Fact]
    public void A_platform_archer_throws_its_pot_onto_the_lane_when_it_falls()
    {
        GateDownTheLane();
        var archer = EnemyTemplates.PlatformArcher.Instantiate(new PlatformArcherSettings { health = 3 }, At, Quaternion.Identity);
        Step();
        // Damage equal to the health is enough to kill, and the pot exists as soon as TakeHit
        // returns; the wait below covers its flight to the lane.
        archer.TakeHit(3);
        var pot = GameObject.FindAll<Pot>().Single();
        Assert.Equal(1, SoundCount(SoundManagerModule.ENEMY_DEATH));
        Assert.False(archer.carriedPot!.ActiveSelf);
        Seconds(0.55f);
        Assert.Equal(TrackLane.X, pot.Transform.Position.X, 3);
        Assert.Equal(0, pot.potLevel);
        Assert.True(pot.GetComponent<ConveyorObj>()!.moveForward);
    }

    [Fact]
    public void Archers_shoot_at_their_pace_and_spent_arrows_fly_again_instead_of_new_ones()
    {
        var archer = EnemyTemplates.Archer.Instantiate(new ArcherSettings { firerate = 2f }, At, Quaternion.Identity);
        var shooter = archer.GetComponent<ArrowShooter>()!;
        Step();
        Assert.Equal(2f, archer.anim!.GetFloat(ArrowShooter.FirerateParameter));

        // A shot every 0.8 s at double pace; the first arrow leaves the bow heading for the army (−z).
        Seconds(0.6f);
        var arrow = GameObject.FindAll<EnemyArrow>().Single();
        float z = arrow.Transform.Position.Z;
        Step(6);
        Assert.True(arrow.Transform.Position.Z < z - 0.5f);
        Assert.Equal(archer.Transform.Position.X, arrow.Transform.Position.X, 3);

        // Each arrow lives five seconds; from then on the bow reuses them, so the count stops growing.
        Seconds(5.1f);
        // Inactive arrows are counted too, because a spent one may be switched off until it is
        // reused; without them the count could look steady while new arrows piled up.
        int live = GameObject.FindAll<EnemyArrow>(includeInactive: true).Count;
        Seconds(4f);
        Assert.Equal(live, GameObject.FindAll<EnemyArrow>(includeInactive: true).Count);
        // About 9.8 s have passed by now, room for some twelve shots 0.8 s apart, so 11 shows that
        // the bow kept shooting while it reused arrows.
        Assert.True(shooter.ShotCount >= 11, $"shots: {shooter.ShotCount}");

        // A dead archer stops shooting.
        archer.TakeHit(100);
        Step(2);
        int shots = shooter.ShotCount;
        Seconds(2f);
        Assert.Equal(shots, shooter.ShotCount);
    }

    [Theory]
    [InlineData(0f, "0")]
    [InlineData(float.PositiveInfinity, "Infinity")]
    public void A_starting_health_of_zero_or_less_or_infinite_is_a_configuration_error(float health, string found)
    {
        // The slider shows healt over startHealt, 3 of 10 being 0.3, so a start of zero would have
        // it divide by zero. The message names the field startHealt, not the setting health.
        var ex = Assert.Throws<BriskoCommonException>(() => Brute(health: health));
        Assert.Equal("MoneyEnemy 'MoneyEnemy': startHealt must be a positive number, found " + found, ex.Message);
    }
}
