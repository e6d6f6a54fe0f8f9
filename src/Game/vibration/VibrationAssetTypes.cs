using Engine;

namespace Morvelt.Game;

/// <summary>The vibration module's content type; the game's start-up registers it before the framework boots.</summary>
public static class VibrationAssetTypes
{
    public static void Register() => AssetTypes.Register<VibrationManagerModule>();
}
