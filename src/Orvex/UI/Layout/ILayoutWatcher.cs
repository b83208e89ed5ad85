namespace Orvex.UI;

/// <summary>
/// A layout component that notices, once a frame, when something it depends on changed without telling it
/// (a child added, moved or deactivated, its own rectangle resized), so that only then is layout redone.
/// </summary>
internal interface ILayoutWatcher
{
    /// <summary>The element to mark for a rebuild when the inputs changed; null when there is none.</summary>
    RectNode? WatchedRect { get; }

    /// <summary>True when the inputs differ from those remembered after the last layout pass.</summary>
    bool InputsChanged();

    /// <summary>Remembers the current inputs.</summary>
    void RememberInputs();
}
