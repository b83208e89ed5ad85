namespace Zorbit.Tool;

/// <summary>
/// The <c>zorbit</c> command: one verb for each of the repository's commands, which get the rest of the
/// command line as they would on their own.
/// </summary>
public static class ZorbitCommand
{
    const string Usage = """
        Usage: zorbit VERB [options]     (zorbit VERB --help lists a verb's options)

          new DIR [--name NAME]          make a new game in DIR: a product folder, its font package, the editor files and a test
          play [--product DIR] ...       play a game in a window, or --headless; every option of the player
          pack --product DIR --platform android|editor|windows|macos --out DIR
                                         pack a product folder into the in-app folder of a device profile
          publish --product DIR --rid RID [--out DIR]
                                         publish the game as a self-contained player for RID (linux-x64, win-x64, osx-arm64)
          api [--check] [--out DIR]      write the Lua API reference, the editor annotations and the luacheck settings
        """;

    /// <summary>Runs the verb that <paramref name="args"/> starts with and returns its exit code; 1 for a missing or unknown verb.</summary>
    public static int Run(string[] args)
    {
        if (args.Length == 0 || args[0] is "-h" or "--help" or "-?" or "help")
        {
            (args.Length == 0 ? Console.Error : Console.Out).WriteLine(Usage);
            return args.Length == 0 ? 1 : 0;
        }
        if (args[0] == "--version")
        {
            Console.WriteLine(PublishCommand.ToolVersion);
            return 0;
        }
        string[] rest = args[1..];
        switch (args[0])
        {
            case "new":
                return NewGame.NewGameCommand.Run(rest);
            case "play":
                return Player.PlayerProgram.Run(rest);
            case "pack":
                return Pack.PackCommand.Run(rest);
            case "publish":
                return PublishCommand.Run(rest, Console.Out, Console.Error);
            case "api":
                return LuaApiWriter.ApiCommand.Run(rest, "zorbit api");
            default:
                Console.Error.WriteLine($"zorbit: no verb '{args[0]}'.");
                Console.Error.WriteLine(Usage);
                return 1;
        }
    }
}
