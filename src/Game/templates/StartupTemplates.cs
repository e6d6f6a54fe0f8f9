using System.Numerics;
using Engine;
using Morvelt.Brisko.LevelManagement;

namespace Morvelt.Game.Templates;

/// <summary>The start-up road's placements: the splash title and the start-up loader.</summary>
public static class StartupTemplates
{
    /// <summary>What a splash placement may set.</summary>
    public sealed class SplashSettings
    {
        [ContentLength(1, 1000)] public string title = Engine.Application.GameName;
        [ContentLength(0, 1000)] public string subtitle = DefaultSubtitle;
        /// <summary>Seconds the splash stays.</summary>
        [ContentRange(0.1, 60)] public float duration = 2f;
    }

    public static readonly Template<SplashScreenController, SplashSettings> SplashTitle =
        new("SplashTitle", static (root, s) => BuildSplash(root, s.title, s.duration, s.subtitle));

    public static readonly Template<FirstLevelLoaderComponent> FirstLevelLoader = new("FirstLevelLoader", BuildFirstLevelLoader);

    /// <summary>The start-up scene's loader, over the splash's night sky: the frames between the splash and the first
    /// level then read as one cut from night to day rather than a flash of empty sky.</summary>
    public static FirstLevelLoaderComponent BuildFirstLevelLoader(GameObject root)
    {
        var canvas = Ui.CreateCanvas("StartupCanvas", sortOrder: 100, parent: root.Transform);
        var backdrop = Ui.CreateStretched("Backdrop", canvas);
        backdrop.AddImage(GroundTop);
        BuildSky(backdrop);
        var loader = new FirstLevelLoaderComponent();
        root.AddComponent(loader);
        return loader;
    }

