using Engine;
using Morvelt.Game;
using Morvelt.Game.Templates;
using TestSupport;

namespace Game.Tests;

/// <summary>The shipped game booted headless from its splash, as a player starts it, with the tutorial in play.</summary>
public abstract class ShippedGameTest : WorldTest
{
    public const string Tutorial = "Levels/Level_Tutorial.json";

    /// <param name="settleFrames">Frames stepped once the tutorial is in play, so its objects wake and start.</param>
    protected ShippedGameTest(int settleFrames)
    {
        GameStartup.Boot();
        StepUntil(Tutorial, settleFrames);
    }

    /// <summary>Steps until <paramref name="path"/> is the scene in play, then <paramref name="settleFrames"/> more.</summary>
    protected static void StepUntil(string path, int settleFrames)
    {
        for (int i = 0; i < 900 && SceneManager.ActiveScene.Path != path; i++) Step();
        Assert.Equal(path, SceneManager.ActiveScene.Path);
        Step(settleFrames);
    }

    protected static LevelBase Level => LevelBase.Active ?? throw new InvalidOperationException("the level has no level base");
}
