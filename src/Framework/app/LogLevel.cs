/*
 * Orders severities by number: Log.DoLog drops messages numbered below Log.LogLevel.
 */
namespace Orvex;

public enum LogLevel
{
    All = 0,
    Trace = 1,
    Debug = 2,
    Info = 3,
    Warning = 4,
    Error = 5,
}
