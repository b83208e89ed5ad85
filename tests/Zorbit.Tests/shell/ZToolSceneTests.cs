/*
 * Checks helpers for scene trees, transforms, type lookup and address lookup on a started engine.
 * Tree builds the hierarchy that the search, listing and recursive tests share in shape but not in
 * instance, as each call creates new objects. Tests whose effect is delayed, namely destruction
 * and name lookup, run frames before they look at the result.
 */
using System.Numerics;
using Orvex;

namespace Zorbit.Tests;

public sealed class ZToolSceneTests : ShellTest
{
    public ZToolSceneTests() => StartEngine(DevicePlatform.Windows);

    /// <summary>root { a { a1 { target } }, b, target }.</summary>
    static (SceneObject Root, SceneObject Deep, SceneObject Direct) Tree()
    {
        // Creation order sets the order of siblings. The two objects named "target" let a test
        // tell a deep match from a direct one.
        var root = new SceneObject("root");
        var a = new SceneObject("a", root.Node);
        var a1 = new SceneObject("a1", a.Node);
        var deep = new SceneObject("target", a1.Node);
        _ = new SceneObject("b", root.Node);
        var direct = new SceneObject("target", root.Node);
        return (root, deep, direct);
    }

    [Fact]
    public void DFSFindObject_finds_a_match_deep_in_an_earlier_child_first_and_never_compares_the_parent()
    {
        (SceneObject root, SceneObject deep, _) = Tree();

        // The subtree of "a" is searched to the bottom before root's later children, so the deep
        // target wins over the direct one.
        Assert.Same(deep, ZTool.DFSFindObject(root.Node, "target"));
        Assert.Null(ZTool.DFSFindObject(root.Node, "root"));
        Assert.Null(ZTool.DFSFindObject(root.Node, "Target"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void GetSceneObject_logs_a_miss_whatever_isLog_says(bool isLog)
    {
        (SceneObject root, SceneObject deep, _) = Tree();

        Assert.Same(deep, ZTool.GetSceneObject("target", root.Node, isLog));
        Assert.Empty(Errors);
        // A miss returns null and logs an error for both values of isLog.
        Assert.Null(ZTool.GetSceneObject("nothing", root.Node, isLog));
        Assert.StartsWith("[ERROR]Find ScemeObject Error: nothing\n\n", Assert.Single(Errors));
    }

    [Fact]
    public void GetAllChild_lists_the_subtree_in_pre_order()
    {
        (SceneObject root, _, _) = Tree();

        // The starting object is part of the list, unlike in DFSFindObject, which skips it.
        Assert.Equal(["root", "a", "a1", "target", "b", "target"], ZTool.GetAllChild(root).Select(o => o.Name));
    }

    [Fact]
    public void GetRootPathName_walks_from_the_node_up()
    {
        (SceneObject root, SceneObject deep, _) = Tree();

        // The path begins at the node and ends at the root, the reverse of a usual file path.
        Assert.Equal("/target/a1/a/root", ZTool.GetRootPathName(deep.Node));
        Assert.Equal("/root", ZTool.GetRootPathName(root.Node));
    }

    [Fact]
    public void SetLayer_and_SetStaticRecursively_reach_every_object_of_the_subtree()
    {
        (SceneObject root, _, _) = Tree();
        // Has no parent, so it shows that the recursion stays within the given subtree.
        var outside = new SceneObject("outside");

        ZTool.SetLayer(root, 5);
        ZTool.SetStaticRecursively(root);

        Assert.All(ZTool.GetAllChild(root), o => Assert.Equal(5, o.Layer));
        Assert.All(ZTool.GetAllChild(root), o => Assert.True(o.IsStatic));
        Assert.Equal(0, outside.Layer);
        Assert.False(outside.IsStatic);
    }

    [Fact]
    public void DestroySceneObjectChildren_detaches_at_once_and_destroys_at_the_end_of_the_frame()
    {
        (SceneObject root, SceneObject deep, SceneObject direct) = Tree();

        ZTool.DestroySceneObjectChildren(root);

        Assert.Equal(0, root.Node.ChildCount);
        // The child count is already 0, but the objects live on until the frame ends; code in the
        // same frame can still reach them through references.
        Assert.True(EngineObject.Exists(direct));
        Engine!.RunFrames(1, 0.1f);
        Assert.False(EngineObject.Exists(direct));
        Assert.False(EngineObject.Exists(deep));
        Assert.True(EngineObject.Exists(root));
    }

    [Fact]
    public void SetChild_puts_the_child_at_its_new_parents_origin_unless_flags_keep_parts()
    {
        var parent = new SceneObject("parent");
        parent.Node.Position = new Vector3(10, 0, 0);
        parent.Node.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("child");
        child.Node.Position = new Vector3(14, 0, 0);
        child.Node.LocalEulerAngles = new Vector3(0, 0, 30);

        // Only the position is kept: the 30 degree turn and the scale are reset relative to the
        // new parent.
        ZTool.SetChild(child, parent, selfPos: true);

        Assert.Same(parent.Node, child.Node.Parent);
        // Kept its world position: 4 units right of a parent scaled by 2.
        Assert.Equal(new Vector3(2, 0, 0), child.Node.LocalPosition);
        Assert.Equal(Vector3.Zero, child.Node.LocalEulerAngles);
        Assert.Equal(Vector3.One, child.Node.LocalScale);

        var other = new SceneObject("other");
        other.Node.LocalPosition = new Vector3(1, 2, 3);
        // Without flags the local position (1, 2, 3) becomes zero, which puts the object at its
        // parent's world position.
        ZTool.SetChild(other.Node, parent.Node);
        Assert.Equal(Vector3.Zero, other.Node.LocalPosition);
        Assert.Equal(parent.Node.Position, other.Node.Position);
    }

    [Fact]
    public void The_transform_resets_and_copy_touch_the_local_parts()
    {
        var source = new SceneObject("source").Node;
        source.LocalPosition = new Vector3(1, 2, 3);
        source.LocalEulerAngles = new Vector3(0, 0, 45);
        source.LocalScale = new Vector3(2, 3, 4);
        var target = new SceneObject("target").Node;

        ZTool.CopyTransformToTarget(source, target);
        Assert.Equal(source.LocalPosition, target.LocalPosition);
        Assert.Equal(source.LocalRotation, target.LocalRotation);
        Assert.Equal(source.LocalScale, target.LocalScale);

        // A true flag keeps that part and a false one resets it, so the 45 degree rotation
        // survives while position and scale go back to their defaults.
        ZTool.ResetTransform(target, selfPos: false, selfRotation: true, selfScale: false);
        Assert.Equal(Vector3.Zero, target.LocalPosition);
        Assert.Equal(source.LocalRotation, target.LocalRotation);
        Assert.Equal(Vector3.One, target.LocalScale);

        ZTool.ResetLocalTransform(source);
        Assert.Equal(Vector3.Zero, source.LocalPosition);
        Assert.Equal(Quaternion.Identity, source.LocalRotation);
        Assert.Equal(Vector3.One, source.LocalScale);
    }

    [Fact]
    public void FindType_looks_in_the_shell_then_by_the_given_name_then_in_every_loaded_module()
    {
        Assert.Equal(typeof(ZAsync), ZTool.FindType("Zorbit.ZAsync"));
        // Uri lives outside the shell, and its assembly-qualified name tells the runtime where to
        // look.
        Assert.Equal(typeof(Uri), ZTool.FindType(typeof(Uri).AssemblyQualifiedName!));
        // A bare name from another assembly, found by searching the loaded modules.
        Assert.Equal(typeof(SceneObject), ZTool.FindType("Orvex.SceneObject"));
        Assert.Null(ZTool.FindType("Zorbit.NoSuchClass"));
    }

    [Fact]
    public void GetIpAddress_answers_a_written_address_at_once_and_looks_up_a_name_for_the_frame_thread()
    {
        System.Net.IPAddress? written = null;
        // A literal address needs no lookup, so the callback has run before the call returns,
        // without a frame.
        ZTool.GetIpAddress("10.1.2.3", a => written = a);
        Assert.Equal("10.1.2.3", written?.ToString());

        System.Net.IPAddress? found = null;
        int foundOn = 0;
        ZTool.GetIpAddress("localhost", a => { found = a; foundOn = Environment.CurrentManagedThreadId; });
        // The answer is delivered while frames run, so the loop keeps running them, pausing 10 ms
        // each time for the lookup, and gives up after 500 rounds.
        for (int i = 0; i < 500 && found is null; i++)
        {
            Engine!.RunFrames(1, 0.1f);
            Thread.Sleep(10);
        }

        Assert.NotNull(found);
        // The name may resolve to the IPv4 or the IPv6 loopback address, so the kind is tested and
        // not the text.
        Assert.True(System.Net.IPAddress.IsLoopback(found));
        Assert.Equal(Environment.CurrentManagedThreadId, foundOn);
    }

    [Fact]
    public void GetIpAddressFromIpHostEntry_takes_the_first_IPv4_address()
    {
        var entry = new System.Net.IPHostEntry
        {
            AddressList = [System.Net.IPAddress.IPv6Loopback, System.Net.IPAddress.Parse("192.168.0.7"), System.Net.IPAddress.Loopback],
        };

        // List order decides: the IPv6 entry is skipped and the first IPv4 one wins over the later
        // loopback.
        Assert.Equal("192.168.0.7", ZTool.GetIpAddressFromIpHostEntry(entry)?.ToString());
        // Without an IPv4 entry the result is null.
        Assert.Null(ZTool.GetIpAddressFromIpHostEntry(new System.Net.IPHostEntry { AddressList = [System.Net.IPAddress.IPv6Loopback] }));
    }
}
