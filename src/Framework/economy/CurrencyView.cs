using System.Globalization;
using System.Numerics;
using Engine;
using Morvelt.Brisko;

namespace Morvelt.CurrencyManagement;

/// <summary>
/// A counter of one currency (the gold at the top of the screen): shows the amount when it becomes active and
/// follows every announced change, counting to the new amount in whole numbers when counting is on (a change during
/// a count carries it on from where it is), and punching when punches are on. Needs a canvas group on its object for <see cref="SetVisual"/>.
/// </summary>
public class CurrencyView : Behaviour
{
    public CurrencyType Type { get; init; } = CurrencyType.Gold;
    public TextLabel? amountLabel;
    /// <summary>Composite format of the amount shown without counting; argument 0 is the amount.</summary>
    public string amountFormat = "{0}";

    public bool isTweenActive = true;
    public float punchStrength = 0.2f;
    public float duration = 0.3f;
    public int vibrationIntensity = 10;
    public float elasticity = 1f;
    private Tween _punchTween;

    public bool isIncrementAnimationActive;
    public float incrementDuration = 0.6f;
    public float delayDuration;
    private Tween _incrementTween;
    private float _currentCurrencyValue;
    private CanvasGroup? _canvasGroup;

    protected override void Awake()
    {
        if (!isIncrementAnimationActive) return;
        // One counting tween for the view's whole life, restarted toward each new amount.
        _incrementTween = Tween.To(() => _currentCurrencyValue, ShowCounted, 0f, incrementDuration)
            .WithDelay(delayDuration).KeepWhenDone().IgnoreTimeScale().BindTo(this);
        _incrementTween.Pause();
    }

    protected override void Start() => this.Require(amountLabel, nameof(amountLabel));

    protected override void OnEnable()
    {
        _canvasGroup = GetComponent<CanvasGroup>();
        EventBus<CurrencyChangedEvent>.AddListener(OnCurrencyChanged);
        float amount = CurrencyManager.IsRegistered ? CurrencyManager.Instance.GetCurrencyAmount(Type) : -1f;
        _currentCurrencyValue = amount;
        ShowFormatted(amount);
    }

    protected override void OnDisable() => EventBus<CurrencyChangedEvent>.RemoveListener(OnCurrencyChanged);

    protected override void OnDestroy()
    {
        // Neither tween may outlive the label it writes to.
        _incrementTween.Stop();
        _punchTween.Stop();
    }

    private void OnCurrencyChanged(object sender, CurrencyChangedEvent e)
    {
        if (e.CurrencyType != Type) return;
        if (isIncrementAnimationActive && _incrementTween.IsActive)
        {
            if (_incrementTween.IsPlaying)
            {
                // A count under way (or waiting) goes on from what it shows toward the new amount, without a new
                // wait: otherwise a quick run of payments (a pillar field) holds the counter back until they stop,
                // then jumps it.
                _incrementTween.RestartBetween(_currentCurrencyValue, e.CurrentAmount);
            }
            else
            {
                _incrementTween.RestartBetween(e.CurrentAmount - e.Delta, e.CurrentAmount);
                _incrementTween.Restart();
            }
        }
        else
        {
            _currentCurrencyValue = e.CurrentAmount;
            ShowFormatted(e.CurrentAmount);
        }
        TryPlayTween();
    }

    /// <summary>A count still waiting out its delay starts at once: the end panel asks for it, so the counter reaches
    /// the level's total while the panel shows rather than after the player has moved on.</summary>
    public void CountNow()
    {
        if (isIncrementAnimationActive) _incrementTween.SkipDelay();
    }

    public void SetTweenStatus(bool status) => isTweenActive = status;

    /// <summary>Shows or hides the counter: alpha 1 or 0, taking presses only while shown.</summary>
    public void SetVisual(bool visible)
    {
        if (_canvasGroup is null) return;
        _canvasGroup.Alpha = visible ? 1f : 0f;
        _canvasGroup.Interactable = visible;
    }

    public void TryPlayTween()
    {
        if (!isTweenActive) return;
        _punchTween.Stop(finish: true);
        _punchTween = Transform.PunchScale(new Vector3(punchStrength, punchStrength, punchStrength), duration, vibrationIntensity, elasticity).IgnoreTimeScale();
    }

    private void ShowCounted(float value)
    {
        _currentCurrencyValue = value;
        if (amountLabel is not null) amountLabel.Text = ((long)MathF.Floor(value)).ToString(CultureInfo.InvariantCulture);
    }

    private void ShowFormatted(float amount)
    {
        if (amountLabel is not null) amountLabel.Text = string.Format(CultureInfo.InvariantCulture, amountFormat, amount);
    }
}
