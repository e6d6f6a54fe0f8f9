using Engine;
using Morvelt.Brisko;

namespace Morvelt.Game;

/// <summary>The pieces of one armour set, switched on and off together.</summary>
public class ArmorHolder : Component
{
    public GameObject[] armorPart = [];

    public void ActivateArmor()
    {
        foreach (var part in armorPart) part.SetActive(true);
    }

    public void DeactivateArmor()
    {
        foreach (var part in armorPart) part.SetActive(false);
    }
}

/// <summary>A soldier's armour sets, one per level; a level past the last set wears the last, a negative one the first.</summary>
public class ArmorManager : Component
{
    public ArmorHolder[] armors = [];

    public void ActivateArmor(int num)
    {
        int i = Equipment.Index(num, armors.Length, this, nameof(armors));
        DeactivateAllArmors();
        armors[i].ActivateArmor();
    }

    public void DeactivateAllArmors()
    {
        foreach (var armor in armors) armor.DeactivateArmor();
    }
}

/// <summary>The spear models a soldier can hold, one per level.</summary>
public class VisualSpearShowManager : Component
{
    public GameObject[] spears = [];

    public void SetSpearVisual(int num)
    {
        int i = Equipment.Index(num, spears.Length, this, nameof(spears));
        foreach (var spear in spears) spear.SetActive(false);
        spears[i].SetActive(true);
    }
}

internal static class Equipment
{
    /// <summary>The entry a level uses: clamped to the list; an empty list is a configuration error.</summary>
    public static int Index(int level, int count, Component owner, string list)
    {
        if (count == 0)
            throw new BriskoCommonException(owner.GetType().Name + " on '" + owner.Name + "': " + list + " is empty; it needs one entry per level.");
        return Math.Clamp(level, 0, count - 1);
    }
}
