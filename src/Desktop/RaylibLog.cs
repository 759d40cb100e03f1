using Raylib_cs;

namespace Arena.Desktop;

/// <summary>Keeps raylib's own chatter to warnings and errors.</summary>
static class RaylibLog
{
    public static void Install() => Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
}
