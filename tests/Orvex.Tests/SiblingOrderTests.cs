/*
 * Checks the order and indices that nodes report for their siblings after destroys, moves and
 * reorders. The random test applies each operation to the engine and to a Model made of plain
 * lists, and AssertSame compares the two from time to time. DestroyImmediate acts at once but
 * Destroy waits for RunFrames, so the model has to drop its objects at the same moments as the
 * engine. The other tests use fixed cases: mass destruction, what a child sees in OnDestroy, and a
 * node replaced by a RectNode.
 */
namespace Orvex.Tests;

/// <summary>Sibling order after many destroys and moves, against plain lists that do the same by search and shift.</summary>
public sealed class SiblingOrderTests : EngineTest
{
    /// <summary>
    /// Children has keys only for the three parents made at the start. Other objects never receive
    /// children, so SiblingsOf finds a list for each of them.
    /// </summary>
    sealed class Model
    {
        public readonly List<SceneObject> Roots = new();
        public readonly Dictionary<SceneObject, List<SceneObject>> Children = new();

        /// <summary>
        /// Returns the live list, which callers edit. It follows the engine's current parent, so it
        /// has to be called before the object is moved.
        /// </summary>
        public List<SceneObject> SiblingsOf(SceneObject obj) =>
            obj.Node.Parent is { } parent ? Children[parent.SceneObject] : Roots;
    }

