namespace Zorbit;

public static partial class ZTool
{
    /// <summary>
    /// Whether <paramref name="testValue"/> is one of the pieces of <paramref name="numberStr"/> split at every
    /// <paramref name="sp"/> (empty pieces count: "1,,3" holds ""). False for absent or empty text.
    /// </summary>
    public static bool IsContains(string? numberStr, string? testValue, string sp = ",")
    {
        if (string.IsNullOrEmpty(numberStr))
        {
            return false;
        }
        return numberStr.Split(sp).ZContains(testValue);
    }
}
