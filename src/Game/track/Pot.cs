using Engine;

namespace Morvelt.Game;

/// <summary>A released pot riding to the main gate; its level picks its look and how many levels it gives the ally who drinks it.</summary>
public class Pot : Behaviour
{
    public int potLevel;
    /// <summary>One look per level, index = level.</summary>
    public GameObject[] color = [];

    protected override void Start() => SetVisual(potLevel);

    /// <summary>Takes level <paramref name="id"/> and shows its look alone.</summary>
    public void SetVisual(int id)
    {
        potLevel = id;
        foreach (var look in color) look.SetActive(false);
        if ((uint)potLevel >= (uint)color.Length)
            throw new Morvelt.Brisko.BriskoCommonException($"Pot '{Name}': no look for level {potLevel}; the pot has {color.Length}.");
        color[potLevel].SetActive(true);
    }
}
