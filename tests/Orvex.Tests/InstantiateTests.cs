/*
 * These tests pin down what EngineObject.Instantiate copies and when the copy comes alive. Holder
 * and Outlet provide fields of many shapes: direct references, arrays, lists, nested serialisable
 * objects, and private or excluded values. A typical test builds a tree, copies it and compares
 * the two sides. References into the copied tree must move to the copies, while references to
 * anything outside it stay as they are. Remapping has to be finished before Awake runs on the
 * copy.
 */
namespace Orvex.Tests;

public sealed class InstantiateTests : EngineTest
{
    [Serializable]
    public sealed class Outlet
    {
        public string Name = "";
        /// <summary>
        /// This reference sits inside a plain object inside a list, so the copier must descend into
        /// nested data to remap it.
        /// </summary>
        public EngineObject? Object;
    }

    public sealed class Holder : Behaviour
    {
        public int Count;
        public string Label = "";
        public SceneObject? Target;
        public Holder? Peer;
        public Node? Anchor;
        public SceneObject[] Items = [];
        public List<Component> Parts = new();
        public List<Outlet> Outlets = new();
        /// <summary>
        /// Private, yet copied, because SerializeField opts it in. The Hidden property lets the
        /// tests reach it.
        /// </summary>
        [SerializeField] float _hidden;
        public float NotSerialised => _unserialised;
        /// <summary>
        /// Public fields are copied by default; the attribute takes this one out, so a copy starts
        /// with 0.
        /// </summary>
        [NonSerialized] public int Skipped;
        /// <summary>
        /// Private and unmarked, so it is not copied. A copy gets 1 from this initialiser, whatever
        /// the original holds.
        /// </summary>
        float _unserialised = 1f;
        public Vector3 Offset;

        public float Hidden
        {
            get => _hidden;
            set => _hidden = value;
        }

        /// <summary>
        /// Moves the unserialised field away from its initial 1, so that a copier which wrongly
        /// carried it over would show 99.
        /// </summary>
        public void Touch() => _unserialised = 99f;
    }

    [Fact]
    public void References_inside_the_tree_point_at_the_copies_and_outside_ones_stay()
    {
        var outside = new SceneObject("Outside");
        var root = new SceneObject("Window");
        var button = new SceneObject("Button", root.Node);
        var label = new SceneObject("Label", button.Node);
        Holder holder = root.AddComponent<Holder>();
        Holder peer = label.AddComponent<Holder>();
        holder.Target = button;
        holder.Peer = peer;
        holder.Anchor = label.Node;
        // Inside and outside objects are mixed in one array, so each element has to be decided on
        // its own and the order kept.
        holder.Items = [button, outside, label];
        holder.Parts = [peer, outside.Node];
        holder.Outlets = [new Outlet { Name = "ok", Object = button }, new Outlet { Name = "far", Object = outside }];
        peer.Target = outside;

        SceneObject copy = EngineObject.Instantiate(root);

        SceneObject copiedButton = copy.Node.Find("Button")!.SceneObject;
        SceneObject copiedLabel = copy.Node.Find("Button/Label")!.SceneObject;
        Holder copiedHolder = copy.GetComponent<Holder>()!;
        Holder copiedPeer = copiedLabel.GetComponent<Holder>()!;
        Assert.NotSame(button, copiedButton);
        Assert.Same(copiedButton, copiedHolder.Target);
        Assert.Same(copiedPeer, copiedHolder.Peer);
        Assert.Same(copiedLabel.Node, copiedHolder.Anchor);
        Assert.Equal(new[] { copiedButton, outside, copiedLabel }, copiedHolder.Items);
        Assert.Equal(new Component[] { copiedPeer, outside.Node }, copiedHolder.Parts);
        // The list itself must be a new instance; a shared one would let changes to the copy alter
        // the original.
        Assert.NotSame(holder.Outlets, copiedHolder.Outlets);
        Assert.Same(copiedButton, copiedHolder.Outlets[0].Object);
        Assert.Same(outside, copiedHolder.Outlets[1].Object);
        Assert.Same(outside, copiedPeer.Target);
        // Remapping may write only to the copy, so the original still points at its own button.
        Assert.Same(button, holder.Target);
    }

