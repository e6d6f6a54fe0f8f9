using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Morvelt.Brisko;
using static Morvelt.Game.VibrationHolder;

namespace Morvelt.Game;

/// <summary>
/// A glass carousel of six pods with an ally in each. Spears fill it against its own regeneration: each time they
/// drive its health to zero one more pod is complete and one more ally is counted, and the next pod is tougher and
/// regenerates faster. It starts with one ally counted. A troop walking into it (or into its capsule gate) breaks the
/// glass, and every counted ally hops onto the conveyor lane and rides to the main gate.
/// </summary>
public class Capsule : ShootableTarget, IInteractable
{
    public const int PodCount = 6;
    public const float CarouselStep = -60f;
    public const float FullMarkerHeight = 3.5f;
    public const float MarkerTravel = 1.5f;
    public const float AllySpacing = 0.8f;
    public const float TurnTime = 0.5f;
    public const float ShrinkTime = 0.5f;
    public const string CountPrefix = "Allies Count: ";
    public const string CountMax = "Allies Count: Max";

    public Transform? targetObj;
    /// <summary>One fill marker per pod, in pod order: its local height shows how full its pod is.</summary>
    public Transform[] capsules = [];
    /// <summary>One ally per pod, in pod order, each carrying a switched-off <see cref="ConveyorObj"/>.</summary>
    public Transform[] allys = [];
    public Transform? capsuleRotatePoint;
    public Collider? col;
    public Template? collectParticle;
    public Transform? particleTransform;
    public float maxHealth = 100f;
    public float currentHealth = 50f;
    public float healthIncreaseRate = 5f;
    public float increaseInterval = 0.1f;
    public float healthIncreaseRateByCapsule = 0.2f;
    public float maxHealthIncreaseByCapsule = 0.4f;
    public int currentCapsule;
    public ProgressBar3D? HealthSlider;
    public Label3D? healtTXT;
    public Tween punchTween;
    public Tween rotTween;
    public Tween rotParentTween;
    public bool isCollected;

    /// <summary>Allies sent to the lane by the collection.</summary>
    public int FreedCount { get; private set; }

    /// <summary>The pod the carousel was last turned to: hits while it already faces it turn nothing and sound nothing.</summary>
    private int _turnedTo;

    protected override void Awake()
    {
        TrackChecks.Positive(this, nameof(maxHealth), maxHealth);
        TrackChecks.Finite(this, nameof(healthIncreaseRate), healthIncreaseRate);
        TrackChecks.Finite(this, nameof(increaseInterval), increaseInterval);
        TrackChecks.Finite(this, nameof(healthIncreaseRateByCapsule), healthIncreaseRateByCapsule);
        TrackChecks.Finite(this, nameof(maxHealthIncreaseByCapsule), maxHealthIncreaseByCapsule);
        this.Require(col, nameof(col));
    }

    protected override void Start()
    {
        maxHealth = EraScaling.CapsuleHealth(maxHealth, EraManager.CurrentEra);
        currentHealth = maxHealth;
        StartCoroutine(Regenerate());
        // The opening hit completes the first pod. Rounding up: a maximum such as 62.5 must not leave 0.5 behind.
        TakeHit((int)MathF.Ceiling(currentHealth));
    }

    public override void TakeHit(int damage)
    {
        // Spears still in flight when the glass broke have nothing left to fill.
        if (isCollected) return;
        // The first spear hit shows the pod being filled; it turns once, whatever the hits that follow at count 1.
        if (currentCapsule == 1) TurnCarousel();
        if (targetObj is { IsDestroyed: false } body)
        {
            punchTween.Finish();
            punchTween = body.PunchScale(new Vector3(0.1f), 0.3f, 10, 1f);
            rotTween.Finish();
            rotTween = body.PunchRotation(new Vector3(15f, 0, 0), 0.3f, 0, 0f);
        }
        currentHealth -= damage;
        if (currentHealth <= 0)
        {
            if (currentCapsule <= 4)
            {
                int k = currentCapsule;
                currentCapsule = k + 1;
                maxHealth += maxHealth * maxHealthIncreaseByCapsule;
                currentHealth = maxHealth;
                SetMarker(k, FullMarkerHeight);
                if (currentCapsule != 1) TurnCarousel();
                SetLabel(CountPrefix + currentCapsule.ToString(CultureInfo.InvariantCulture));
            }
            else if (currentCapsule == 5)
            {
                SetMarker(5, FullMarkerHeight);
                currentCapsule = PodCount;
                SetLabel(CountMax);
            }
        }
        ShowProgress();
    }

