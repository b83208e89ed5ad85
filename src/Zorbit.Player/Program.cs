/*
 * Plays one run from the parsed command line and returns its exit code.
 */
using System.CommandLine;
using Zorbit.Player;

var command = new PlayerCommand();
command.Root.SetAction(parse => new PlayerRun(command.Options(parse), System.Console.Out, System.Console.Error).Execute());
return command.Run(args, System.Console.Out, System.Console.Error);
