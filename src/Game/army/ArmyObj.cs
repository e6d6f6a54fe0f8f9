using Engine;
using Morvelt.Brisko;
using Morvelt.Brisko.LevelManagement;

namespace Morvelt.Game;

/// <summary>
/// The army root's trigger: crossing the end line completes the level (once: the line's collider is switched off) and
/// reaching the era ending completes the era.
/// </summary>
public class ArmyObj : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(GameTags.EndLine))
        {
            LevelServiceLocator.Instance.ActiveProgressionManager.HandleLevelComplete(true);
            other.Enabled = false;
            EventBus<EndLineCrossedEvent>.Emit(this, new EndLineCrossedEvent());
        }
        if (other.CompareTag(GameTags.EraEnding))
        {
            other.Enabled = false;
            EventBus<GameHasEndEvent>.Emit(this, new GameHasEndEvent(true));
        }
    }
}
