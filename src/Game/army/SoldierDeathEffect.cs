using System.Numerics;
using Engine;

namespace Morvelt.Game;

/// <summary>Where a soldier fell: a puff of dust and his helmet tumbling to the ground; the effect removes itself.</summary>
public class SoldierDeathEffect : Behaviour
{
    public const float Duration = 1.4f;

    public ParticleBurst? puff;
    public Transform? helmet;
    public int puffCount = 22;

    protected override void Start()
    {
        puff?.Emit(puffCount, Transform.Position + new Vector3(0, 0.5f, 0));
        if (helmet is { } h)
        {
            var landing = Transform.Position + new Vector3(GameRandom.Range(-0.6f, 0.6f), 0.08f, GameRandom.Range(-0.5f, 0.3f));
            h.JumpTo(landing, 0.7f, 1, 0.55f).WithEasing(Easing.Linear);
            h.RotateTo(new Vector3(GameRandom.Range(60f, 110f), GameRandom.Range(-90f, 90f), GameRandom.Range(-40f, 40f)), 0.55f);
            h.ScaleTo(Vector3.Zero, 0.35f).WithDelay(Duration - 0.45f);
        }
        Destroy(GameObject, Duration);
    }
}
