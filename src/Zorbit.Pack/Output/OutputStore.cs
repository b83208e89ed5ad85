namespace Zorbit.Pack;

/// <summary>
/// The in-app root being written: files are put (new content) or kept (unchanged since the last pack),
/// and nothing reaches the disk before <see cref="Commit"/>, which writes only what changed and removes
/// the files of the last pack that are no longer part of the output.
/// </summary>
internal abstract class OutputStore
{
    readonly Dictionary<string, OutputRecord> _previous;
    readonly SortedDictionary<string, OutputRecord> _next = new(StringComparer.Ordinal);
    readonly Dictionary<string, byte[]> _content = new(StringComparer.Ordinal);

    protected OutputStore(IEnumerable<OutputRecord> previous)
    {
        _previous = previous.ToDictionary(static r => r.Path, StringComparer.Ordinal);
    }

    /// <summary>The record of the last pack for <paramref name="path"/>, or null.</summary>
    public OutputRecord? Previous(string path) => _previous.GetValueOrDefault(path);

    /// <summary>True when the file of the last pack that <paramref name="record"/> describes is still there as recorded (a cheap check of presence and length).</summary>
    public abstract bool Holds(OutputRecord record);

    /// <summary>The bytes of the last pack's file at <paramref name="path"/>, or null when it is gone.</summary>
    public abstract byte[]? ReadPrevious(string path);

    /// <summary>Sets the content of <paramref name="path"/> for this pack.</summary>
    public void Put(string path, byte[] bytes)
    {
        _content[path] = bytes;
        _next[path] = new OutputRecord { Path = path, Length = bytes.Length, Hash = ContentHash.Of(bytes) };
    }

    /// <summary>Keeps the last pack's file that <paramref name="record"/> describes unchanged.</summary>
    public void Keep(OutputRecord record)
    {
        _content.Remove(record.Path);
        _next[record.Path] = record;
    }

    /// <summary>The records of every file of this pack, in path order.</summary>
    public IEnumerable<OutputRecord> Records => _next.Values;

    /// <summary>Writes the output. Returns the files written and the files removed, in path order.</summary>
    public (List<string> Written, List<string> Removed) Commit()
    {
        var changed = new List<string>();
        foreach ((string path, OutputRecord record) in _next)
        {
            if (_content.ContainsKey(path) && !(Previous(path) is { } old && old.Hash == record.Hash && old.Length == record.Length && Holds(old)))
            {
                changed.Add(path);
            }
        }
        var removed = _previous.Keys.Where(p => !_next.ContainsKey(p)).Order(StringComparer.Ordinal).ToList();
        Write(changed, removed, _next, _content);
        return (changed, removed);
    }

    /// <summary>Brings the disk up to date: <paramref name="changed"/> files get their new content, <paramref name="removed"/> ones go.</summary>
    protected abstract void Write(List<string> changed, List<string> removed, SortedDictionary<string, OutputRecord> all, Dictionary<string, byte[]> content);

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/> through a temporary file, so a reader never sees half a file.</summary>
    protected static void WriteFile(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        string temporary = path + ".tmp";
        File.WriteAllBytes(temporary, bytes);
        File.Move(temporary, path, overwrite: true);
    }
}
