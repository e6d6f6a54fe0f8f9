using Engine;

namespace Morvelt.Game;

/// <summary>One thing a <see cref="PlayerTrigger"/> does when the army walks into it.</summary>
public abstract class PlayerTriggerAction
{
    public abstract void Run();
}

/// <summary>Starts a main gate's pot hand-out (the army has arrived at it).</summary>
public sealed class PotDrinkAction(MainGate gate) : PlayerTriggerAction
{
    public MainGate Gate { get; } = gate;
    public override void Run()
    {
        if (EngineObject.Exists(Gate)) Gate.PotDrink();
    }
}

/// <summary>Shows or hides an object (a banner, a hint, a scripted prop).</summary>
public sealed class SetActiveAction(GameObject target, bool active) : PlayerTriggerAction
{
    public GameObject Target { get; } = target;
    public bool Active { get; } = active;
    public override void Run()
    {
        if (EngineObject.Exists(Target)) Target.SetActive(Active);
    }
}

/// <summary>A zone across the track that runs its actions once, in order, when the first troop walks into it.</summary>
public class PlayerTrigger : Behaviour, IInteractable
{
    public List<PlayerTriggerAction> trigger = new();
    public Collider? col;

    /// <summary>Fired: every troop after the first finds it spent.</summary>
    public bool HasFired { get; private set; }

    public void Interact()
    {
        if (HasFired) return;
        HasFired = true;
        if (col is not null) col.Enabled = false;
        foreach (var action in trigger) action.Run();
    }
}
