using System.Collections;
using System.Numerics;
using Engine;
using Morvelt.Brisko;
using static Morvelt.Game.VibrationHolder;

namespace Morvelt.Game;

/// <summary>
/// The gate at the end of the conveyor lane. Freed allies and released pots riding the lane stop here and wait on
/// their spots; when the army arrives (<see cref="PotDrink"/>), each pot jumps onto a waiting ally, who drinks it and
/// gains its levels, and then every waiting ally joins the army and the gate goes. A rider with no gate left to reach
/// (sent after the gate went, or still on the lane when it went) is settled at once (<see cref="Release"/>).
/// </summary>
public class MainGate : Behaviour
{
    public const float ParkJumpPower = 1f;
    public const float ParkTime = 0.4f;
    public const float HandOutTime = 1.5f;
    public const float PotJumpPower = 1.2f;
    public const float PotJumpTime = 0.2f;
    public const float CollectDelay = 0.5f;
    public const float GatherTime = 0.2f;
    public const float ShrinkDelay = 0.2f;
    public const float ShrinkTime = 0.3f;
    public static readonly Vector3 DrinkPunch = new(0.3f, 0.3f, 0.3f);

    public Transform[] waitPositions = [];
    public Transform[] potPositions = [];
    public List<TempTroop> troops = new();
    public List<GameObject> pots = new();
    public int troopCount;
    public int potCount;
    public Template<ConveyorObj>? TestSpawnObjSpearmen;
    public Template<ConveyorObj>? TestSpawnObjShieldmen;
    public Template<ConveyorObj>? TestSpawnObjPot;
    public Transform? spawnPos;
    public Transform? potSpawnPos;
    public Tween punchTween;

    private int _handed;

    /// <summary>The gates that take riders in: from when they become active until they go.</summary>
    private static readonly List<MainGate> _receiving = new();

    static MainGate() => ProcessState.RegisterReset(static () => _receiving.Clear());

    /// <summary>Whether a main gate still takes riders in; without one nothing down the lane ever stops them.</summary>
    public static bool IsAnyReceiving => _receiving.Count > 0;

    /// <summary>The hand-out has begun; a second call starts nothing.</summary>
    public bool IsHandingOut { get; private set; }

    /// <summary>The collection has begun: allies arriving from now on join at once, pots are too late to drink.</summary>
    public bool IsCollecting { get; private set; }

    /// <summary>Pots drunk so far.</summary>
    public int DrunkCount { get; private set; }

    /// <summary>Allies sent to the army so far.</summary>
    public int SentCount { get; private set; }

    protected override void OnEnable() => _receiving.Add(this);

