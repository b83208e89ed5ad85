namespace Zorbit.Pack;

/// <summary>Packing stopped because of faults in the sources (or a missing tool); nothing of the output was changed.</summary>
public sealed class PackException : Exception
{
    /// <summary>Creates the exception for <paramref name="errors"/>, which must not be empty.</summary>
    public PackException(IReadOnlyList<PackError> errors)
        : base(Describe(errors))
    {
        Errors = errors;
    }

    /// <summary>Every fault found, in file order.</summary>
    public IReadOnlyList<PackError> Errors { get; }

    static string Describe(IReadOnlyList<PackError> errors)
    {
        ArgumentNullException.ThrowIfNull(errors);
        if (errors.Count == 0)
        {
            throw new ArgumentException("A pack failure names at least one error.", nameof(errors));
        }
        string head = errors.Count == 1 ? "The product could not be packed:" : $"The product could not be packed ({errors.Count} errors):";
        return head + Environment.NewLine + string.Join(Environment.NewLine, errors.Select(static e => "  " + e));
    }
}
