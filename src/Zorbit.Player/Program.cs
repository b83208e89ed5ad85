// Passes the command line to PlayerProgram.Run, whose result becomes the exit code.
return Zorbit.Player.PlayerProgram.Run(args);
