/*
 * Makes deep copies of scene-object trees and of other engine objects by walking their serialised
 * fields. A tree is copied in two passes: CopyObject first builds all the objects and components
 * and records each original with its copy in a map, then CopyFields fills the fields, using that
 * map to redirect references. The copy is built as a template, outside every scene, so none of its
 * handlers run while it is half filled. Place or CopyInto then attaches it and calls
 * Activation.Refresh last. Objects that are neither scene objects nor components take the shorter
 * route through CloneStandalone.
 */
using System.Collections;
using System.Reflection;

namespace Orvex;

/// <summary>
/// Deep copies of scene-object trees and other engine objects through the serialised-field model.
/// References that point inside the copied tree are remapped to the copies; others are kept.
/// </summary>
internal static class ObjectCopier
{
    /// <summary>
    /// Limit on nested data inside one component field. A nested value held directly by the
    /// component is at depth 1, so depth 32 is still copied and depth 33 throws.
    /// </summary>
    const int MaxNesting = 32;
    const string CloneSuffix = "(Clone)";

    public static EngineObject Instantiate(EngineObject original, Node? parent)
    {
        if (original._destroyed)
        {
            throw new ArgumentException($"Cannot copy '{original.Name}': it has been destroyed.", nameof(original));
        }
        if (parent is not null)
        {
            parent.SceneObject.ThrowIfGone();
        }
        switch (original)
        {
            case SceneObject sceneObject:
                {
                    SceneObject copy = CopyTree(sceneObject, out _);
                    copy.Name = sceneObject.Name + CloneSuffix;
                    Place(copy, parent);
                    return copy;
                }
            case Component component:
                {
                    // Copying a component copies its whole object with all children; the map then
                    // gives the counterpart to return. The lookup finds it because CopyObject
                    // leaves out only destroyed components, which the check at the top has already
                    // refused.
                    SceneObject copy = CopyTree(component.SceneObject, out Dictionary<EngineObject, EngineObject> map);
                    copy.Name = component.SceneObject.Name + CloneSuffix;
                    Place(copy, parent);
                    return map[component];
                }
            default:
                return CloneStandalone(original);
        }
    }

    /// <summary>Copies a template root into <paramref name="scene"/> as a root object, keeping its name.</summary>
    public static SceneObject CopyInto(SceneObject template, Scene scene)
    {
        SceneObject copy = CopyTree(template, out _);
        copy.Node.SetSceneOfSubtree(scene);
        scene._roots.Add(copy);
        Activation.Refresh(copy);
        return copy;
    }

    static void Place(SceneObject copy, Node? parent)
    {
        if (parent is null)
        {
            Scene scene = copy.Engine.World.ActiveScene;
            copy.Node.SetSceneOfSubtree(scene);
            scene._roots.Add(copy);
        }
        else
        {
            copy.Node.LinkUnder(parent);
            // The copy takes the parent's scene, so under a template parent this is null and the
            // copy stays a template.
            copy.Node.SetSceneOfSubtree(parent.SceneObject._scene);
            copy.Node.OnParentChanged();
        }
        Activation.Refresh(copy);
    }

