using System.Globalization;
using System.Numerics;
using Engine;
using Morvelt.Brisko;
using Morvelt.Brisko.LevelManagement;
using Morvelt.CurrencyManagement;
using Morvelt.Game.Templates;

namespace Morvelt.Game;

/// <summary>
/// The end of a level: counts the gold earned once play has begun, and when the run ends shows the end panel with
/// "Level Completed !" or, at the era ending, "Era Completed !" after completing the era (an era the save refuses
/// is not completed: "Level Completed !", and the level comes again). The panel's button loads the next level, once. Later end events (the last spearman falling after the era ending) add their gold to the
/// panel but never undo an era's title nor complete the era again; gold paid after the end (spears still in flight)
/// shows at once.
/// </summary>
public class EndingManager : Behaviour
{
    public const string LevelCompletedText = "Level Completed !";
    public const string EraCompletedText = "Era Completed !";

    /// <summary>The steering layer; hidden when the level ends.</summary>
    public GameObject? inputCanvas;
    /// <summary>Shown and scaled up when the level ends.</summary>
    public GameObject? endPanelObj;
    /// <summary>The panel's gold line; hidden when an era is completed.</summary>
    public GameObject? goldObj;
    /// <summary>Faded in when the level ends.</summary>
    public CanvasGroup? endCanvas;
    public TextLabel? endCurrencyTXT;
    public TextLabel? completeTXT;
    public int currentLevelCurrency;
    public bool isLevelStarted;

    /// <summary>Optional: shown in the gold line's place when an era is completed (what the new era brings).</summary>
    public GameObject? eraObj;

    /// <summary>Optional: the gold counter, told to count at once when the run ends so it reaches the total while the
    /// panel shows.</summary>
    public CurrencyView? goldView;

    /// <summary>The next-level button: it stops taking presses after the first, so one press loads one level.</summary>
    public Button? nextButton;

    public const float PanelSeconds = 0.5f;

    private bool _hasEnded, _isEraTried, _isEraCompleted, _isReplayNext, _isNextRequested;
    private Tween _scaleTween, _fadeTween;

    public bool HasEnded => _hasEnded;

    protected override void Start()
    {
        this.Require(inputCanvas, nameof(inputCanvas));
        this.Require(endPanelObj, nameof(endPanelObj));
        this.Require(goldObj, nameof(goldObj));
        this.Require(endCanvas, nameof(endCanvas));
        this.Require(endCurrencyTXT, nameof(endCurrencyTXT));
        this.Require(completeTXT, nameof(completeTXT));
        // A level closed by the era ending saves its completion with the era's, not at the end line: a stop between
        // the two must leave the player on this level, never on the era's first level with the era not completed.
        if (LevelBase.Active?.Settings.eraEnding == true && ProgressionManager.IsRegistered) ProgressionManager.Instance.HoldProgressUntilLevelEnd();
    }

    protected override void OnEnable()
    {
        EventBus<LevelStartEvent>.AddListener(OnLevelStart);
        EventBus<GameHasEndEvent>.AddListener(OnLevelEnd);
        EventBus<CurrencyChangedEvent>.AddListener(OnCurrencyChanged);
    }

    protected override void OnDisable()
    {
        EventBus<LevelStartEvent>.RemoveListener(OnLevelStart);
        EventBus<GameHasEndEvent>.RemoveListener(OnLevelEnd);
        EventBus<CurrencyChangedEvent>.RemoveListener(OnCurrencyChanged);
    }

    private void OnLevelStart(object sender, LevelStartEvent e) => isLevelStarted = true;

    private void OnLevelEnd(object sender, GameHasEndEvent e)
    {
        // The era is completed once: a later era event, or one after a completion the save refused, changes nothing.
        if (e.isSucces && !_isEraTried)
        {
            _isEraTried = true;
            _isEraCompleted = EraManager.CompleteEra();
            // Refused by the save (a full disk): neither the era nor this level is completed, so this level comes again.
            _isReplayNext = !_isEraCompleted;
            if (_isEraCompleted)
            {
                if (completeTXT is not null) completeTXT.Text = EraCompletedText;
                SoundEffects.Play(SoundManagerModule.ERA_COMPLETE);
                goldObj?.SetActive(false);
                eraObj?.SetActive(true);
            }
        }
        if (!_isEraCompleted && completeTXT is not null) completeTXT.Text = LevelCompletedText;
        // The army used up short of the era ending: the level is completed, and the era's first level comes next.
        if (!_isEraTried && ProgressionManager.IsRegistered) ProgressionManager.Instance.WriteHeldProgress();
        _hasEnded = true;
        ShowEarned();
        goldView?.CountNow();
        Log.Info(string.Format(CultureInfo.InvariantCulture, "EndingManager: {0} +{1} gold this level (frame {2}).",
            _isEraCompleted ? EraCompletedText : LevelCompletedText, currentLevelCurrency, Time.FrameCount));

        endPanelObj?.SetActive(true);
        inputCanvas?.SetActive(false);
        if (endPanelObj is not null)
        {
            _scaleTween.Stop();
            // With motion reduced the card is there at once and only fades in.
            if (Motion.Reduced) endPanelObj.Transform.LocalScale = Vector3.One;
            else _scaleTween = endPanelObj.Transform.ScaleTo(Vector3.One, PanelSeconds).WithEasing(Easing.OutBack).IgnoreTimeScale();
        }
        if (endCanvas is not null)
        {
            var group = endCanvas;
            _fadeTween.Stop();
            _fadeTween = Tween.To(() => group.Alpha, a => group.Alpha = a, 1f, PanelSeconds).BindTo(group).IgnoreTimeScale();
        }
    }

    private void OnCurrencyChanged(object sender, CurrencyChangedEvent e)
    {
        if (e.CurrencyType != CurrencyType.Gold || !isLevelStarted) return;
        currentLevelCurrency += (int)e.Delta;
        if (_hasEnded) ShowEarned();
    }

    private void ShowEarned()
    {
        if (endCurrencyTXT is not null) endCurrencyTXT.Text = "+" + currentLevelCurrency.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Bound to the end panel's button: loads the next level (this one again after an era completion the save
    /// refused). Only the first press counts.</summary>
    public void NextLevelButton()
    {
        if (_isNextRequested) return;
        _isNextRequested = true;
        if (nextButton is not null) nextButton.Interactable = false;
        if (_isReplayNext) LevelServiceLocator.Instance.ActiveLoader.ReloadCurrentLevel();
        else LevelServiceLocator.Instance.ActiveLoader.LoadNextLevel();
    }
}
