using Engine;
using Morvelt.Brisko;
using Morvelt.CurrencyManagement;

namespace Morvelt.Game;

/// <summary>A brute carrying a sack of gold: killed, it pays <see cref="goldAmount"/> once and sends coins flying.</summary>
public class MoneyEnemy : GroundEnemy
{
    public int goldAmount = 10;
    public GameObject? goldSac;

    protected override string DeathSound => SoundManagerModule.MONEY_ENEMY;

    protected override void OnDeath()
    {
        EventBus<CoinCollectedEvent>.Emit(this, new CoinCollectedEvent(Transform));
        CurrencyManager.Instance.ChangeCurrency(CurrencyType.Gold, goldAmount, canSave: true, canNotify: true);
        goldSac?.SetActive(false);
    }
}

/// <summary>An archer on a platform carrying a pot: killed, it throws the pot onto the conveyor lane.</summary>
public class PlatformArcherEnemy : GroundEnemy
{
    /// <summary>The pot thrown to the lane on death.</summary>
    public Template<ConveyorObj>? potObj;
    /// <summary>The pot shown on the platform until it is thrown.</summary>
    public GameObject? carriedPot;

    protected override string DeathSound => SoundManagerModule.ENEMY_DEATH;

    protected override void OnDeath()
    {
        carriedPot?.SetActive(false);
        potObj?.Instantiate(Transform.Position, System.Numerics.Quaternion.Identity).GoToConveyor(0);
    }
}

/// <summary>
/// An archer standing on the track: no knock-back, no reward and no dead flag, so every hit that leaves it at or
/// below zero health plays its death again (sound, fall, collider, health display).
/// </summary>
public class ArcherEnemy : Enemy
{
    protected override string DeathSound => SoundManagerModule.ENEMY_DEATH;

    protected override bool CanDie => true;

    // A dead archer keeps its corpse size: only hits on a living archer punch.
    protected override bool CanPunch => healt > 0;
}
