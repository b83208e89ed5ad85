using Orvex;

namespace Zorbit.Player.Input;

/// <summary>What one line of an input script does.</summary>
internal abstract record InputAction
{
    /// <summary>A finger comes down at the point and lifts there on the next frame.</summary>
    public sealed record Tap(ScriptPoint At) : InputAction;

    /// <summary>A finger comes down at <paramref name="From"/>, moves in equal steps to reach <paramref name="To"/> after <paramref name="Frames"/> frames, and lifts there on the frame after.</summary>
    public sealed record Drag(ScriptPoint From, ScriptPoint To, int Frames) : InputAction;

    /// <summary>A finger comes down and stays.</summary>
    public sealed record Press(ScriptPoint At) : InputAction;

    /// <summary>The finger that is down moves.</summary>
    public sealed record Move(ScriptPoint To) : InputAction;

    /// <summary>The finger that is down lifts where it is.</summary>
    public sealed record Release : InputAction;

    /// <summary>A key goes down and comes up on the next frame.</summary>
    public sealed record Key(KeyCode Code) : InputAction;

    /// <summary>A key goes down and stays.</summary>
    public sealed record KeyDown(KeyCode Code) : InputAction;

    /// <summary>A key that is down comes up.</summary>
    public sealed record KeyUp(KeyCode Code) : InputAction;

    /// <summary>Text is typed.</summary>
    public sealed record Type(string Text) : InputAction;
}
