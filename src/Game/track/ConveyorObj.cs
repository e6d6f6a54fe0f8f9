using System.Numerics;
using Engine;

namespace Morvelt.Game;

/// <summary>
/// The mover every conveyor rider carries (freed allies, released pots): one hop sideways onto the lane beside the
/// track, then a steady ride along its own forward until the main gate stops and parks it. Should no gate be left to
/// reach, it is settled at once instead of riding on for ever.
/// </summary>
public class ConveyorObj : Behaviour
{
    /// <summary>World x of the lane's middle.</summary>
    public float conveyorXpos = TrackLane.X;
    /// <summary>Extra depth added to the landing point, so riders released together land apart.</summary>
    public float forwardOffset;
    public float moveSpeed = 5f;
    public float jumpForce = 2f;
    public float jumpTime = 0.5f;
    public bool moveForward;

    private Tween _hop;
    private Action? _onLanded;

    /// <summary>Stopped by a receiver: a hop still under way lands nowhere and riding does not begin again.</summary>
    public bool IsStopped { get; private set; }

    /// <summary>Taken in by a receiver (the main gate), which owns it from now on.</summary>
    public bool IsParked { get; internal set; }

    public bool IsHopping => _hop.IsPlaying;

    /// <summary>Hops onto the lane at depth <paramref name="zPos"/> plus <see cref="forwardOffset"/> (0 keeps the
    /// rider's own depth), then rides.</summary>
    public void GoToConveyor(float zPos)
    {
        if (zPos == 0) zPos = Transform.Position.Z;
        IsStopped = false;
        _hop.Stop();
        _hop = Transform.JumpTo(new Vector3(conveyorXpos, 0f, zPos + forwardOffset), jumpForce, 1, jumpTime)
            .WithEasing(Easing.Linear)
            .WhenDone(_onLanded ??= Landed);
    }

    /// <summary>Stops riding for good; a hop under way is cut where it is, so whoever stopped it moves it from there.</summary>
    public void StopMoving()
    {
        IsStopped = true;
        moveForward = false;
        _hop.Stop();
    }

    private void Landed()
    {
        if (IsStopped) return;
        moveForward = true;
        // Riding moves it in fixed steps: draw it between them so it glides instead of stuttering.
        Transform.Interpolate = true;
    }

    protected override void FixedUpdate()
    {
        if (!moveForward) return;
        // The gate went (its allies collected) before this rider reached it: an ally joins now, a pot is discarded.
        if (!MainGate.IsAnyReceiving)
        {
            MainGate.Release(this);
            return;
        }
        Transform.Translate(new Vector3(0f, 0f, moveSpeed * Time.DeltaTime));
    }
}

/// <summary>Where the conveyor lane runs beside the track.</summary>
public static class TrackLane
{
    /// <summary>World x of the lane's middle.</summary>
    public const float X = 4.5f;
    /// <summary>Width of the lane's belt.</summary>
    public const float Width = 2.2f;
}
