using System.Numerics;
using Engine;
using Morvelt.Brisko;
using Morvelt.CurrencyManagement;
using Morvelt.Game;
using TestSupport;

namespace Game.Tests.Track;

/// <summary>
/// The level with one of every track object, played headless on the shipped game by a finger that steers the army
/// from object to object; at the end the gold, the recruits and the pots drunk add up, and nothing the track made is
/// left behind.
/// </summary>
public sealed class TrackLevelTests : ShippedGameTest
{
    private const string Showcase = "Showcase/TrackObjects.json";
    private readonly PointerDriver _finger = new();

    public TrackLevelTests() : base(settleFrames: 10)
    {
        SceneManager.LoadScene(Showcase);
        StepUntil(Showcase, settleFrames: 10);
    }

    /// <summary>Where the finger keeps the army, by how far it has marched: into the gain gate, in line with each enemy,
    /// through the gap between spikes and saw, at the capsule and the pot stack, into the shields' gate.</summary>
    private static float Lane(float z) => z switch
    {
        < 26 => -1.5f,   // the fire-rate gate
        < 40 => -1f,     // the first money enemy
        < 46 => 1.2f,    // the second
        < 62 => -0.3f,   // between the spikes and the saw
        < 80 => 0f,      // the capsule
        < 98 => -1.6f,   // the platform archer
        < 128 => 0f,     // past the log to the pot stack
        < 138 => -1.2f,  // the third money enemy
        < 152 => -1.5f,  // the shield damage gate
        _ => 0f,
    };

    [Fact]
    public void Played_through_the_gold_recruits_and_pots_add_up_and_the_track_leaves_nothing_behind()
    {
        var coins = new List<Transform>();
        var joined = new List<CollectAllyEvent>();
        bool ended = false;
        float goldAtLine = float.NaN;
        EventBus<CoinCollectedEvent>.AddListener((_, e) => coins.Add(e.emitTransform));
        EventBus<CollectAllyEvent>.AddListener((_, e) => joined.Add(e));
        EventBus<EndLineCrossedEvent>.AddListener((_, _) => goldAtLine = Gold);
        EventBus<GameHasEndEvent>.AddListener((_, _) => ended = true);

        var brutes = GameObject.FindAll<MoneyEnemy>();
        var platformArchers = GameObject.FindAll<PlatformArcherEnemy>();
        var capsule = GameObject.FindAll<Capsule>().Single();
        var potGate = GameObject.FindAll<PotGate>().Single();
        var mainGate = GameObject.FindAll<MainGate>().Single();
        var army = Level.Army;
        float goldAtStart = Gold;

        _finger.Tap(new Vector2(540, 1100));
        var finger = new Vector2(540, 1500);
        _finger.Press(finger);
        float pxPerUnit = 0;
        for (int frame = 0; frame < 60 * 80 && !ended; frame++)
        {
            float want = Lane(army.Root.Position.Z), at = army.Runner.TargetPosX;
            if (pxPerUnit == 0)
            {
                // Learn how far the army's target moves for a pixel of drag, then steer by it.
                _finger.Drag(finger + new Vector2(40, 0));
                pxPerUnit = 40f / MathF.Max(1e-3f, army.Runner.TargetPosX - at);
                finger += new Vector2(40, 0);
                continue;
            }
            finger.X += Math.Clamp((want - at) * pxPerUnit, -25f, 25f);
            _finger.Drag(finger);
        }
        _finger.Release();
        Assert.True(ended, $"the run should end; the army reached z {army.Root.Position.Z:0}");

        // Gold: each money enemy that died paid its gold once, and nothing else on the track paid.
        var paid = coins.Select(static t => t.GetComponent<MoneyEnemy>()).OfType<MoneyEnemy>().ToList();
        Assert.NotEmpty(paid);
        Assert.Equal(paid.Count, paid.Distinct().Count());
        Assert.Equal(brutes.Where(static b => b.isDead), paid.OrderBy(brutes.IndexOf));
        Assert.Equal(paid.Sum(static b => b.goldAmount), goldAtLine - goldAtStart);

        // Recruits: every ally the capsule freed joined the army at the main gate.
        Assert.True(capsule.IsDestroyed);
        Assert.True(capsule.FreedCount >= 1);
        Assert.Equal(capsule.FreedCount, joined.Count);
        Assert.Equal(mainGate.SentCount, joined.Count);

        // Pots: every pot knocked off the stack or thrown by a fallen platform archer was drunk.
        int thrown = platformArchers.Count(static a => a.isDead);
        Assert.True(potGate.ReleasedCount >= 1);
        Assert.Equal(potGate.ReleasedCount + thrown, mainGate.DrunkCount);
        Assert.True(joined.Sum(static e => e.typeId) >= mainGate.DrunkCount, "each pot drunk raised a recruit by a level or more");

        // Nothing the track made is left: no riders, pots or waiting soldiers, the gate and capsule gone, arrows only in their bows.
        Step(60 * 3);
        Assert.True(mainGate.IsDestroyed);
        Assert.Empty(GameObject.FindAll<ConveyorObj>(includeInactive: true));
        Assert.Empty(GameObject.FindAll<Pot>(includeInactive: true));
        Assert.Empty(GameObject.FindAll<TempTroop>(includeInactive: true));
        Assert.DoesNotContain(GameObject.FindAll<FloatingText>(includeInactive: true), static t => t.Age > t.Lifetime);
        int arrows = GameObject.FindAll<EnemyArrow>(includeInactive: true).Count;
        int bows = GameObject.FindAll<ArrowShooter>(includeInactive: true).Count;
        Assert.InRange(arrows, 0, bows * 6);
    }

    private static float Gold => CurrencyManager.Instance.GetCurrencyAmount(CurrencyType.Gold);
}
