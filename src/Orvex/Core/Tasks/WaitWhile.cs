namespace Orvex;

/// <summary>Yielded from a frame task: resume once <c>condition()</c> returns false.</summary>
public sealed class WaitWhile : FrameWait
{
    readonly Func<bool> _condition;

    /// <summary>Waits while <paramref name="condition"/> holds.</summary>
    public WaitWhile(Func<bool> condition) => _condition = condition ?? throw new ArgumentNullException(nameof(condition));

    /// <inheritdoc/>
    public override bool KeepWaiting => _condition();
}
