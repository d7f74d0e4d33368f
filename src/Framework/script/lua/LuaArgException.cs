namespace Tambric;

/// <summary>A Lua value that does not fit what the framework expects; the bridge names the member and parameter.</summary>
internal sealed class LuaArgException(string message) : Exception(message);
