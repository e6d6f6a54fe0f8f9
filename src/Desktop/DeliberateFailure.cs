using Engine;

namespace Desktop;

/// <summary>The --fail-at flag: a behaviour, kept across scene loads, that throws from its every-frame callback in the
/// frame asked for, so the error report can be tried on the real program.</summary>
internal sealed class DeliberateFailure : Behaviour
{
    private int _frame;

    public static void Add(int frame)
    {
        var go = new GameObject(nameof(DeliberateFailure));
        go.AddComponent<DeliberateFailure>()._frame = frame;
        EngineObject.DontDestroyOnLoad(go);
    }

    protected override void Update()
    {
        if (Time.FrameCount >= _frame)
            throw new InvalidOperationException($"a deliberate failure in frame {Time.FrameCount}, asked for with --fail-at");
    }
}
