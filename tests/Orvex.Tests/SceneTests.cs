/*
 * Exercises loading, unloading and searching of scenes through the static Scenes and SceneObject.
 * Describe registers a scene made of templates, a test loads it by name, and the probes on its
 * roots record into the shared Probe.Events which handlers ran and in what order. Tests that care
 * about one step clear that list just before it, so the exact comparison afterwards also rules out
 * calls to objects that should be left alone.
 */
using System.Collections;

namespace Orvex.Tests;

public sealed class SceneTests : EngineTest
{
    /// <summary>
    /// Roots are named like "Level.Root0" and carry a Probe; children are plain objects without
    /// one, so only roots show up in Probe.Events. Building the description records nothing,
    /// because its objects are templates that do not wake.
    /// </summary>
    static SceneDescription Describe(string name, int roots, int childrenPerRoot = 0)
    {
        var description = new SceneDescription(name);
        for (int r = 0; r < roots; r++)
        {
            SceneObject root = description.AddRoot($"{name}.Root{r}");
            root.AddComponent<Probe>();
            for (int c = 0; c < childrenPerRoot; c++)
            {
                new SceneObject($"{name}.Root{r}.Child{c}", root.Node);
            }
        }
        Scenes.Register(description);
        return description;
    }

    [Fact]
    public void Loading_additively_keeps_the_loaded_scenes_and_wakes_the_new_objects_inside_the_call()
    {
        var existing = new SceneObject("Existing");
        Describe("Level", 2);

        Scene level = Scenes.Load("Level", LoadSceneMode.Additive);

        // No frame has run yet, so these calls happened inside Load. Each root gets Awake and
        // OnEnable before the next root begins.
        Assert.Equal(["Level.Root0.Awake", "Level.Root0.OnEnable", "Level.Root1.Awake", "Level.Root1.OnEnable"], Probe.Events);
        Assert.True(level.IsLoaded);
        // Counts the initial scene and Level.
        Assert.Equal(2, Scenes.LoadedCount);
        Assert.True(existing.IsAlive);
        Assert.Same(level, Scenes.GetLoadedScene("Level"));
        Assert.Equal(["Level.Root0", "Level.Root1"], level.GetRootObjects().Select(o => o.Name));
        Assert.NotSame(level, Scenes.ActiveScene);
    }

    [Fact]
    public void Loading_single_replaces_the_loaded_scenes_but_not_the_survivors()
    {
        var doomed = new SceneObject("Doomed");
        var survivor = new SceneObject("Survivor");
        survivor.AddComponent<Probe>();
        var survivorChild = new SceneObject("SurvivorChild", survivor.Node);
        EngineObject.DontDestroyOnLoad(survivor);
        Describe("Next", 1);
        // Cleared once the survivor is awake and moved, so the exact list at the end also shows
        // that the load sends it no OnDisable, OnDestroy or second Awake.
        Probe.Events.Clear();

        Scene next = Scenes.Load("Next");

        Assert.False(doomed.IsAlive);
        Assert.True(survivor.IsAlive);
        Assert.True(survivorChild.IsAlive);
        Assert.Same(Scenes.Persistent, survivor.Scene);
        Assert.Same(Scenes.Persistent, survivorChild.Scene);
        Assert.Same(next, Scenes.ActiveScene);
        // The persistent scene holds two objects here and is still not counted.
        Assert.Equal(1, Scenes.LoadedCount);
        Assert.Equal(["Next.Root0.Awake", "Next.Root0.OnEnable"], Probe.Events);
    }

    [Fact]
    public void Unloading_by_name_destroys_that_scene_only_and_survivors_live_on()
    {
        var main = new SceneObject("InMain");
        Describe("Extra", 1);
        Scene extra = Scenes.Load("Extra", LoadSceneMode.Additive);
        SceneObject extraRoot = extra.GetRootObjects()[0];
        // Extra is loaded but not yet active, so this object goes into the initial scene and
        // outlives the unload. The one created after SetActiveScene goes into Extra.
        var rescued = new SceneObject("Rescued");
        Scenes.SetActiveScene(extra);
        var alsoInExtra = new SceneObject("AlsoInExtra");
        // Passing a component moves the whole object that carries it out of Extra.
        EngineObject.DontDestroyOnLoad(alsoInExtra.AddComponent<Counter>());
        Probe.Events.Clear();

        Assert.True(Scenes.Unload("Extra"));

        Assert.False(extraRoot.IsAlive);
        Assert.False(extra.IsLoaded);
        Assert.Equal(["Extra.Root0.OnDisable", "Extra.Root0.OnDestroy"], Probe.Events);
        Assert.True(main.IsAlive);
        Assert.True(rescued.IsAlive);
        Assert.True(alsoInExtra.IsAlive);
        // Extra was the active scene, so unloading it must hand that role back to a scene that is
        // still loaded.
        Assert.Equal(SceneWorld.InitialSceneName, Scenes.ActiveScene.Name);
        Engine.RunFrames(2, 0.1f);
        Assert.Equal(2, alsoInExtra.GetComponent<Counter>()!.Updates);
    }

