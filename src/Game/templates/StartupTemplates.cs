using System.Numerics;
using Engine;
using Morvelt.Brisko.LevelManagement;

namespace Morvelt.Game.Templates;

/// <summary>The start-up road's placements: the splash title and the start-up loader.</summary>
public static class StartupTemplates
{
    public const string SplashTitle = "SplashTitle";
    public const string FirstLevelLoader = "FirstLevelLoader";

    public static void Register()
    {
        SceneTemplates.Register(SplashTitle, (root, s) => BuildSplash(root, s.Get("title", Engine.Application.GameName), s.Get("duration", 2f)));
        SceneTemplates.Register(FirstLevelLoader, (root, _) => root.AddComponent(new FirstLevelLoaderComponent()));
    }

    /// <summary>A full-screen canvas with the game's name; its animator's first clip scales the title in and fades it
    /// up, and its length is how long the splash stays.</summary>
    public static SplashScreenController BuildSplash(GameObject root, string title, float duration)
    {
        if (!(duration > 0)) throw new ArgumentOutOfRangeException(nameof(duration), duration, "The splash needs a positive duration.");
        var canvas = Ui.CreateCanvas("SplashCanvas", sortOrder: 100, parent: root.Transform);
        Ui.CreateStretched("Backdrop", canvas).AddImage(new Color(0.07f, 0.09f, 0.16f));
        var titleRect = Ui.CreateRect("Title", canvas, new Vector2(0.05f, 0.38f), new Vector2(0.95f, 0.52f));
        titleRect.AddText(title, 96f);
        var group = titleRect.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        var tagline = Ui.CreateRect("Tagline", canvas, new Vector2(0.1f, 0.53f), new Vector2(0.9f, 0.58f));
        tagline.AddText("hold the line", 36f);

        // Scale in over the first 40 %, fade up over the first 60 %, then hold.
        var clip = new AnimationClip("TitleIn", duration)
            .AddTrack("SplashCanvas/Title", TrackProperty.LocalScale, TrackInterpolation.Smooth,
                new Keyframe(0f, new Vector3(0.6f)), new Keyframe(0.4f, new Vector3(1.08f)), new Keyframe(0.55f, Vector3.One), new Keyframe(1f, Vector3.One));
        clip.Procedure = (_, t) => group.Alpha = MathF.Min(1f, t / 0.6f);

        var animator = root.AddComponent<Animator>();
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        animator.Controller = AnimatorController.Single(clip);
        var controller = new SplashScreenController { splashAnimator = animator };
        root.AddComponent(controller);
        return controller;
    }
}
