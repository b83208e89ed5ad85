namespace Orvex;

/// <summary>Receives a console message: its text, the stack trace where it was logged (or of the exception), and its channel.</summary>
public delegate void LogMessageHandler(string message, string stackTrace, LogType type);
