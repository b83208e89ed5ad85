/*
 * Plays one seeded scenario twice, first laying out only what is pending and then forcing every
 * controlled element, and compares the two runs as text. Play builds the scenario, takes a
 * snapshot of the fresh tree and another after each step of edits. The comparison only means
 * something while both runs make the same choices, so the edits branch on the tree's structure,
 * components and active state, not on laid-out sizes. The engine is restarted between the runs,
 * and the snapshots, being plain strings, outlive that.
 */
using System.Text;
using Orvex.UI;

namespace Orvex.Tests.UI;

/// <summary>
/// Layout that redoes only what a change touches, against laying out every element again, over random
/// trees of groups, fitters, layout elements and texts and random edits of them: every rectangle the same
/// to the last bit after every edit.
/// </summary>
public sealed class IncrementalLayoutTests : LayoutTest
{
    public IncrementalLayoutTests() => TestFonts.UseGameChain();

    /// <summary>
    /// Builds a tree and edits it, every choice drawn from one seeded random source, so that two runs with one
    /// seed build and edit the same tree. Fitters only sit on children of the root, which never gets a layout
    /// group: a group that does not size a child along an axis but reads the size the child's own fitter
    /// sets after it, gives another result on a second full pass, so there a full pass is no yardstick.
    /// </summary>
    sealed class Scenario
    {
        static readonly Vector2[] s_points = [new(0, 0), new(0.5f, 0.5f), new(0, 1), new(1, 1), new(1, 0)];
        static readonly Vector2[] s_pivots = [new(0.5f, 0.5f), new(0, 1), new(1, 0), new(0.25f, 0.75f)];
        static readonly string[] s_texts = ["", "Gold", "A longer label that wraps", "商店 Shop", "<b>x</b> 12"];

        /// <summary>
        /// Each draw shifts the ones after it, so adding, removing or reordering a draw gives every
        /// seed another tree. Both runs would still agree, but a seed noted from an earlier failure
        /// would no longer reproduce it.
        /// </summary>
        readonly Random _random;
        /// <summary>
        /// Holds what Grow made, without the root, so a random pick cannot land on the root.
        /// Destroyed nodes stay in it until the next Edit removes them.
        /// </summary>
        readonly List<RectNode> _nodes = new();
        /// <summary>
        /// Only counts up, so names stay unique after nodes are destroyed, and a snapshot path
        /// points to one node.
        /// </summary>
        int _made;

        public Scenario(int seed)
        {
            _random = new Random(seed);
            Root = new SceneObject("Root").AddComponent<RectNode>();
            Root.SizeDelta = new Vector2(800, 600);
            int count = _random.Next(2, 5);
            for (int i = 0; i < count; i++)
            {
                Grow(Root, 1, fitters: true);
            }
        }

        public RectNode Root { get; }

        /// <summary>What each edit did, for the message of a failure.</summary>
        public List<string> Edits { get; } = new();

        int Pick(int count) => _random.Next(count);

        /// <summary>
        /// Next excludes its upper bound, so the + 1 makes max itself possible: Value(80) - 40
        /// gives whole numbers from -40 to 40.
        /// </summary>
        float Value(int max) => _random.Next(max + 1);

        float Maybe(int max) => _random.Next(3) == 0 ? -1f : Value(max);

        T Any<T>(IReadOnlyList<T> items) => items[Pick(items.Count)];

