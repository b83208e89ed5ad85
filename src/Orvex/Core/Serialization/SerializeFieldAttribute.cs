namespace Orvex;

/// <summary>
/// Marks a non-public field to be serialised: copied by <see cref="EngineObject.Instantiate{T}(T)"/> and
/// stored in templates and scenes. Public instance fields are serialised without it; mark them
/// <see cref="NonSerializedAttribute"/> to leave them out.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class SerializeFieldAttribute : Attribute
{
}