    /// <summary>
    /// Checks both directions, from index to node and from node to index, since either could go
    /// wrong alone. The scene may hold no roots besides the model's.
    /// </summary>
    static void AssertSame(Model model, Scene scene)
    {
        Assert.Equal(model.Roots.Select(o => o.Name), scene.GetRootObjects().Select(o => o.Name));
        Assert.Equal(model.Roots.Count, scene.RootCount);
        foreach ((SceneObject parent, List<SceneObject> children) in model.Children)
        {
            if (!parent.IsAlive)
            {
                continue;
            }
            Assert.Equal(children.Count, parent.Node.ChildCount);
            for (int i = 0; i < children.Count; i++)
            {
                Assert.Same(children[i].Node, parent.Node.GetChild(i));
                Assert.Equal(i, children[i].Node.GetSiblingIndex());
            }
        }
        for (int i = 0; i < model.Roots.Count; i++)
        {
            Assert.Equal(i, model.Roots[i].Node.GetSiblingIndex());
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Random_destroys_moves_and_reorders_keep_the_order_plain_lists_keep(int seed)
    {
        var random = new Random(seed);
        var model = new Model();
        var parents = new List<SceneObject>();
        for (int p = 0; p < 3; p++)
        {
            var parent = new SceneObject("P" + p);
            parents.Add(parent);
            model.Roots.Add(parent);
            model.Children[parent] = new List<SceneObject>();
        }
        int made = 0;
        var pendingDestroys = new List<SceneObject>();
        for (int step = 0; step < 3_000; step++)
        {
            // Leaves out the three parents, which are therefore never moved or destroyed. Objects
            // waiting for a delayed destroy are still included, so they can be moved, reordered or
            // destroyed again in the meantime.
            var all = model.Children.Values.SelectMany(c => c).Concat(model.Roots.Where(r => !parents.Contains(r))).ToList();
            int action = random.Next(10);
            // Actions 0 to 2 create, 3 and 4 destroy at once, 5 destroys later, 6 to 8 move or
            // reorder, and 9 only checks an index.
            if (action < 3 || all.Count == 0)
            {
                string name = "O" + made++;
                if (random.Next(4) == 0)
                {
                    model.Roots.Add(new SceneObject(name));
                }
                else
                {
                    SceneObject parent = parents[random.Next(parents.Count)];
                    model.Children[parent].Add(new SceneObject(name, parent.Node));
                }
                // A creating step skips the frame and the comparison below, so the check after the
                // loop is what covers the last steps for certain.
                continue;
            }
            SceneObject obj = all[random.Next(all.Count)];
            // Taken before the switch, because after SetParent the same call would return the new
            // parent's list.
            List<SceneObject> siblings = model.SiblingsOf(obj);
            switch (action)
            {
                case 3:
                case 4:
                    EngineObject.DestroyImmediate(obj);
                    siblings.Remove(obj);
                    break;
                case 5:
                    // Destroyed at the end of the frame; until then it stays in place.
                    EngineObject.Destroy(obj);
                    pendingDestroys.Add(obj);
                    break;
                case 6:
                    {
                        SceneObject parent = parents[random.Next(parents.Count)];
                        obj.Node.SetParent(parent.Node, random.Next(2) == 0);
                        // Setting the parent an object already has keeps its place; only a real
                        // change moves it to the end of the new list. The random flag passed to
                        // SetParent must not affect the order.
                        if (siblings != model.Children[parent])
                        {
                            siblings.Remove(obj);
                            model.Children[parent].Add(obj);
                        }
                        break;
                    }
                case 7:
                    obj.Node.SetParent(null);
                    if (siblings != model.Roots)
                    {
                        siblings.Remove(obj);
                        model.Roots.Add(obj);
                    }
                    break;
                case 8:
                    {
                        // Goes past both ends on purpose, since the upper bound is exclusive: with
                        // 4 siblings the index runs from -2 to 5.
                        int index = random.Next(-2, siblings.Count + 2);
                        obj.Node.SetSiblingIndex(index);
                        siblings.Remove(obj);
                        // Clamped after the removal, when the list is one shorter. With 4
                        // siblings, index 5 becomes 3, the last place, and -2 becomes 0.
                        siblings.Insert(Math.Clamp(index, 0, siblings.Count), obj);
                        break;
                    }
                default:
                    Assert.Equal(siblings.IndexOf(obj), obj.Node.GetSiblingIndex());
                    break;
            }
            // Frames are rare, so several delayed destroys pile up and are carried out together.
            if (random.Next(50) == 0)
            {
                Engine.RunFrames(1, 0.016f);
                foreach (SceneObject gone in pendingDestroys)
                {
                    // Every list is tried because the object may have moved since Destroy was
                    // called, or already be gone; removing an absent object does nothing.
                    model.Roots.Remove(gone);
                    foreach (List<SceneObject> children in model.Children.Values)
                    {
                        children.Remove(gone);
                    }
                }
                pendingDestroys.Clear();
            }
            if (step % 97 == 0)
            {
                AssertSame(model, Scenes.ActiveScene);
            }
        }
        AssertSame(model, Scenes.ActiveScene);
    }

    [Fact]
    public void Destroying_most_of_many_children_from_the_middle_keeps_the_rest_in_order()
    {
        var parent = new SceneObject("Parent");
        var children = new List<SceneObject>();
        for (int i = 0; i < 20_000; i++)
        {
            children.Add(new SceneObject("C" + i, parent.Node));
        }
        var kept = new List<SceneObject>();
        for (int i = 0; i < children.Count; i++)
        {
            // Keeps C3, C10, C17 and so on, 2,857 of 20,000, so each survivor has removed siblings
            // before it.
            if (i % 7 == 3)
            {
                kept.Add(children[i]);
            }
            else
            {
                EngineObject.Destroy(children[i]);
            }
        }
        Engine.RunFrames(1, 0.016f);

        Assert.Equal(kept.Count, parent.Node.ChildCount);
        Assert.Equal(kept.Select(o => o.Name), Enumerable.Range(0, kept.Count).Select(i => parent.Node.GetChild(i).Name));
        Assert.Equal(kept.Count - 1, kept[^1].Node.GetSiblingIndex());
        // A newcomer must get the index after the survivors, 2,857, and not one that still counts
        // the destroyed children.
        var late = new SceneObject("Late", parent.Node);
        Assert.Equal(kept.Count, late.Node.GetSiblingIndex());
    }

    sealed class SiblingReader : Behaviour
    {
        public static readonly List<string> Seen = new();

        protected override void OnDestroy()
        {
            // The child is still attached while OnDestroy runs, so Parent is set; this reader must
            // not be put on a root object.
            Node parent = Node.Parent!;
            Seen.Add($"{Name}@{Node.GetSiblingIndex()}/{parent.ChildCount}:" + string.Join(",", Enumerable.Range(0, parent.ChildCount).Select(i => parent.GetChild(i).Name)));
        }
    }

    [Fact]
    public void A_child_being_destroyed_still_sees_itself_among_its_siblings_and_those_destroyed_before_it_are_gone()
    {
        // The list is static and outlives a test, so old entries would spoil the comparison.
        SiblingReader.Seen.Clear();
        var parent = new SceneObject("Parent");
        var children = Enumerable.Range(0, 4).Select(i => new SceneObject("C" + i, parent.Node)).ToList();
        foreach (SceneObject child in children)
        {
            child.AddComponent<SiblingReader>();
        }
        EngineObject.Destroy(children[2]);
        EngineObject.Destroy(children[0]);
        EngineObject.DestroyImmediate(children[3]);
        Engine.RunFrames(1, 0.016f);

        // C3 comes first although it was destroyed last in the code, because DestroyImmediate does
        // not wait for the frame. The frame then takes C2 and C0 in the order of their Destroy
        // calls, and the count each one sees falls from 4 to 3 to 2.
        Assert.Equal(["C3@3/4:C0,C1,C2,C3", "C2@2/3:C0,C1,C2", "C0@0/2:C0,C1"], SiblingReader.Seen);
        Assert.Equal(["C1"], Enumerable.Range(0, parent.Node.ChildCount).Select(i => parent.Node.GetChild(i).Name));
    }

    [Fact]
    public void Converting_a_node_into_a_rect_keeps_its_place_after_gaps_were_left_before_it()
    {
        var parent = new SceneObject("Parent");
        var children = Enumerable.Range(0, 6).Select(i => new SceneObject("C" + i, parent.Node)).ToList();
        EngineObject.DestroyImmediate(children[1]);
        EngineObject.DestroyImmediate(children[3]);
        RectNode rect = children[4].AddComponent<RectNode>();

        // With C1 and C3 gone the order is C0, C2, C4, C5, so the new RectNode must stand at index
        // 2 and not at C4's former 4.
        Assert.Same(rect, parent.Node.GetChild(2));
        Assert.Equal(2, rect.GetSiblingIndex());
        Assert.Equal(["C0", "C2", "C4", "C5"], Enumerable.Range(0, 4).Select(i => parent.Node.GetChild(i).Name));
    }
}