        /// <summary>
        /// Depth is 1 for a child of the root. Groups stop at depth 3 and children at depth 4,
        /// which ends the recursion; Edit may still grow a childless node at depth 5.
        /// </summary>
        void Grow(RectNode parent, int depth, bool fitters)
        {
            RectNode rect = new SceneObject("N" + _made++, parent).AddComponent<RectNode>();
            _nodes.Add(rect);
            // One node in three is stretched, where the size delta is added to the span of the
            // anchors and may be negative. The others have both anchors on one point, where the
            // size delta is the size itself and so starts at 0.
            if (Pick(3) == 0)
            {
                rect.AnchorMin = new Vector2(0, Pick(2) * 0.5f);
                rect.AnchorMax = new Vector2(1, 1);
                rect.SizeDelta = new Vector2(Value(80) - 40, Value(80) - 40);
            }
            else
            {
                Vector2 anchor = Any(s_points);
                rect.AnchorMin = anchor;
                rect.AnchorMax = anchor;
                rect.SizeDelta = new Vector2(Value(200), Value(200));
            }
            rect.Pivot = Any(s_pivots);
            rect.AnchoredPosition = new Vector2(Value(40) - 20, Value(40) - 20);
            SceneObject obj = rect.SceneObject;
            bool group = depth < 4 && Pick(2) == 0;
            if (group)
            {
                AddGroup(obj);
            }
            if (Pick(5) < 2)
            {
                EditElement(obj.AddComponent<LayoutElement>());
            }
            // Keeps text and group apart only at creation: Edit can add a group to a node that
            // already has a text.
            if (!group && Pick(6) == 0)
            {
                Text text = obj.AddComponent<Text>();
                text.Font = TestFonts.Inter;
                text.FontSize = 12 + Pick(3) * 4;
                text.Value = Any(s_texts);
            }
            if (fitters && Pick(5) < 2)
            {
                ContentSizeFitter fitter = obj.AddComponent<ContentSizeFitter>();
                fitter.HorizontalFit = (ContentSizeFitter.FitMode)Pick(3);
                fitter.VerticalFit = (ContentSizeFitter.FitMode)Pick(3);
            }
            if (fitters && Pick(5) == 0)
            {
                AspectRatioFitter aspect = obj.AddComponent<AspectRatioFitter>();
                aspect.Mode = AspectRatioFitter.AspectMode.WidthControlsHeight;
                aspect.AspectRatio = 0.5f + Pick(4) * 0.5f;
            }
            int children = depth >= 4 ? 0 : Pick(group ? 5 : 3);
            for (int i = 0; i < children; i++)
            {
                Grow(rect, depth + 1, fitters: false);
            }
        }

        void AddGroup(SceneObject obj)
        {
            // EditGroup and EditGrid change one setting, or one related pair, per call, so a new
            // group starts out with its other settings at their defaults.
            switch (Pick(3))
            {
                case 0:
                    EditGroup(obj.AddComponent<HorizontalLayoutGroup>());
                    break;
                case 1:
                    EditGroup(obj.AddComponent<VerticalLayoutGroup>());
                    break;
                default:
                    EditGrid(obj.AddComponent<GridLayoutGroup>());
                    break;
            }
        }

        void EditElement(LayoutElement element)
        {
            switch (Pick(5))
            {
                case 0:
                    element.MinWidth = Maybe(60);
                    element.MinHeight = Maybe(60);
                    break;
                case 1:
                    element.PreferredWidth = Maybe(150);
                    break;
                case 2:
                    element.PreferredHeight = Maybe(150);
                    break;
                case 3:
                    element.FlexibleWidth = Maybe(2);
                    element.FlexibleHeight = Maybe(2);
                    break;
                default:
                    // True one time in six, so a later edit that lands here more often brings an
                    // ignored element back into the layout than takes it out.
                    element.IgnoreLayout = Pick(6) == 0;
                    break;
            }
        }

        void EditGroup(HorizontalOrVerticalLayoutGroup group)
        {
            // Six outcomes for five branches: 4 and 5 both reach the default, so alignment changes
            // twice as often as any other setting.
            switch (Pick(6))
            {
                case 0:
                    group.Spacing = Value(10);
                    break;
                case 1:
                    // C# evaluates arguments from left to right, so the four draws fall on the
                    // same sides in both runs.
                    group.Padding = new RectOffset((int)Value(8), (int)Value(8), (int)Value(8), (int)Value(8));
                    break;
                case 2:
                    group.ChildControlWidth = Pick(2) == 0;
                    group.ChildControlHeight = Pick(2) == 0;
                    break;
                case 3:
                    group.ChildForceExpandWidth = Pick(2) == 0;
                    group.ChildForceExpandHeight = Pick(2) == 0;
                    break;
                default:
                    group.ChildAlignment = (TextAnchor)Pick(9);
                    break;
            }
        }

