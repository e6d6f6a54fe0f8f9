using System.Text.Json.Serialization;
using Engine;

namespace Morvelt.Brisko.LevelManagement;

/// <summary>A level that is one scene.</summary>
public sealed class SceneLevel : ILevel, IContentChecked
{
    [JsonInclude] private SceneReference sceneReference = new();
    [JsonInclude] private LevelType levelType;
    /// <summary>The era whose campaign plays this level (0 when the list is not split into eras).</summary>
    [JsonInclude, ContentRange(0, MaxEra)] private int era;

    /// <summary>The highest era a list may give its levels.</summary>
    public const int MaxEra = 99;

    public SceneLevel() { }

    public SceneLevel(string scenePath, LevelType levelType = LevelType.Normal, int era = 0)
    {
        sceneReference = new SceneReference(scenePath);
        this.levelType = levelType;
        this.era = era;
    }

    public SceneReference SceneReference => sceneReference;
    public LevelType LevelType => levelType;
    public int Era => era;

    /// <summary>The scene's file name without its directories and extension.</summary>
    public string Name => Path.GetFileNameWithoutExtension(sceneReference.ScenePath.Replace('\\', '/'));

    public override string ToString() => Name;

    /// <summary>A level entry without its scene reference names no scene; one with a path checks that path itself.</summary>
    public void CheckContent(ContentCheck at)
    {
        if (sceneReference is null) throw at.Fail(nameof(sceneReference), "missing: the scene of this level ({\"path\": \"Levels/....json\"})");
        if (string.IsNullOrWhiteSpace(sceneReference.path)) throw at.Fail(nameof(sceneReference) + ".path", "missing: the scene document of this level");
    }
}
