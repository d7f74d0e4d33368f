namespace Tambric;

/// <summary>A value that cannot be encoded or bytes that cannot be decoded; the codec answers nil and this message.</summary>
internal sealed class ProtoException(string message) : Exception(message)
{
    /// <summary>Refuses (as a failure of the call) a value of that many bytes the scripts' heap has no room for.</summary>
    public static void EnsureRoom(long bytes)
    {
        try
        {
            Tambric.ScriptCallContext.EnsureRoom(bytes);
        }
        catch (Tambric.ScriptMemoryException e)
        {
            throw new ProtoException(e.Message);
        }
    }
}
