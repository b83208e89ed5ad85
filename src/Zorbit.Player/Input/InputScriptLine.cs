namespace Zorbit.Player.Input;

/// <summary>One line of an input script: where it stands in the file, when it starts and what it does.</summary>
internal sealed record InputScriptLine(int Number, ScriptTime When, InputAction Action);
