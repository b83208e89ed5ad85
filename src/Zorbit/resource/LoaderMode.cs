namespace Zorbit;

/// <summary>How a loader does its work: over several frames, or entirely within the call that asks for it.</summary>
public enum LoaderMode
{
    /// <summary>Spread the work over frames; completion is reported through the callback later.</summary>
    Async = 0,

    /// <summary>Do the work within the call; the loader is usually completed when <c>Load</c> returns.</summary>
    Sync = 1,
}
