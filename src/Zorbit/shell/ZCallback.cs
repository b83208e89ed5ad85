namespace Zorbit;

/// <summary>
/// The framework's completion callback: the data the operation produced and the error that ended it,
/// either of which may be absent (both are absent for a plain "done").
/// </summary>
public delegate void ZCallback(object?[]? data, string? error);
