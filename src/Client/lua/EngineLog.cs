namespace Client;

/// <summary>The engine log as scripts see it (the global "Debug"): writes at the named level, always.</summary>
public static class EngineLog
{
    public static void Log(object? message) => Engine.Logging.Log.Info(message?.ToString() ?? "null");
    public static void LogWarning(object? message) => Engine.Logging.Log.Warning(message?.ToString() ?? "null");
    public static void LogError(object? message) => Engine.Logging.Log.Error(message?.ToString() ?? "null");
}
