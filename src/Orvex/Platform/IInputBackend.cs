namespace Orvex;

/// <summary>A source of device input (a window, a recorded script). It is polled at the start of every frame.</summary>
public interface IInputBackend
{
    /// <summary>Feeds what happened since the last poll into <paramref name="input"/> (with its Press, Release, Move… methods).</summary>
    void Poll(InputState input);
}
