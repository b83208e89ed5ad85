/*
 * Walks the serialised fields of an object by recursion between Fields and Value, calling the
 * visitor at each live reference. Referenced objects are not entered, and one that is referenced
 * twice is visited twice.
 */
using System.Collections;

namespace Orvex;

/// <summary>Finds every engine object that the serialised fields of an object refer to, through nested values and collections.</summary>
internal static class ReferenceWalker
{
    public static void ForEach(object target, Action<EngineObject> visit) => Fields(target, visit, 0);

    static void Fields(object target, Action<EngineObject> visit, int depth)
    {
        // Ends the walk silently, which also stops nested objects that contain themselves.
        if (depth > ValueEncoder.MaxDepth)
        {
            return;
        }
        foreach (SerializedField field in SerializedFields.Of(target.GetType()))
        {
            Value(field.Kind, field.ElementKind, field.GetValue(target), visit, depth);
        }
    }

    static void Value(SerializedFieldKind kind, SerializedFieldKind elementKind, object? value, Action<EngineObject> visit, int depth)
    {
        switch (value)
        {
            case null:
                return;
            case EngineObject obj when kind == SerializedFieldKind.Reference:
                // Objects that are no longer alive are passed over like null.
                if (obj.IsAlive)
                {
                    visit(obj);
                }
                return;
        }
        switch (kind)
        {
            case SerializedFieldKind.Nested:
                Fields(value, visit, depth + 1);
                return;
            // Collections of plain values cannot hold references, so their elements are not
            // enumerated.
            case SerializedFieldKind.Array or SerializedFieldKind.List when elementKind != SerializedFieldKind.Value:
                foreach (object? element in (IEnumerable)value)
                {
                    // Elements keep the depth of their collection; only nested objects add a
                    // level.
                    Value(elementKind, elementKind, element, visit, depth);
                }
                return;
        }
    }
}
