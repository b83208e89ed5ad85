/*
 * Turns command-line arguments into a pack and its outcome into text and an exit code. Run
 * declares the options and attaches an action, then parses; parse errors end it with code 1 before
 * the action starts. The action checks what the parser cannot, loads the assemblies, calls
 * ProductPacker.Pack and maps its exceptions to codes. Results go to the output writer and
 * problems to the error writer.
 */
using System.CommandLine;
using System.CommandLine.Parsing;

namespace Zorbit.Pack;

/// <summary>The command line of the packer: <c>--product DIR --platform android|editor|windows|macos --out DIR</c>.</summary>
public static class PackCommand
{
    /// <summary>Parses <paramref name="args"/>, packs, prints what was done or the errors, and returns the exit code: 0 packed, 1 a bad command line, folder or assembly, 2 faults in the sources.</summary>
    public static int Run(string[] args) => Run(args, System.Console.Out, System.Console.Error);

    /// <summary>Like <see cref="Run(string[])"/>, writing to the given streams.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        var product = new Option<DirectoryInfo>("--product")
        {
            Description = "The product folder: AppConfigs, the Lua scripts and the asset sources.",
            Required = true,
            HelpName = "DIR",
        };
        // Without --platform the factory supplies Android and ParsePlatform is not needed; a given
        // value goes through ParsePlatform, which accepts just the names that Name produces.
        var platform = new Option<PackPlatform>("--platform")
        {
            Description = "The device profile: android (an app package), editor (bundles inside the product folder), windows or macos (a streaming-assets folder).",
            DefaultValueFactory = _ => PackPlatform.Android,
            CustomParser = ParsePlatform,
            HelpName = "android|editor|windows|macos",
        };
        var outFolder = new Option<DirectoryInfo?>("--out")
        {
            Description = "The output folder (not with editor). Android writes base.apk there; windows and macos fill it as the streaming-assets folder.",
            HelpName = "DIR",
        };
        var assemblies = new Option<FileInfo[]>("--assembly")
        {
            Description = "An assembly of the game's own component and data-asset classes that the sources name (repeatable); the engine's and the shell's classes need none.",
            HelpName = "FILE",
        };
        var root = new RootCommand("Packs a Zorbit product folder into the in-app folder of a device profile: asset bundles with their manifest, Lua scripts and the resources.")
        {
            product, platform, outFolder, assemblies,
        };
        // This body runs from the Invoke call at the end of Run, so it sees values that parsed
        // without errors.
        root.SetAction(parse =>
        {
            PackPlatform chosen = parse.GetValue(platform);
            // Whether --out is needed depends on the chosen profile, so the option cannot be
            // marked Required and is checked here instead.
            if (chosen != PackPlatform.Editor && parse.GetValue(outFolder) is null)
            {
                errors.WriteLine($"--out is required for the {Name(chosen)} profile.");
                return 1;
            }
            // Without --assembly the list is empty, and Load returns an empty list rather than
            // null, so packing goes on. Null means a file failed, and problem then holds the
            // reason.
            if (GameAssemblies.Load(parse.GetValue(assemblies) ?? [], out string? problem) is not { } loaded)
            {
                errors.WriteLine(problem);
                return 1;
            }
            var options = new PackOptions
            {
                ProductFolder = parse.GetValue(product)!.FullName,
                Platform = chosen,
                OutputFolder = parse.GetValue(outFolder)?.FullName,
                Assemblies = loaded,
            };
            try
            {
                PackResult result = ProductPacker.Pack(options);
                // The total adds both groups: 3 built and 7 up to date print as 10 assets. Files
                // written are counted separately, since a rebuilt file with unchanged bytes need
                // not be written again.
                output.WriteLine($"Packed {result.Built.Count + result.Reused.Count} assets for {Name(result.Platform)} into {result.InAppPath}: {result.Built.Count} built, {result.Reused.Count} up to date, {result.Written.Count} files written, {result.Removed.Count} removed.");
                return 0;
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
        // Passing both writers sends the library's own text, such as the help, to the caller's
        // streams too.
        return parsed.Invoke(new InvocationConfiguration { Output = output, Error = errors });
    }

    /// <summary>
    /// Lower-cases the enum name, so MacOS becomes "macos". Messages and ParsePlatform share it,
    /// which keeps printed and accepted names the same.
    /// </summary>
    static string Name(PackPlatform platform) => platform.ToString().ToLowerInvariant();

    static PackPlatform ParsePlatform(ArgumentResult result)
    {
        string text = result.Tokens.Count == 0 ? "" : result.Tokens[^1].Value;
        foreach (PackPlatform platform in Enum.GetValues<PackPlatform>())
        {
            if (string.Equals(text, Name(platform), StringComparison.OrdinalIgnoreCase))
            {
                return platform;
            }
        }
        // The recorded error makes Run return 1 before the action, so the default returned below,
        // which equals Android, is never packed for. Comparing names also rejects numbers such as
        // "1", which Enum.Parse would accept.
        result.AddError($"--platform must be android, editor, windows or macos, not '{text}'.");
        return default;
    }
}
