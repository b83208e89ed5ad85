namespace Orvex;

/// <summary>What a finger did in the current frame.</summary>
public enum TouchPhase
{
    /// <summary>The finger touched the screen.</summary>
    Began,
    /// <summary>The finger moved.</summary>
    Moved,
    /// <summary>The finger rests without moving.</summary>
    Stationary,
    /// <summary>The finger left the screen.</summary>
    Ended,
    /// <summary>The system cancelled the touch.</summary>
    Canceled,
}
