namespace Client;

/// <summary>The engine log as scripts see it (the global "Debug"): writes at the named level, always.</summary>
public static class EngineLog
{
    public static void Log(object? message) => Engine.Log.Info(message?.ToString() ?? "null");
    public static void LogWarning(object? message) => Engine.Log.Warning(message?.ToString() ?? "null");
    public static void LogError(object? message) => Engine.Log.Error(message?.ToString() ?? "null");
}