        void EditGrid(GridLayoutGroup grid)
        {
            switch (Pick(5))
            {
                case 0:
                    // Cells measure 10 to 70 along each axis, so a grid never gets an empty cell
                    // from here.
                    grid.CellSize = new Vector2(10 + Value(60), 10 + Value(60));
                    break;
                case 1:
                    grid.Spacing = new Vector2(Value(6), Value(6));
                    break;
                case 2:
                    grid.Constraint = (GridLayoutGroup.GridConstraint)Pick(3);
                    grid.ConstraintCount = 1 + Pick(3);
                    break;
                case 3:
                    grid.StartCorner = (GridLayoutGroup.Corner)Pick(4);
                    grid.StartAxis = (GridLayoutGroup.Axis)Pick(2);
                    break;
                default:
                    grid.ChildAlignment = (TextAnchor)Pick(9);
                    break;
            }
        }

        /// <summary>Makes one random change; the root and the fitted children of the root are never moved.</summary>
        public void Edit()
        {
            // Case 6 destroys without touching this list, so dead nodes have to go before one is
            // picked.
            _nodes.RemoveAll(n => !n.IsAlive);
            // Case 6 can empty the tree over time. A new branch is grown in place of the edit,
            // with fitters allowed because it hangs directly under the root.
            if (_nodes.Count == 0)
            {
                Grow(Root, 1, fitters: true);
                return;
            }
            RectNode node = Any(_nodes);
            SceneObject obj = node.SceneObject;
            int kind = Pick(13);
            // Logged before the switch, so an edit that ends up changing nothing, such as kind 10
            // on a node without a text, is listed too.
            Edits.Add($"{kind} on {node.Name}");
            switch (kind)
            {
                case 0:
                case 1:
                    if (obj.GetComponent<LayoutElement>() is { } element)
                    {
                        EditElement(element);
                    }
                    else if (!obj.ActiveInHierarchy || Pick(2) == 0)
                    {
                        EditElement(obj.AddComponent<LayoutElement>());
                    }
                    break;
                case 2:
                    // An existing group is edited and a new one is added only where there is none,
                    // so a node does not collect several groups that would fight over the same
                    // children.
                    if (obj.GetComponent<HorizontalOrVerticalLayoutGroup>() is { } group)
                    {
                        EditGroup(group);
                    }
                    else if (obj.GetComponent<GridLayoutGroup>() is { } grid)
                    {
                        EditGrid(grid);
                    }
                    else
                    {
                        AddGroup(obj);
                    }
                    break;
                case 3:
                    // A group's children keep anchors and positions that code gives them until the group lays
                    // out again, where a full layout would put them back at once: only sizes and pivots of
                    // those are edited.
                    bool placedByGroup = node.Parent!.SceneObject.GetComponents<LayoutGroup>().Any(g => g.IsActiveAndEnabled);
                    // For a node placed by a group, 1 and 3 match no case and the edit does
                    // nothing. The number is drawn either way.
                    switch (Pick(4))
                    {
                        case 0:
                            node.SizeDelta = new Vector2(Value(200), Value(200));
                            break;
                        case 1 when !placedByGroup:
                            node.AnchoredPosition = new Vector2(Value(40) - 20, Value(40) - 20);
                            break;
                        case 2:
                            node.Pivot = Any(s_pivots);
                            break;
                        case 3 when !placedByGroup:
                            node.AnchorMax = Pick(2) == 0 ? node.AnchorMin : Vector2.One;
                            break;
                    }
                    break;
                case 4:
                    obj.SetActive(!obj.ActiveSelf);
                    break;
                case 5:
                    if (Depth(node) < 5)
                    {
                        Grow(node, Depth(node) + 1, fitters: false);
                    }
                    break;
                case 6:
                    if (node.Parent != Root || Pick(4) == 0)
                    {
                        EngineObject.DestroyImmediate(obj);
                    }
                    break;
                case 7:
                    {
                        RectNode target = Pick(5) == 0 ? Root : Any(_nodes);
                        // Children of the root may carry fitters and must stay there, so they are
                        // not given another parent; a node moved to the root stays for the same
                        // reason. A target below the node would close a loop. Only the target's
                        // depth is limited, so a branch moved under depth 4 lands at 5 with its
                        // own children at 6.
                        if (node.Parent != Root && !target.IsChildOf(node) && Depth(target) < 5)
                        {
                            node.SetParent(target, worldPositionStays: Pick(2) == 0);
                        }
                        break;
                    }
                case 8:
                    // With three children the index runs from 0 to 3, so one past the last sibling
                    // is tried as well.
                    node.SetSiblingIndex(Pick(node.Parent!.ChildCount + 1));
                    break;
                case 9:
                    {
                        List<Behaviour> components = obj.GetComponents<Behaviour>().ToList();
                        if (components.Count > 0)
                        {
                            // Draws from whatever behaviours the node has, enabled or not, so a
                            // component switched off here can be switched on again by a later
                            // edit.
                            Behaviour component = Any(components);
                            component.Enabled = !component.Enabled;
                        }
                        break;
                    }
                case 10:
                    if (obj.GetComponent<Text>() is { } text)
                    {
                        text.Value = Any(s_texts);
                    }
                    break;
                case 11:
                    // Ignores the node picked above, although the log names it: the change reaches
                    // the tree through the root's stretched children.
                    Root.SizeDelta = new Vector2(300 + Value(600), 300 + Value(600));
                    break;
                default:
                    if (obj.GetComponent<AspectRatioFitter>() is { } aspect)
                    {
                        aspect.AspectRatio = 0.5f + Pick(4) * 0.5f;
                    }
                    break;
            }
        }

