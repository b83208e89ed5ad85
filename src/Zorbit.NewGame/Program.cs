// Passes the arguments to NewGameCommand.Run and exits with its code.
return Zorbit.NewGame.NewGameCommand.Run(args);
