namespace Tambric;

/// <summary>A Lua error that reached the framework: the message and the script traceback.</summary>
public class LuaException : Exception
{
    public LuaException() { }

    public LuaException(string message) : base(message) { }

    public LuaException(string message, Exception inner) : base(message, inner) { }
}