        static int Depth(Node node)
        {
            int depth = 0;
            // Counts ancestors, so a child of the root gives 1, the same numbering that Grow uses.
            for (Node? n = node.Parent; n is not null; n = n.Parent)
            {
                depth++;
            }
            return depth;
        }
    }

    /// <summary>Lays out every element with a layout controller as a root of its own, parents first.</summary>
    static void LayOutEverything(RectNode root)
    {
        // Filled completely before the first rebuild, so the walk does not depend on what a
        // rebuild changes.
        var controlled = new List<(int Depth, RectNode Rect)>();
        void Collect(RectNode rect, int depth)
        {
            if (rect.SceneObject.ActiveInHierarchy && rect.SceneObject.GetComponents<Component>().Any(c => c is ILayoutController && ((Behaviour)c).IsActiveAndEnabled))
            {
                controlled.Add((depth, rect));
            }
            for (int i = 0; i < rect.ChildCount; i++)
            {
                // A child that is not a RectNode ends the walk on that branch, here and in
                // Snapshot alike.
                if (rect.GetChild(i) is RectNode child)
                {
                    Collect(child, depth + 1);
                }
            }
        }
        Collect(root, 0);
        // A parent's layout can set the size from which a child's own layout starts, so the child
        // has to come later. OrderBy is stable, which keeps elements of equal depth in tree order.
        foreach ((_, RectNode rect) in controlled.OrderBy(c => c.Depth))
        {
            LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
        }
    }

    /// <summary>
    /// The hexadecimal bits make the comparison exact: 0 and -0 compare equal as floats but read
    /// 00000000 and 80000000 here. The decimals are for whoever reads the failure.
    /// </summary>
    static string Bits(Vector2 v) => $"{BitConverter.SingleToInt32Bits(v.X):X8}:{BitConverter.SingleToInt32Bits(v.Y):X8}({v.X},{v.Y})";

