using System.Globalization;
using System.Numerics;
using Engine;
using Morvelt.CurrencyManagement;

namespace Morvelt.Brisko.UpgradeManagement;

/// <summary>
/// A shop button for one upgrade: its icon, name, next level and price, and one of four looks driven by animator
/// triggers: maxed, can afford, cannot afford, rewarded. A press buys the next level only while it can be afforded;
/// in the cannot-afford look a press shakes the button, runs <see cref="OnCannotAfford"/> (the game's "no" buzz) and
/// changes nothing. A button whose next level does not exist (a table shortened since the level was bought) is maxed.
/// The name is the upgrade's display name; the hint line says what a level brings, and while the price cannot be
/// afforded, what it costs against what the player has ("Need 200, have 35").
/// Refreshed at start, after each purchase and on every currency change.
/// </summary>
public class BuyableUpgradeButton : Behaviour
{
    public UpgradeType RelatedUpgradeType;
    public string PriceFormat = "{0}";
    public string LevelFormat = "Lvl {0}";
    /// <summary>The hint line while the price cannot be afforded; argument 0 is the price, 1 the whole amount the
    /// player has.</summary>
    public string ShortfallFormat = "Need {0}, have {1}";
    public TextLabel? upgradeNameLabel;
    /// <summary>Optional: the hint line under the name.</summary>
    public TextLabel? hintLabel;
    public TextLabel? levelLabel;
    public TextLabel? priceLabel;
    public Image? upgradeImage;
    public bool supportsRewarded;
    public Animator? animator;
    public int maxParam = Animator.StringToHash(MaxTrigger);
    public int canAffordParam = Animator.StringToHash(CanAffordTrigger);
    public int cannotAffordParam = Animator.StringToHash(CannotAffordTrigger);
    public int rewardedParam = Animator.StringToHash(RewardedTrigger);
    private Button? _button;
    private CurrencyType _currencyType;
    private bool _isRwNow;

    public const string MaxTrigger = "Max";
    public const string CanAffordTrigger = "CanAfford";
    public const string CannotAffordTrigger = "CannotAfford";
    public const string RewardedTrigger = "Rewarded";

    /// <summary>Run when the button is pressed while the price cannot be afforded.</summary>
    public ClickActions OnCannotAfford { get; } = new();

    /// <summary>The look last asked for.</summary>
    public ButtonLook Look { get; private set; } = ButtonLook.None;

    public enum ButtonLook { None, Max, CanAfford, CannotAfford, Rewarded }

    private Tween _shake;
    private RectTransform? _rect;

    protected override void Start()
    {
        _button = this.RequireOnObject<Button>(nameof(_button));
        this.Require(upgradeNameLabel, nameof(upgradeNameLabel));
        this.Require(levelLabel, nameof(levelLabel));
        this.Require(priceLabel, nameof(priceLabel));
        this.Require(upgradeImage, nameof(upgradeImage));
        this.Require(animator, nameof(animator));
        _rect = GetComponent<RectTransform>();
        var manager = BuyableUpgradeManager.Instance;
        _currencyType = manager.GetCurrencyType(RelatedUpgradeType);
        if (upgradeImage is not null) upgradeImage.Sprite = manager.GetIcon(RelatedUpgradeType);
        if (upgradeNameLabel is not null) upgradeNameLabel.Text = manager.GetDisplayName(RelatedUpgradeType);
        _hint = manager.GetHint(RelatedUpgradeType);
        UpdateButton();
    }

    protected override void OnEnable() => EventBus<CurrencyChangedEvent>.AddListener(OnCurrencyChanged);
    protected override void OnDisable() => EventBus<CurrencyChangedEvent>.RemoveListener(OnCurrencyChanged);
    protected override void OnDestroy() => _shake.Stop(finish: true);

    // Every currency: a change of another one may still matter to what this button shows.
    private void OnCurrencyChanged(object sender, CurrencyChangedEvent e)
    {
        if (_button is not null) UpdateButton();
    }

