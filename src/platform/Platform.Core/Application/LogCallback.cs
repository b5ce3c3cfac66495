namespace Engine;

/// <summary>Receiver of engine log messages; may be called on any thread.</summary>
public delegate void LogCallback(string condition, string stackTrace, LogType type);
