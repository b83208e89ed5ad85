// Passes the command line to PackCommand.Run, whose result becomes the exit code.
return Zorbit.Pack.PackCommand.Run(args);
