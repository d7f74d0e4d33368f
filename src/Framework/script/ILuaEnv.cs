namespace Tambric;

/// <summary>
/// One Lua environment: what the framework asks of it. Errors raised by scripts come back as
/// <see cref="LuaException"/>; framework code called from scripts never raises into Lua.
/// </summary>
public interface ILuaEnv : IDisposable
{
    /// <summary>True once disposed.</summary>
    bool IsDisposed { get; }

    /// <summary>True while a call into Lua is in progress (the environment cannot be disposed then).</summary>
    bool IsRunning { get; }

    /// <summary>Registers a built-in module: <c>require(name)</c> gives a table of the class's public static members.</summary>
    void AddBuildin(string name, Type moduleClass);

    /// <summary>Adds a script loader asked by <c>require</c>: the module's source bytes, or null for "not found".</summary>
    void AddLoader(Func<string, byte[]?> loader);

    /// <summary>Makes a framework class reachable from scripts under a dotted global path.</summary>
    void Export(Type type, string luaPath);

    /// <summary>Runs a chunk and returns all its results.</summary>
    object?[] DoString(byte[] chunk, string chunkName = "chunk");

    /// <summary>Runs a chunk and returns all its results.</summary>
    object?[] DoString(string chunk, string chunkName = "chunk");

    /// <summary>Runs a chunk with arguments (its "...") and returns all its results.</summary>
    object?[] DoString(string chunk, string chunkName, object?[] args);

    /// <summary>The value at a dotted global path ("a.b.c"), or null when any part is missing.</summary>
    object? GetGlobal(string path);

    /// <summary>Sets the value at a dotted global path; missing intermediate tables are created.</summary>
    void SetGlobal(string path, object? value);

    /// <summary>A new empty table.</summary>
    LuaTable NewTable();

    /// <summary>Runs whenever a Lua function becomes a framework callback: (environment, Lua state, reference number).</summary>
    Action<ILuaEnv, IntPtr, int>? DelegateBridgeCreated { get; set; }

    /// <summary>Reference numbers of the script callbacks still held by the framework.</summary>
    IReadOnlyList<int> HeldCallbacks();

    /// <summary>Releases what the framework dropped and runs one incremental garbage-collection step.</summary>
    void Tick();

    /// <summary>A full garbage collection of the Lua heap.</summary>
    void FullGc();

    /// <summary>Kilobytes used by the Lua heap.</summary>
    int Memory { get; }
}
