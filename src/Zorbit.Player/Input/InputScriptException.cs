namespace Zorbit.Player.Input;

/// <summary>An input script could not be read; the message names the file and line.</summary>
internal sealed class InputScriptException(string message) : Exception(message);
