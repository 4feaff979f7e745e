/*
 * Severity of a log line; Log.Write picks its prefix by it.
 */
namespace GizmoCorner.Engine.Platform;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
