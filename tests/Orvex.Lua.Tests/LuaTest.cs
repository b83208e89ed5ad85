using Orvex.Lua.Tests.Fixtures;

namespace Orvex.Lua.Tests;

/// <summary>A fresh environment with the test bindings.</summary>
public abstract class LuaTest : IDisposable
{
    protected LuaTest()
    {
        Lua = new LuaEnvironment(TestBindings.Create());
    }

    protected LuaEnvironment Lua { get; }

    /// <summary>Runs a chunk and returns its single result.</summary>
    protected object? Run(string chunk) => Lua.DoString(chunk, "test") is [var only] ? only : throw new InvalidOperationException("expected one result");

    public void Dispose()
    {
        Lua.Dispose();
        GC.SuppressFinalize(this);
    }
}
