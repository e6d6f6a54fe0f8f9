namespace Morvelt.Brisko.Persistence;

/// <summary>The framework's own persisted entries.</summary>
public static class PrefsGateway
{
    /// <summary>Level progress. The entries are made together the first time this holder is used and live for the process.</summary>
    public static class LevelManagement
    {
        public static readonly PrefsEntryInt LastSuccessfulLevelIndex;
        public static readonly PrefsEntryBool DidCompleteAtLeastOnce;
        public static readonly PrefsEntryInt LastSuccessfulVirtualLevelIndex;

        // An explicit static constructor keeps the creation at first use, in this order.
        static LevelManagement()
        {
            LastSuccessfulLevelIndex = new PrefsEntryInt(Constants.PrefsKeys.LastSuccessfulLevelIndex, -1);
            DidCompleteAtLeastOnce = new PrefsEntryBool(Constants.PrefsKeys.DidCompleteAtLeastOnce, false);
            LastSuccessfulVirtualLevelIndex = new PrefsEntryInt(Constants.PrefsKeys.LastSuccessfulVirtualLevelIndex, -1);
            // The entries live for the process; their callbacks belong to whoever added them and go with a reset world.
            Engine.ProcessState.RegisterReset(static () =>
            {
                LastSuccessfulLevelIndex.ClearCallbacks();
                DidCompleteAtLeastOnce.ClearCallbacks();
                LastSuccessfulVirtualLevelIndex.ClearCallbacks();
            });
        }
    }
}
