/*
 * Checks which fields SerializedFields.Of lists for a type, in what order and under which kind.
 * The nested fixture types are examined through typeof and not instantiated here; Sample mixes
 * fields the model keeps with fields it leaves out. A second test pins the private field names
 * listed for Node and RectNode, so renaming one of those fields breaks it.
 */
namespace Orvex.Tests;

public sealed class SerializedFieldsTests
{
    [Serializable]
    public struct WithReference
    {
        public SceneObject? Target;
        public int Weight;
    }

    /// <summary>
    /// Has the same Target member as WithReference but no [Serializable], which is enough to leave
    /// Skipped1 out of the model.
    /// </summary>
    public struct Unmarked
    {
        public SceneObject? Target;
    }

    public sealed class NotSerializable
    {
        public int Value;
    }

    public class Base : Behaviour
    {
        public int BaseField;
    }

    public sealed class Sample : Base
    {
        public int Number;
        public string Text = "";
        public Vector3 Plain;
        public WithReference Nested;
        public Unmarked Skipped1;
        public NotSerializable? Skipped2;
        public Action? Skipped3;
        public Dictionary<string, int>? Skipped4;
        public List<List<int>>? Skipped5;
        public int[,]? Skipped6;
        public readonly int Skipped7 = 1;
        [NonSerialized] public int Skipped8;
        public static int Skipped9;
        /// <summary>
        /// Private fields are listed when they carry [SerializeField]; _dropped shows that the same
        /// kind of field without it is left out.
        /// </summary>
        [SerializeField] int _kept = 1;
        int _dropped = 2;
        public List<SceneObject> Objects = new();
        public WithReference[] Weights = [];

        public int KeptAndDropped => _kept + _dropped;
    }

    [Fact]
    public void The_model_lists_serialisable_fields_base_class_first()
    {
        IReadOnlyList<SerializedField> fields = SerializedFields.Of(typeof(Sample));
        Assert.Equal(
            ["_enabled", "BaseField", "Number", "Text", "Plain", "Nested", "_kept", "Objects", "Weights"],
            fields.Select(f => f.Name));
        Assert.Equal(
            [SerializedFieldKind.Value, SerializedFieldKind.Value, SerializedFieldKind.Value, SerializedFieldKind.Value, SerializedFieldKind.Value,
             SerializedFieldKind.Nested, SerializedFieldKind.Value, SerializedFieldKind.List, SerializedFieldKind.Array],
            fields.Select(f => f.Kind));
        // A list has two kinds: List for the field itself and Reference for its elements, because
        // SceneObject is stored as a reference.
        SerializedField objects = fields.Single(f => f.Name == "Objects");
        Assert.Equal((typeof(SceneObject), SerializedFieldKind.Reference), (objects.ElementType, objects.ElementKind));
        // Repeated calls must return the same list instance, so callers share it.
        Assert.Same(fields, SerializedFields.Of(typeof(Sample)));
    }

    [Fact]
    public void Nodes_serialise_their_local_values_and_rect_nodes_their_layout()
    {
        Assert.Equal(["_localPosition", "_localRotation", "_localScale"], SerializedFields.Of(typeof(Node)).Select(f => f.Name));
        Assert.Equal(
            ["_localPosition", "_localRotation", "_localScale", "_anchorMin", "_anchorMax", "_anchoredPosition", "_sizeDelta", "_pivot"],
            SerializedFields.Of(typeof(RectNode)).Select(f => f.Name));
    }
}
