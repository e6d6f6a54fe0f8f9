using System.Globalization;
using Engine;

namespace Morvelt.Brisko;

/// <summary>One set of process-wide platform settings.</summary>
public sealed class StartupConfigurationPreset
{
    public const string TypeName = "StartupConfigurationPreset";
    public const string MenuName = Constants.Morvelt + "/" + TypeName;

    /// <summary>Frames per second; −1 leaves the choice to the platform (the desktop host then paces to 60).</summary>
    [ContentRange(1, 1000, Or = -1, OrMeans = "the platform's default")]
    public int TargetFrameRate { get; set; }
}

/// <summary>Applies the preset of the running platform at start-up.</summary>
public sealed class StartupConfigurator : SingletonModule<StartupConfigurator>, IContentChecked
{
    public const string TypeName = "StartupConfigurator";
    public const string MenuName = Constants.Morvelt + "/" + TypeName;

    public StartupConfigurationPreset? editorPreset;
    public StartupConfigurationPreset fallbackPreset = null!;
    public Dictionary<RuntimePlatform, StartupConfigurationPreset> platformPresets = new();

    public override void Init() => ApplyPreset(ChoosePreset());

    /// <summary>Read from content, the fallback is required and no platform's entry may be empty, so a platform the
    /// file forgot is found in the file rather than at start-up on that platform.</summary>
    public void CheckContent(ContentCheck at)
    {
        if (fallbackPreset is null) throw at.Fail(nameof(fallbackPreset), "missing: the preset for platforms without one of their own");
        foreach (var (platform, preset) in platformPresets)
            if (preset is null) throw at.Fail($"{nameof(platformPresets)}.{platform}", "empty: name a preset or remove the entry");
    }

    public StartupConfigurationPreset ChoosePreset()
    {
        var platform = Application.Platform;
        if (platformPresets.TryGetValue(platform, out var preset))
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "{0}: using platform preset for {1}", TypeName, platform));
            // An entry given as null would otherwise surface in ApplyPreset as a bare null fault.
            return preset ?? throw new BriskoCommonException(TypeName + ": the platform preset for " + platform + " is empty! Assign a preset to it or remove the entry.");
        }
        if (Application.IsEditor && editorPreset is not null)
        {
            Log.Info(TypeName + ": using editorPreset");
            return editorPreset;
        }
        Log.Warning(TypeName + ": using fallbackPreset");
        // Without this check the missing preset would surface later as a bare null fault.
        return fallbackPreset ?? throw new BriskoCommonException(TypeName + ": no preset for " + platform + " and no fallbackPreset is set!");
    }

    public void ApplyPreset(StartupConfigurationPreset config) => Application.TargetFrameRate = config.TargetFrameRate;
}
