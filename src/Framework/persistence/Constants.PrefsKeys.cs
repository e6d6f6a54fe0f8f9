namespace Morvelt.Brisko;

public static partial class Constants
{
    /// <summary>The store keys of the framework's own persisted entries.</summary>
    public static class PrefsKeys
    {
        public const string PrefsKeyPrefix = "Morvelt.Brisko__";
        public const string LastSuccessfulLevelIndex = PrefsKeyPrefix + "LastSuccessfulLevelIndex";
        public const string DidCompleteAtLeastOnce = PrefsKeyPrefix + "DidCompleteAtLeastOnce";
        public const string LastSuccessfulVirtualLevelIndex = PrefsKeyPrefix + "LastSuccessfulVirtualLevelIndex";
        /// <summary>The game's count of completed eras, which the level loader reads to keep a player to his era's levels
        /// in a list split into eras.</summary>
        public const string CurrentEra = "CurrentEra";
    }
}
