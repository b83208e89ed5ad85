using System.Globalization;
using System.Text.Json;

namespace Orvex;

/// <summary>
/// Stored settings kept in one JSON file. The file is read on first use and written atomically
/// (a temporary file, then a rename); a file that cannot be understood is reported, set aside under a
/// new name and replaced by empty settings. A file that is there but cannot be read (no permission, or
/// not a file at all) is reported and kept: the run goes on with the defaults and never writes over it.
/// </summary>
internal sealed class PrefsStore
{
    /// <summary>Name of the settings file in the persistent data folder.</summary>
    public const string FileName = "prefs.json";

    /// <summary>
    /// The file holds the property name "float", "int" or "string" that Write picks for the kind,
    /// not the number of the enum member.
    /// </summary>
    enum Kind
    {
        Float,
        Int,
        String,
    }

    /// <summary>
    /// Only the field that Kind names carries the value; the others hold zero or null, so check
    /// Kind before reading one.
    /// </summary>
    readonly record struct Entry(Kind Kind, float Float, int Int, string? Text);

    /// <summary>
    /// Guards the fields below that change: the dictionary, the dirty flag and the unreadable
    /// reason.
    /// </summary>
    readonly object _gate = new();
    readonly string _path;
    Dictionary<string, Entry>? _values;
    bool _dirty;
    /// <summary>
    /// Why the existing file could not be read, or null when saving is allowed. Once set it stays
    /// for the life of this store.
    /// </summary>
    string? _unreadable;

    public PrefsStore(string folder) => _path = Path.Combine(folder, FileName);