    public void Interact() => Collect();

    /// <summary>Breaks the glass and sends every counted ally to the lane; once.</summary>
    public void Collect()
    {
        if (isCollected) return;
        VibrationManagerModule.Instance.Vibrate(HapticPreset.MediumImpact);
        SoundEffects.Play(SoundManagerModule.GLASS_BREAK);
        isCollected = true;
        if (col is not null) col.Enabled = false;
        HealthSlider?.Transform.Parent?.GameObject.SetActive(false);
        float depth = Transform.Position.Z;
        for (int j = 0; j < currentCapsule && j < allys.Length; j++)
        {
            var ally = allys[j];
            if (ally is not { IsDestroyed: false }) continue;
            ally.SetParent(null, true);
            ally.LocalScale = Vector3.One;
            // Out of the turned carousel it would ride along its own turned forward, off the lane: face down the track.
            ally.Rotation = Quaternion.Identity;
            if (ally.GetComponent<ConveyorObj>() is { } rider)
            {
                rider.Enabled = true;
                rider.forwardOffset += AllySpacing * j;
                rider.GoToConveyor(depth);
            }
            if (j < capsules.Length && capsules[j] is { IsDestroyed: false } marker) marker.GameObject.SetActive(false);
            FreedCount++;
        }
        if (collectParticle is not null)
        {
            var at = particleTransform is { IsDestroyed: false } p ? p.Position : Transform.Position;
            collectParticle.Instantiate(at, Quaternion.Identity);
        }
        var self = GameObject;
        Transform.ScaleTo(Vector3.Zero, ShrinkTime).WhenDone(() => Destroy(self));
    }

    private IEnumerator Regenerate()
    {
        var wait = new WaitForSeconds(increaseInterval);
        while (true)
        {
            if (maxHealth > currentHealth)
            {
                currentHealth = Math.Clamp(currentHealth + healthIncreaseRate * (1f + healthIncreaseRateByCapsule * currentCapsule), 0f, maxHealth);
                SetMarker(currentCapsule, FullMarkerHeight - MarkerTravel * Math.Clamp(currentHealth / maxHealth, 0f, 1f));
            }
            ShowProgress();
            yield return wait;
            if (currentCapsule == PodCount) yield break;
        }
    }

    private void TurnCarousel()
    {
        if (capsuleRotatePoint is not { IsDestroyed: false } pivot || _turnedTo == currentCapsule) return;
        _turnedTo = currentCapsule;
        rotParentTween.Finish();
        rotParentTween = pivot.RotateLocalTo(new Vector3(0, CarouselStep * currentCapsule, 0), TurnTime);
        SoundEffects.Play(SoundManagerModule.CAPSULE_REVOLVE);
    }

    private void SetMarker(int pod, float height)
    {
        if ((uint)pod >= (uint)capsules.Length || capsules[pod] is not { IsDestroyed: false } marker) return;
        var p = marker.LocalPosition;
        marker.LocalPosition = new Vector3(p.X, height, p.Z);
    }

    private void ShowProgress()
    {
        if (HealthSlider is not null) HealthSlider.Value = (maxHealth - currentHealth) / maxHealth;
    }

    private void SetLabel(string text)
    {
        if (healtTXT is not null) healtTXT.Text = text;
    }
}

/// <summary>A wide trigger in front of a capsule: the army walking through it breaks the capsule open, once.</summary>
public class CapsuleGate : Behaviour, IInteractable
{
    public Capsule? capsuleGate;
    public Collider? col;

    public void Interact()
    {
        if (col is not null) col.Enabled = false;
        if (capsuleGate is { IsDestroyed: false } capsule) capsule.Collect();
    }
}