    /// <summary>Builds an unplaced template copy of <paramref name="original"/>'s tree with every serialised field copied.</summary>
    static SceneObject CopyTree(SceneObject original, out Dictionary<EngineObject, EngineObject> map)
    {
        // The copy is created in the running engine, so a tree from another engine would end up
        // with objects of two engines.
        if (original.Engine != Engine.Current)
        {
            throw new InvalidOperationException($"'{original.Name}' belongs to an engine that is no longer running.");
        }
        map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Original, Component Copy)>();
        SceneObject root = CopyObject(original, null, map, pairs);
        // Fields wait until the whole tree exists, because a component on the root may refer to a
        // child that is built later.
        foreach ((Component source, Component target) in pairs)
        {
            CopyFields(source, target, map);
            // Runs straight after this component's own fields are set; components later in the
            // list still have unfilled fields at that point.
            target.OnFieldsRestored();
        }
        return root;
    }

    static SceneObject CopyObject(SceneObject original, SceneObject? parentCopy, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> pairs)
    {
        // A child made under a template parent inherits its null scene, so the entire copy stays
        // outside scenes.
        SceneObject copy = parentCopy is null ? SceneObject.CreateTemplate(original.Name) : new SceneObject(original.Name, parentCopy.Node);
        // Set directly, since SetActive would refresh activation at once; that is left until the
        // tree has been placed.
        copy._activeSelf = original._activeSelf;
        copy.Layer = original.Layer;
        copy.IsStatic = original.IsStatic;
        map[original] = copy;
        foreach (Component component in original._components)
        {
            if (component._destroyed)
            {
                continue;
            }
            Component componentCopy;
            if (component is Node)
            {
                // The constructor has already given the copy a node, so it is reused or converted
                // and must not be added to the list again.
                componentCopy = component is RectNode ? Node.ConvertToRect(copy.Node) : copy.Node;
            }
            else
            {
                componentCopy = Component.Construct<Component>(copy, component.GetType());
                copy._components.Add(componentCopy);
            }
            map[component] = componentCopy;
            pairs.Add((component, componentCopy));
        }
        foreach (Node child in original.Node._children)
        {
            CopyObject(child.SceneObject, copy, map, pairs);
        }
        return copy;
    }

    static EngineObject CloneStandalone(EngineObject original)
    {
        Type type = original.GetType();
        EngineObject copy;
        try
        {
            copy = (EngineObject)Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (MissingMethodException)
        {
            throw new InvalidOperationException($"'{original.Name}' ({type.FullName}) cannot be copied: its class has no parameterless constructor.");
        }
        // The map is empty, so references are kept and the clone shares the engine objects its
        // original refers to.
        CopyFields(original, copy, new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance));
        copy.Name = original.Name + CloneSuffix;
        return copy;
    }

    static void CopyFields(object source, object target, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (SerializedField field in SerializedFields.Of(source.GetType()))
        {
            field.SetValue(target, CopyValue(field.Kind, field.ElementType, field.ElementKind, field.GetValue(source), map, 0));
        }
    }

    static object? CopyValue(SerializedFieldKind kind, Type? elementType, SerializedFieldKind elementKind, object? value, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        if (value is null)
        {
            return null;
        }
        switch (kind)
        {
            case SerializedFieldKind.Value:
                return value;
            case SerializedFieldKind.Reference:
                // A miss means the target lies outside the tree, or is a destroyed component that
                // was not copied; the original reference is kept.
                return map.TryGetValue((EngineObject)value, out EngineObject? mapped) ? mapped : value;
            case SerializedFieldKind.Nested:
                // Only nested objects add to the depth; arrays and lists pass it on unchanged.
                return CopyNested(value, map, depth + 1);
            case SerializedFieldKind.Array:
                {
                    var source = (Array)value;
                    Array copy = Array.CreateInstance(elementType!, source.Length);
                    if (elementKind == SerializedFieldKind.Value)
                    {
                        Array.Copy(source, copy, source.Length);
                        return copy;
                    }
                    for (int i = 0; i < source.Length; i++)
                    {
                        copy.SetValue(CopyValue(elementKind, null, elementKind, source.GetValue(i), map, depth), i);
                    }
                    return copy;
                }
            default:
                {
                    var source = (IList)value;
                    var copy = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType!), source.Count)!;
                    foreach (object? element in source)
                    {
                        copy.Add(CopyValue(elementKind, null, elementKind, element, map, depth));
                    }
                    return copy;
                }
        }
    }

    /// <summary>
    /// Nested objects are not recorded in the map, so two fields sharing one instance get separate
    /// copies, and a cycle ends only at the depth limit.
    /// </summary>
    static object CopyNested(object value, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        Type type = value.GetType();
        if (depth > MaxNesting)
        {
            throw new InvalidOperationException($"Serialised data of {type.FullName} is nested more than {MaxNesting} levels deep; does it refer to itself?");
        }
        // Held as object so that a struct stays in one box and the field writes below reach the
        // value that is returned.
        object copy = Activator.CreateInstance(type, nonPublic: true)!;
        foreach (SerializedField field in SerializedFields.Of(type))
        {
            field.SetValue(copy, CopyValue(field.Kind, field.ElementType, field.ElementKind, field.GetValue(value), map, depth));
        }
        return copy;
    }
}
