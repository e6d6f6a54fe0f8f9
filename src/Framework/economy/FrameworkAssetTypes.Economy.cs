/*
 * Registers the economy's managers and its buyable upgrade with AssetTypes, in a private partial
 * method only FrameworkAssetTypes can call.
 */
using Engine;
using Morvelt.Brisko.UpgradeManagement;
using Morvelt.CurrencyManagement;

namespace Morvelt.Brisko;

public static partial class FrameworkAssetTypes
{
    static partial void RegisterEconomyTypes()
    {
        AssetTypes.Register<UpgradeableManager>();
        AssetTypes.Register<CurrencyManager>();
        AssetTypes.Register<BuyableUpgradeManager>();
        AssetTypes.Register<BuyableUpgrade>();
    }
}
