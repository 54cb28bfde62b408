using System.Numerics;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Tests.Scene;

/// <summary>A whole scene held as one template (a scene file's shape), copied in and taken out.</summary>
[Collection("World")]
public sealed class SceneTemplateTests : EngineTestBase
{
    private sealed class Pointer : Component
    {
        public SceneObject? target;
    }

    [Fact]
    public void InstantiateScene_DuringABuild_ChildrenBecomeRootsInOrderPointingAtEachOthersCopiesAndWakeWithTheScene()
    {
        var journal = new List<string>();
        var scene = SceneObject.CreateTemplate("Scene");
        var a = SceneObject.CreateTemplate("A", scene.Transform);
        a.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        // The copy's journal is its own list; what it saw when it woke goes to the test's.
        a.AddComponent<Probe>().OnAwake = p => journal.Add("awake with " + string.Join(",", p.SceneObject.World.Roots.Select(r => r.Name)));
        var b = SceneObject.CreateTemplate("B", scene.Transform);
        b.AddComponent<Pointer>().target = a;
        world.SetBuildList(new[] { new SceneDefinition("one", w =>
        {
            w.InstantiateScene(scene);
            // Nothing of the scene wakes before the whole scene is built.
            journal.Add("built");
        }) });

        world.LoadScene(0);

        Assert.Equal(new[] { "A", "B" }, world.Roots.Select(r => r.Name));
        Assert.Equal(new Vector3(1f, 2f, 3f), world.Roots[0].Transform.Position);
        Assert.Same(world.Roots[0], world.Roots[1].GetComponent<Pointer>()!.target);
        Assert.Equal(new[] { "built", "awake with A,B" }, journal);
        Assert.Null(world.Find("Scene"));
    }

    [Fact]
    public void SceneAsTemplate_TakenWhileBuilding_HoldsTheRootsAsBuiltAndLeavesTheSceneAsItWas()
    {
        SceneObject? taken = null;
        var journal = new List<string>();
        world.SetBuildList(new[] { new SceneDefinition("one", w =>
        {
            var kept = new SceneObject("Kept");
            kept.KeepAcrossLoads();
            var a = new SceneObject("A");
            var p = a.AddComponent<Probe>();
            p.Journal = journal;
            p.Label = "a";
            new SceneObject("B").AddComponent<Pointer>().target = a;
            taken = w.SceneAsTemplate("Scene");
        }) });

        world.LoadScene(0);

        Assert.True(taken!.IsTemplate);
        Assert.Equal(new[] { "A", "B" }, Enumerable.Range(0, taken.Transform.ChildCount).Select(i => taken.Transform.GetChild(i).SceneObject.Name));
        Assert.Same(taken.Transform.GetChild(0).SceneObject, taken.Transform.GetChild(1).SceneObject.GetComponent<Pointer>()!.target);
        // The scene still has its own objects, woken once; the copy never wakes.
        Assert.Equal(new[] { "Kept", "A", "B" }, world.Roots.Select(r => r.Name).OrderBy(n => n == "Kept" ? 0 : 1));
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, journal);
    }
}
