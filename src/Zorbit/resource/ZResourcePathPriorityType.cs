namespace Zorbit;

/// <summary>Which root wins when a resource is present in both the persistent data folder and the in-app folder.</summary>
public enum ZResourcePathPriorityType
{
    /// <summary>Not set; behaves as <see cref="InAppPathPriority"/>.</summary>
    Invalid = 0,

    /// <summary>Only the in-app folder is used.</summary>
    InAppPathPriority = 1,

    /// <summary>The persistent data folder wins, so downloaded files shadow packaged ones (the default).</summary>
    PersistentDataPathPriority = 2,
}
