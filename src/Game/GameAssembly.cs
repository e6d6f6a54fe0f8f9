namespace Morvelt.Game; internal static class GameAssembly { }
