namespace Zorbit;

public static partial class ZTool
{
    /// <summary>The two ends of a range text such as "3~5".</summary>
    public struct FromToNumber
    {
        /// <summary>The first number of the range.</summary>
        public float From;

        /// <summary>The second number of the range.</summary>
        public float To;
    }
}
