using Engine;

namespace Morvelt.Brisko;

/// <summary>
/// Checks for the references a scene or template must give a component. A missing one is a configuration error
/// raised when the component starts, naming the object's place in the scene and the field, rather than a feature
/// (steering, the start of the level) that silently never works.
/// </summary>
public static class SceneReferences
{
    /// <summary><paramref name="value"/>, which the field <paramref name="field"/> of <paramref name="owner"/> holds;
    /// unset or destroyed is a <see cref="BriskoCommonException"/>.</summary>
    public static T Require<T>(this Component owner, T? value, string field) where T : class
    {
        if (value is null || value is EngineObject { IsDestroyed: true })
            throw new BriskoCommonException(Where(owner) + ": " + field + " is not set. Set it in the scene or template that builds this object.");
        return value;
    }

    /// <summary>The <typeparamref name="T"/> on the owner's own object, which it keeps in <paramref name="field"/>;
    /// none is a <see cref="BriskoCommonException"/>.</summary>
    public static T RequireOnObject<T>(this Component owner, string field) where T : class =>
        owner.GetComponent<T>() ?? throw new BriskoCommonException(
            Where(owner) + ": " + field + " needs a " + typeof(T).GetFormattedName() + " on the same object. Add one in the scene or template that builds this object.");

    private static string Where(Component owner) => owner.GetType().GetFormattedName() + " on '" + owner.Transform.HierarchyPath + "'";
}
