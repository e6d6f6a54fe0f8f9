using Engine;

namespace Morvelt.Game;

/// <summary>Hurts troops that touch it. The troop's own collision handler reads and writes these fields: each
/// contact uses one of <see cref="hitCount"/>, and an obstacle destroyed after its hits goes once they are used up.</summary>
public class Obstacle : Behaviour
{
    public bool isDestroyAfterHit;
    public int hitCount;
}

/// <summary>A saw blade: an obstacle of its own kind.</summary>
public class SawObstacle : Obstacle
{
}