    /// <summary>
    /// A night march under a starry sky: the game's name large in the middle over a shield-and-spear emblem, a small
    /// subtitle, and a column of soldiers crossing the plain. The animator's first clip brings everything in and its
    /// length is how long the splash stays. Every backdrop colour stays dark, so the bright daylit level after it reads as a change.
    /// </summary>
    public static SplashScreenController BuildSplash(GameObject root, string title, float duration, string subtitle = DefaultSubtitle)
    {
        if (!(duration > 0)) throw new ArgumentOutOfRangeException(nameof(duration), duration, "The splash needs a positive duration.");
        var canvas = Ui.CreateCanvas("SplashCanvas", sortOrder: 100, parent: root.Transform);
        var backdrop = Ui.CreateStretched("Backdrop", canvas);
        backdrop.AddImage(NightTop);
        BuildSky(backdrop);

        // Stars twinkle in at different times; they stay dim enough never to read as white.
        var stars = Ui.CreateStretched("Stars", canvas);
        var starGroup = stars.GameObject.AddComponent<CanvasGroup>();
        var starImages = new Image[StarCount];
        var rng = new Random(11);
        for (int i = 0; i < StarCount; i++)
        {
            var at = new Vector2((float)rng.NextDouble(), 0.02f + 0.5f * (float)Math.Pow(rng.NextDouble(), 1.4));
            float size = 5f + 7f * (float)rng.NextDouble();
            starImages[i] = Ui.CreateAt("Star", stars, at, Vector2.Zero, new Vector2(size), new Vector2(0.5f)).AddImage(StarColor, "circle");
        }

        // A crescent moon (a pale disc with a sky-coloured one over it) and low hills behind the horizon.
        var moon = Ui.CreateAt("Moon", canvas, new Vector2(0.8f, 0.1f), Vector2.Zero, new Vector2(120, 120), new Vector2(0.5f));
        moon.AddImage(MoonColor, "circle");
        Ui.CreateAt("Shade", moon, new Vector2(0.5f), new Vector2(-30, -16), new Vector2(112, 112), new Vector2(0.5f)).AddImage(SkyAt(0.1f), "circle");
        foreach (var (x, w, h) in Hills)
            Ui.CreateAt("Hill", canvas, new Vector2(x, HorizonY), Vector2.Zero, new Vector2(w, h), new Vector2(0.5f)).AddImage(HillColor, "circle");

        // The horizon: a faint ember line and a dark plain under it.
        var ground = Ui.CreateRect("Ground", canvas, new Vector2(0, HorizonY), Vector2.One);
        ground.AddImage(GroundTop);
        const int groundBands = 16;
        for (int i = 0; i < groundBands; i++)
        {
            float y0 = (float)i / groundBands, y1 = (i + 1f) / groundBands + 0.01f;
            Ui.CreateRect("Shade", ground, new Vector2(0, y0), new Vector2(1, y1)).AddImage(Color.Lerp(GroundTop, GroundBottom, (i + 0.5f) / groundBands));
        }
        Ui.CreateRect("Ember", canvas, new Vector2(0, HorizonY - 0.003f), new Vector2(1, HorizonY + 0.002f)).AddImage(Ember);

        // The column: shields in front of slanted spears, stepping across the plain.
        var column = Ui.CreateRect("Column", canvas, new Vector2(0, ColumnY), new Vector2(0, ColumnY), pivot: new Vector2(0, 1));
        var soldiers = new RectTransform[ColumnSize];
        for (int i = 0; i < ColumnSize; i++)
        {
            var soldier = Ui.CreateAt("Soldier", column, Vector2.Zero, new Vector2(i * SoldierSpacing, 0), new Vector2(150, 240), new Vector2(0.5f, 1));
            Ui.CreateAt("Spear", soldier, new Vector2(0.5f, 1), new Vector2(28, -72), new Vector2(190, 190), new Vector2(0.5f, 1)).AddImage(Silhouette, "icon_spear");
            Ui.CreateAt("Shield", soldier, new Vector2(0.5f, 1), new Vector2(-10, 0), new Vector2(145, 145), new Vector2(0.5f, 1)).AddImage(Silhouette, "icon_shield");
            soldiers[i] = soldier;
        }

        // A soft glow behind the emblem and the name, then the emblem: a shield over a spear.
        Ui.CreateAt("Glow", canvas, new Vector2(0.5f, 0.37f), Vector2.Zero, new Vector2(1300, 1100), new Vector2(0.5f)).AddImage(GlowColor, "shadow");
        var emblem = Ui.CreateAt("Emblem", canvas, new Vector2(0.5f, 0.265f), Vector2.Zero, new Vector2(300, 300), new Vector2(0.5f));
        var emblemGroup = emblem.GameObject.AddComponent<CanvasGroup>();
        // The spear's shaft runs through the middle of its picture a little left and below the centre; shift it so the
        // shaft crosses behind the shield's boss.
        Ui.CreateAt("Spear", emblem, new Vector2(0.5f), new Vector2(26, -35), new Vector2(440, 440), new Vector2(0.5f)).AddImage(Color.White, "icon_spear");
        Ui.CreateAt("Shield", emblem, new Vector2(0.5f), Vector2.Zero, new Vector2(230, 230), new Vector2(0.5f)).AddImage(Color.White, "icon_shield");

        // The name on one or two lines (the second word larger), ivory with a gold rim.
        int space = title.IndexOf(' ');
        var lines = space > 0 ? new[] { title[..space], title[(space + 1)..] } : new[] { title };
        var titleParts = new (RectTransform rect, CanvasGroup group)[lines.Length];
        for (int i = 0; i < lines.Length; i++)
        {
            float y = lines.Length == 1 ? 0.45f : 0.418f + i * 0.072f;
            float size = lines.Length == 1 ? 150f : (i == 0 ? 128f : 172f);
            var rect = Ui.CreateAt(i == 0 ? "Title" : "Title" + (i + 1), canvas, new Vector2(0.5f, y), Vector2.Zero, new Vector2(1040, size * 1.15f), new Vector2(0.5f));
            var label = rect.AddText(lines[i].ToUpperInvariant(), size);
            label.Color = TitleColor;
            label.EffectColor = TitleRim;
            titleParts[i] = (rect, rect.GameObject.AddComponent<CanvasGroup>());
        }
        var divider = Ui.CreateAt("Divider", canvas, new Vector2(0.5f, 0.532f), Vector2.Zero, new Vector2(440, 8), new Vector2(0.5f));
        divider.AddImage(Palette.Gold.WithAlpha(0.9f), "rounded");
        var tagline = Ui.CreateAt("Tagline", canvas, new Vector2(0.5f, 0.568f), Vector2.Zero, new Vector2(1000, 70), new Vector2(0.5f));
        var taglineLabel = tagline.AddText(subtitle, 44f);
        taglineLabel.Color = SubtitleColor;
        var taglineGroup = tagline.GameObject.AddComponent<CanvasGroup>();

        // The entrance, in fractions of the clip: stars and the column first, the emblem drops in with a bounce,
        // the name lands line by line, the divider draws out, the subtitle rises into place; the last fifth holds.
        var clip = new AnimationClip("SplashIn", duration);
        clip.Procedure = (_, t) =>
        {
            starGroup.Alpha = MathX.InverseLerp(0f, 0.35f, t);
            for (int i = 0; i < starImages.Length; i++)
            {
                float twinkle = 0.75f + 0.25f * MathF.Sin(t * duration * 5f + i * 1.7f);
                starImages[i].Color = StarColor.WithAlpha(twinkle * MathX.InverseLerp(i % 5 * 0.05f, i % 5 * 0.05f + 0.2f, t));
            }

            float march = EasingCurves.Evaluate(Easing.OutSine, MathX.InverseLerp(0f, 1f, t));
            column.AnchoredPosition = new Vector2(-ColumnSize * SoldierSpacing + march * 1250f, 0);
            for (int i = 0; i < soldiers.Length; i++)
            {
                float step = MathF.Abs(MathF.Sin(t * duration * 6f + i * 0.9f));
                soldiers[i].AnchoredPosition = new Vector2(i * SoldierSpacing, -step * 10f);
            }

            emblemGroup.Alpha = MathX.InverseLerp(0.02f, 0.16f, t);
            emblem.Transform.LocalScale = Uniform(0.25f + 0.75f * EasingCurves.Evaluate(Easing.OutBack, MathX.InverseLerp(0.02f, 0.3f, t)));

            for (int i = 0; i < titleParts.Length; i++)
            {
                float from = 0.1f + i * 0.07f;
                titleParts[i].group.Alpha = MathX.InverseLerp(from, from + 0.12f, t);
                titleParts[i].rect.Transform.LocalScale = Uniform(1.35f - 0.35f * EasingCurves.Evaluate(Easing.OutCubic, MathX.InverseLerp(from, from + 0.2f, t)));
            }

            float draw = EasingCurves.Evaluate(Easing.OutCubic, MathX.InverseLerp(0.32f, 0.5f, t));
            divider.Transform.LocalScale = new Vector3(draw, 1f, 1f);

            taglineGroup.Alpha = MathX.InverseLerp(0.38f, 0.56f, t);
            tagline.AnchoredPosition = new Vector2(0, 26f * (1f - EasingCurves.Evaluate(Easing.OutCubic, MathX.InverseLerp(0.38f, 0.6f, t))));
        };

        var animator = root.AddComponent<Animator>();
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        animator.Controller = AnimatorController.Single(clip);
        var controller = new SplashScreenController { splashAnimator = animator };
        root.AddComponent(controller);
        return controller;
    }

