using Morvelt.Brisko;
using TestSupport;

namespace Game.Tests;

/// <summary>A reset world with the event bus settings registered (emission logging off), as every game component needs.</summary>
public abstract class GameTest : WorldTest
{
    protected GameTest(params Module[] extraModules)
    {
        var registry = new ModuleRegistry();
        registry.modules.Add(new EventBusConfigModule { LogEmit = false });
        registry.modules.AddRange(extraModules);
        registry.Bootstrap();
    }
}
