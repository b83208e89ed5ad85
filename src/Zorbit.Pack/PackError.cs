namespace Zorbit.Pack;

/// <summary>One fault of a product's sources: the file (relative to the product folder), the place in it, and what is wrong.</summary>
/// <param name="File">The source file, relative to the product folder, with "/" between folders.</param>
/// <param name="Line">The line, from 1; 0 when the fault concerns the file as a whole.</param>
/// <param name="Column">The column, from 1; 0 when unknown.</param>
/// <param name="Message">What is wrong, naming the value that was wrong.</param>
public sealed record PackError(string File, int Line, int Column, string Message)
{
    /// <summary>The error as "file:line:column: message", the form editors jump to.</summary>
    public override string ToString() =>
        Line <= 0 ? $"{File}: {Message}" : Column <= 0 ? $"{File}:{Line}: {Message}" : $"{File}:{Line}:{Column}: {Message}";
}
