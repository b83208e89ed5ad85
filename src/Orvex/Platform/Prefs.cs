namespace Orvex;

/// <summary>
/// Stored settings: float, int and text values by key, kept between runs in one file in the persistent
/// data folder. Changes are written by <see cref="Save"/>, when the application loses focus and when it
/// quits. Reading a key with a value of another kind gives the default.
/// </summary>
public static class Prefs
{
    static PrefsStore Store => Engine.Require().Prefs;

    /// <summary>Stores a float under <paramref name="key"/>.</summary>
    public static void SetFloat(string key, float value) => Store.SetFloat(Key(key), value);

    /// <summary>The float stored under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(Key(key), defaultValue);

    /// <summary>Stores an int under <paramref name="key"/>.</summary>
    public static void SetInt(string key, int value) => Store.SetInt(Key(key), value);

    /// <summary>The int stored under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(Key(key), defaultValue);

    /// <summary>Stores a text under <paramref name="key"/>.</summary>
    public static void SetString(string key, string value) => Store.SetString(Key(key), value ?? throw new ArgumentNullException(nameof(value)));

    /// <summary>The text stored under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public static string GetString(string key, string defaultValue = "") => Store.GetString(Key(key), defaultValue);

    /// <summary>True when a value is stored under <paramref name="key"/>.</summary>
    public static bool HasKey(string key) => Store.HasKey(Key(key));

    /// <summary>Removes the value stored under <paramref name="key"/>.</summary>
    public static void DeleteKey(string key) => Store.DeleteKey(Key(key));

    /// <summary>Removes every stored value.</summary>
    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Writes the settings to disk now, when they changed.</summary>
    /// <exception cref="IOException">
    /// The write failed, or the settings file could not be read when the settings were first used: such a
    /// file is kept and never written over.
    /// </exception>
    /// <exception cref="ArgumentException">A value cannot be written (a text of about 160 million characters or more).</exception>
    public static void Save() => Store.Save();

    static string Key(string key) => key ?? throw new ArgumentNullException(nameof(key));
}
