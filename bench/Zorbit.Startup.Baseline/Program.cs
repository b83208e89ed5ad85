// Starts the runtime, prints one line and quits: what any .NET program pays before its own work begins.
System.Console.WriteLine("started");
