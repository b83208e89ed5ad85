using Orvex;

namespace ZorbitSuite;

/// <summary>One outlet: the Lua table field <see cref="Name"/> gets <see cref="Object"/>, or its component of the class <see cref="ComponentType"/>.</summary>
[Serializable]
public sealed class OutletInfo
{
    [SerializeField] string _name = "";
    [SerializeField] string _componentType = "";
    [SerializeField] EngineObject? _object;

    /// <summary>The field of the window's Lua table to fill.</summary>
    public string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>
    /// The namespace-qualified class of the wanted component ("Orvex.UI.Button"), or "Orvex.SceneObject" for the
    /// object itself, or "Orvex.Node" for its node.
    /// </summary>
    public string ComponentType
    {
        get => _componentType;
        set => _componentType = value ?? "";
    }

    /// <summary>The referenced engine object, usually the scene object carrying the component.</summary>
    public EngineObject? Object
    {
        get => _object;
        set => _object = value;
    }
}
