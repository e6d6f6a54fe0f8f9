using System.Numerics;
using Engine;
using Morvelt.Brisko;

namespace Morvelt.Game;

/// <summary>
/// Every soldier, marching in the army or waiting at the main gate. Its level picks the armour set and (for spearmen)
/// the spear; its feedback is a scale punch and a beam of light that rises and sinks.
/// </summary>
public class Troop : Behaviour
{
    /// <summary>Levels a troop gains with every completed era.</summary>
    public const int LevelsPerEra = 4;

    /// <summary>How far a punch bumps the scale.</summary>
    public static readonly Vector3 PunchAmount = new(0.15f);
    /// <summary>The shine effect's scale at rest (flat) and at its peak.</summary>
    public static readonly Vector3 ShineRest = new(0.3f, 0f, 0.3f);
    public static readonly Vector3 ShinePeak = new(0.3f, 1.5f, 0.3f);

    /// <summary>Index in the army's list of its kind; rewritten by every re-layout and sent as the ally id when it must die.</summary>
    public int orderId;
    public TroopType troopType;
    /// <summary>Era tag carried from a waiting soldier to its recruit.</summary>
    public int eraId;
    /// <summary>Level of a recruit or a waiting soldier.</summary>
    public int typeId;
    public int health;
    public ArmorManager? _armorMan;
    public Tween punchTween;
    public Tween shineTween;
    /// <summary>The shine effect, whose height <see cref="ShineTroop"/> animates.</summary>
    public GameObject? effectObj;

    /// <summary>The running move into a slot or onto a display spot, so a new layout replaces it rather than fights it.</summary>
    internal Tween moveTween;

    private Action? _sinkShine;

    /// <summary>Shows the equipment of level <paramref name="num"/> (clamped to the sets there are).</summary>
    public void SetVisual(int num)
    {
        this.Require(_armorMan, nameof(_armorMan)).ActivateArmor(num);
        SetOther(num);
    }

    /// <summary>A quick bump of the scale; one still running is first brought to its end, so repeats never grow the soldier.</summary>
    public void PunchTween()
    {
        punchTween.Stop(finish: true);
        punchTween = Transform.PunchScale(PunchAmount, 0.3f, 10, 1f);
    }

    /// <summary>A beam of light that shoots up past the soldier's height and sinks back to nothing.</summary>
    public void ShineTroop()
    {
        if (effectObj is null) return;
        // Finishing the rise starts the sink; finish that as well, so the new beam starts from the ground.
        shineTween.Stop(finish: true);
        shineTween.Stop(finish: true);
        var effect = effectObj.Transform;
        effect.LocalScale = ShineRest;
        effectObj.SetActive(true);
        shineTween = effect.ScaleTo(ShinePeak, 0.3f).WithEasing(Easing.OutBack).WhenDone(_sinkShine ??= SinkShine);
    }

    private void SinkShine()
    {
        if (effectObj is { IsDestroyed: false } e) shineTween = e.Transform.ScaleTo(ShineRest, 0.2f);
    }

    /// <summary>Called after an obstacle has lowered <see cref="health"/>.</summary>
    public virtual void TakeDamage() { }

    /// <summary>What a level changes beyond the armour.</summary>
    public virtual void SetOther(int num) { }
}
