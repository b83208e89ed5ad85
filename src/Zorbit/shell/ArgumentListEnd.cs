namespace Zorbit;

/// <summary>
/// Closes the argument list of the logging and assertion calls that record their caller's source position
/// (<see cref="Log.Error(string, ArgumentListEnd, string, int, string)"/>, <see cref="Debuger.Assert(bool, string, ArgumentListEnd, string, int, string)"/> …).
/// Never pass one: it stands between the format arguments and the caller-position parameters, so that a
/// surplus argument is a compile error instead of being taken for the caller's file or line.
/// </summary>
public readonly struct ArgumentListEnd;
