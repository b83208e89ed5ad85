namespace Orvex;

/// <summary>The source of real time the engine measures frames with.</summary>
public interface IClock
{
    /// <summary>Seconds since an arbitrary fixed point; never decreases.</summary>
    double Now { get; }
}
