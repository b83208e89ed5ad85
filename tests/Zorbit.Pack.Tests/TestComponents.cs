/*
 * Types that the tests' templates and materials are packed into. The packer and the engine are
 * both given this assembly, so a source can name a class such as Zorbit.Pack.Tests.Badge. Sources
 * refer to classes, fields and enumeration values by name, so a rename here must be carried into
 * the texts in the tests.
 */
using Orvex;

namespace Zorbit.Pack.Tests;

public enum BadgeKind
{
    Plain,
    Gold,
}

/// <summary>A component with a field of every kind the authoring formats fill.</summary>
public sealed class Badge : Component
{
    public Sprite? Icon;
    public Sprite? Frame;
    public Font? Font;
    public Color Tint = Color.White;
    public BadgeKind Kind;
    public Vector2 Size;
    public float[] Weights = [];
    public string Caption = "";
    public SceneObject? Target;
    public RectNode? TargetRect;
    public TextAsset? Notes;
    public SceneObject? Prefab;
    public List<Outlet> Outlets = new();
    /// <summary>
    /// Private, so it needs the attribute to be serialised; tests read it through Partner.
    /// </summary>
    [SerializeField] Badge? _partner = null;

    public Badge? Partner => _partner;
}

[Serializable]
public sealed class Outlet
{
    public string Name = "";
    public string ComponentType = "";
    public EngineObject? Object;
}

public enum RecordPropType
{
    Texture,
    Color,
    Range,
    Vector,
    RenderTexture,
}

/// <summary>Stands in for the shell's material record: the same fields, registered by name.</summary>
public sealed class MaterialRecord : DataAsset
{
    public string MaterialName = "";
    public string ShaderName = "";
    public string ShaderPath = "";
    public List<MaterialRecordProperty> Props = new();
}

[Serializable]
public sealed class MaterialRecordProperty
{
    public RecordPropType Type;
    public string PropName = "";
    public string PropValue = "";
}
