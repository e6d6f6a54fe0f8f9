using Engine;
using Morvelt.Brisko;

namespace Morvelt.Game;

/// <summary>Shows the scenery of the current era, one object per era; eras past the last object keep the last look.</summary>
public class VisualChangerByEra : Behaviour
{
    public GameObject[] _objects = [];

    protected override void Start()
    {
        if (_objects.Length == 0) throw new BriskoCommonException(nameof(VisualChangerByEra) + ": the era visual list is empty; it needs one object per era.");
        foreach (var o in _objects) o.SetActive(false);
        _objects[Math.Clamp(EraManager.CurrentEra, 0, _objects.Length - 1)].SetActive(true);
    }
}
