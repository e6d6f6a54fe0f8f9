using Engine;
using Morvelt.Brisko;

namespace Morvelt.Game;

/// <summary>
/// The settings panel doubling as the pause menu of a desktop window: once the level runs its close button reads
/// "Resume", it offers Quit behind a question, and it opens by itself when the window loses the player's attention
/// during a run, so the march never goes on unwatched.
/// </summary>
public class PauseMenu : Behaviour
{
    public const string ResumeText = "Resume";

    public SettingsManager? settingsManager;
    public GameObject? quitQuestion;
    public TextLabel? closeLabel;

    protected override void Start()
    {
        this.Require(settingsManager, nameof(settingsManager));
        this.Require(quitQuestion, nameof(quitQuestion));
        this.Require(closeLabel, nameof(closeLabel));
    }

    protected override void OnEnable()
    {
        EventBus<LevelStartEvent>.AddListener(OnLevelStart);
        Application.FocusChanged += OnFocusChanged;
    }

    protected override void OnDisable()
    {
        EventBus<LevelStartEvent>.RemoveListener(OnLevelStart);
        Application.FocusChanged -= OnFocusChanged;
    }

    private void OnLevelStart(object sender, LevelStartEvent e)
    {
        if (closeLabel is not null) closeLabel.Text = ResumeText;
    }

    private void OnFocusChanged(bool focused)
    {
        if (focused || settingsManager is not { isLevelStarted: true } sm) return;
        if (sm.settingsPanel is { ActiveSelf: false }) sm.ToggleSettingsPanel(true);
    }

    public void AskToQuit() => quitQuestion?.SetActive(true);

    public void StayInGame() => quitQuestion?.SetActive(false);

    public void QuitGame() => Application.Quit();
}
