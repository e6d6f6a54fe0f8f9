namespace Engine;

/// <summary>
/// A content file (module asset, scene) that cannot be used as it stands. The message names the file and the
/// JSON path of the offending value, so the author can go straight to it:
/// <c>content/Resources/StartupConfigurator.json: $.platformPresets.LinuxPlayer.TargetFrameRate: expected an integer, found a string</c>.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string jsonPath, string problem, Exception? inner = null)
        : base($"{file}: {jsonPath}: {problem}", inner)
    {
        ContentFile = file;
        JsonPath = jsonPath;
        Problem = problem;
    }

    /// <summary>The file as shown in the message (relative to the content folder's parent where possible).</summary>
    public string ContentFile { get; }

    /// <summary>Where in the file: "$" for the whole document, "$.modules[2]" and so on.</summary>
    public string JsonPath { get; }

    /// <summary>What is wrong, without the file and path.</summary>
    public string Problem { get; }
}
