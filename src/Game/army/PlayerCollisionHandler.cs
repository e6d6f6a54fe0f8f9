using Engine;
using Morvelt.Brisko;

namespace Morvelt.Game;

/// <summary>
/// A soldier's own trigger: it walks into interactive track objects, takes obstacle damage and dies on end pillars.
/// Deaths are only asked for (<see cref="DestroyAllyEvent"/>, sent by this handler); the army decides.
/// </summary>
public class PlayerCollisionHandler : Behaviour
{
    public Troop? troop;
    /// <summary>Health one obstacle contact takes: one more per completed era.</summary>
    public int obsDamage;

    protected override void Start()
    {
        this.Require(troop, nameof(troop));
        obsDamage = EraManager.CurrentEra + 1;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (troop is null || troop.IsDestroyed) return;

        other.GetComponent<IInteractable>()?.Interact();

        if (other.GetComponent<Obstacle>() is { } obstacle && !IsUsedUp(obstacle))
        {
            obstacle.hitCount--;
            if (obstacle.hitCount <= 0 && obstacle.isDestroyAfterHit) Destroy(obstacle.GameObject);
            troop.health -= obsDamage;
            troop.TakeDamage();
            if (troop.health <= 0) AskToDie();
        }

        if (other.CompareTag(GameTags.EndPillar)) AskToDie();
    }

    /// <summary>An obstacle that goes once its hits are spent wounds no one after the last of them, even soldiers
    /// that touched it in the same step.</summary>
    private static bool IsUsedUp(Obstacle obstacle) => obstacle.isDestroyAfterHit && obstacle.hitCount <= 0;

    private void AskToDie() => EventBus<DestroyAllyEvent>.Emit(this, new DestroyAllyEvent(troop!.troopType, troop.orderId));
}
