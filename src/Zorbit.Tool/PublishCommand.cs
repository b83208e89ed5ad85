using System.CommandLine;
using System.CommandLine.Parsing;
using System.Diagnostics;
using System.Reflection;
using Zorbit.Pack;
using Zorbit.Player;

namespace Zorbit.Tool;

/// <summary>
/// <c>zorbit publish --product DIR --rid RID [--out DIR] [--assembly FILE]</c>: packs the game for the android device and publishes
/// a self-contained player for the runtime RID that carries it, with the phone's fonts, ready to copy and run.
/// The player is built from the Zorbit.Player package of this tool's version, restored from the NuGet sources the
/// user's configuration names.
/// </summary>
public static class PublishCommand
{
    // Where a published player looks for the game it ships, beside itself.
    const string ShippedFolder = "Product";
    const string ShippedPackage = "base.apk";

    static readonly string[] s_runtimes = ["linux-x64", "win-x64", "osx-arm64"];

    /// <summary>The version of this tool, which is the version of the packages the published player is built from.</summary>
    public static string ToolVersion { get; } = (typeof(PublishCommand).Assembly
        .GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.1.0").Split('+')[0];

    /// <summary>Parses <paramref name="args"/>, publishes, and returns the exit code: 0 published, 1 a bad command line or product, 2 faults in the sources, 3 the player's build failed.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        var product = new Option<DirectoryInfo>("--product")
        {
            Description = "The product folder to publish, with its fonts' npm packages installed above it.",
            Required = true,
            HelpName = "DIR",
        };
        var rid = new Option<string>("--rid")
        {
            Description = "The runtime to publish for: " + string.Join(", ", s_runtimes) + ".",
            Required = true,
            HelpName = "RID",
        };
        rid.AcceptOnlyFromAmong(s_runtimes);
        var outFolder = new Option<DirectoryInfo?>("--out")
        {
            Description = "The folder to publish into: new, empty or an earlier publish, which is emptied first; publish/RID beside the product folder when left out.",
            HelpName = "DIR",
        };
        var assemblies = new Option<FileInfo[]>("--assembly")
        {
            Description = "An assembly of the game's own component and data-asset classes that its sources name (repeatable): packed with them, shipped beside the player and registered whenever it starts.",
            HelpName = "FILE",
        };
        var root = new RootCommand("Publishes a game as a self-contained player: the player (named after the game's folder) compiled ahead of time with the .NET runtime and the native libraries of RID, the game's app package in Product/ and the phone's fonts.")
        {
            product, rid, outFolder, assemblies,
        };
        root.SetAction(parse =>
        {
            string productFolder = parse.GetValue(product)!.FullName;
            string runtime = parse.GetValue(rid)!;
            string destination = parse.GetValue(outFolder)?.FullName
                ?? Path.Combine(Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(productFolder))!, "publish", runtime);
            FileInfo[] games = parse.GetValue(assemblies) ?? [];
            return Publish(productFolder, runtime, destination, games, output, errors);
        });
        ParseResult parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            foreach (ParseError error in parsed.Errors)
            {
                errors.WriteLine(error.Message);
            }
            errors.WriteLine("Run with --help to see the options.");
            return 1;
        }
        return parsed.Invoke(new InvocationConfiguration { Output = output, Error = errors });
    }

    /// <summary>
    /// Why <paramref name="destination"/> cannot take a publish of <paramref name="productFolder"/>, or null: the
    /// folder is emptied first, so it must be new, empty or an earlier publish, and hold the product neither way.
    /// </summary>
    internal static string? DestinationProblem(string productFolder, string destination)
    {
        string product = Path.TrimEndingDirectorySeparator(Path.GetFullPath(productFolder));
        string target = Path.TrimEndingDirectorySeparator(Path.GetFullPath(destination));
        if (Holds(product, target) || Holds(target, product))
        {
            return $"publish: the output folder '{target}' and the product folder '{product}' must not hold one another.";
        }
        if (Directory.Exists(target) && Directory.EnumerateFileSystemEntries(target).Any()
            && !File.Exists(Path.Combine(target, ShippedFolder, ShippedPackage)))
        {
            return $"publish: '{target}' holds files and is no earlier publish (it has no {ShippedFolder}/{ShippedPackage}); give a new or empty folder with --out.";
        }
        return null;
    }

    static bool Holds(string folder, string path)
    {
        StringComparison comparison = OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;
        return path.Equals(folder, comparison) || path.StartsWith(folder + Path.DirectorySeparatorChar, comparison);
    }

    static int Publish(string productFolder, string runtime, string destination, FileInfo[] games, TextWriter output, TextWriter errors)
    {
        if (DestinationProblem(productFolder, destination) is { } problem)
        {
            errors.WriteLine(problem);
            return 1;
        }
        if (GameAssemblies.Load(games, out string? unloadable) is not { } loaded)
        {
            errors.WriteLine(unloadable);
            return 1;
        }
        string work = Path.Combine(Path.GetTempPath(), "zorbit-publish-" + Guid.NewGuid().ToString("N"));
        try
        {
            output.WriteLine($"publish: packing {productFolder} for the android device");
            PackResult packed;
            try
            {
                packed = ProductPacker.Pack(new PackOptions
                {
                    ProductFolder = productFolder,
                    Platform = PackPlatform.Android,
                    OutputFolder = Path.Combine(work, "package"),
                    Assemblies = loaded,
                });
            }
            catch (PackException ex)
            {
                errors.WriteLine(ex.Message);
                return 2;
            }
            catch (Exception ex) when (ex is ArgumentException or IOException or UnauthorizedAccessException)
            {
                errors.WriteLine(ex.Message);
                return 1;
            }

            output.WriteLine($"publish: the player for {runtime} into {destination}");
            string name = PlayerName(productFolder);
            string[] shippedAssemblies = games.Select(static f => f.Name).ToArray();
            string host = WriteHostProject(Path.Combine(work, "player"), name, shippedAssemblies);
            if (Directory.Exists(destination))
            {
                Directory.Delete(destination, recursive: true);
            }
            int built = Dotnet(errors, "publish", host, "-c", "Release", "-r", runtime, "--self-contained",
                "-p:PublishReadyToRun=true", "-nologo", "-v", "quiet", "-o", destination);
            if (built != 0)
            {
                errors.WriteLine($"publish: building the player for {runtime} failed (dotnet publish exit code {built}); the NuGet sources must serve Zorbit.Player {ToolVersion}.");
                return 3;
            }
            // Windows' Skia and HarfBuzz packages bring their native debug symbols, a hundred megabytes no player needs.
            foreach (string symbols in Directory.EnumerateFiles(destination, "lib*.pdb"))
            {
                File.Delete(symbols);
            }
            string shipped = Path.Combine(destination, ShippedFolder);
            Directory.CreateDirectory(shipped);
            File.Copy(packed.InAppPath, Path.Combine(shipped, ShippedPackage), overwrite: true);
            foreach (FileInfo game in games)
            {
                File.Copy(game.FullName, Path.Combine(destination, game.Name), overwrite: true);
            }
            CopyDeviceFonts(productFolder, destination, output);
            string start = runtime.StartsWith("win", StringComparison.Ordinal) ? name + ".exe" : name;
            output.WriteLine($"publish: done; start {Path.Combine(destination, start)}");
            return 0;
        }
        finally
        {
            if (Directory.Exists(work))
            {
                Directory.Delete(work, recursive: true);
            }
        }
    }

    /// <summary>
    /// The published player's file name: the game's folder (the one holding the product folder) in letters, digits,
    /// '.', '-' and '_', or "Player" when that leaves nothing or names one of the player's own assemblies.
    /// </summary>
    internal static string PlayerName(string productFolder)
    {
        string game = Path.GetFileName(Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(Path.GetFullPath(productFolder)))) ?? "";
        string name = new(game.Where(static c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_').ToArray());
        string[] taken = ["Zorbit", "Orvex", "KeraLua", "Raylib-cs", "SkiaSharp", "HarfBuzzSharp", "YamlDotNet", "ZXing", "Svg", "ExCSS", "System", "Microsoft"];
        bool clashes = taken.Any(t => name.Equals(t, StringComparison.OrdinalIgnoreCase) || name.StartsWith(t + ".", StringComparison.OrdinalIgnoreCase));
        return name.Trim('.').Length == 0 || clashes ? "Player" : name;
    }

    // The player's own program is the package's: the project only names the package, the runtime and the file
    // name, and the program registers the game's assemblies shipped beside it before the player's own options.
    static string WriteHostProject(string folder, string name, IReadOnlyList<string> assemblies)
    {
        Directory.CreateDirectory(folder);
        string project = Path.Combine(folder, "Game.csproj");
        File.WriteAllText(project, $"""
            <Project Sdk="Microsoft.NET.Sdk">
              <PropertyGroup>
                <OutputType>Exe</OutputType>
                <TargetFramework>net10.0</TargetFramework>
                <AssemblyName>{name}</AssemblyName>
                <RootNamespace>ZorbitPublishedPlayer</RootNamespace>
                <ImplicitUsings>disable</ImplicitUsings>
                <Nullable>enable</Nullable>
              </PropertyGroup>
              <ItemGroup>
                <PackageReference Include="Zorbit.Player" Version="[{ToolVersion}]" />
              </ItemGroup>
            </Project>
            """);
        var program = new System.Text.StringBuilder("var options = new System.Collections.Generic.List<string>();\n");
        foreach (string assembly in assemblies)
        {
            program.Append("options.Add(\"--assembly\");\n")
                .Append("options.Add(System.IO.Path.Combine(System.AppContext.BaseDirectory, \"").Append(assembly.Replace("\\", "\\\\").Replace("\"", "\\\"")).Append("\"));\n");
        }
        program.Append("options.AddRange(args);\nreturn Zorbit.Player.PlayerProgram.Run(options.ToArray());\n");
        File.WriteAllText(Path.Combine(folder, "Program.cs"), program.ToString());
        // The temporary folder has no Directory.Build.props or central package versions above it to take in.
        File.WriteAllText(Path.Combine(folder, "Directory.Build.props"), "<Project />\n");
        File.WriteAllText(Path.Combine(folder, "Directory.Packages.props"), "<Project />\n");
        return project;
    }

    // The phone's system fonts, found above the product folder, go above the shipped Product folder.
    static void CopyDeviceFonts(string productFolder, string destination, TextWriter output)
    {
        foreach ((string package, string file) in DeviceFonts.Files)
        {
            string? folder = NpmPackages.Find(productFolder, package);
            if (folder is null || !File.Exists(Path.Combine(folder, file)))
            {
                output.WriteLine($"publish: the phone's font {package}/{file} is not installed above the product; the player falls back to the fonts it has");
                continue;
            }
            string target = Path.Combine(destination, "node_modules", package.Replace('/', Path.DirectorySeparatorChar));
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(target, file))!);
            File.Copy(Path.Combine(folder, "package.json"), Path.Combine(target, "package.json"), overwrite: true);
            File.Copy(Path.Combine(folder, file), Path.Combine(target, file), overwrite: true);
        }
    }

    static int Dotnet(TextWriter errors, params string[] args)
    {
        string? root = Environment.GetEnvironmentVariable("DOTNET_ROOT");
        string dotnet = root is { Length: > 0 } && File.Exists(Path.Combine(root, OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet"))
            ? Path.Combine(root, OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet")
            : "dotnet";
        var start = new ProcessStartInfo(dotnet) { UseShellExecute = false };
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        try
        {
            using Process process = Process.Start(start)!;
            process.WaitForExit();
            return process.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            errors.WriteLine($"publish: dotnet could not be started ({ex.Message}); the .NET SDK builds the player.");
            return 127;
        }
    }
}
