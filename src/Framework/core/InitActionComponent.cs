using Engine;

namespace Morvelt.Brisko;

public enum ComponentInitEventType
{
    /// <summary>When the component is created.</summary>
    Created = 0,
    /// <summary>Each time the component becomes active.</summary>
    Activated = 1,
    /// <summary>Once, just before the component's first frame update.</summary>
    Started = 2,
}

/// <summary>A component that runs one action at the moment chosen by <see cref="actionTime"/>.</summary>
public abstract class InitActionComponent : Behaviour
{
    public ComponentInitEventType actionTime = ComponentInitEventType.Started;

    public abstract void PerformAction();

    protected override void Awake()
    {
        if (actionTime == ComponentInitEventType.Created) PerformAction();
    }

    protected override void OnEnable()
    {
        if (actionTime == ComponentInitEventType.Activated) PerformAction();
    }

    protected override void Start()
    {
        if (actionTime == ComponentInitEventType.Started) PerformAction();
    }
}
