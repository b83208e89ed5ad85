namespace Orvex.Desktop;

/// <summary>The desktop window could not be opened.</summary>
public sealed class DesktopWindowException(string message) : Exception(message);
