namespace Orvex;

/// <summary>Raised while reading bundle bytes that do not form a valid bundle; the message says what is wrong.</summary>
internal sealed class BundleFormatException(string message) : Exception(message);