    public void UpdateButton()
    {
        if (_button is null) return;
        var manager = BuyableUpgradeManager.Instance;
        var (number, next) = manager.GetNextUpgradeLevelInfo(RelatedUpgradeType);
        if (manager.IsMaxed(RelatedUpgradeType) || next is null)
        {
            // Maxed before this button ever showed a level (bought out in an earlier run): show the last level, as a
            // button bought out now keeps it, rather than the labels' blank start.
            if (!_labelsShown) ShowLastLevel(manager);
            ShowHint(null);
            Fire(maxParam, ButtonLook.Max);
            _isRwNow = false;
            _button.Interactable = false;
            return;
        }
        ShowLevel(number, next.Price);

        var currencies = CurrencyManager.Instance;
        bool affordable = currencies.CanAfford(_currencyType, next.Price);
        ShowHint(affordable ? null : next.Price);
        if (affordable)
        {
            _button.OnClick.Set(BuyFromPress);
            Fire(canAffordParam, ButtonLook.CanAfford);
            _isRwNow = false;
        }
        else if (supportsRewarded)
        {
            _button.OnClick.Set(RequestRewarded);
            if (_isRwNow) return;
            Fire(rewardedParam, ButtonLook.Rewarded);
            _isRwNow = true;
        }
        else
        {
            // No purchase in this look: a press tells the player no.
            _button.OnClick.Set(CannotAffordPress);
            Fire(cannotAffordParam, ButtonLook.CannotAfford);
            _isRwNow = false;
        }
    }

    private bool _labelsShown;
    private string _hint = "";

    /// <summary>The upgrade's hint, or with a price it cannot afford, that price against what the player has
    /// (floored, so 199.6 gold never reads as enough for 200).</summary>
    private void ShowHint(float? unaffordablePrice)
    {
        if (hintLabel is null) return;
        if (unaffordablePrice is not { } price)
        {
            hintLabel.Text = _hint;
            return;
        }
        float has = CurrencyManager.Instance.GetCurrencyAmount(_currencyType);
        hintLabel.Text = string.Format(CultureInfo.InvariantCulture, ShortfallFormat, price, (long)MathF.Floor(MathF.Max(0f, has)));
    }

    private void ShowLevel(int number, float price)
    {
        _labelsShown = true;
        if (priceLabel is not null) priceLabel.Text = string.Format(CultureInfo.InvariantCulture, PriceFormat, price);
        if (levelLabel is not null) levelLabel.Text = string.Format(CultureInfo.InvariantCulture, LevelFormat, number);
    }

    private void ShowLastLevel(BuyableUpgradeManager manager)
    {
        foreach (var u in manager.Upgrades)
        {
            if (u.RelatedUpgradeType != RelatedUpgradeType || u.UpgradeCount == 0) continue;
            ShowLevel(u.UpgradeCount - 1, u.UpgradeLevels[^1].Price);
            return;
        }
    }

    private void BuyFromPress() => BuyUpgrade(true);

    public void BuyUpgrade(bool canChangeCurrency)
    {
        BuyableUpgradeManager.Instance.BuyUpgrade(RelatedUpgradeType, canChangeCurrency);
        UpdateButton();
    }

    /// <summary>The press of the rewarded look; there is no rewarded offer to show.</summary>
    public void RequestRewarded() { }

    private void CannotAffordPress()
    {
        Shake();
        OnCannotAfford.Invoke();
    }

    /// <summary>A short sideways shake about where the button stands.</summary>
    private void Shake()
    {
        if (_rect is null) return;
        _shake.Stop(finish: true);
        var rect = _rect;
        var home = rect.AnchoredPosition;
        _shake = Tween.To(static () => 0f, t => rect.AnchoredPosition = home + new Vector2(ShakeAmplitude * MathF.Sin(t * MathF.Tau * 3f) * (1f - t), 0f), 1f, ShakeSeconds)
            .BindTo(rect).IgnoreTimeScale().WhenDone(() => rect.AnchoredPosition = home);
    }

    public const float ShakeAmplitude = 18f;
    public const float ShakeSeconds = 0.35f;

    public bool IsShaking => _shake.IsPlaying;

    // Only the latest look may stay pending: an earlier trigger still set would win the animator's next transition.
    private void Fire(int param, ButtonLook look)
    {
        Look = look;
        if (animator is null) return;
        foreach (int p in (ReadOnlySpan<int>)[maxParam, canAffordParam, cannotAffordParam, rewardedParam])
            if (p != param) animator.ResetTrigger(p);
        animator.SetTrigger(param);
    }
}
