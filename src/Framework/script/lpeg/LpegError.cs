namespace Tambric;

/// <summary>A pattern error raised to the script as an "lpeg" Lua error with this message.</summary>
internal sealed class LpegError(string message) : Exception(message);

/// <summary>A Lua error raised by a script function called during a match: its value is on top of the Lua stack.</summary>
internal sealed class LpegRaise() : Exception("a script function raised an error");
