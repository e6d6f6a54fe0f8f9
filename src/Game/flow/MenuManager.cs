/*
 * Reacts to the level start only while enabled, and nothing here shows the canvas again once
 * hidden.
 */
using Engine;
using Morvelt.Brisko;

namespace Morvelt.Game;

/// <summary>Hides the pre-game menu once play begins.</summary>
public class MenuManager : Behaviour
{
    public GameObject? preGameCanvasObj;

    protected override void Start() => this.Require(preGameCanvasObj, nameof(preGameCanvasObj));

    protected override void OnEnable() => EventBus<LevelStartEvent>.AddListener(OnLevelStart);
    /// <summary>
    /// Undoes OnEnable's subscription, so the bus does not keep calling a disabled component.
    /// </summary>
    protected override void OnDisable() => EventBus<LevelStartEvent>.RemoveListener(OnLevelStart);

    private void OnLevelStart(object sender, LevelStartEvent e) => preGameCanvasObj?.SetActive(false);
}
