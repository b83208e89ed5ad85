namespace Zorbit;

/// <summary>Something that completes later with a result or an error, polled by its users.</summary>
public interface IAsyncObject
{
    /// <summary>The result, once completed; null before and on failure.</summary>
    object? AsyncResult { get; }

    /// <summary>True once the work has ended, with or without a result.</summary>
    bool IsCompleted { get; }

    /// <summary>True when the work ended without a result.</summary>
    bool IsError { get; }

    /// <summary>A message describing the outcome; null when there is none.</summary>
    string? AsyncMessage { get; }

    /// <summary>True when the work ended with a usable result.</summary>
    bool IsSuccess { get; }
}
