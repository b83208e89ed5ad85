using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using System.Xml.Linq;

namespace Zorbit.Tool.Tests;

/// <summary>
/// A machine as a game developer has it, away from the repository: the packages of this build in a local
/// folder feed, a temporary home where the zorbit tool and the game template are installed from that feed,
/// and a folder outside the repository for the game. Each step is a real command, run once, in order.
/// </summary>
public sealed class OutsideWorld : IDisposable
{
    // One version per run: the packages of this build can never be confused with packages of another.
    public static readonly string Version = "0.1.0-outside." + DateTime.UtcNow.ToString("yyyyMMddHHmmss") + "." + Environment.ProcessId;

    static readonly string[] s_packages = ["Orvex", "Orvex.Lua", "Orvex.Desktop", "Zorbit", "Zorbit.Pack", "Zorbit.Player", "Zorbit.Tool", "Zorbit.Templates"];

    readonly Dictionary<string, string> _environment;

    public OutsideWorld()
    {
        Repository = FindRepository();
        Root = Path.Combine(Path.GetTempPath(), "zorbit-outside-" + Guid.NewGuid().ToString("N"));
        Feed = Path.Combine(Root, "feed");
        Home = Path.Combine(Root, "home");
        Games = Path.Combine(Root, "games");
        Game = Path.Combine(Games, "StarHop");
        Directory.CreateDirectory(Feed);
        Directory.CreateDirectory(Games);
        _environment = HomeEnvironment();
        WriteNuGetConfig();
    }

    public string Repository { get; }

    public string Root { get; }

    public string Feed { get; }

    public string Home { get; }

    public string Games { get; }

    public string Game { get; }

    public string Product => Path.Combine(Game, "Product");

    /// <summary>Every step run so far, with its command line, exit code and output, for a failing test's message.</summary>
    public StringBuilder Log { get; } = new();

    /// <summary>Packs every package of the repository into the feed with the run's version; the build's own restore is reused.</summary>
    public bool PackAll()
    {
        foreach (string package in s_packages)
        {
            string project = Path.Combine(Repository, "src", package, package + ".csproj");
            // The build's outputs (half a gigabyte a program, with every runtime's native libraries) go into the
            // temporary folder too, and with it when the test ends.
            if (Run(Repository, TimeSpan.FromMinutes(10), "dotnet", "pack", project, "-c", "Release", "--no-restore", "-nologo", "-v", "quiet",
                $"-p:Version={Version}", $"-p:ZorbitOutputRoot={Path.Combine(Root, "build")}", "-o", Feed).Exit != 0)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Runs <paramref name="file"/> in <paramref name="folder"/> with the temporary home's environment.</summary>
    public (int Exit, string Output) Run(string folder, TimeSpan limit, string file, params string[] args)
    {
        var start = new ProcessStartInfo(file)
        {
            WorkingDirectory = folder,
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        start.Environment.Clear();
        foreach ((string key, string value) in _environment)
        {
            start.Environment[key] = value;
        }
        using Process process = Process.Start(start)!;
        process.StandardInput.Close();
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        string text = output.Result + errors.Result;
        int exit = process.HasExited ? process.ExitCode : -1;
        Log.AppendLine($"$ (in {folder}) {file} {string.Join(' ', args)}  -> exit {exit}").AppendLine(text);
        return (exit, text);
    }

    /// <summary>Runs the installed zorbit tool.</summary>
    public (int Exit, string Output) Zorbit(string folder, params string[] args) =>
        Run(folder, TimeSpan.FromMinutes(10), Path.Combine(Home, ".dotnet", "tools", OperatingSystem.IsWindows() ? "zorbit.exe" : "zorbit"), args);

    /// <summary>Runs dotnet.</summary>
    public (int Exit, string Output) Dotnet(string folder, params string[] args) => Run(folder, TimeSpan.FromMinutes(10), "dotnet", args);

    /// <summary>Why the steps cannot run here, or null when they can.</summary>
    public static string? Unavailable =>
        !OperatingSystem.IsLinux() || RuntimeInformation.OSArchitecture != Architecture.X64
            ? "The outside-the-repository run publishes for linux-x64 and plays the published player, so it runs on Linux x64 only."
            : Which("npm") is null ? "npm is not installed, and the new game's font comes from npm." : null;

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    // The temporary home holds the tools, the templates, NuGet's packages folder and npm's cache; what is on the
    // machine stays a read-only fallback, so that nothing of this run lands in the developer's own folders.
    Dictionary<string, string> HomeEnvironment()
    {
        var environment = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (System.Collections.DictionaryEntry entry in Environment.GetEnvironmentVariables())
        {
            string key = (string)entry.Key;
            // The test host's own MSBuild and NuGet settings would steer the commands away from a plain install.
            if (!key.StartsWith("MSBuild", StringComparison.OrdinalIgnoreCase) && !key.StartsWith("NUGET_", StringComparison.OrdinalIgnoreCase)
                && !key.StartsWith("VSTEST", StringComparison.OrdinalIgnoreCase) && key != "DOTNET_HOST_PATH")
            {
                environment[key] = (string?)entry.Value ?? "";
            }
        }
        environment["HOME"] = Home;
        environment["USERPROFILE"] = Home;
        environment["DOTNET_CLI_HOME"] = Home;
        environment["NUGET_PACKAGES"] = Path.Combine(Home, ".nuget", "packages");
        environment["DOTNET_NOLOGO"] = "1";
        environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        environment["DOTNET_SKIP_FIRST_TIME_EXPERIENCE"] = "1";
        environment["PATH"] = Path.Combine(Home, ".dotnet", "tools") + Path.PathSeparator + Environment.GetEnvironmentVariable("PATH");
        return environment;
    }

    // The developer's package sources with the local feed first, and their packages folder as a fallback.
    void WriteNuGetConfig()
    {
        string userHome = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string own = Path.Combine(userHome, ".nuget", "NuGet", "NuGet.Config");
        XDocument config = File.Exists(own)
            ? XDocument.Load(own)
            : new XDocument(new XElement("configuration", new XElement("packageSources",
                new XElement("add", new XAttribute("key", "nuget.org"), new XAttribute("value", "https://api.nuget.org/v3/index.json"), new XAttribute("protocolVersion", "3")))));
        XElement root = config.Root!;
        XElement sources = root.Element("packageSources") ?? new XElement("packageSources");
        if (sources.Parent is null)
        {
            root.Add(sources);
        }
        sources.AddFirst(new XElement("add", new XAttribute("key", "zorbit-outside-feed"), new XAttribute("value", Feed)));
        string machinePackages = Environment.GetEnvironmentVariable("NUGET_PACKAGES") is { Length: > 0 } set ? set : Path.Combine(userHome, ".nuget", "packages");
        root.Element("fallbackPackageFolders")?.Remove();
        if (Directory.Exists(machinePackages))
        {
            root.Add(new XElement("fallbackPackageFolders", new XElement("add", new XAttribute("key", "machine"), new XAttribute("value", machinePackages))));
        }
        string path = Path.Combine(Home, ".nuget", "NuGet", "NuGet.Config");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        config.Save(path);
    }

    static string FindRepository()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Zorbit.slnx")))
            {
                return folder.FullName;
            }
        }
        throw new DirectoryNotFoundException("The tests run from a build inside the repository.");
    }

    static string? Which(string name) => (Environment.GetEnvironmentVariable("PATH") ?? "")
        .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
        .Select(p => Path.Combine(p, name))
        .FirstOrDefault(File.Exists);
}
