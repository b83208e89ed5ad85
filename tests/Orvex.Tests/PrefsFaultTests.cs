/*
 * Checks how stored settings survive files that cannot be read, a text too long to save and a
 * writer killed midway. The tests put a file into the engine's data folder and then use Prefs,
 * which must find it there at the first call. Where a process has to be killed or lose rights, the
 * test assembly is started again as a child with a "--prefs-writer" or "--prefs-reader" argument.
 */
using System.Diagnostics;
using System.Text;

namespace Orvex.Tests;

/// <summary>Settings files that cannot be read are kept, save faults are reported, and saves stay whole when killed.</summary>
public sealed class PrefsFaultTests : EngineTest
{
    readonly string _folder;

    /// <summary>
    /// The base constructor has started the engine by now. The path is kept because the tests still
    /// need it after they end that engine.
    /// </summary>
    public PrefsFaultTests() => _folder = Application.PersistentDataPath;

    string PrefsFile => Path.Combine(_folder, PrefsStore.FileName);

    [Theory]
    [InlineData("folder")]
    [InlineData("fifo")]
    [InlineData("no permission")]
    public void A_settings_file_that_cannot_be_read_is_reported_kept_and_never_written_over(string kind)
    {
        Directory.CreateDirectory(_folder);
        const string stored = "{\"version\": 1, \"values\": {\"Coins\": {\"int\": 900}}}";
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(PrefsFile);
                break;
            case "fifo":
                // Opening a named pipe to read normally blocks until somebody writes, so the store
                // has to notice it beforehand or this test would hang.
                if (OperatingSystem.IsWindows() || !Run("mkfifo", PrefsFile))
                {
                    return;
                }
                break;
            default:
                if (OperatingSystem.IsWindows())
                {
                    return;
                }
                File.WriteAllText(PrefsFile, stored);
                // Writing stays permitted and only reading is denied, so nothing but the store's
                // own refusal keeps the 900 coins from being overwritten.
                File.SetUnixFileMode(PrefsFile, UnixFileMode.UserWrite);
                if (Environment.IsPrivilegedProcess)
                {
                    // Permissions do not stop root: a child without root's right to override them reads instead.
                    ReadWithoutOverride(stored);
                    return;
                }
                break;
        }

        // The caller gets its default, not the stored 900, and the fault is reported once.
        Assert.Equal(5, Prefs.GetInt("Coins", 5));
        LoggedMessage error = Assert.Single(Errors);
        Assert.Contains($"Cannot read the stored settings '{PrefsFile}'", error.Message);
        Assert.Contains("the file is kept", error.Message);

        Prefs.SetInt("Coins", 1);
        var refused = Assert.Throws<IOException>(Prefs.Save);
        Assert.Contains($"The stored settings '{PrefsFile}' were not saved", refused.Message);
        // After the refused Save the change is still pending. Losing focus, a frame and the quit
        // follow, and the file must outlast them all.
        Engine.SetFocus(false);
        Engine.RunFrames(1, 0.1f);
        Engine.Dispose();

