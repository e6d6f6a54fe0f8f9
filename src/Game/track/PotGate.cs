using System.Globalization;
using System.Numerics;
using Engine;
using Morvelt.Brisko;

namespace Morvelt.Game;

/// <summary>
/// A stack of pots on the track. Spear hits knock pots off one at a time, each onto the conveyor lane; the deeper the
/// army digs, the more hits a pot costs and the higher its level. The shield line pushes the stack back a few times
/// (each push counts as a hit) and then sweeps it away with the pots still on it.
/// </summary>
public class PotGate : ShootableTarget, IShieldImpactable
{
    public const float PunchTime = 0.3f;
    public const float ShrinkTime = 0.3f;
    public const float SlideTime = 0.5f;
    public const float JumpPower = 0.5f;
    public const float JumpTime = 0.2f;
    public const int PotsPerPhase = 5;

    public Collider? col;
    public Vector3 jumpOffset = new(0, 0, 2f);
    public int jumpCount = 2;
    public Template<ConveyorObj>? potObj;
    /// <summary>The pots on the stack; released from the last index down.</summary>
    public GameObject[] potObjs = [];
    public GameObject? jumpBase;
    public GameObject? mainObj;
    public int potCount;
    public int neededHitCount;
    public int currentHitCount;
    public int nextPhaseCount = PotsPerPhase;
    public int layerCount = 1;
    public GameObject? layerParent;
    public Tween layerMoveTween;
    public Tween punchTween;

    /// <summary>Shows the pots left (beyond the stack itself, so a deep stack reads at a glance).</summary>
    public Label3D? potCountText;

    /// <summary>Finished: the last pot is out or the shields swept it away. Nothing it suffers counts any more.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>Pots released to the lane so far.</summary>
    public int ReleasedCount { get; private set; }

    protected override void Start()
    {
        this.Require(col, nameof(col));
        this.Require(potObj, nameof(potObj));
        potCount = potObjs.Length;
        ShowCount();
    }

    public override void TakeHit(int damage)
    {
        // Spears still in flight while it shrinks away must not release pots it no longer holds.
        if (IsFinished || potCount <= 0) return;
        punchTween.Finish();
        punchTween = Transform.PunchScale(new Vector3(0.15f), PunchTime, 10, 1f);
        currentHitCount += Math.Max(1, damage / 2);
        if (currentHitCount <= neededHitCount) return;

        currentHitCount = 0;
        SoundEffects.Play(SoundManagerModule.POT_COLLECT);
        potCount--;
        if (potObjs.Length > 0) potObjs[Math.Clamp(potCount, 0, potObjs.Length - 1)].SetActive(false);
        if (potCount > 0)
        {
            int released = potObjs.Length - potCount;
            if (released > nextPhaseCount)
            {
                SlideStack();
                nextPhaseCount += PotsPerPhase;
                layerCount++;
                neededHitCount += layerCount switch { <= 3 => 1, <= 5 => 2, <= 7 => 3, _ => 4 };
            }
            SendPot();
        }
        else
        {
            Finish();
            SendPot();
        }
        ShowCount();
    }

    public void ShieldHit(int damage)
    {
        if (IsFinished) return;
        if (jumpCount <= 0) Finish();
        else
        {
            SoundEffects.Play(SoundManagerModule.POT_PUSH);
            var mover = jumpBase is { IsDestroyed: false } b ? b.Transform : Transform;
            mover.JumpTo(Transform.Position + jumpOffset, JumpPower, 1, JumpTime);
            TakeHit(damage);
        }
        jumpCount--;
    }

    private void SlideStack()
    {
        if (layerCount > 6 || layerParent is not { IsDestroyed: false } stack) return;
        layerMoveTween.Finish();
        layerMoveTween = stack.Transform.MoveLocalTo(new Vector3(0, 0, 0.5f * layerCount - 3f), SlideTime);
    }

    private void SendPot()
    {
        if (potObj is null) return;
        var rider = potObj.Instantiate(Transform.Position, Quaternion.Identity);
        rider.GoToConveyor(0);
        rider.GetComponent<Pot>()?.SetVisual(layerCount - 1);
        ReleasedCount++;
    }

    private void Finish()
    {
        IsFinished = true;
        if (col is not null) col.Enabled = false;
        punchTween.Finish();
        var doomed = mainObj is { IsDestroyed: false } m ? m : GameObject;
        Transform.ScaleTo(Vector3.Zero, ShrinkTime).WhenDone(() => SpearPool.DestroySparingSpears(doomed));
    }

    private void ShowCount()
    {
        if (potCountText is not null) potCountText.Text = NumberText.Of(Math.Max(0, potCount));
    }
}
