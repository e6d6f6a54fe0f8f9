using Engine;

namespace Morvelt.Game.Templates;

/// <summary>
/// The scenery of every era beside the track, one object per era (banks and props), of which the era switch shows the
/// current era's; showing one also sets its sky, light, fog and water colour.
/// </summary>
public sealed class EraSceneryPart
{
    public required VisualChangerByEra Changer { get; init; }
    /// <summary>In era order, all hidden until the switch shows one.</summary>
    public required GameObject[] Eras { get; init; }

    public static EraSceneryPart Build(Transform parent, TrackPart track, float trackLength)
    {
        var root = new GameObject("EraScenery", parent);
        var eras = new GameObject[Scenery.ByEra.Length];
        for (int i = 0; i < eras.Length; i++)
        {
            var scenery = Scenery.ByEra[i];
            var era = new GameObject(scenery.Name, root.Transform);
            era.SetActive(false);
            scenery.BuildBanks(era.Transform, -TrackPart.Back - 40f, trackLength + 90f);
            var look = era.AddComponent<SceneryLook>();
            look.scenery = scenery;
            look.water = track.Water;
            eras[i] = era;
        }
        var changer = root.AddComponent<VisualChangerByEra>();
        changer._objects = eras;
        return new EraSceneryPart { Changer = changer, Eras = eras };
    }
}

/// <summary>Puts an era's sky, light, fog and water colour in place whenever its scenery is shown.</summary>
public sealed class SceneryLook : Behaviour
{
    public Scenery? scenery;
    public MeshRenderer? water;

    protected override void OnEnable()
    {
        if (scenery is null) return;
        scenery.ApplyLighting();
        if (water is not null) water.Color = scenery.Water;
    }
}
