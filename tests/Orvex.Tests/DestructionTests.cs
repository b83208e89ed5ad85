/*
 * Pins down when engine objects really go away and what goes with them. Destroy acts at the end of
 * the frame, or once a delay in game time is over, while DestroyImmediate acts within the call.
 * The tests step the engine with RunFrames and look at IsAlive, Exists, lookups and the lifecycle
 * calls that Probe writes to its static Events list, which is cleared where only later calls
 * matter. Small nested behaviours destroy objects from inside Update and OnDestroy, to cover
 * destruction while the engine is going through its callbacks.
 */
namespace Orvex.Tests;

public sealed class DestructionTests : EngineTest
{
    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_DestroyImmediate_does_not()
    {
        var later = new SceneObject("Later");
        var now = new SceneObject("Now");

        EngineObject.Destroy(later);
        EngineObject.DestroyImmediate(now);

        Assert.True(later.IsAlive);
        Assert.True(EngineObject.Exists(later));
        Assert.False(now.IsAlive);
        Assert.False(EngineObject.Exists(now));
        Assert.DoesNotContain(now, Scenes.ActiveScene.GetRootObjects());

        Engine.RunFrames(1, 0.1f);
        Assert.False(later.IsAlive);
        Assert.Empty(Scenes.ActiveScene.GetRootObjects());
    }

    [Fact]
    public void Destroy_called_during_Update_still_lets_LateUpdate_run_that_frame()
    {
        var obj = new SceneObject("A");
        // Added before Probe, whose Update and LateUpdate must still run after the request. Two
        // frames are run, but only one Update is expected, because the object is gone when the
        // first frame ends.
        obj.AddComponent<DestroysItselfInUpdate>();
        obj.AddComponent<Probe>();
        Engine.RunFrames(2, 0.1f);
        Assert.Equal(["A.Awake", "A.OnEnable", "A.Start", "A.Update", "A.LateUpdate", "A.OnDisable", "A.OnDestroy"], Probe.Events);
        Assert.False(obj.IsAlive);
    }

    sealed class DestroysItselfInUpdate : Behaviour
    {
        protected override void Update() => Destroy(SceneObject);
    }

    [Fact]
    public void Destroying_an_object_destroys_its_children_components_and_node()
    {
        var parent = new SceneObject("P");
        var child = new SceneObject("C", parent.Node);
        Counter counter = child.AddComponent<Counter>();
        Node childNode = child.Node;

        EngineObject.DestroyImmediate(parent);

        // Only the parent was passed in; the child, its component and its node have to follow
        // through the hierarchy.
        Assert.All(new EngineObject[] { parent, child, counter, childNode }, o => Assert.False(EngineObject.Exists(o)));
        Assert.Null(SceneObject.Find("C"));
    }

    [Fact]
    public void Destroyed_object_keeps_its_name_but_refuses_use()
    {
        var obj = new SceneObject("Gone");
        EngineObject.DestroyImmediate(obj);
        Assert.Equal("Gone", obj.Name);
        Assert.Throws<InvalidOperationException>(() => obj.AddComponent<Counter>());
        Assert.Throws<InvalidOperationException>(() => obj.SetActive(false));
        Assert.False(EngineObject.Exists(null));
    }

    [Fact]
    public void Destroying_a_component_removes_only_it()
    {
        var obj = new SceneObject("A");
        Probe probe = obj.AddComponent<Probe>();
        Counter counter = obj.AddComponent<Counter>();
        // Awake and OnEnable already ran inside AddComponent; clearing them leaves only what
        // happens from the Destroy call on.
        Probe.Events.Clear();

        EngineObject.Destroy(probe);
        Assert.Same(probe, obj.GetComponent<Probe>());
        Engine.RunFrames(1, 0.1f);

        Assert.Null(obj.GetComponent<Probe>());
        Assert.False(probe.IsAlive);
        Assert.True(obj.IsAlive);
        Assert.Same(counter, obj.GetComponent<Counter>());
        // A component waiting for destruction is still a full member of the frame: it even gets
        // its first Start before OnDisable and OnDestroy.
        Assert.Equal(["A.Start", "A.Update", "A.LateUpdate", "A.OnDisable", "A.OnDestroy"], Probe.Events);
    }

    [Fact]
    public void Destroy_with_a_delay_uses_game_time()
    {
        var obj = new SceneObject("A");
        EngineObject.Destroy(obj, 1f);
        // Slowed down after the delay was set, so the delay has to be counted in scaled time as it
        // passes. Each 0.5 s frame adds 0.25 s, and the fourth reaches exactly 1 s, which is
        // enough.
        Time.TimeScale = 0.5f;

        Engine.RunFrames(3, 0.5f);
        Assert.True(obj.IsAlive, "0.75 s of game time have passed");
        Engine.RunFrames(1, 0.5f);
        Assert.False(obj.IsAlive, "1 s of game time has passed");
    }

    [Fact]
    public void A_node_cannot_be_destroyed_on_its_own()
    {
        var obj = new SceneObject("A");
        Assert.Throws<InvalidOperationException>(() => EngineObject.Destroy(obj.Node));
        Assert.Throws<InvalidOperationException>(() => EngineObject.DestroyImmediate(obj.Node));
        // Both calls throw without having touched the node.
        Assert.True(obj.Node.IsAlive);
    }

    [Fact]
    public void Handlers_that_destroy_other_objects_during_teardown_are_safe()
    {
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        a.AddComponent<DestroysOnDestroy>().Other = b;
        b.AddComponent<Probe>();
        Probe.Events.Clear();

        // OnDestroy of A asks for B's destruction while the end-of-frame teardown is running. Only
        // one frame is run, so that request must be handled in the same teardown and not be left
        // for the next frame.
        EngineObject.Destroy(a);
        Engine.RunFrames(1, 0.1f);

        Assert.False(b.IsAlive);
        Assert.Contains("B.OnDestroy", Probe.Events);
    }

    sealed class DestroysOnDestroy : Behaviour
    {
        /// <summary>
        /// Must be set before the object is destroyed, since OnDestroy passes it on without a null
        /// check.
        /// </summary>
        public SceneObject? Other;

        protected override void OnDestroy() => Destroy(Other!);
    }

    [Fact]
    public void Destroying_many_behaviours_during_Update_skips_their_Update()
    {
        // Created before the victims, because the test relies on its Update running first; a
        // victim updated earlier would count 1.
        var killer = new SceneObject("Killer").AddComponent<DestroysVictimsImmediately>();
        Counter[] victims = Enumerable.Range(0, 5).Select(i => new SceneObject($"V{i}").AddComponent<Counter>()).ToArray();
        killer.Victims = victims;
        Engine.RunFrames(2, 0.1f);
        Assert.All(victims, v => Assert.Equal(0, v.Updates));
    }

    sealed class DestroysVictimsImmediately : Behaviour
    {
        public Counter[] Victims = [];

        protected override void Update()
        {
            foreach (Counter victim in Victims)
            {
                // The victims are already dead in the second frame, so each is destroyed only
                // once.
                if (victim.IsAlive)
                {
                    DestroyImmediate(victim.SceneObject);
                }
            }
        }
    }
}
