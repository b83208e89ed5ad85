namespace Zorbit.Player.Input;

/// <summary>When a line of an input script starts: on a frame (counted from 1) or at a number of seconds of real play.</summary>
internal readonly record struct ScriptTime(int? Frame, double? Seconds)
{
    public static ScriptTime AtFrame(int frame) => new(frame, null);

    public static ScriptTime AtSeconds(double seconds) => new(null, seconds);

    /// <summary>True on <paramref name="frame"/> when the frame has come, or when <paramref name="unscaledTime"/> has reached the seconds.</summary>
    public bool IsDue(int frame, double unscaledTime) => Frame is { } f ? frame >= f : unscaledTime >= Seconds!.Value;

    public override string ToString() => Frame is { } f ? $"frame {f}" : $"{Seconds}s";
}
