namespace Orvex;

/// <summary>Yielded from a frame task: resume once <c>condition()</c> returns true.</summary>
public sealed class WaitUntil : FrameWait
{
    readonly Func<bool> _condition;

    /// <summary>Waits until <paramref name="condition"/> holds.</summary>
    public WaitUntil(Func<bool> condition) => _condition = condition ?? throw new ArgumentNullException(nameof(condition));

    /// <inheritdoc/>
    public override bool KeepWaiting => !_condition();
}
