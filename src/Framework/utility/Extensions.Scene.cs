/*
 * Lets callers reach scene objects, nodes and components through references that may be null or
 * destroyed, searches node trees by tag or layer, and runs routines on a host. The component
 * lookups first pass through MaybeSceneObject and then use the GameObject forms, so a missing link
 * anywhere gives null instead of an exception. The tree searches share CollectDescendants, and the
 * component searches share FilterFast. A routine is stopped through the same host that started it,
 * so the start and stop helpers are used in matching pairs.
 */
using System.Collections;
using Engine;

namespace Morvelt.Brisko;

/// <summary>Helpers over scene objects, nodes, components and routines.</summary>
public static partial class Extensions
{
    /// <summary>The getter applied to the object when it exists (not null, not destroyed), else <paramref name="defaultValue"/>.</summary>
    public static TResult Maybe<TObj, TResult>(this TObj? obj, Func<TObj, TResult> getter, TResult defaultValue) where TObj : EngineObject =>
        EngineObject.Exists(obj) ? getter(obj!) : defaultValue;

    /// <summary>
    /// Attachment is checked before GameObject is read, so a component that exists but sits on no
    /// object also gives null.
    /// </summary>
    public static GameObject? MaybeSceneObject(this Component? component) =>
        EngineObject.Exists(component) && component!.IsAttached ? component.GameObject : null;

    public static Transform? MaybeNode(this Component? component) => component.MaybeSceneObject()?.Transform;

    public static Transform? MaybeNode(this GameObject? gameObject) => EngineObject.Exists(gameObject) ? gameObject!.Transform : null;

    public static T? MaybeGetComponent<T>(this GameObject? gameObject) where T : class =>
        EngineObject.Exists(gameObject) ? gameObject!.GetComponent<T>() : null;

    public static T? MaybeGetComponent<T>(this Component? component) where T : class => component.MaybeSceneObject().MaybeGetComponent<T>();

    /// <summary>
    /// Takes the first match in the object's component order. A base class or interface matches
    /// too, and components already destroyed are skipped.
    /// </summary>
    public static Component? MaybeGetComponent(this GameObject? gameObject, Type componentType)
    {
        if (!EngineObject.Exists(gameObject)) return null;
        foreach (var c in gameObject!.Components)
            if (componentType.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public static Component? MaybeGetComponent(this Component? component, Type componentType) =>
        component.MaybeSceneObject().MaybeGetComponent(componentType);

    /// <summary>Walks <paramref name="type"/> and its bases upward to the first closed form of <paramref name="openGenericType"/>.</summary>
    public static bool TryGetClosedGenericAncestorType(this Type type, Type openGenericType, out Type? closedType)
    {
        // Starts at the type itself and follows BaseType only, so interfaces are not found: for a
        // class derived from List<int>, asking for List<> gives List<int>, but asking for IList<>
        // gives false.
        for (Type? t = type; t is not null; t = t.BaseType)
        {
            if (t.IsGenericType && t.GetGenericTypeDefinition() == openGenericType)
            {
                closedType = t;
                return true;
            }
        }
        closedType = null;
        return false;
    }

    /// <summary>Every descendant with the tag, depth first: a child, then its matching descendants, then the next child.</summary>
    public static List<Transform> GetChildsWithTag(this Transform node, string tag)
    {
        var result = new List<Transform>();
        // The starting node is not tested itself, only what lies below it.
        CollectDescendants(node, t => t.GameObject.Tag == tag, result);
        return result;
    }

    public static List<Transform> GetChildsWithLayer(this Transform node, int layer)
    {
        var result = new List<Transform>();
        CollectDescendants(node, t => t.GameObject.Layer == layer, result);
        return result;
    }

    /// <summary>
    /// A child that fails the match is still descended into, so matches under it are found.
    /// Recursion goes as deep as the tree, and match must not change the children while they are
    /// walked by index.
    /// </summary>
    private static void CollectDescendants(Transform node, Func<Transform, bool> match, List<Transform> result)
    {
        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (match(child)) result.Add(child);
            CollectDescendants(child, match, result);
        }
    }

    /// <summary>Components of type T on the node and its active descendants whose object has the tag; the order is not kept.</summary>
    public static List<T> GetComponentsInChildrenWithTag<T>(this Component component, string tag) where T : class =>
        FilterFast(component.GetComponentsInChildren<T>(), c => (c as Component)?.GameObject.Tag == tag);

    /// <summary>
    /// A result that is not a Component yields a null layer, which equals no int, so it is dropped.
    /// </summary>
    public static List<T> GetComponentsInChildrenWithLayer<T>(this Component component, int layer) where T : class =>
        FilterFast(component.GetComponentsInChildren<T>(), c => (c as Component)?.GameObject.Layer == layer);

    /// <summary>
    /// Edits the given list in place and returns it. Going from the back matters because
    /// RemoveAtFast fills the hole with the last element, which has already been tested: dropping b
    /// from [a, b, c, d] moves d to index 1, leaving [a, d, c], and only a is still to be checked.
    /// </summary>
    private static List<T> FilterFast<T>(List<T> list, Func<T, bool> keep)
    {
        for (int i = list.Count - 1; i >= 0; i--)
            if (!keep(list[i])) list.RemoveAtFast(i);
        return list;
    }

    public static Routine StartRoutineIn(this IEnumerator routine, Behaviour host) => host.StartCoroutine(routine);

    public static void StopRoutineIn(this Routine? routine, Behaviour host) => host.StopCoroutine(routine);

    public static Routine StartRoutineInGlobalHost(this IEnumerator routine) => routine.StartRoutineIn(GlobalRoutineHost.Instance);

    /// <summary>
    /// Reading Instance makes the host when there is none, so even a stop can create it.
    /// </summary>
    public static void StopRoutineInGlobalHost(this Routine? routine) => routine.StopRoutineIn(GlobalRoutineHost.Instance);

    public static Routine StartRoutineInSceneHost(this IEnumerator routine) => routine.StartRoutineIn(SceneRoutineHost.Instance);

    /// <summary>
    /// The host is that of the scene active at this call, so stop a routine while the scene it was
    /// started in is still the active one.
    /// </summary>
    public static void StopRoutineInSceneHost(this Routine? routine) => routine.StopRoutineIn(SceneRoutineHost.Instance);
}
