namespace Zorbit;

/// <summary>
/// Raised by <see cref="Debuger.Assert(bool, string, ArgumentListEnd, string, int, string)"/> when its
/// condition is false, after the message has been logged as an error; it aborts the operation in progress.
/// </summary>
public sealed class AssertFailedException : Exception
{
    /// <summary>Creates the error with the logged message ("Assert Failed! " and the text).</summary>
    public AssertFailedException(string message)
        : base(message)
    {
    }
}
