namespace Engine;

/// <summary>
/// The player's text size: every interface label and 3D label is drawn <see cref="Scale"/> times its designed size
/// (1, 1.25 or 1.5). Layouts that must keep larger text inside the screen read it too.
/// </summary>
public static class UiText
{
    private static float _scale = 1f;

    static UiText() => ProcessState.RegisterReset(static () => _scale = 1f);

    public static float Scale
    {
        get => _scale;
        set => _scale = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 2f) : 1f;
    }
}
