namespace Orvex;

/// <summary>The root objects of a scene, in sibling order.</summary>
internal sealed class RootList : SiblingList<SceneObject>
{
    protected override ref int SlotOf(SceneObject item) => ref item._rootSlot;
}
