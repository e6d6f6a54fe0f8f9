/*
 * Checks the small component helpers: actions tied to a lifecycle moment, routine hosts, scene
 * look-ups and a search through generic base types. Each test builds its own objects and advances
 * frames with Step where timing matters. The scene and the routine hosts are shared static state,
 * so the unload test takes its references before the scene goes away.
 */
using System.Collections;
using Engine;
using Morvelt.Brisko;
using TestSupport;

namespace Framework.Tests;

public sealed class ComponentHelperTests : WorldTest
{
    private sealed class Counting : InitActionComponent
    {
        public int count;
        public override void PerformAction() => count++;
    }

    /// <summary>
    /// Each row gives the count after one activation and two off-and-on cycles. Activated acts on
    /// every one, so 1 + 2 = 3; Created and Started act once in the object's life.
    /// </summary>
    [Theory]
    [InlineData(ComponentInitEventType.Created, 1)]
    [InlineData(ComponentInitEventType.Activated, 3)]
    [InlineData(ComponentInitEventType.Started, 1)]
    public void InitActionComponent_acts_at_the_chosen_moment(ComponentInitEventType when, int expectedAfterTwoReactivations)
    {
        var parent = new GameObject("parent");
        // The parent is inactive while the component is added, so no lifecycle moment passes
        // before actionTime is set.
        parent.SetActive(false);
        var go = new GameObject("host", parent.Transform);
        var c = go.AddComponent<Counting>();
        c.actionTime = when;
        parent.SetActive(true);
        Assert.Equal(when == ComponentInitEventType.Started ? 0 : 1, c.count); // Started waits for the first frame
        Step();
        go.SetActive(false); go.SetActive(true);
        go.SetActive(false); go.SetActive(true);
        Step();
        Assert.Equal(expectedAfterTwoReactivations, c.count);
    }

    /// <summary>
    /// Endless routine that logs one number per resume and then waits for the next frame, so the
    /// length of the log is the number of times it ran.
    /// </summary>
    private static IEnumerator Ticks(List<int> log)
    {
        for (int i = 0; ; i++) { log.Add(i); yield return null; }
    }

    [Fact]
    public void Global_host_survives_scene_unload_and_scene_host_dies_with_its_scene()
    {
        var global = new List<int>();
        var scoped = new List<int>();
        Ticks(global).StartRoutineInGlobalHost();
        Ticks(scoped).StartRoutineInSceneHost();
        var firstHost = SceneRoutineHost.Instance;
        Assert.Same(GlobalRoutineHost.Instance, GlobalRoutineHost.Instance);
        Assert.Same(SceneManager.PersistentScene, GlobalRoutineHost.Instance.GameObject.Scene);
        Step(2);
        SceneManager.UnloadNow(SceneManager.ActiveScene);
        // Taken after the unload, so any later growth would mean the routine outlived its host.
        int scopedCount = scoped.Count;
        Step(2);
        // One tick at the start plus two steps before the unload and two after.
        Assert.Equal(5, global.Count);
        Assert.Equal(scopedCount, scoped.Count);
        Assert.False(EngineObject.Exists(firstHost));
        // Asking for the instance again creates a new host in the scene that is active now.
        Assert.NotSame(firstHost, SceneRoutineHost.Instance);
        Assert.Same(SceneManager.ActiveScene, SceneRoutineHost.Instance.GameObject.Scene);
    }

    [Fact]
    public void Scene_helpers_treat_missing_and_destroyed_objects_as_empty()
    {
        var root = new GameObject("root");
        var a = new GameObject("a", root.Transform) { Tag = "T" };
        var a1 = new GameObject("a1", a.Transform) { Tag = "T" };
        var b = new GameObject("b", root.Transform);
        var b1 = new GameObject("b1", b.Transform) { Tag = "T", Layer = 3 };
        Assert.Equal(new[] { a.Transform, a1.Transform, b1.Transform }, root.Transform.GetChildsWithTag("T"));
        Assert.Equal(new[] { b1.Transform }, root.Transform.GetChildsWithLayer(3));
        b.SetActive(false); // inactive descendants are left out of the component form
        // Sorted by name so that the check does not depend on search order. b1 also carries the
        // tag but sits under the inactive b.
        Assert.Equal(new[] { a.Transform, a1.Transform }, root.Transform.GetComponentsInChildrenWithTag<Transform>("T").OrderBy(t => t.Name));
        Assert.Empty(root.Transform.GetComponentsInChildrenWithLayer<Transform>(3));
        b.SetActive(true);

        Assert.Same(a.Transform, a.MaybeNode());
        Assert.Same(a.Transform, a.Transform.MaybeGetComponent<Transform>());
        Assert.Equal("a", a.Maybe(g => g.Name, "none"));
        // The variable still holds a non-null C# reference after this, so the helpers have to
        // recognise a destroyed object and not only null.
        EngineObject.DestroyImmediate(a);
        Assert.Null(a.MaybeNode());
        Assert.Null(a.Transform.MaybeSceneObject());
        // The cast picks the GameObject overload, since a bare null has no type to choose by.
        Assert.Null(((GameObject?)null).MaybeGetComponent(typeof(Transform)));
        Assert.Equal("none", a.Maybe(g => g.Name, "none"));
    }

    private class Base<T> { }
    private class Mid : Base<int> { }
    private sealed class Leaf : Mid { }

    [Fact]
    public void TryGetClosedGenericAncestorType_walks_up_the_bases()
    {
        Assert.True(typeof(Leaf).TryGetClosedGenericAncestorType(typeof(Base<>), out var closed));
        Assert.Equal(typeof(Base<int>), closed);
        // Reuses the variable that holds Base<int>, so the null below shows that a failed search
        // overwrites the old result.
        Assert.False(typeof(string).TryGetClosedGenericAncestorType(typeof(Base<>), out closed));
        Assert.Null(closed);
    }
}