    protected override void OnDisable() => _receiving.Remove(this);

    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.GameObject;
        if (go.GetComponent<ConveyorObj>() is not { IsParked: false } rider) return;
        if (go.GetComponent<TempTroop>() is { } ally) ReceiveAlly(ally, rider, other);
        else if (go.CompareTag(GameTags.Pot) && go.GetComponent<Pot>() is not null) ReceivePot(go, rider, other);
    }

    private void ReceiveAlly(TempTroop ally, ConveyorObj rider, Collider col)
    {
        Park(rider, col);
        if (IsCollecting)
        {
            // Too late to wait on a spot: it joins straight away, like the others a moment ago.
            SentCount++;
            JoinAtOnce(this, ally);
            return;
        }
        ally.Transform.JumpTo(Spot(waitPositions, troopCount).Position, ParkJumpPower, 1, ParkTime);
        ally.Transform.SetParent(Transform, true);
        troopCount++;
        ally.SetLevelTxt();
        troops.Add(ally);
    }

    private void ReceivePot(GameObject pot, ConveyorObj rider, Collider col)
    {
        Park(rider, col);
        if (IsCollecting)
        {
            Discard(pot);
            return;
        }
        var spot = Spot(potPositions, potCount);
        pot.Transform.JumpTo(spot.Position, ParkJumpPower, 1, ParkTime);
        pot.Transform.SetParent(spot, true);
        pots.Add(pot);
        potCount++;
    }

    private static void Park(ConveyorObj rider, Collider? col)
    {
        rider.StopMoving();
        rider.IsParked = true;
        if (col is not null) col.Enabled = false;
    }

    /// <summary>Settles a rider no gate will take in: an ally joins the army at once, as one arriving during the
    /// collection does; a pot (or anything else riding) is discarded.</summary>
    public static void Release(ConveyorObj rider)
    {
        if (rider.IsParked) return;
        Park(rider, rider.GetComponent<Collider>());
        if (rider.GetComponent<TempTroop>() is { } ally) JoinAtOnce(rider, ally);
        else Discard(rider.GameObject);
    }

    private static void JoinAtOnce(object sender, TempTroop ally)
    {
        EventBus<CollectAllyEvent>.Emit(sender, new CollectAllyEvent(ally.troopType, ally.eraId, ally.typeId));
        var t = ally.Transform;
        t.ScaleTo(Vector3.Zero, GatherTime).WhenDone(() => Destroy(t.GameObject));
    }

    /// <summary>The spot for the next arrival; arrivals beyond the last spot share it.</summary>
    private Transform Spot(Transform[] spots, int count) =>
        spots.Length > 0 ? spots[Math.Min(count, spots.Length - 1)] : Transform;

    /// <summary>Starts the hand-out: each waiting pot, the last to arrive first, jumps onto the next waiting ally in
    /// turn; pots that arrive meanwhile are handed out too. Half a second after the last, the collection begins.</summary>
    public void PotDrink()
    {
        if (IsHandingOut) return;
        IsHandingOut = true;
        StartCoroutine(HandOut());
    }

    private IEnumerator HandOut()
    {
        while (true)
        {
            float interval = potCount > 0 ? HandOutTime / potCount : 0f;
            var wait = new WaitForSeconds(interval);
            while (pots.Count > 0)
            {
                if (troops.Count == 0)
                {
                    // Nobody to drink them: the pots go, and the gate still collects (nobody) and goes.
                    foreach (var p in pots) Discard(p);
                    pots.Clear();
                    break;
                }
                var pot = pots[^1];
                pots.RemoveAt(pots.Count - 1);
                var ally = troops[_handed++ % troops.Count];
                pot.Transform.StopTweens(finish: true);
                pot.Transform.JumpTo(ally.Transform.Position, PotJumpPower, 1, MathF.Min(interval, PotJumpTime))
                    .WhenDone(() => Drink(ally, pot));
                yield return wait;
            }
            yield return new WaitForSeconds(CollectDelay);
            if (pots.Count == 0) break;
        }
        CollectTroops();
    }

    private void Drink(TempTroop ally, GameObject pot)
    {
        if (ally is { IsDestroyed: false } && pot.GetComponent<Pot>() is { } drunk)
        {
            ally.typeId += drunk.potLevel + 1;
            ally.SetLevelTxt();
            punchTween.Finish();
            punchTween = ally.Transform.PunchScale(DrinkPunch, 0.3f, 0, 0f);
            ally.ShineTroop();
            ally.SetVisual(ally.typeId);
            DrunkCount++;
        }
        Destroy(pot);
    }

    /// <summary>Sends every waiting ally to the army and removes the gate; once.</summary>
    public void CollectTroops()
    {
        if (IsCollecting) return;
        IsCollecting = true;
        VibrationManagerModule.Instance.Vibrate(HapticPreset.Success);
        SoundEffects.Play(SoundManagerModule.ARMY_SHOUT);
        foreach (var ally in troops)
        {
            if (ally is not { IsDestroyed: false }) continue;
            var a = ally;
            a.Transform.StopTweens(finish: true);
            a.Transform.MoveLocalTo(Vector3.Zero, GatherTime).WhenDone(() => Send(a));
        }
        var self = GameObject;
        Transform.ScaleTo(Vector3.Zero, ShrinkTime).WithDelay(ShrinkDelay).WhenDone(() => Destroy(self));
    }

    private void Send(TempTroop ally)
    {
        SentCount++;
        EventBus<CollectAllyEvent>.Emit(this, new CollectAllyEvent(ally.troopType, ally.eraId, ally.typeId));
    }

    private static void Discard(GameObject pot)
    {
        var t = pot.Transform;
        t.StopTweens(finish: true);
        t.ScaleTo(Vector3.Zero, GatherTime).WhenDone(() => Destroy(pot));
    }

    /// <summary>Developer spawns onto the lane: a spearman or a shieldman at <see cref="spawnPos"/>, a pot at <see cref="potSpawnPos"/>.</summary>
    public ConveyorObj? TestSpawnSpearmen() => TestSpawn(TestSpawnObjSpearmen, spawnPos);
    public ConveyorObj? TestSpawnShieldmen() => TestSpawn(TestSpawnObjShieldmen, spawnPos);
    public ConveyorObj? TestSpawnPot() => TestSpawn(TestSpawnObjPot, potSpawnPos);

    private ConveyorObj? TestSpawn(Template<ConveyorObj>? template, Transform? at)
    {
        if (template is null) return null;
        var rider = template.Instantiate((at ?? Transform).Position, Quaternion.Identity);
        rider.GoToConveyor(0);
        return rider;
    }
}
