namespace Orvex;

/// <summary>
/// How much one bundle file may inflate its deflated arrays into, in all: a fixed allowance plus a multiple of
/// the file's size, so a forged file cannot turn a few megabytes into gigabytes however it spreads its arrays
/// over assets. Each entry is charged once, by the most it has needed, so loading an asset again costs nothing.
/// Entries are read on the loading thread and the frame thread at once, hence the lock.
/// </summary>
internal sealed class InflationBudget
{
    /// <summary>What any bundle may inflate, whatever its size: a 4096² texture of one colour.</summary>
    public const long Allowance = 64L * 1024 * 1024;

    /// <summary>How many times its own size a bundle may inflate on top of <see cref="Allowance"/>.</summary>
    public const long SizeRatio = 64;

    readonly object _gate = new();
    readonly Dictionary<BundleEntry, long> _charged = new(ReferenceEqualityComparer.Instance);
    long _total;

    public InflationBudget(long fileLength) => Limit = Allowance + SizeRatio * fileLength;

    /// <summary>The most the file's entries may inflate, together.</summary>
    public long Limit { get; }

    /// <summary>
    /// Records that <paramref name="entry"/> needs <paramref name="needed"/> inflated bytes so far; false, with
    /// nothing recorded, when that would take the file past its limit.
    /// </summary>
    public bool TryCharge(BundleEntry entry, long needed)
    {
        lock (_gate)
        {
            long before = _charged.GetValueOrDefault(entry);
            if (needed <= before)
            {
                return true;
            }
            if (_total - before + needed > Limit)
            {
                return false;
            }
            _total += needed - before;
            _charged[entry] = needed;
            return true;
        }
    }
}
