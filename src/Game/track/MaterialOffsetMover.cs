using System.Numerics;
using Engine;

namespace Morvelt.Game;

/// <summary>Scrolls its renderer's base texture along x (water, conveyor belts); the texture repeats, so the offset may grow without bound.</summary>
public class MaterialOffsetMover : Behaviour
{
    public float offsetMoveSpeed;
    private MeshRenderer? _renderer;

    protected override void Awake() => _renderer = GetComponent<MeshRenderer>();

    protected override void Update()
    {
        if (_renderer is null) return;
        var m = _renderer.Material;
        var o = m.GetTextureOffset(Material.BaseMap);
        m.SetTextureOffset(Material.BaseMap, new Vector2(o.X - offsetMoveSpeed * Time.DeltaTime, o.Y));
    }
}
