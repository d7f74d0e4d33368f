namespace Tambric;

/// <summary>
/// A value the framework was making for a script would take the scripts' heap past its limit; refused before
/// it was allocated. The message is the limit's own.
/// </summary>
public sealed class ScriptMemoryException(string message) : Exception(message)
{
}
