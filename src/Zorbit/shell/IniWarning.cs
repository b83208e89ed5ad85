namespace Zorbit;

/// <summary>A line of an INI text that the reader skipped, and why.</summary>
/// <param name="LineNumber">1-based number of the line in its text.</param>
/// <param name="Line">The line as written.</param>
/// <param name="Reason">Why the line was skipped or overridden.</param>
public sealed record IniWarning(int LineNumber, string Line, string Reason)
{
    /// <summary>The warning as one log line, naming the line.</summary>
    public override string ToString() => $"INI line {LineNumber}: {Reason}: \"{Line}\"";
}
