namespace Morvelt.Brisko; internal static class FrameworkAssembly { }