        Assert.Contains(Errors, e => e.Message.Contains("saving the stored settings") || e.Message.Contains("were not saved"));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(PrefsFile)!, "prefs.json.*tmp"));
        switch (kind)
        {
            case "folder":
                Assert.True(Directory.Exists(PrefsFile));
                break;
            case "fifo":
                Assert.True(RegularFile.IsSpecial(PrefsFile));
                break;
            default:
                // Reading is allowed again, which shows the content untouched and lets a new run
                // find the 900 coins.
                File.SetUnixFileMode(PrefsFile, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                Assert.Equal(stored, File.ReadAllText(PrefsFile));
                Restart();
                Assert.Equal(900, Prefs.GetInt("Coins"));
                break;
        }
    }

    [Fact]
    public void A_file_that_starts_with_a_byte_order_mark_is_read_as_valid()
    {
        Directory.CreateDirectory(_folder);
        // Writes the mark in front of the JSON. A reader that took it for content would report an
        // error or set the file aside as corrupt.
        File.WriteAllText(PrefsFile, "{\"version\": 1, \"values\": {\"名字\": {\"string\": \"玩家\"}}}", new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        Assert.Equal("玩家", Prefs.GetString("名字"));
        Assert.Empty(Errors);
        Assert.Empty(Directory.GetFiles(_folder, PrefsStore.FileName + ".corrupt-*"));
    }

    [Fact]
    public void A_text_too_long_to_save_is_reported_at_quit_and_the_last_saved_settings_stay()
    {
        Prefs.SetInt("Coins", 10);
        Prefs.Save();
        Prefs.SetString("Huge", new string('x', 170_000_000));
        // Set after the last good save, so a partly written save would show up as 11 instead of
        // 10.
        Prefs.SetInt("Coins", 11);

        // The fault must not escape from Dispose: it goes to the console, and the engine still
        // ends.
        Engine.Dispose();

        LoggedMessage error = Assert.Single(Errors);
        Assert.Contains("saving the stored settings", error.Message);
        Assert.False(Engine.IsRunning);
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(PrefsFile)!, "prefs.json.*tmp"));
        Restart();
        Assert.Equal(10, Prefs.GetInt("Coins"));
        Assert.False(Prefs.HasKey("Huge"));
    }

    [Fact]
    public void Saves_killed_at_any_moment_leave_the_old_or_the_new_settings()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        string folder = _folder;
        Directory.CreateDirectory(folder);
        string file = Path.Combine(folder, PrefsStore.FileName);
        for (int round = 0; round < 8; round++)
        {
            using var writer = new Process
            {
                StartInfo = new ProcessStartInfo(Environment.ProcessPath!, [typeof(PrefsFaultTests).Assembly.Location, "--prefs-writer", folder])
                {
                    UseShellExecute = false,
                    RedirectStandardOutput = true,
                },
            };
            writer.Start();
            Assert.Equal("writing", writer.StandardOutput.ReadLine());
            // The writer has said that it is saving, so the kill does not hit its startup. The
            // delay grows from 20 to 125 ms over the eight rounds, to strike at different moments.
            Thread.Sleep(20 + round * 15);
            writer.Kill();
            writer.WaitForExit();

            var store = new PrefsStore(folder);
            int saved = store.GetInt("Round", -1);
            // -1 means no round was found, which is fine only while no save has ever been
            // completed.
            Assert.True(saved >= 0 || !File.Exists(file), $"round {round}: the file is there but holds no round");
            // The padding's length depends on the round, for example 10,023 characters for round
            // 123, so a mixture of two saves would not match.
            Assert.Equal(saved < 0 ? "" : new string('v', 10_000 + saved % 100), store.GetString("Padding", ""));
        }
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Runs the same check in a child started through setpriv, which takes away the capabilities
    /// that let root ignore file permissions. The child's output shows what it read and what was
    /// refused; this process can still read the file to compare it.
    /// </summary>
    void ReadWithoutOverride(string stored)
    {
        using var reader = Process.Start(new ProcessStartInfo("setpriv",
            ["--bounding-set", "-dac_override,-dac_read_search", Environment.ProcessPath!, typeof(PrefsFaultTests).Assembly.Location, "--prefs-reader", _folder])
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        string output = reader.StandardOutput.ReadToEnd() + reader.StandardError.ReadToEnd();
        reader.WaitForExit();

        Assert.True(reader.ExitCode == 0, output);
        Assert.Contains("Coins: 5", output);
        Assert.Contains($"Error: Cannot read the stored settings '{PrefsFile}'", output);
        Assert.Contains($"Refused: The stored settings '{PrefsFile}' were not saved", output);
        Assert.False(File.Exists(PrefsFile + ".tmp"));
        Assert.Equal(stored, File.ReadAllText(PrefsFile));
    }

    /// <summary>
    /// True only for exit code 0. The argument is passed as a list item, so a path with spaces
    /// needs no quotes.
    /// </summary>
    static bool Run(string program, string argument)
    {
        using var process = Process.Start(new ProcessStartInfo(program, [argument]) { UseShellExecute = false })!;
        process.WaitForExit();
        return process.ExitCode == 0;
    }
}
