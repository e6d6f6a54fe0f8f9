using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>
/// One frame of animation for an army: every soldier's animator advances a looping walk-and-throw clip with three
/// keyframed tracks and a release event, under a float speed multiplier that changes now and then.
/// Run: dotnet run -c Release --project bench/Bench -- --filter '*AnimatorBench*' --job short
/// </summary>
[MemoryDiagnoser]
public class AnimatorBench
{
    [Params(100, 1000)]
    public int Animators;

    private Animator[] _animators = null!;
    private int _frame;
    public int Releases;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        World.Reset();
        var clip = new AnimationClip("throw", 0.8f, loop: true)
            .AddTrack("Body/ArmR", TrackProperty.LocalEuler, TrackInterpolation.Smooth,
                new Keyframe(0, Vector3.Zero), new Keyframe(0.6f, new Vector3(-120, 0, 0)), new Keyframe(1, Vector3.Zero))
            .AddTrack("Body", TrackProperty.LocalPosition, TrackInterpolation.Linear,
                new Keyframe(0, Vector3.Zero), new Keyframe(0.5f, new Vector3(0, 0.05f, 0)), new Keyframe(1, Vector3.Zero))
            .AddTrack("Body/ArmL", TrackProperty.LocalEuler, TrackInterpolation.Linear,
                new Keyframe(0, Vector3.Zero), new Keyframe(1, new Vector3(0, 0, 20)));
        clip.AddEvent(0.6f, _ => Releases++);
        var controller = new AnimatorController().AddFloat("throwSpeed", 1f).AddBool("isRunStart").AddBool("isThrowStart");
        var idle = controller.AddState("Idle", new AnimationClip("idle", 1f, loop: true));
        var throwing = controller.AddState("Throw", clip, speedParameter: "throwSpeed");
        idle.AddTransition(throwing).WhenTrue("isThrowStart");

        _animators = new Animator[Animators];
        for (int i = 0; i < Animators; i++)
        {
            var go = new GameObject("soldier");
            var body = new GameObject("Body", go.Transform);
            new GameObject("ArmR", body.Transform);
            new GameObject("ArmL", body.Transform);
            var a = go.AddComponent<Animator>();
            a.Controller = controller;
            a.SetBool("isThrowStart", true);
            a.SetFloat("throwSpeed", 1 + (i % 5) * 0.5f);
            _animators[i] = a;
        }
    }

    [Benchmark]
    public void Frame()
    {
        bool change = ++_frame % 30 == 0;
        var list = _animators;
        for (int i = 0; i < list.Length; i++)
        {
            if (change) list[i].SetFloat(Animator.StringToHash("throwSpeed"), 1 + ((i + _frame) % 5) * 0.5f);
            list[i].Tick(1 / 60f);
        }
    }
}

/// <summary>
/// The interface of a pre-game level screen: HUD, a shop of two tab panels with seven buttons of four parts each,
/// an end panel under a hidden canvas group, a full-screen tap area. Measures building the draw list (done once per
/// drawn frame) and hit-testing a press (done once per pointer event).
/// Run: dotnet run -c Release --project bench/Bench -- --filter '*UiBench*' --job short
/// </summary>
[MemoryDiagnoser]
public class UiBench
{
    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        World.Reset();
        Screen.Width = 540;
        Screen.Height = 960;
        var input = Ui.CreateCanvas("input", -1);
        Ui.CreateStretched("tap", input).AddImage(Color.Clear);
        var hud = Ui.CreateCanvas("hud");
        var top = Ui.CreateRect("top", hud, new Vector2(0, 0), new Vector2(1, 0), Vector2.Zero, new Vector2(0, 200));
        top.AddImage(new Color(0, 0, 0, 0.3f));
        Ui.CreateStretched("title", top).AddText("Level 7", 72);
        var gold = Ui.CreateAt("gold", top, new Vector2(1, 0.5f), new Vector2(-40, 0), new Vector2(260, 90), new Vector2(1, 0.5f));
        gold.AddImage(Color.Black, "rounded");
        Ui.CreateAt("coin", gold, new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(70, 70), new Vector2(0, 0.5f)).AddImage(Color.Yellow, "coin");
        Ui.CreateStretched("amount", gold).AddText("1234", 56, TextAlignH.Right);
        var shop = Ui.CreateRect("shop", hud, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -520), Vector2.Zero);
        shop.AddImage(new Color(0.1f, 0.1f, 0.2f, 0.8f), "rounded");
        for (int tab = 0; tab < 2; tab++)
        {
            var panel = Ui.CreateStretched("panel" + tab, shop);
            panel.Transform.LocalScale = tab == 0 ? Vector3.One : new Vector3(0, 1, 1);
            for (int b = 0; b < 7; b++)
            {
                var btn = Ui.CreateAt("btn" + b, panel, new Vector2(b / 7f + 1 / 14f, 0.5f), Vector2.Zero, new Vector2(140, 380));
                btn.AddImage(Color.White, "rounded");
                btn.AddButton(() => { });
                Ui.CreateAt("icon", btn, new Vector2(0.5f, 0.25f), Vector2.Zero, new Vector2(100, 100)).AddImage(Color.White, "icon_spear");
                Ui.CreateAt("name", btn, new Vector2(0.5f, 0.55f), Vector2.Zero, new Vector2(140, 40)).AddText("Firerate", 28);
                Ui.CreateAt("lvl", btn, new Vector2(0.5f, 0.7f), Vector2.Zero, new Vector2(140, 40)).AddText("Lvl 3", 28);
                Ui.CreateAt("price", btn, new Vector2(0.5f, 0.85f), Vector2.Zero, new Vector2(140, 40)).AddText("250", 32);
            }
        }
        var end = Ui.CreateStretched("end", hud);
        var group = end.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        group.BlocksRaycasts = false;
        end.AddImage(new Color(0, 0, 0, 0.6f));
        Ui.CreateAt("next", end, new Vector2(0.5f, 0.7f), Vector2.Zero, new Vector2(500, 160)).AddButton();
        World.Step(0);
    }

    [Benchmark]
    public int BuildDrawList() => UiDrawList.Build().Count;

    [Benchmark]
    public Graphic? RaycastShopButton() => EventSystem.RaycastTopmost(new Vector2(60, 880));
}
