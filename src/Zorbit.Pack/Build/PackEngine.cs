using System.Reflection;
using Orvex;

namespace Zorbit.Pack;

/// <summary>
/// The engine packing works in: templates are scene objects, and scene objects need a running engine.
/// The running engine is used when there is one (pack on its thread); otherwise a private one runs for
/// the duration of the pack.
/// </summary>
internal sealed class PackEngine : IDisposable
{
    readonly Engine? _own;

    PackEngine(Engine engine, bool own)
    {
        Engine = engine;
        _own = own ? engine : null;
    }

    public Engine Engine { get; }

    public TypeRegistry Types => Engine.Types;

    /// <summary>The shell's assembly: every product's templates and scenes may name its classes, as they may the engine's.</summary>
    public static Assembly Shell { get; } = typeof(TextEncrypt).Assembly;

    /// <summary>Makes an engine available and registers the shell's assembly and <paramref name="assemblies"/> with its type registry.</summary>
    public static PackEngine Start(IEnumerable<Assembly> assemblies)
    {
        Engine? running = Engine.Current;
        var scope = running is null ? new PackEngine(new Engine(), own: true) : new PackEngine(running, own: false);
        scope.Types.RegisterAssembly(Shell);
        foreach (Assembly assembly in assemblies)
        {
            scope.Types.RegisterAssembly(assembly);
        }
        return scope;
    }

    public void Dispose() => _own?.Dispose();
}
