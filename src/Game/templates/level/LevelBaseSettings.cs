using System.Globalization;
using System.Numerics;
using Engine;
using Morvelt.Brisko.LevelManagement;

namespace Morvelt.Game.Templates;

/// <summary>What a level scene may set on its level base, with the defaults and the values a level may use: a value
/// outside its range fails the scene's load, naming the file, the JSON path and the range.</summary>
public sealed class LevelBaseSettings : IContentChecked
{
    /// <summary>Units of track from the army's start to the end line; the pillar field follows.</summary>
    [ContentRange(20, 2000)] public float trackLength = 220f;
    /// <summary>Units per second.</summary>
    [ContentRange(0.1, 100)] public float moveSpeed = 5f;
    /// <summary>Units of sideways movement per inch of drag.</summary>
    [ContentRange(0.1, 100)] public float inputSensitivity = 5.5f;
    /// <summary>How fast the army closes on its steering target, per second.</summary>
    [ContentRange(0.1, 100)] public float lerpSpeed = 12f;
    /// <summary>Leftmost and rightmost x of the army's root; the track spans −3 to 3.</summary>
    [ContentRange(-10, 10, Ascending = true)] public Vector2 platformLimits = new(-1.8f, 1.8f);

    /// <summary>Rows of three pillars past the end line. In era 0 only the first half stands.</summary>
    [ContentRange(0, 30)] public int pillarRows = 12;
    /// <summary>Units between two rows of pillars.</summary>
    [ContentRange(2.5, 20)] public float pillarRowSpacing = 4.5f;
    /// <summary>Gold a pillar of the first row pays; each row further pays <see cref="pillarGoldPerRow"/> more.</summary>
    [ContentRange(0, 100_000)] public int pillarGold = 10;
    [ContentRange(0, 100_000)] public int pillarGoldPerRow = 5;
    /// <summary>The last level of an era: the era ending closes the pillar field instead of a wall. Only a level
    /// where the level list ends an era may set it.</summary>
    public bool eraEnding;
    /// <summary>Running level number from which shieldmen take part and the shop offers them; 0 means from the start.</summary>
    [ContentRange(0, 1_000_000)] public int firstShieldmenLevel = 8;

    /// <summary>An era ending in a level that is not the last of its era's levels would complete the era early (the
    /// level list says where eras end). Checked for the scene being loaded when the list holds it; a scene outside the
    /// list is played by no one.</summary>
    public void CheckContent(ContentCheck at)
    {
        if (!eraEnding || !SceneLevelDatabase.IsRegistered) return;
        var list = SceneLevelDatabase.Instance;
        var places = list.IndicesOf(SceneManager.ActiveScene.Path).ToList();
        if (places.Count == 0 || places.Exists(list.EndsAnEra)) return;
        throw at.Fail(nameof(eraEnding), string.Create(CultureInfo.InvariantCulture,
            $"an era ending in a level that is not the last of era {list.EraOf(places[0])}'s levels in the level list: only the last level of an era ends it"));
    }
}
