namespace Morvelt.Brisko.LevelManagement;

/// <summary>Placed in a start-up scene: asks the active loader for the first level once, before its first frame.</summary>
public sealed class FirstLevelLoaderComponent : InitActionComponent
{
    public FirstLevelLoaderComponent() => actionTime = ComponentInitEventType.Started;

    public override void PerformAction() => LevelServiceLocator.Instance.ActiveLoader.LoadFirstLevel();
}
