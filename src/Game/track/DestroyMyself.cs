using Engine;

namespace Morvelt.Game;

/// <summary>Removes its object a fixed time after it first runs (effects, spent projectiles).</summary>
public class DestroyMyself : Behaviour
{
    public float desTime;

    protected override void Start() => Destroy(GameObject, desTime);
}
