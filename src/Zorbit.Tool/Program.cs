// Passes the command line to ZorbitCommand.Run, whose result becomes the exit code.
return Zorbit.Tool.ZorbitCommand.Run(args);