    /// <summary>
    /// The first name matches no loaded scene; the second is the only one loaded, and the count
    /// must stay at 1.
    /// </summary>
    [Theory]
    [InlineData("Nowhere")]
    [InlineData(SceneWorld.InitialSceneName)]
    public void Unloading_a_scene_that_is_not_loaded_or_the_last_one_is_refused_with_a_warning(string name)
    {
        Assert.False(Scenes.Unload(name));
        Assert.Contains(Logs, l => l.Type == LogType.Warning && l.Message.Contains(name));
        Assert.Equal(1, Scenes.LoadedCount);
    }

    [Fact]
    public void Loading_an_unregistered_scene_names_it()
    {
        var error = Assert.Throws<ArgumentException>(() => Scenes.Load("Missing"));
        Assert.Contains("'Missing'", error.Message);
    }

    [Fact]
    public void Async_loading_spreads_over_frames_reports_progress_and_wakes_everything_at_the_end()
    {
        // Each root with its children makes half a frame's quota, so four roots take two frames
        // and progress reads 0, 0.5 and 1. With a quota of 100, that is 4 roots of 50 objects
        // each.
        int perRoot = SceneLoadOperation.ObjectsPerFrame / 2;
        Describe("Big", 4, perRoot - 1);
        var waiter = new SceneObject("Waiter").AddComponent<WaitsForLoad>();
        Probe.Events.Clear();

        SceneLoadOperation operation = Scenes.LoadAsync("Big", LoadSceneMode.Additive);
        waiter.Begin(operation);
        var progress = new List<float> { operation.Progress };
        while (!operation.IsDone)
        {
            // Checked before each frame while the load is pending: objects already created must
            // stay asleep until the last one is there.
            Assert.Empty(Probe.Events);
            Engine.RunFrames(1, 0.1f);
            progress.Add(operation.Progress);
        }

        Assert.Equal([0f, 0.5f, 1f], progress);
        // Four roots with one probe each, giving Awake and OnEnable; the children have no probe.
        Assert.Equal(8, Probe.Events.Count);
        Assert.True(operation.Scene.IsLoaded);
        // The load ends in the second frame and the waiting task resumes in that same frame, not
        // one later.
        Assert.Equal(2, waiter.ResumedAtFrame);
        Assert.Equal(4, operation.Scene.RootCount);
    }

    sealed class WaitsForLoad : Behaviour
    {
        /// <summary>
        /// Stays -1 until the wait is over, which no real frame number can equal.
        /// </summary>
        public int ResumedAtFrame = -1;

        public void Begin(SceneLoadOperation operation) => StartTask(Wait(operation));

        IEnumerator Wait(SceneLoadOperation operation)
        {
            yield return operation;
            ResumedAtFrame = Time.FrameCount;
        }
    }

    [Fact]
    public void Find_returns_active_objects_by_name_or_path_in_every_loaded_scene_and_the_survivors()
    {
        var root = new SceneObject("UIRoot");
        // Moving the root first means the children created under it belong to the survivors as
        // well, so the searches below must look beyond the loaded scenes.
        EngineObject.DontDestroyOnLoad(root);
        var panel = new SceneObject("Panel", root.Node);
        var hidden = new SceneObject("Hidden", root.Node);
        hidden.SetActive(false);
        Describe("Level", 1);
        Scenes.Load("Level", LoadSceneMode.Additive);
        SceneObject.CreateTemplate("TemplateOnly");

        Assert.Same(root, SceneObject.Find("UIRoot"));
        Assert.Same(panel, SceneObject.Find("Panel"));
        Assert.Same(panel, SceneObject.Find("UIRoot/Panel"));
        Assert.Same(panel, SceneObject.Find("/UIRoot/Panel"));
        Assert.Equal("Level.Root0", SceneObject.Find("Level.Root0")?.Name);
        // An inactive object is found neither by its name nor by its full path, and a template is
        // not found at all.
        Assert.Null(SceneObject.Find("Hidden"));
        Assert.Null(SceneObject.Find("UIRoot/Hidden"));
        Assert.Null(SceneObject.Find("TemplateOnly"));
        // A path runs from parent to child, so the reversed order matches nothing even though both
        // names exist.
        Assert.Null(SceneObject.Find("Panel/UIRoot"));
    }

    [Fact]
    public void DontDestroyOnLoad_on_a_child_warns_and_leaves_it_where_it_is()
    {
        var parent = new SceneObject("Parent");
        var child = new SceneObject("Child", parent.Node);
        EngineObject.DontDestroyOnLoad(child);
        // Only a root can be moved on its own; the child stays in its parent's scene and the call
        // warns instead of throwing.
        Assert.Same(Scenes.ActiveScene, child.Scene);
        Assert.Contains(Logs, l => l.Type == LogType.Warning && l.Message.Contains("'Child'"));
    }

    [Fact]
    public void The_scene_description_is_left_as_it_was()
    {
        SceneDescription description = Describe("Level", 1, 2);
        Scenes.Load("Level", LoadSceneMode.Additive);
        Scenes.Unload("Level");
        // The second load shows that the first one copied the description. Had it moved the
        // objects out, unloading would have destroyed them and the two children would be missing
        // here.
        Scene again = Scenes.Load("Level", LoadSceneMode.Additive);
        Assert.True(description.Roots[0].IsTemplate);
        Assert.Equal(2, description.Roots[0].Node.ChildCount);
        Assert.Equal(2, again.GetRootObjects()[0].Node.ChildCount);
    }
}
