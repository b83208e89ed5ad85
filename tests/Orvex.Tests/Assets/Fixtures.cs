/*
 * Declares the components, data assets and plain serializable classes that the asset tests write
 * into bundles and read back. They hold data and no behaviour, so that a test can set a field,
 * store the object and compare what returns.
 */
namespace Orvex.Tests.Assets;

public enum Mood
{
    Calm,
    /// <summary>
    /// The gap makes the stored number differ from the member's position, so the two cannot be
    /// confused.
    /// </summary>
    Angry = 7,
}

[Flags]
public enum Marks : byte
{
    None = 0,
    Left = 1,
    /// <summary>
    /// Uses the top bit of the byte, a value that a signed byte could not hold.
    /// </summary>
    Right = 128,
}

[Serializable]
public sealed class Slot
{
    public string Label = "";
    public Sprite? Icon;
    public Vector2 Size;
}

/// <summary>A component with a field of every stored kind.</summary>
public sealed class Widget : Behaviour
{
    public int Count;
    public long Big;
    public uint Unsigned;
    public short Small;
    public string? Title = "";
    public Mood Mood;
    public Marks Marks;
    public float Ratio;
    public double Precise;
    public decimal Money;
    public char Letter;
    public bool Flag;
    public float[] Weights = [];
    public byte[] Blob = [];
    public int[] Numbers = [];
    public List<string> Tags = new();
    public Vector3 Offset;
    public Quaternion Turn = Quaternion.Identity;
    public Color Tint;
    public Rect Area;
    public Node? Target;
    public Widget? Peer;
    public SceneObject? Other;
    public Sprite? Icon;
    public Material? Paint;
    public SceneObject? Prefab;
    public List<Slot> Slots = new();
    public Slot? Single;
    public Sprite?[] Icons = [];
    /// <summary>
    /// A private field that the attribute opts in to storage; the Hidden property below gives tests
    /// access to it.
    /// </summary>
    [SerializeField] int _hidden;
    /// <summary>
    /// The reverse case: public, but opted out by the attribute.
    /// </summary>
    [NonSerialized] public int Transient;

    public int Hidden
    {
        get => _hidden;
        set => _hidden = value;
    }
}

/// <summary>A component whose class will be missing from the registry at load time.</summary>
public sealed class Gadget : Behaviour
{
    public int Power;
}

[Serializable]
public sealed class LevelEntry
{
    public string Name = "";
    public int Stars;
    /// <summary>
    /// A reference to an engine object from inside a list element, one level below the asset that
    /// owns it.
    /// </summary>
    public Texture2D? Thumbnail;
}

/// <summary>A game-defined data asset.</summary>
public sealed class GameData : DataAsset
{
    public string Title = "";
    public int[] Levels = [];
    public Texture2D? Cover;
    public List<LevelEntry> Entries = new();
    public Mood Mood;
}
