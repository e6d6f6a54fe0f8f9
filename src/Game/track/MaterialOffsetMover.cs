using System.Numerics;
using Engine;
using Morvelt.Brisko;

namespace Morvelt.Game;

/// <summary>Scrolls its renderer's base texture along x (water, conveyor belts); the texture repeats, so the offset may grow without bound.</summary>
public class MaterialOffsetMover : Behaviour
{
    public float offsetMoveSpeed;
    private MeshRenderer? _renderer;

    protected override void Awake() => _renderer = this.RequireOnObject<MeshRenderer>(nameof(_renderer));

    protected override void Update()
    {
        var m = _renderer!.Material;
        var o = m.GetTextureOffset(Material.BaseMap);
        m.SetTextureOffset(Material.BaseMap, new Vector2(o.X - offsetMoveSpeed * Time.DeltaTime, o.Y));
    }
}
