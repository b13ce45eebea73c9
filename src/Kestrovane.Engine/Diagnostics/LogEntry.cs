namespace Kestrovane.Engine.Diagnostics;

/// <summary>One message of the engine's log, exactly as it was given.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message);
