namespace Zorbit;

/// <summary>The framework's version label.</summary>
public static class ZorbitSuiteInfo
{
    /// <summary>The version label, "0.11.*".</summary>
    public const string Version = "0.11.*";
}
