using System.Text.Json;
using Engine;
using Morvelt.Brisko.Persistence;
using Morvelt.Game;

namespace BalanceSim;

/// <summary>
/// What the save holds when era <c>e</c> (from 1) begins, as completing the era before leaves it: the era counter, the
/// new era's gold and nothing else of the economy (no upgrade bought, no diamonds), and the level list completed, with
/// the running level number where one pass per era puts it (the tutorial is played in the first pass only).
/// </summary>
internal static class EraStart
{
    public static void Write(int era, string contentFolder)
    {
        var (levels, tutorials) = CountLevels(contentFolder);
        PlayerPrefs.SetInt(EraManager.CurrentEraKey, era);
        PlayerPrefs.SetFloat("Gold", EraManager.EraStartGold);
        PlayerPrefs.SetFloat("Diamond", 0);
        PrefsGateway.LevelManagement.LastSuccessfulLevelIndex.Value = levels - 1;
        PrefsGateway.LevelManagement.DidCompleteAtLeastOnce.Value = true;
        PrefsGateway.LevelManagement.LastSuccessfulVirtualLevelIndex.Value = levels - 1 + (levels - tutorials) * (era - 1);
    }

    /// <summary>Levels and tutorial levels in the level list.</summary>
    private static (int levels, int tutorials) CountLevels(string contentFolder)
    {
        var file = Path.Combine(contentFolder, "Resources", "SceneLevelDatabase.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        int levels = 0, tutorials = 0;
        foreach (var level in doc.RootElement.GetProperty("Levels").EnumerateArray())
        {
            levels++;
            if (level.TryGetProperty("levelType", out var t) && t.GetString() == "Tutorial") tutorials++;
        }
        return (levels, tutorials);
    }
}
