/*
 * Registers SoundManagerModule with AssetTypes through a partial method of FrameworkAssetTypes.
 */
using Engine;

namespace Morvelt.Brisko;

public static partial class FrameworkAssetTypes
{
    static partial void RegisterSoundTypes() => AssetTypes.Register<SoundManagerModule>();
}
