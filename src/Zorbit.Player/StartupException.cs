namespace Zorbit.Player;

/// <summary>The game cannot start; the message says why and what to do. The player prints it and exits with a failure code.</summary>
internal sealed class StartupException(string message, Exception? inner = null) : Exception(message, inner);
