using System.Globalization;
using Engine;
using Morvelt.Brisko;
using Morvelt.Brisko.LevelManagement;

namespace Morvelt.Game;

/// <summary>Reports level starts and completions to the publisher's analytics, labelled by the 1-based virtual level
/// number. It lives with the game because the start of play is the game's own event.</summary>
public sealed class PelorinManager : SingletonModule<PelorinManager>
{
    public const string TypeName = "PelorinManager";
    public const string MenuName = Constants.Morvelt + "/" + TypeName;

    public override void Init()
    {
        base.Init();
        EventBus<LevelStartEvent>.AddListener(OnLevelStart);
        EventBus<LevelCompletedEvent>.AddListener(OnLevelCompleted);
    }

    private void OnLevelStart(object sender, LevelStartEvent e) =>
        Analytics.ReportProgression(ProgressionStatus.Start, Label(LevelServiceLocator.Instance.ActiveLoader.VirtualCurrentLevelIndex + 1));

    private void OnLevelCompleted(object sender, LevelCompletedEvent e) =>
        Analytics.ReportProgression(ProgressionStatus.Complete, Label(e.VirtualLevelIndex + 1));

    private static string Label(int levelNumber) => string.Format(CultureInfo.InvariantCulture, "Level {0}", levelNumber);
}
