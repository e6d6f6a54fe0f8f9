using System.Numerics;
using Engine;
using Morvelt.Brisko;

namespace Morvelt.Game;

/// <summary>
/// The shop's two tabs, spearmen and shieldmen. A switch collapses the shown panel sideways (0.2 s), then expands the
/// other (0.3 s). While a switch runs both tab buttons are off, so taps cannot overlap two switches; a switch asked
/// for by code during another first completes the running one, collapse and expand both. The tab of the shown
/// panel stays off. Below <see cref="firstShieldmenLevel"/> only the spearmen panel shows, without tabs.
/// </summary>
public class UpgradeButtonManager : Behaviour
{
    /// <summary>Running level number from which the shieldmen tab is offered; 0 or less offers it always.</summary>
    public int firstShieldmenLevel;
    public GameObject? spearmenUpgrades;
    public GameObject? shieldmenUpgrades;
    public GameObject? spearmenUpgradesTAB;
    public GameObject? shieldmenUpgradesTAB;
    public Button? shieldmenBtn;
    public Button? spearmenBtn;
    /// <summary>Optional: the shop's caption, shown only while the tabs are not (a large text size would show it
    /// between them).</summary>
    public GameObject? caption;
    private Tween spearButtonTween, shieldButtonTween;
    private Tween _expandTween;

    public const float CollapseSeconds = 0.2f;
    public const float ExpandSeconds = 0.3f;
    public const float UnlockedOpenSeconds = 0.1f;

    private static readonly Vector3 Collapsed = new(0f, 1f, 1f);

    /// <summary>A switch is running: collapsing one panel or expanding the other.</summary>
    public bool IsSwitching => spearButtonTween.IsActive || shieldButtonTween.IsActive || _expandTween.IsActive;

    protected override void Start()
    {
        this.Require(spearmenUpgrades, nameof(spearmenUpgrades));
        this.Require(shieldmenUpgrades, nameof(shieldmenUpgrades));
        this.Require(spearmenUpgradesTAB, nameof(spearmenUpgradesTAB));
        this.Require(shieldmenUpgradesTAB, nameof(shieldmenUpgradesTAB));
        this.Require(shieldmenBtn, nameof(shieldmenBtn));
        this.Require(spearmenBtn, nameof(spearmenBtn));
        bool tabless = ArmyManager.IsBeforeShieldmen(firstShieldmenLevel);
        caption?.SetActive(tabless);
        if (tabless)
        {
            spearmenBtn?.GameObject.SetActive(false);
            shieldmenBtn?.GameObject.SetActive(false);
            shieldmenUpgrades?.SetActive(false);
            spearmenUpgradesTAB?.SetActive(false);
            shieldmenUpgradesTAB?.SetActive(false);
            if (spearmenUpgrades is not null)
            {
                spearmenUpgrades.SetActive(true);
                spearmenUpgrades.Transform.ScaleTo(Vector3.One, UnlockedOpenSeconds);
            }
            return;
        }
        SelectSpearmen();
    }

    public void SelectSpearmen() => Select(spearmen: true);

    public void SelectShieldmen() => Select(spearmen: false);

    private void Select(bool spearmen)
    {
        var chosenBtn = spearmen ? spearmenBtn : shieldmenBtn;
        var otherBtn = spearmen ? shieldmenBtn : spearmenBtn;
        var shown = spearmen ? spearmenUpgrades : shieldmenUpgrades;
        var hidden = spearmen ? shieldmenUpgrades : spearmenUpgrades;

        FinishSwitch(spearmen);
        if (chosenBtn is not null) chosenBtn.Interactable = false;
        if (otherBtn is not null) otherBtn.Interactable = false;
        (spearmen ? shieldmenUpgradesTAB : spearmenUpgradesTAB)?.SetActive(false);
        (spearmen ? spearmenUpgradesTAB : shieldmenUpgradesTAB)?.SetActive(true);

        Tween collapse = hidden is null ? Tween.Wait(CollapseSeconds) : hidden.Transform.ScaleTo(Collapsed, CollapseSeconds).WithEasing(Easing.InQuad);
        collapse.WhenDone(() =>
        {
            _expandTween = shown is null ? Tween.Wait(ExpandSeconds) : shown.Transform.ScaleTo(Vector3.One, ExpandSeconds).WithEasing(Easing.OutBack);
            _expandTween.WhenDone(() =>
            {
                if (otherBtn is not null) otherBtn.Interactable = true;
            });
        });
        if (spearmen) spearButtonTween = collapse;
        else shieldButtonTween = collapse;
        VibrationManagerModule.Instance.Vibrate(VibrationHolder.HapticPreset.SoftImpact);
    }

    /// <summary>Completes a running switch whole: its collapse (which starts its expand), then that expand.</summary>
    private void FinishSwitch(bool spearmenFirst)
    {
        if (spearmenFirst)
        {
            shieldButtonTween.Stop(finish: true);
            spearButtonTween.Stop(finish: true);
        }
        else
        {
            spearButtonTween.Stop(finish: true);
            shieldButtonTween.Stop(finish: true);
        }
        _expandTween.Stop(finish: true);
    }
}
