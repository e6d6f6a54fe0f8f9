using Engine;
using Morvelt.Brisko;

namespace Morvelt.Game;

/// <summary>
/// The shield line at the front of the army: a track object that shields push into is struck once per contact with
/// the shieldmen's summed damage, and every shieldman bashes. Without shield damage nothing is struck. The line makes
/// no sound of its own: what it strikes sounds as itself (a pushed pot stack, a falling brute).
/// </summary>
public class ShieldHitManager : Behaviour
{
    /// <summary>The damage of the last strike.</summary>
    public int totalDamage;
    public ArmyManager? army;

    protected override void Start() => this.Require(army, nameof(army));

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<IShieldImpactable>() is not { } impactable || army is null) return;
        totalDamage = army.ShieldmenDamages();
        if (totalDamage == 0) return;
        impactable.ShieldHit(totalDamage);
        EventBus<ShieldHitEvent>.Emit(this, new ShieldHitEvent());
    }
}
