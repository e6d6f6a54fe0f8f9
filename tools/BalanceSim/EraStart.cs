using System.Text.Json;
using Engine;
using Morvelt.Brisko.Persistence;
using Morvelt.Game;

namespace BalanceSim;

/// <summary>
/// What the save holds when era <c>e</c> (from 1) begins, as completing the era before leaves it: the era counter, the
/// new era's gold and nothing else of the economy (no upgrade bought, no diamonds), the era before's last level
/// completed, and the running level number where one pass through each era's levels puts it (the tutorial is played
/// in the first pass only). In a list split into eras, that is the last level of the era before; past the list's last
/// era (or in a list of one era) the list's last level, with the list completed.
/// </summary>
internal static class EraStart
{
    public static void Write(int era, string contentFolder)
    {
        var list = LevelList.Read(contentFolder);
        PlayerPrefs.SetInt(EraManager.CurrentEraKey, era);
        PlayerPrefs.SetFloat("Gold", EraManager.EraStartGold);
        PlayerPrefs.SetFloat("Diamond", 0);
        int last, virtualIndex;
        if (era < list.EraCount)
        {
            last = list.Range(era - 1).Last;
            virtualIndex = last;
        }
        else
        {
            last = list.Count - 1;
            virtualIndex = last + (list.Count - list.Tutorials) * (era - list.EraCount);
        }
        PrefsGateway.LevelManagement.LastSuccessfulLevelIndex.Value = last;
        PrefsGateway.LevelManagement.DidCompleteAtLeastOnce.Value = last == list.Count - 1;
        PrefsGateway.LevelManagement.LastSuccessfulVirtualLevelIndex.Value = virtualIndex;
    }
}

/// <summary>The level list as the simulator needs it before the game starts: each level's era and which are tutorials.</summary>
public sealed class LevelList(int[] eras, bool[] tutorials)
{
    public int Count => eras.Length;
    public bool IsTutorial(int index) => tutorials[index];
    public int Tutorials => tutorials.Count(t => t);
    /// <summary>Eras the list holds levels for (1 when it is not split).</summary>
    public int EraCount => eras.Length == 0 ? 1 : eras[^1] + 1;

    /// <summary>The first and last index of an era's levels; past the list's last era, the whole list.</summary>
    public (int First, int Last) Range(int era) =>
        era < EraCount ? (Array.IndexOf(eras, era), Array.LastIndexOf(eras, era)) : (0, eras.Length - 1);

    /// <summary>Levels an era plays in one pass: its own (the tutorial is played in the first era's pass only), or
    /// past the list's last era every level but the tutorials.</summary>
    public int LevelsOfEra(int era)
    {
        var (first, last) = Range(era);
        int n = 0;
        for (int i = first; i <= last; i++)
            if (!tutorials[i] || era == 0) n++;
        return n;
    }

    public static LevelList Read(string contentFolder)
    {
        var file = Path.Combine(contentFolder, "Resources", "SceneLevelDatabase.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var eras = new List<int>();
        var tutorials = new List<bool>();
        foreach (var level in doc.RootElement.GetProperty("Levels").EnumerateArray())
        {
            eras.Add(level.TryGetProperty("era", out var e) && e.TryGetInt32(out int era) ? era : 0);
            tutorials.Add(level.TryGetProperty("levelType", out var t) && t.GetString() == "Tutorial");
        }
        return new LevelList(eras.ToArray(), tutorials.ToArray());
    }
}
