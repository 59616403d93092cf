using WrenchRunner.Engine;

namespace WrenchRunner.BriskoSdk;

/// <summary>The SDK's log lines: the engine's log with the SDK's prefix, switched per level. Game thread.</summary>
public static class Logger
{
    public static bool EnableInfos { get; set; } = true;

    public static bool EnableErrors { get; set; } = true;

    public static void Info(string message)
    {
        if (EnableInfos) Log.Info($"{BriskoSettings.LoggerPrefix} {message}");
    }

    public static void Error(string message)
    {
        if (EnableErrors) Log.Error($"{BriskoSettings.LoggerPrefix} {message}");
    }
}
