using System.Globalization;
using System.Numerics;
using Engine;
using Morvelt.Brisko;
using Morvelt.Brisko.Persistence;
using Morvelt.Brisko.UpgradeManagement;
using static Morvelt.Game.VibrationHolder;

namespace Morvelt.Game;

/// <summary>
/// A double door across part of the track showing an upgrade and a value. Spears that hit it add their damage to the
/// value; the first troop through it hands <c>value / devideVal</c> to the army as an in-level upgrade and closes its
/// paired gate, so of two gates side by side only one is taken. The door shows green while the value is a gain and
/// red while it is a loss, or, in the player's colour-safe set, blue and orange with stripes across a loss; a change of
/// the set shows at once.
/// </summary>
public class Gate : ShootableTarget, IInteractable
{
    public const float ShrinkTime = 0.4f;

    public UpgradeType _gateType;
    public float value;
    /// <summary>The army receives <c>value / devideVal</c>; never 0.</summary>
    public float devideVal = 1f;
    public Label3D? upgradeNameText;
    public Label3D? valueText;
    public Collider? _col;
    public FloatingTextTemplate? damageNumberTemplate;
    public Transform? damageNumberTrans;
    /// <summary>The door leaf: shrinks away and is destroyed when the gate is taken.</summary>
    public Transform? enemyPoint;
    public GameObject? collectEffect;
    public Color damageNumberColor = Color.White;
    public Gate? dualGateReferance;
    public FeedbackPlayer? hitFeedback;
    public FeedbackPlayer? collectFeedback;

    /// <summary>Renderers tinted by the sign of the value: the door's glass, at the colour's opacity, and the solid lintel.</summary>
    public MeshRenderer[] signRenderers = [];
    public Color gainColor = Color.Green;
    public Color lossColor = Color.Red;
    public Color safeGainColor = Color.Blue;
    public Color safeLossColor = new(1f, 0.55f, 0f);
    /// <summary>Shown across the door while the value is a loss in the colour-safe set, so a loss never needs its colour.</summary>
    public GameObject? lossStripes;
    /// <summary>The pickup text takes the colour of the value's sign when taken instead of <see cref="damageNumberColor"/>.</summary>
    public bool tintPickupBySign;

    private bool _closed;

    /// <summary>Taken, or closed because its pair was taken; nothing opens it again.</summary>
    public bool IsClosed => _closed;

    /// <summary>This gate was the one walked through.</summary>
    public bool IsTaken { get; private set; }

    protected override void Awake()
    {
        TrackChecks.Finite(this, nameof(value), value);
        TrackChecks.NonZero(this, nameof(devideVal), devideVal);
        this.Require(_col, nameof(_col));
        this.Require(valueText, nameof(valueText));
        this.Require(upgradeNameText, nameof(upgradeNameText));
        if (upgradeNameText is not null) upgradeNameText.Text = _gateType.ToString().ToUpperInvariant();
        RefreshValue();
    }

    protected override void OnEnable() => PlayerSettings.Changed += RefreshValue;

    protected override void OnDisable() => PlayerSettings.Changed -= RefreshValue;

    /// <summary>The colour of the value's sign in the player's set.</summary>
    public Color SignColor => (PlayerSettings.GateColours == GateColourSet.ColourSafe, value >= 0) switch
    {
        (true, true) => safeGainColor,
        (true, false) => safeLossColor,
        (false, true) => gainColor,
        _ => lossColor,
    };

    public override void TakeHit(int damage)
    {
        // A taken gate is shrinking away: a punch begun now would end on a half-shrunk scale and leave it there.
        if (!IsTaken) hitFeedback?.Play();
        value += damage;
        RefreshValue();
    }

    public void Interact()
    {
        if (_closed) return;
        IsTaken = true;
        if (dualGateReferance is { IsDestroyed: false } pair) pair.Close();
        SoundEffects.Play(SoundManagerModule.DOOR_COLLAPSE);
        collectFeedback?.Play();
        collectEffect?.SetActive(true);
        Close();
        EventBus<InGameUpgradeValueChangedEvent>.Emit(this, new InGameUpgradeValueChangedEvent(_gateType, value / devideVal));
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Gate: the army took the {_gateType} gate at x {Transform.Position.X:0.0}, {SignedText(value)} (frame {Time.FrameCount})."));
        ShowPickup();
        VibrationManagerModule.Instance.Vibrate(HapticPreset.MediumImpact);
        if (enemyPoint is { IsDestroyed: false } leaf)
        {
            var carrier = leaf.GameObject;
            leaf.ScaleTo(Vector3.Zero, ShrinkTime).WhenDone(() => Destroy(carrier));
        }
        targetPoint?.ScaleTo(Vector3.Zero, ShrinkTime).WithDelay(ShrinkTime);
    }

    /// <summary>Closes the gate without taking it: its trigger goes off and troops that touch it collect nothing.</summary>
    public void Close()
    {
        _closed = true;
        if (_col is not null) _col.Enabled = false;
    }

    /// <summary>"+5", "+2.5", "+0" for gains; a loss shows its own minus sign ("-3").</summary>
    public static string SignedText(float v)
    {
        if (v == MathF.Truncate(v) && MathF.Abs(v) < 1e6f) return NumberText.Signed((int)v); // a hit adds whole damage: most values are whole
        return v >= 0 ? "+" + v.ToString("G", CultureInfo.InvariantCulture) : v.ToString("G", CultureInfo.InvariantCulture);
    }

    /// <summary>The pickup text: the value truncated to a whole number with its sign, then the upgrade's name ("+12 Firerate").</summary>
    public static string PickupText(float v, UpgradeType type)
    {
        int n = (int)v;
        return (n >= 0 ? "+" : "") + n.ToString(CultureInfo.InvariantCulture) + " " + type;
    }

    private void ShowPickup()
    {
        if (damageNumberTemplate is null) return;
        var at = damageNumberTrans is { IsDestroyed: false } t ? t.Position : Transform.Position;
        var color = tintPickupBySign ? SignColor with { A = 1f } : damageNumberColor;
        var text = damageNumberTemplate.Spawn(at, PickupText(value, _gateType), color);
        EventBus<GateUiEffectEvent>.Emit(this, new GateUiEffectEvent(text));
    }

    private void RefreshValue()
    {
        if (valueText is not null) valueText.Text = SignedText(value);
        var tint = SignColor;
        // The glass takes the set's opacity; what is solid (the lintel) stays solid.
        foreach (var r in signRenderers) r.Color = tint with { A = r.Color.A >= 1f ? 1f : tint.A };
        if (lossStripes is { IsDestroyed: false } stripes) stripes.SetActive(value < 0 && PlayerSettings.GateColours == GateColourSet.ColourSafe);
    }
}
