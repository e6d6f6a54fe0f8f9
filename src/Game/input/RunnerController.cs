using System.Numerics;
using Engine;
using Morvelt.Brisko;

namespace Morvelt.Game;

/// <summary>
/// Turns the horizontal drag into a target x for the army's root, clamped to the platform limits, and eases the
/// root toward it every frame. Hitting a limit re-pivots, so overshooting the edge is forgotten at once.
/// </summary>
public class RunnerController : Behaviour, ISinglePointerRunnerInputListener
{
    public SinglePointerRunnerInputHandler? singlePointerRunnerInputHandler;
    public float inputSensitivity = 5.5f;
    public float lerpSpeed = 12f;
    public Vector2 platformLimits = new(-4.5f, 4.5f);

    private float _pivotPosX;
    private float _pivotDragX;
    private float _targetPosX;

    public float TargetPosX => _targetPosX;

    protected override void Awake()
    {
        _targetPosX = Transform.Position.X;
        this.Require(singlePointerRunnerInputHandler, nameof(singlePointerRunnerInputHandler)).AddListener(this);
    }

    public void OnInputStart()
    {
        _pivotPosX = Transform.Position.X;
        _pivotDragX = 0f;
    }

    public void OnDrag(Vector2 cumulativeDrag)
    {
        float d = cumulativeDrag.X;
        float candidate = _pivotPosX + (d - _pivotDragX) * inputSensitivity;
        if (candidate < platformLimits.X)
        {
            UpdatePivots(platformLimits.X, d);
            _targetPosX = platformLimits.X;
        }
        else if (candidate > platformLimits.Y)
        {
            UpdatePivots(platformLimits.Y, d);
            _targetPosX = platformLimits.Y;
        }
        else _targetPosX = candidate;
    }

    public void OnInputEnd() { }

    public void UpdatePivots(float posX, float dragX)
    {
        _pivotPosX = posX;
        _pivotDragX = dragX;
    }

    public void SetTargetPosInstant(Vector3 target) => _targetPosX = target.X;

    public void UpdatePlatformLimits(Vector2 limits) => platformLimits = limits;

    protected override void Update()
    {
        var p = Transform.Position;
        float t = Math.Clamp(lerpSpeed * Time.DeltaTime, 0f, 1f);
        Transform.Position = new Vector3(p.X + (_targetPosX - p.X) * t, p.Y, p.Z);
    }
}
