using System.Globalization;
using System.Numerics;
using Engine;
using Morvelt.Brisko;

namespace Morvelt.Game;

/// <summary>
/// What every enemy on the track shares: health scaled by the era when it starts, a punch and feedback on every hit,
/// a health bar and number, and a death that plays its sound, tips the figure over, hides the health display, turns
/// the collider off and shrinks the corpse away after the fall. Kinds differ in what a death leaves behind.
/// </summary>
public abstract class Enemy : ShootableTarget
{
    public const float PunchTime = 0.3f;
    public const float ShrinkDelay = 1.4f;
    public const float ShrinkTime = 0.4f;
    public static readonly Vector3 PunchSize = new(0.15f, 0.15f, 0.15f);
    public const string IsDeadParameter = "isDead";

    public FeedbackPlayer? TakeDamageFeedback;
    public FeedbackPlayer? TakeDamage2Feedback;
    public Collider? col;
    public Tween punchTween;
    public Animator? anim;
    /// <summary>Configured health; at start the era's health, then the full mark of the bar.</summary>
    public float startHealt = 10f;
    public float healt;
    public ProgressBar3D? HealthSlider;
    public Label3D? healtTXT;

    /// <summary>A burst shown on death (shards, coins).</summary>
    public ParticleBurst? deathBurst;
    public int deathBurstCount = 24;

    /// <summary>The one-shot sound of a death.</summary>
    protected abstract string DeathSound { get; }

    /// <summary>Whether a hit now counts as a death: every hit at or below zero health for an enemy without a dead flag.</summary>
    protected abstract bool CanDie { get; }

    /// <summary>Whether hits still punch the figure: not once it is dead (the corpse would keep a half-punched size).</summary>
    protected abstract bool CanPunch { get; }

    protected override void Awake()
    {
        TrackChecks.Positive(this, nameof(startHealt), startHealt);
        this.Require(col, nameof(col));
    }

    protected override void Start()
    {
        startHealt = EraScaling.EnemyHealth(startHealt);
        healt = startHealt;
        if (healtTXT is not null) healtTXT.Text = HealthText(startHealt);
        if (HealthSlider is not null) HealthSlider.Value = 1f;
    }

    public override void TakeHit(int damage)
    {
        if (CanPunch)
        {
            punchTween.Finish();
            punchTween = Transform.PunchScale(PunchSize, PunchTime, 10, 1f);
        }
        TakeDamageFeedback?.Play();
        TakeDamage2Feedback?.Play();
        healt -= damage;
        if (healt <= 0 && CanDie) Die();
        if (HealthSlider is not null) HealthSlider.Value = healt / startHealt;
        if (healtTXT is not null) healtTXT.Text = HealthText(healt);
    }

    /// <summary>The death common to every kind; <see cref="OnDeath"/> adds what the kind leaves behind.</summary>
    private void Die()
    {
        SoundEffects.Play(DeathSound);
        MarkDead();
        Transform.ScaleTo(Vector3.Zero, ShrinkTime).WithDelay(ShrinkDelay);
        anim?.SetBool(IsDeadParameter, true);
        if (col is not null) col.Enabled = false;
        HealthSlider?.Transform.Parent?.GameObject.SetActive(false);
        deathBurst?.Emit(deathBurstCount);
        OnDeath();
    }

    protected virtual void MarkDead() { }

    protected virtual void OnDeath() { }

    /// <summary>Health as a whole number, truncated toward zero (a killing hit may show 0 or less).</summary>
    public static string HealthText(float health) => NumberText.Of((int)health);
}

/// <summary>
/// A ground enemy that the shield line knocks back: each contact jumps it forward by <see cref="jumpOffset"/> and
/// deals the shields' damage as a hit, until no knock-backs are left; the next contact sweeps it away (off the track,
/// with no reward). It dies once.
/// </summary>
public abstract class GroundEnemy : Enemy, IShieldImpactable
{
    public const float JumpPower = 0.5f;
    public const float JumpTime = 0.2f;
    public const float SweepTime = 0.3f;

    public Vector3 jumpOffset = new(0, 0, 2f);
    public int jumpCount = 2;
    public FloatingTextTemplate? damagePopUp;
    public bool isDead;

    /// <summary>Swept away by the shield line: nothing it suffers from now on counts.</summary>
    public bool IsSwept { get; private set; }

    protected override bool CanDie => !isDead;
    protected override bool CanPunch => !isDead && !IsSwept;

    public override void TakeHit(int damage)
    {
        // Spears still in flight when the shields swept it away must neither kill nor pay.
        if (IsSwept) return;
        base.TakeHit(damage);
    }

    public void ShieldHit(int damage)
    {
        if (IsSwept) return;
        if (jumpCount <= 0)
        {
            IsSwept = true;
            if (col is not null) col.Enabled = false;
            punchTween.Finish();
            Transform.ScaleTo(Vector3.Zero, SweepTime);
            // Its animation holds still: a swept archer would go on shooting from where it vanished.
            if (anim is not null) anim.Enabled = false;
        }
        else
        {
            Transform.JumpTo(Transform.Position + jumpOffset, JumpPower, 1, JumpTime);
            TakeHit(damage);
            damagePopUp?.Spawn(Transform.Position, damage, Transform);
        }
        jumpCount--;
    }

    protected override void MarkDead() => isDead = true;
}
