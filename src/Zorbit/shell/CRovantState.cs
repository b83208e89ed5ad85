namespace Zorbit;

/// <summary>An outcome scripts hand between the steps of a chain: whether it went well, and any value with it.</summary>
public sealed class CRovantState
{
    /// <summary>Whether the work went well.</summary>
    public bool IsOk { get; set; }

    /// <summary>Any value that goes with the outcome.</summary>
    public object? Param { get; set; }
}
