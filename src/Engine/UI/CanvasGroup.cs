namespace Engine;

/// <summary>
/// Fades and locks a whole branch of the interface. Nested groups multiply their alpha and AND their flags,
/// unless a group ignores its parents. A disabled group has no effect.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    public float Alpha { get => _alpha; set => _alpha = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f); }

    /// <summary>Buttons in the branch respond only when every group above them is interactable.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, elements in the branch are transparent to pointers: presses go to whatever lies below.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Stops the multiplication at this group: groups above it no longer count.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The combined effect of every group on <paramref name="t"/> and above it.</summary>
    public static GroupState Effective(Transform t)
    {
        var state = GroupState.Open;
        for (var p = t; p is not null; p = p.Parent)
        {
            var g = p.GameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.Enabled) continue;
            state = state.Combine(g);
            if (g.IgnoreParentGroups) break;
        }
        return state;
    }
}

/// <summary>What the canvas groups above an element allow: alpha factor, interaction and pointer blocking.</summary>
public readonly record struct GroupState(float Alpha, bool Interactable, bool BlocksRaycasts)
{
    public static GroupState Open => new(1f, true, true);

    public GroupState Combine(CanvasGroup g) =>
        new(Alpha * g.Alpha, Interactable && g.Interactable, BlocksRaycasts && g.BlocksRaycasts);
}
