using Orvex;

namespace Zorbit.Player.Input;

/// <summary>Several input sources polled one after another, such as the window and an input script.</summary>
internal sealed class CombinedInput(params IInputBackend[] sources) : IInputBackend
{
    public void Poll(InputState input)
    {
        foreach (IInputBackend source in sources)
        {
            source.Poll(input);
        }
    }
}
