/*
 * Runs the real luacheck program over two small scripts, using the settings ApiFiles generates.
 * The attribute searches PATH and sets a skip reason when the program is absent, so the test needs
 * no check of its own. The test writes the settings and scripts to a temporary folder, and the
 * Luacheck helper starts the process there and returns its exit code with its output.
 */
using System.Diagnostics;

namespace Zorbit.LuaApiWriter.Tests;

/// <summary>Runs only where luacheck is installed, and says why it skipped elsewhere.</summary>
public sealed class LuacheckFactAttribute : FactAttribute
{
    public LuacheckFactAttribute()
    {
        // An unset PATH becomes an empty list and so a skip; the file name must be exactly
        // "luacheck".
        bool found = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(static p => File.Exists(Path.Combine(p, "luacheck")));
        // A null Skip lets the test run; any text skips it and is shown as the reason.
        Skip = found ? null : "luacheck is not installed (Debian's lua-check package).";
    }
}

/// <summary>The generated luacheck settings pass what the docs show a script doing, and still flag a misspelt name.</summary>
public sealed class LuacheckSettingsTests
{
    [LuacheckFact]
    public void Setting_a_member_of_a_host_object_passes_and_a_misspelt_global_field_warns()
    {
        string folder = Directory.CreateTempSubdirectory("luacheck-").FullName;
        try
        {
            // Luacheck picks up .luacheckrc from its working directory, which is why the helper
            // starts it in this folder.
            File.WriteAllText(Path.Combine(folder, ".luacheckrc"), ApiFiles.Generate().Files[ApiFiles.Luacheck]);
            File.WriteAllText(Path.Combine(folder, "good.lua"), "Orvex.AudioManager.Instance.SFXMute = true\nOrvex.AudioManager.Instance.BGMMute = false\n");
            File.WriteAllText(Path.Combine(folder, "bad.lua"), "Orvex.AudioManager.Instanse.SFXMute = true\n");

            (int goodExit, string good) = Luacheck(folder, "good.lua");
            (int badExit, string bad) = Luacheck(folder, "bad.lua");

            // The tool's own output serves as the failure message, so an unexpected warning can be
            // read directly.
            Assert.True(goodExit == 0, good);
            Assert.NotEqual(0, badExit);
            // A non-zero exit alone could also come from a broken settings file; the name in the
            // output ties it to the misspelling.
            Assert.Contains("Instanse", bad);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    static (int Exit, string Output) Luacheck(string folder, string file)
    {
        // Redirecting the streams requires UseShellExecute to be false.
        var start = new ProcessStartInfo("luacheck") { WorkingDirectory = folder, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in new[] { "--no-color", "--formatter", "plain", file })
        {
            start.ArgumentList.Add(arg);
        }
        using Process process = Process.Start(start)!;
        string output = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output);
    }
}
