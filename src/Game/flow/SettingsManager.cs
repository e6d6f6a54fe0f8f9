using Engine;
using Morvelt.Brisko;

namespace Morvelt.Game;

/// <summary>Opens and closes the settings panel; while the level runs, an open panel holds game time still.</summary>
public class SettingsManager : Behaviour
{
    public GameObject? settingsPanel;
    public bool isLevelStarted;

    protected override void Start() => this.Require(settingsPanel, nameof(settingsPanel));

    protected override void OnEnable() => EventBus<LevelStartEvent>.AddListener(OnLevelStart);
    protected override void OnDisable() => EventBus<LevelStartEvent>.RemoveListener(OnLevelStart);

    private void OnLevelStart(object sender, LevelStartEvent e) => isLevelStarted = true;

    public void ToggleSettingsPanel(bool stat)
    {
        settingsPanel?.SetActive(stat);
        Time.TimeScale = isLevelStarted && stat ? 0f : 1f;
    }
}
