using System.CommandLine;

namespace Zorbit.Player;

/// <summary>The player's command line, for the player itself, the <c>zorbit play</c> verb and a published game's player.</summary>
public static class PlayerProgram
{
    /// <summary>Parses <paramref name="args"/> (the options of <c>--help</c>), plays, and returns the exit code: 0 played, 1 a malformed command line or a game that cannot start, 2 a screenshot not written or, with <c>--fail-on-error</c>, errors logged.</summary>
    public static int Run(string[] args)
    {
        var command = new PlayerCommand();
        command.Root.SetAction(parse => new PlayerRun(command.Options(parse), System.Console.Out, System.Console.Error).Execute());
        return command.Run(args, System.Console.Out, System.Console.Error);
    }
}
