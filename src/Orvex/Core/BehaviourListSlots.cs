using System.Runtime.CompilerServices;

namespace Orvex;

/// <summary>A behaviour's position in each of the engine's per-frame lists (-1 when not in it).</summary>
[InlineArray(BehaviourLists.Count)]
internal struct BehaviourListSlots
{
    int _element;

    public static BehaviourListSlots None
    {
        get
        {
            BehaviourListSlots slots = default;
            ((Span<int>)slots).Fill(-1);
            return slots;
        }
    }
}
