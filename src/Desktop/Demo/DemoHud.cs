using Engine;

namespace Desktop.Demo;

internal static class DemoHud
{
    public static void Build(GameObject root) { _ = root; }
}

internal sealed class DemoSteer : Behaviour { }
