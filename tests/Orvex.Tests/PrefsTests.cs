/*
 * Checks that settings written through Prefs come back after Restart, that damaged files are
 * replaced, and that several stores can save into one folder. A typical test sets values, calls
 * Prefs.Save or leaves saving to a loss of focus or a quit, then calls Restart and reads back.
 * Restart separates what is held in memory from what reached the disk, so a read before it proves
 * nothing about the file. The last test bypasses Prefs and drives PrefsStore directly.
 */
namespace Orvex.Tests;

public sealed class PrefsTests : EngineTest
{
    string PrefsFile => Path.Combine(Application.PersistentDataPath, PrefsStore.FileName);

    [Fact]
    public void Values_survive_a_restart_of_the_application()
    {
        Prefs.SetFloat("BGMVol", 0.35f);
        Prefs.SetInt("SFXMute", 1);
        Prefs.SetString("名字", "玩家一");
        // JSON has no number literal for NaN, so this value checks that the file can carry it all
        // the same.
        Prefs.SetFloat("Broken", float.NaN);
        Prefs.Save();

        Restart();

        Assert.Equal(0.35f, Prefs.GetFloat("BGMVol"));
        Assert.Equal(1, Prefs.GetInt("SFXMute"));
        Assert.Equal("玩家一", Prefs.GetString("名字"));
        Assert.True(float.IsNaN(Prefs.GetFloat("Broken")));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(PrefsFile)!, "prefs.json.*tmp"));
    }

    [Fact]
    public void Quitting_and_losing_focus_save_without_an_explicit_Save()
    {
        Prefs.SetInt("Level", 3);
        Engine.SetFocus(false);
        Engine.RunFrames(1, 0.1f);
        Assert.True(File.Exists(PrefsFile));

        // The file already holds 3 from the loss of focus, so reading 4 afterwards shows that the
        // quit inside Restart saved again.
        Prefs.SetInt("Level", 4);
        Restart();
        Assert.Equal(4, Prefs.GetInt("Level"));
    }

    [Fact]
    public void Missing_keys_and_values_of_another_kind_give_the_default()
    {
        Prefs.SetInt("Count", 2);
        // The stored int 2 is not converted to 2f: a read as another kind behaves as if the key
        // were missing, though HasKey still finds it.
        Assert.Equal(7f, Prefs.GetFloat("Count", 7f));
        Assert.Equal("none", Prefs.GetString("Nothing", "none"));
        Assert.Equal(0, Prefs.GetInt("Nothing"));
        Assert.True(Prefs.HasKey("Count"));
        Prefs.DeleteKey("Count");
        Assert.False(Prefs.HasKey("Count"));
    }

    /// <summary>
    /// The rows break at different depths: no JSON at all, a string where a float belongs, a list
    /// instead of an object, an unknown kind name, and an empty file.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"values\": {\"BGMVol\": {\"float\": \"loud\"}}}")]
    [InlineData("{\"values\": [1, 2]}")]
    [InlineData("{\"values\": {\"k\": {\"colour\": 1}}}")]
    [InlineData("")]
    public void A_corrupt_file_is_reported_set_aside_and_replaced_by_defaults(string content)
    {
        Directory.CreateDirectory(Application.PersistentDataPath);
        // No Restart lies between this write and the read below, so the test relies on settings
        // being loaded at first use; an earlier Prefs call would miss the file.
        File.WriteAllText(PrefsFile, content);

        Assert.Equal(0.8f, Prefs.GetFloat("BGMVol", 0.8f));

        LoggedMessage error = Assert.Single(Errors);
        Assert.Contains(PrefsFile, error.Message);
        Assert.False(File.Exists(PrefsFile));
        string aside = Assert.Single(Directory.GetFiles(Application.PersistentDataPath, PrefsStore.FileName + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));

        Prefs.SetFloat("BGMVol", 0.5f);
        Prefs.Save();
        Restart();
        Assert.Equal(0.5f, Prefs.GetFloat("BGMVol"));
    }

    [Fact]
    public void A_write_cut_short_leaves_the_last_saved_settings_intact()
    {
        Prefs.SetInt("Coins", 10);
        Prefs.Save();
        // What a crash in the middle of the next write leaves behind: a partial temporary file.
        string leftover = PrefsFile + ".5d41402abc4b2a76b9719d911017c592.tmp";
        File.WriteAllText(leftover, "{\"values\": {\"Coins\": {\"in");
        // Dated an hour back so that it looks abandoned rather than part of a save still under
        // way; the last assertion expects it to be gone.
        File.SetLastWriteTimeUtc(leftover, DateTime.UtcNow.AddHours(-1));

        Restart();

        Assert.Equal(10, Prefs.GetInt("Coins"));
        Assert.Empty(Errors);
        Prefs.SetInt("Coins", 11);
        Prefs.Save();
        Restart();
        Assert.Equal(11, Prefs.GetInt("Coins"));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(PrefsFile)!, "prefs.json.*tmp"));
    }

    [Fact]
    public void DeleteAll_is_persisted()
    {
        Prefs.SetInt("A", 1);
        // Puts A on disk first. Without this save the test would also pass if DeleteAll never
        // reached the file.
        Prefs.Save();
        Prefs.DeleteAll();
        Prefs.Save();
        Restart();
        Assert.False(Prefs.HasKey("A"));
    }

    [Theory]
    [InlineData("float", "int")]
    [InlineData("float", "string")]
    [InlineData("int", "float")]
    [InlineData("int", "string")]
    [InlineData("string", "float")]
    [InlineData("string", "int")]
    public void A_value_read_as_another_kind_gives_the_callers_default_before_and_after_a_restart(string stored, string read)
    {
        switch (stored)
        {
            case "float":
                Prefs.SetFloat("Key", 2.5f);
                break;
            case "int":
                Prefs.SetInt("Key", 3);
                break;
            default:
                Prefs.SetString("Key", "three");
                break;
        }
        // The first run reads the value from memory, the second from the file. The defaults differ
        // from anything a conversion could give: an int 3 read as float must yield -1.5, not 3.
        for (int run = 0; run < 2; run++)
        {
            switch (read)
            {
                case "float":
                    Assert.Equal(-1.5f, Prefs.GetFloat("Key", -1.5f));
                    break;
                case "int":
                    Assert.Equal(-4, Prefs.GetInt("Key", -4));
                    break;
                default:
                    Assert.Equal("fallback", Prefs.GetString("Key", "fallback"));
                    break;
            }
            Prefs.Save();
            Restart();
        }
    }

    [Fact]
    public void A_key_deleted_after_it_was_saved_stays_deleted_after_a_restart()
    {
        Prefs.SetInt("Gone", 1);
        Prefs.SetInt("Kept", 2);
        Prefs.Save();
        // The delete has to work on a store loaded from the file, not only on the one that wrote
        // it.
        Restart();
        Prefs.DeleteKey("Gone");
        Prefs.Save();

        Restart();

        Assert.False(Prefs.HasKey("Gone"));
        Assert.Equal(2, Prefs.GetInt("Kept"));
    }

    [Fact]
    public void A_save_with_nothing_changed_leaves_the_file_alone_and_the_file_says_its_version()
    {
        Prefs.SetInt("Coins", 10);
        Prefs.Save();
        Assert.Equal(1, System.Text.Json.JsonDocument.Parse(File.ReadAllText(PrefsFile)).RootElement.GetProperty("version").GetInt32());
        // Whatever is in the file now survives a save that has nothing to write, and one after a delete of a missing key.
        File.WriteAllText(PrefsFile, "marker");
        Prefs.Save();
        Prefs.DeleteKey("Missing");
        Prefs.Save();
        Assert.Equal("marker", File.ReadAllText(PrefsFile));

        // A real change makes the store write again, and it writes from memory, so the marker text
        // is replaced without being read.
        Prefs.SetInt("Coins", 11);
        Prefs.Save();
        Restart();
        Assert.Equal(11, Prefs.GetInt("Coins"));
    }

    [Fact]
    public void Two_stores_saving_into_one_folder_at_once_never_trip_over_each_other_s_temporary_file()
    {
        string folder = Path.Combine(Application.PersistentDataPath, "shared");
        var failures = new System.Collections.Concurrent.ConcurrentBag<Exception>();
        Parallel.For(0, 2, writer =>
        {
            var store = new PrefsStore(folder);
            for (int round = 0; round < 200; round++)
            {
                // A new value each round gives every Save something to write; an unchanged store
                // would leave the file alone and test nothing.
                store.SetInt("Writer" + writer, round);
                try
                {
                    store.Save();
                }
                catch (Exception ex)
                {
                    // Exceptions are collected instead of thrown, so both writers finish their 200
                    // rounds. Which writer's values end up in the file is not checked.
                    failures.Add(ex);
                }
            }
        });

        Assert.Empty(failures);
        Assert.Empty(Directory.GetFiles(folder, "prefs.json.*tmp"));
    }
}
