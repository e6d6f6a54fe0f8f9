namespace Engine;

/// <summary>A reference to a scene document kept in configuration: it holds the path (relative to the scenes folder)
/// and yields the loaded scene for that path while one is loaded.</summary>
public sealed class SceneReference : IContentChecked
{
    public string path = "";

    public SceneReference() { }
    public SceneReference(string path) => this.path = path;

    /// <summary>The path in its normal form ("Levels/Era0_Level_1.json"), or the authored text when it cannot be normalised.</summary>
    public string ScenePath => ScenePaths.TryNormalize(path, out var p) ? p : path;

    /// <summary>The newest scene of this path that the engine knows (loaded or pending), else an invalid handle.</summary>
    public Scene LoadedScene => SceneManager.GetSceneByPath(path);

    public override string ToString() => ScenePath;

    /// <summary>A reference read from content must name a scene document that exists, so the file that refers to it
    /// is the one named when it does not (not the scene load that comes later).</summary>
    public void CheckContent(ContentCheck at)
    {
        string relative;
        try
        {
            (relative, var full) = ScenePaths.Resolve(SceneManager.ScenesFolder, path);
            if (!File.Exists(full)) throw at.Fail("path", $"no scene document {ScenePaths.Display(relative)}");
        }
        catch (ContentException e) when (e.ContentFile != at.File)
        {
            throw at.Fail("path", e.Problem);
        }
    }
}