    /// <summary>
    /// Lists inactive elements too, each parent before its children and siblings in order, so a
    /// difference in order or parentage shows as well. The local position stands beside the
    /// anchored one to catch a placement that was not brought up to date.
    /// </summary>
    static List<string> Snapshot(RectNode root)
    {
        var lines = new List<string>();
        void Walk(RectNode rect, string path)
        {
            Vector3 local = rect.LocalPosition;
            lines.Add($"{path} min {Bits(rect.AnchorMin)} max {Bits(rect.AnchorMax)} pivot {Bits(rect.Pivot)} size {Bits(rect.SizeDelta)} pos {Bits(rect.AnchoredPosition)} local {Bits(new Vector2(local.X, local.Y))}");
            for (int i = 0; i < rect.ChildCount; i++)
            {
                if (rect.GetChild(i) is RectNode child)
                {
                    Walk(child, path + "/" + child.Name);
                }
            }
        }
        Walk(root, root.Name);
        return lines;
    }

    /// <summary>
    /// Refers to the log of the latest Play, so after both runs it is that of the full layout;
    /// equal seeds make equal edits, so it describes the incremental run too.
    /// </summary>
    List<string> _edits = new();

    List<List<string>> Play(int seed, int edits, bool incremental)
    {
        var scenario = new Scenario(seed);
        _edits = scenario.Edits;
        var snapshots = new List<List<string>>();
        // Step 0 lays out the tree as built, so the result holds edits + 1 snapshots.
        for (int step = 0; step <= edits; step++)
        {
            if (step > 0)
            {
                // Every third step makes three edits before one layout, so changes that pile up
                // are covered too: 300 steps make 100 * 3 + 200 * 1 = 500 calls of Edit.
                int count = 1 + (step % 3 == 0 ? 2 : 0);
                for (int i = 0; i < count; i++)
                {
                    scenario.Edit();
                }
                // The failure message looks this entry up by its exact text, so both strings have
                // to change together.
                scenario.Edits.Add($"-- laid out after step {step}");
            }
            if (incremental)
            {
                // Nothing here says what was edited: the changes themselves must have queued their
                // elements, and one that did not shows up as a difference.
                LayoutRebuilder.RebuildPending();
            }
            else
            {
                LayOutEverything(scenario.Root);
            }
            snapshots.Add(Snapshot(scenario.Root));
        }
        return snapshots;
    }

    public static TheoryData<int> Seeds() => new(Enumerable.Range(1, 60));

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Laying_out_what_changed_gives_every_rectangle_a_full_layout_gives(int seed)
    {
        const int Edits = 300;
        List<List<string>> incremental = Play(seed, Edits, incremental: true);
        Restart();
        // Repeats what the constructor did for the first run, so that both runs measure texts with
        // the same fonts.
        TestFonts.UseGameChain();
        List<List<string>> full = Play(seed, Edits, incremental: false);

        for (int step = 0; step <= Edits; step++)
        {
            // Unequal counts mean that the trees themselves differ, and comparing line by line
            // would then pair up unrelated elements.
            Assert.Equal(full[step].Count, incremental[step].Count);
            for (int i = 0; i < full[step].Count; i++)
            {
                if (full[step][i] != incremental[step][i])
                {
                    var message = new StringBuilder($"seed {seed}, after step {step}:\n full:        {full[step][i]}\n incremental: {incremental[step][i]}\n last edits: ");
                    int end = _edits.IndexOf($"-- laid out after step {step}");
                    // The log already covers all steps, so it is cut after this step's marker. The
                    // eight entries shown include markers of earlier steps.
                    message.AppendJoin("; ", _edits.Take(end + 1).TakeLast(8));
                    message.Append("\n all differences:\n").AppendJoin("\n", full[step].Zip(incremental[step]).Where(p => p.First != p.Second).Select(p => p.First + "\n   vs " + p.Second));
                    message.Append("\n before:\n").AppendJoin("\n", full[step - 1]).Append("\n after:\n").AppendJoin("\n", full[step]);
                    Assert.Fail(message.ToString());
                }
            }
        }
    }
}
