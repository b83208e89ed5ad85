Console.WriteLine("Zorbit player: the engine is not wired in yet.");
return 0;
