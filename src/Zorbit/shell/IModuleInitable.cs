using System.Collections;

namespace Zorbit;

/// <summary>A module that <see cref="AppEngine"/> starts, one after another, in the order of its module list.</summary>
public interface IModuleInitable
{
    /// <summary>The module's start as a frame-task routine; the host runs it on itself and waits until it ends.</summary>
    IEnumerator Init();

    /// <summary>A progress figure the module may report; the host never reads it.</summary>
    double InitProgress { get; }
}