    public const string DefaultSubtitle = "hold the line";

    private const int StarCount = 46;
    private const int ColumnSize = 8;
    private const float SoldierSpacing = 170f;
    private const float ColumnY = 0.9f;
    private const float HorizonY = 0.74f;

    // Every backdrop colour stays below (60, 60, 80) of 255: the splash is a dark screen.
    private static readonly Color NightTop = new(0.02f, 0.03f, 0.09f);
    private static readonly Color NightMid = new(0.05f, 0.08f, 0.19f);
    private static readonly Color NightLow = new(0.12f, 0.13f, 0.29f);
    private static readonly Color GroundTop = new(0.075f, 0.07f, 0.12f);
    private static readonly Color GroundBottom = new(0.015f, 0.015f, 0.03f);
    private static readonly Color MoonColor = new(0.78f, 0.75f, 0.62f);
    private static readonly Color HillColor = new(0.055f, 0.065f, 0.14f);
    private static readonly (float x, float w, float h)[] Hills = { (0.08f, 900, 260), (0.55f, 1100, 190), (0.95f, 800, 300) };
    private static readonly Color Ember = new(0.55f, 0.3f, 0.16f, 0.85f);
    private static readonly Color StarColor = new(0.62f, 0.66f, 0.78f);
    private static readonly Color Silhouette = new(0.16f, 0.18f, 0.3f);
    private static readonly Color GlowColor = new(0.2f, 0.26f, 0.5f, 0.22f);
    private static readonly Color TitleColor = new(1f, 0.96f, 0.86f);
    private static readonly Color TitleRim = new(0.72f, 0.45f, 0.08f, 1f);
    private static readonly Color SubtitleColor = new(0.86f, 0.78f, 0.58f);

    /// <summary>The sky in bands from deep night at the top to a paler blue at the horizon.</summary>
    private static void BuildSky(RectTransform backdrop)
    {
        const int bands = 24;
        for (int i = 0; i < bands; i++)
        {
            float y0 = HorizonY * i / bands, y1 = HorizonY * (i + 1) / bands + 0.002f;
            Ui.CreateRect("Sky", backdrop, new Vector2(0, y0), new Vector2(1, y1)).AddImage(SkyAt(HorizonY * (i + 0.5f) / bands));
        }
    }

    /// <summary>The sky's colour at a height of the screen (0 at the top).</summary>
    private static Color SkyAt(float y)
    {
        float k = Math.Clamp(y / HorizonY, 0f, 1f);
        return k < 0.55f ? Color.Lerp(NightTop, NightMid, k / 0.55f) : Color.Lerp(NightMid, NightLow, (k - 0.55f) / 0.45f);
    }

    private static Vector3 Uniform(float s) => new(s, s, 1f);
}
