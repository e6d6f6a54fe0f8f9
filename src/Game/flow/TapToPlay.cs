using Engine;
using Morvelt.Brisko;

namespace Morvelt.Game;

/// <summary>The full-screen tap area of the pre-game menu: the first tap hides it and starts the level.</summary>
public class TapToPlay : Behaviour
{
    public Button? startBTN;

    protected override void Awake() => this.Require(startBTN, nameof(startBTN)).OnClick.AddListener(StartTheGame);

    public void StartTheGame()
    {
        GameObject.SetActive(false);
        EventBus<LevelStartEvent>.Emit(this, new LevelStartEvent());
    }
}