    [Fact]
    public void Serialised_fields_are_copied_and_others_take_their_defaults()
    {
        var root = new SceneObject("A");
        Holder holder = root.AddComponent<Holder>();
        holder.Count = 7;
        holder.Label = "七";
        holder.Hidden = 2.5f;
        holder.Skipped = 3;
        holder.Offset = new Vector3(1, 2, 3);
        holder.Touch();
        holder.Enabled = false;

        // Passing a component copies its whole scene object and returns the matching component of
        // the copy.
        Holder copy = EngineObject.Instantiate(holder);

        Assert.NotSame(holder, copy);
        Assert.Equal((7, "七", 2.5f, new Vector3(1, 2, 3)), (copy.Count, copy.Label, copy.Hidden, copy.Offset));
        // The original holds 3 and 99 in these two fields, so 0 and 1 show that the copy was
        // freshly constructed and not cloned bit by bit.
        Assert.Equal(0, copy.Skipped);
        Assert.Equal(1f, copy.NotSerialised);
        Assert.False(copy.Enabled);
        Assert.Equal("A(Clone)", copy.SceneObject.Name);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_copy_has_the_active_state_of_the_original_and_wakes_only_when_active(bool active)
    {
        var original = new SceneObject("A");
        original.AddComponent<Probe>();
        original.SetActive(active);
        // Drops the events of the original, which was awake before SetActive, so that only the
        // copy's handlers remain.
        Probe.Events.Clear();

        SceneObject copy = EngineObject.Instantiate(original);

        Assert.Equal(active, copy.ActiveSelf);
        // An inactive copy stays silent: its Awake waits for activation, just as with an object
        // built by hand.
        Assert.Equal(active ? ["A(Clone).Awake", "A(Clone).OnEnable"] : [], Probe.Events);
    }

    [Fact]
    public void Awake_of_the_copy_sees_every_field_and_reference_already_remapped()
    {
        // Components of a template do not wake, so the values below can be set first and Awake
        // runs only on the copy.
        var template = SceneObject.CreateTemplate("T");
        var child = new SceneObject("Child", template.Node);
        ChecksInAwake checker = template.AddComponent<ChecksInAwake>();
        checker.Child = child;
        checker.Value = 42;

        SceneObject copy = EngineObject.Instantiate(template);

        ChecksInAwake copied = copy.GetComponent<ChecksInAwake>()!;
        Assert.Equal(42, copied.ValueInAwake);
        Assert.True(copied.ChildWasCopyInAwake);
        // The copy leaves the template state behind and lands in the active scene, which is what
        // allows its Awake to run.
        Assert.False(copy.IsTemplate);
        Assert.Same(Scenes.ActiveScene, copy.Scene);
    }

    public sealed class ChecksInAwake : Behaviour
    {
        public SceneObject? Child;
        public int Value;
        public int ValueInAwake;
        public bool ChildWasCopyInAwake;

        protected override void Awake()
        {
            ValueInAwake = Value;
            // The original child hangs under the template's node, so this comparison holds only if
            // Child was already remapped and the copied child already attached to this object.
            ChildWasCopyInAwake = Child is not null && Child.Node.Parent == Node;
        }
    }

    [Fact]
    public void Copy_under_a_parent_keeps_local_values_and_order()
    {
        var parent = new SceneObject("Parent");
        parent.Node.Position = new Vector3(10, 0, 0);
        var original = new SceneObject("Item");
        original.Node.LocalPosition = new Vector3(1, 2, 3);
        original.Node.LocalScale = new Vector3(2, 2, 2);
        new SceneObject("First", original.Node);
        new SceneObject("Second", original.Node);

        SceneObject copy = EngineObject.Instantiate(original, parent.Node);

        Assert.Same(parent.Node, copy.Node.Parent);
        Assert.Equal(new Vector3(1, 2, 3), copy.Node.LocalPosition);
        // The local position is kept and the parent only shifts it: 10 + 1 = 11 on x. Keeping the
        // world position instead would have left (1, 2, 3) here.
        Assert.Equal(new Vector3(11, 2, 3), copy.Node.Position);
        Assert.Equal(["First", "Second"], new[] { copy.Node.GetChild(0).Name, copy.Node.GetChild(1).Name });
    }

    [Fact]
    public void Rect_nodes_are_copied_as_rect_nodes_with_their_layout()
    {
        var canvas = new SceneObject("Canvas");
        RectNode canvasRect = canvas.AddComponent<RectNode>();
        canvasRect.SizeDelta = new Vector2(800, 600);
        var panel = new SceneObject("Panel", canvas.Node);
        RectNode rect = panel.AddComponent<RectNode>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = new Vector2(-20, -20);
        rect.Pivot = new Vector2(0, 1);

        SceneObject copy = EngineObject.Instantiate(panel, canvas.Node);

        // IsType demands the exact type, so a copy that fell back to a plain Node would fail.
        var copiedRect = Assert.IsType<RectNode>(copy.Node);
        Assert.Equal(rect.Rect, copiedRect.Rect);
        Assert.Equal(rect.LocalPosition, copiedRect.LocalPosition);
        // The anchors span the whole canvas, so SizeDelta is added to its size: 800 - 20 = 780 and
        // 600 - 20 = 580.
        Assert.Equal(new Vector2(780, 580), copiedRect.Size);
    }

    [Fact]
    public void Instantiating_a_component_returns_the_same_component_of_the_copy()
    {
        var root = new SceneObject("Root");
        var child = new SceneObject("Child", root.Node);
        Counter counter = child.AddComponent<Counter>();

        Counter copy = EngineObject.Instantiate(counter);

        // Only the component's own object is copied. Root is neither duplicated nor used as the
        // parent of the copy.
        Assert.Equal("Child(Clone)", copy.SceneObject.Name);
        Assert.Null(copy.Node.Parent);
        Assert.NotSame(counter, copy);
    }

    [Fact]
    public void A_destroyed_original_cannot_be_copied()
    {
        var obj = new SceneObject("A");
        // DestroyImmediate takes effect at once, so no frame has to run before the copy is
        // refused.
        EngineObject.DestroyImmediate(obj);
        Assert.Throws<ArgumentException>(() => EngineObject.Instantiate(obj));
    }
}
