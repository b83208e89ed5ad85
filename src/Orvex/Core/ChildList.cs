namespace Orvex;

/// <summary>The children of a node, in sibling order.</summary>
internal sealed class ChildList : SiblingList<Node>
{
    protected override ref int SlotOf(Node item) => ref item._siblingSlot;
}
