namespace Zorbit.Game.Benchmarks;

/// <summary>How the Lua garbage collector runs during the frames measured.</summary>
public enum LuaCollector
{
    /// <summary>Lua 5.4's incremental mode: the collection is spread over small steps.</summary>
    Incremental,

    /// <summary>Lua 5.4's generational mode: frequent minor collections of young objects.</summary>
    Generational,

    /// <summary>No collection at all, the floor the modes are held against: the heap only grows.</summary>
    Stopped,
}
