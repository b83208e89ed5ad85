/*
 * Turns the command line into a new game folder and reports through the two writers it is given.
 * Run declares the argument and options, attaches the work as an action, parses, and invokes the
 * action only when parsing found no errors. The action goes in a fixed order: check the name,
 * write the template, install the fonts, print the next commands. Each step that fails writes to
 * the error stream and returns its exit code at once, so nothing touches the disk until the name
 * has been accepted.
 */
using System.CommandLine;
using System.CommandLine.Parsing;

namespace Zorbit.NewGame;

/// <summary>The command line of the new-game tool: <c>DIR [--name NAME] [--no-install]</c>.</summary>
public static class NewGameCommand
{
    /// <summary>Makes the game, prints what to run next, and returns the exit code: 0 made, 1 a bad command line, name or folder, 2 made but its fonts are not installed.</summary>
    public static int Run(string[] args) => Run(args, System.Console.Out, System.Console.Error);

    /// <summary>Like <see cref="Run(string[])"/>, writing to the given streams.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        var folder = new Argument<DirectoryInfo>("DIR")
        {
            Description = "The new game's folder; it must not exist or be empty. The product folder is DIR/Product.",
        };
        var name = new Option<string?>("--name")
        {
            Description = "The name the menu shows (letters, digits, spaces, - _ . ' ! &); the folder's name when left out.",
            HelpName = "NAME",
        };
        var noInstall = new Option<bool>("--no-install")
        {
            Description = "Do not run 'npm ci' for the fonts; the game packs only once they are installed.",
        };
        var root = new RootCommand("Makes a new Zorbit game: a product folder with a scene, a menu and a settings window, its font package, the Lua API's editor files and an input-script test.")
        {
            folder, name, noInstall,
        };
        root.SetAction(parse =>
        {
            // FullName is absolute, so the paths printed later work from whichever folder the user
            // runs them in.
            string target = parse.GetValue(folder)!.FullName;
            string? given = parse.GetValue(name);
            // Without --name the last folder of the path is the name. The trailing separator must
            // go first: for "games/my-game/" GetFileName alone would give an empty string, which
            // Parse rejects, instead of "my-game".
            if (GameName.Parse(given ?? Path.GetFileName(Path.TrimEndingDirectorySeparator(target)), out string? problem) is not { } game)
            {
                errors.WriteLine(given is null ? problem + " The name was taken from the folder; give one with --name." : problem);
                return 1;
            }
            // An empty string stands for a tool running outside the repository; it only selects
            // which set of commands is printed at the end.
            string repository = ZorbitRepository.Find() ?? "";
            try
            {
                GameTemplate.WriteTo(target, game);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // WriteTo's own message for a folder in use starts in lower case because it
                // continues this sentence after the colon.
                errors.WriteLine($"The game could not be made in {target}: {ex.Message}");
                return 1;
            }
            output.WriteLine($"Made the game '{game.Title}' in {target}.");
            if (!parse.GetValue(noInstall))
            {
                output.WriteLine("Installing its font package: npm ci");
                if (!FontPackages.Install(target, out string? npmProblem))
                {
                    errors.WriteLine(npmProblem);
                    // The game stays on disk here, so the remaining step is npm ci in that folder;
                    // running this tool again would be refused, as the folder is no longer empty.
                    return 2;
                }
            }
            string product = Path.Combine(target, "Product");
            output.WriteLine(repository.Length > 0
                ? $"""
                    From {repository}:
                      play:                 dotnet run --project src/Zorbit.Player -- --product "{product}"
                      play and edit:        dotnet run --project src/Zorbit.Player -- --product "{product}" --platform editor
                      pack for a phone:     dotnet run --project src/Zorbit.Pack -- --product "{product}" --platform android --out out/android
                    Test it: "{Path.Combine(target, "test.sh")}"
                    """
                : $"""
                    With the zorbit tool:
                      play:                 zorbit play --product "{product}"
                      play and edit:        zorbit play --product "{product}" --platform editor
                      pack for a phone:     zorbit pack --product "{product}" --platform android --out out/android
                      publish:              zorbit publish --product "{product}" --rid linux-x64
                    Test it: "{Path.Combine(target, "test.sh")}"
                    """);
            return 0;
        });
        ParseResult parsed = root.Parse(args);
        // Handled here so that a bad command line gives exit code 1 and goes to the caller's error
        // writer.
        if (parsed.Errors.Count > 0)
        {
            foreach (ParseError error in parsed.Errors)
            {
                errors.WriteLine(error.Message);
            }
            errors.WriteLine("Run with --help to see the options.");
            return 1;
        }
        // The action's return value becomes the exit code, and the library's own output, such as
        // help, goes to the same writers.
        return parsed.Invoke(new InvocationConfiguration { Output = output, Error = errors });
    }
}