    public string FilePath => _path;

    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, value, 0, null));
    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, 0f, value, null));
    /// <summary>
    /// The text must not be null: Write would store a JSON null, which Parse rejects, and the next
    /// load would then set the whole file aside.
    /// </summary>
    public void SetString(string key, string value) => Set(key, new Entry(Kind.String, 0f, 0, value));

    /// <summary>
    /// An entry of another kind gives the fallback without conversion: after SetInt("a", 3),
    /// GetFloat("a", 1f) returns 1.
    /// </summary>
    public float GetFloat(string key, float fallback) => TryGet(key, out Entry entry) && entry.Kind == Kind.Float ? entry.Float : fallback;
    public int GetInt(string key, int fallback) => TryGet(key, out Entry entry) && entry.Kind == Kind.Int ? entry.Int : fallback;
    public string GetString(string key, string fallback) => TryGet(key, out Entry entry) && entry.Kind == Kind.String ? entry.Text! : fallback;

    public bool HasKey(string key)
    {
        lock (_gate)
        {
            return Values.ContainsKey(key);
        }
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            // Removing a missing key leaves the flag as it was, so it causes no write; the |=
            // keeps earlier unsaved changes marked.
            _dirty |= Values.Remove(key);
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            // The count has to be taken before Clear, or the deletion would never be marked for
            // saving.
            _dirty |= Values.Count > 0;
            Values.Clear();
        }
    }

    /// <summary>
    /// Writes the settings when they changed since the last write. A file that could not be read is not
    /// written over: the save is refused with an error naming it, and the changes stay unsaved.
    /// </summary>
    /// <exception cref="IOException">The file that could not be read is in the way, or the write failed.</exception>
    /// <exception cref="ArgumentException">A value cannot be written (a text too long for the file).</exception>
    public void Save()
    {
        lock (_gate)
        {
            if (!_dirty || _values is null)
            {
                return;
            }
            if (_unreadable is not null)
            {
                throw new IOException($"The stored settings '{_path}' were not saved: the file there could not be read ({_unreadable}), so it is kept as it is.");
            }
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            // A name of its own: another writer of the same folder never writes into, or moves away, this one.
            string temporary = $"{_path}.{Guid.NewGuid():N}.tmp";
            try
            {
                using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                    {
                        Write(writer, _values);
                    }
                    stream.Flush(flushToDisk: true);
                }
                File.Move(temporary, _path, overwrite: true);
            }
            catch
            {
                TryDelete(temporary);
                throw;
            }
            _dirty = false;
        }
    }

    static readonly TimeSpan LeftoverAge = TimeSpan.FromMinutes(10);

    /// <summary>Removes temporary files, older than ten minutes, that writes cut short (a crash, a power cut) left beside the settings.</summary>
    void RemoveLeftovers()
    {
        string? folder = Path.GetDirectoryName(_path);
        if (folder is null || !Directory.Exists(folder))
        {
            return;
        }
        try
        {
            // Only old ones: a young one may be another writer's save in progress.
            DateTime before = DateTime.UtcNow - LeftoverAge;
            foreach (string leftover in Directory.EnumerateFiles(folder, FileName + ".*tmp"))
            {
                if (File.GetLastWriteTimeUtc(leftover) < before)
                {
                    TryDelete(leftover);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Leftovers are never read; they only take room.
        }
    }

    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary file is never read; the next save replaces it.
        }
    }

    void Set(string key, Entry entry)
    {
        lock (_gate)
        {
            Values[key] = entry;
            _dirty = true;
        }
    }

    bool TryGet(string key, out Entry entry)
    {
        lock (_gate)
        {
            return Values.TryGetValue(key, out entry);
        }
    }

    /// <summary>
    /// Read this only while holding the lock. Load runs once, because its result is kept even when
    /// it is empty.
    /// </summary>
    Dictionary<string, Entry> Values => _values ??= Load();

    Dictionary<string, Entry> Load()
    {
        RemoveLeftovers();
        if (Directory.Exists(_path) || RegularFile.IsSpecial(_path))
        {
            return Unreadable("it is not a file");
        }
        if (!File.Exists(_path))
        {
            return new Dictionary<string, Entry>(StringComparer.Ordinal);
        }
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(_path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return Unreadable(ex.Message);
        }
        if (bytes.AsSpan().StartsWith("\uFEFF"u8))
        {
            bytes = bytes[3..];
        }
        try
        {
            return Parse(bytes);
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
        {
            SetAside(ex.Message);
            return new Dictionary<string, Entry>(StringComparer.Ordinal);
        }
    }

    Dictionary<string, Entry> Unreadable(string reason)
    {
        _unreadable = reason;
        Console.LogError($"Cannot read the stored settings '{_path}' ({reason}); the defaults are used and the file is kept: this run's changes will not be saved over it.");
        return new Dictionary<string, Entry>(StringComparer.Ordinal);
    }

    void SetAside(string reason)
    {
        // The UTC time down to the millisecond keeps earlier set-aside files apart; if the name is
        // taken, the move throws and is reported below.
        string aside = $"{_path}.corrupt-{DateTime.UtcNow:yyyyMMddHHmmssfff}";
        try
        {
            File.Move(_path, aside);
            Console.LogError($"The stored settings '{_path}' are corrupt ({reason}); the file was moved to '{aside}' and the defaults are used.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.LogError($"The stored settings '{_path}' are corrupt ({reason}) and could not be moved aside ({ex.Message}); the defaults are used.");
        }
    }

    /// <summary>
    /// Accepts the whole file or throws: one malformed entry discards the rest too. A repeated key
    /// keeps its last value.
    /// </summary>
    static Dictionary<string, Entry> Parse(byte[] bytes)
    {
        var values = new Dictionary<string, Entry>(StringComparer.Ordinal);
        using JsonDocument document = JsonDocument.Parse(bytes);
        JsonElement root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("values", out JsonElement entries) || entries.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("no \"values\" object");
        }
        foreach (JsonProperty property in entries.EnumerateObject())
        {
            JsonElement value = property.Value;
            if (value.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException($"the value of '{property.Name}' is not an object");
            }
            if (value.TryGetProperty("float", out JsonElement f))
            {
                // Text is accepted because Write stores NaN and the infinities that way; finite
                // values arrive as JSON numbers.
                float number = f.ValueKind == JsonValueKind.String
                    ? float.Parse(f.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture)
                    : f.GetSingle();
                values[property.Name] = new Entry(Kind.Float, number, 0, null);
            }
            else if (value.TryGetProperty("int", out JsonElement i))
            {
                values[property.Name] = new Entry(Kind.Int, 0f, i.GetInt32(), null);
            }
            else if (value.TryGetProperty("string", out JsonElement s))
            {
                values[property.Name] = new Entry(Kind.String, 0f, 0, s.GetString() ?? throw new FormatException($"the text of '{property.Name}' is null"));
            }
            else
            {
                throw new FormatException($"the value of '{property.Name}' has no float, int or string");
            }
        }
        return values;
    }

    static void Write(Utf8JsonWriter writer, Dictionary<string, Entry> values)
    {
        writer.WriteStartObject();
        writer.WriteNumber("version", 1);
        writer.WriteStartObject("values");
        foreach ((string key, Entry entry) in values)
        {
            writer.WriteStartObject(key);
            switch (entry.Kind)
            {
                // JSON has no number form for NaN or infinity and WriteNumber throws on them, so
                // the next case writes them as text, for example "NaN", in the invariant culture
                // that Parse expects.
                case Kind.Float when float.IsFinite(entry.Float):
                    writer.WriteNumber("float", entry.Float);
                    break;
                case Kind.Float:
                    writer.WriteString("float", entry.Float.ToString(CultureInfo.InvariantCulture));
                    break;
                case Kind.Int:
                    writer.WriteNumber("int", entry.Int);
                    break;
                default:
                    writer.WriteString("string", entry.Text);
                    break;
            }
            writer.WriteEndObject();
        }
        writer.WriteEndObject();
        writer.WriteEndObject();
    }
}
