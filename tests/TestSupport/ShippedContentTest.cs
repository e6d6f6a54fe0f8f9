using Engine;

namespace TestSupport;

/// <summary>
/// A world test on the shipped content/Resources with a data folder of its own (logs, analytics); the store stays
/// in memory. The provider, the data folder and the frame-rate target are put back afterwards.
/// </summary>
public abstract class ShippedContentTest : WorldTest
{
    private readonly IResourceProvider _previousProvider = Resources.Provider;
    private readonly string _previousData = Application.PersistentDataPath;

    /// <summary>This test's data folder, deleted afterwards.</summary>
    protected string DataFolder { get; }

    protected ShippedContentTest()
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "pm-content-" + Guid.NewGuid().ToString("N"));
        Application.PersistentDataPath = DataFolder;
        Resources.Provider = new JsonResourceProvider(Path.Combine(Application.ContentPath, "Resources"));
    }

    public override void Dispose()
    {
        Analytics.Close();
        base.Dispose();
        Resources.Provider = _previousProvider;
        Application.PersistentDataPath = _previousData;
        Application.TargetFrameRate = -1;
        try { Directory.Delete(DataFolder, recursive: true); } catch (DirectoryNotFoundException) { }
    }
}
