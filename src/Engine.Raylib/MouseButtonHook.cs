using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// Sees every mouse-button press the window receives, even one released again within the same poll.
/// </summary>
/// <remarks>
/// raylib keeps only each button's state, so a press and release handled by one poll leave no trace. Its
/// windowing layer reports each event to a callback, but the library does not export the call that sets
/// it. Where the shipped library keeps its symbol table (the Linux build does), the callback setter is found
/// there and our callback is chained in front of raylib's; the addresses are checked against exported
/// functions first, and anything unexpected leaves the hook off (the window then relies on polling).
/// </remarks>
internal static unsafe class MouseButtonHook
{
    private const string Setter = "glfwSetMouseButtonCallback";
    private static readonly string[] Anchors = ["InitWindow", "CloseWindow", "IsMouseButtonDown", "PollInputEvents"];

    private static delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>> s_setter;
    private static bool s_looked;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> s_previous;
    private static readonly int[] s_presses = new int[3];

    /// <summary>Whether the hook is on for the open window.</summary>
    public static bool Active { get; private set; }

    /// <summary>Where the pointer was at the last press (window coordinates).</summary>
    public static System.Numerics.Vector2 LastPressAt { get; private set; }

    /// <summary>Chains the callback in front of raylib's for the window just opened (<see cref="Active"/> says whether it could).</summary>
    public static void Install()
    {
        Active = false;
        Array.Clear(s_presses);
        if (!s_looked)
        {
            s_looked = true;
            try { s_setter = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)FindSetter(); }
            catch (Exception e)
            {
                // Optional: any surprise in the library file leaves the window on polled states.
                Debug.LogWarning("Mouse-button events are not available: " + e.Message);
                s_setter = null;
            }
        }

        if (s_setter == null) return;
        nint window = (nint)Raylib.GetWindowHandle();
        if (window == 0) return;
        s_previous = s_setter(window, &OnMouseButton);
        // raylib always sets one; without it the events would no longer reach raylib's state, so ours goes again.
        Active = s_previous != null;
        if (!Active) s_setter(window, null);
    }

    /// <summary>Stops counting (the window is closing; raylib's callback goes with it).</summary>
    public static void Uninstall() => Active = false;

    /// <summary>Presses of a button since the last call.</summary>
    public static int TakePresses(int button)
    {
        int n = s_presses[button];
        s_presses[button] = 0;
        return n;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        s_previous(window, button, action, mods);
        if (action == 1 && (uint)button < 3)
        {
            s_presses[button]++;
            LastPressAt = Raylib.GetMousePosition();
        }
    }

    private static nint FindSetter() => FindLibraryFunction(Setter);

    /// <summary>The address of a function the library holds but does not export, checked against exported ones; 0 when not found.</summary>
    internal static nint FindLibraryFunction(string function)
    {
        if (!OperatingSystem.IsLinux()) return 0;
        string? path = LoadedLibraryPath("libraylib.so");
        if (path is null || !NativeLibrary.TryLoad(path, out var handle)) return 0;
        var wanted = new HashSet<string>(Anchors) { function };
        var symbols = ElfFunctions(File.ReadAllBytes(path), wanted);
        if (!symbols.TryGetValue(function, out ulong setter)) return 0;
        nint? bias = null;
        foreach (var name in Anchors)
        {
            if (!symbols.TryGetValue(name, out ulong value) || !NativeLibrary.TryGetExport(handle, name, out var address)) return 0;
            nint b = address - (nint)value;
            if (bias is { } known && known != b) return 0;
            bias = b;
        }

        return bias is { } v ? v + (nint)setter : 0;
    }

    private static string? LoadedLibraryPath(string fileName)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash < 0) continue;
            var p = line[slash..];
            if (Path.GetFileName(p) == fileName) return p;
        }

        return null;
    }

    /// <summary>The values of the named function symbols in a 64-bit little-endian ELF file's symbol table.</summary>
    private static Dictionary<string, ulong> ElfFunctions(byte[] elf, IReadOnlySet<string> names)
    {
        var found = new Dictionary<string, ulong>();
        var f = elf.AsSpan();
        if (f.Length < 64 || f[0] != 0x7F || f[1] != (byte)'E' || f[2] != (byte)'L' || f[3] != (byte)'F' || f[4] != 2 || f[5] != 1)
        {
            throw new InvalidDataException("Not a 64-bit little-endian ELF file.");
        }

        ulong shoff = BinaryPrimitives.ReadUInt64LittleEndian(f[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(f[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(f[0x3C..]);
        if (shentsize < 64 || shoff > (ulong)f.Length || (ulong)shnum * (ulong)shentsize > (ulong)f.Length - shoff)
        {
            throw new InvalidDataException("The section table lies outside the file.");
        }

        ReadOnlySpan<byte> Section(int index, out uint type, out int link, out int entsize)
        {
            var h = elf.AsSpan((int)shoff + index * shentsize, shentsize);
            type = BinaryPrimitives.ReadUInt32LittleEndian(h[4..]);
            ulong off = BinaryPrimitives.ReadUInt64LittleEndian(h[0x18..]);
            ulong size = BinaryPrimitives.ReadUInt64LittleEndian(h[0x20..]);
            link = (int)BinaryPrimitives.ReadUInt32LittleEndian(h[0x28..]);
            entsize = (int)BinaryPrimitives.ReadUInt64LittleEndian(h[0x38..]);
            if (off > (ulong)elf.Length || size > (ulong)elf.Length - off) throw new InvalidDataException("A section lies outside the file.");
            return elf.AsSpan((int)off, (int)size);
        }

        for (int i = 0; i < shnum; i++)
        {
            var table = Section(i, out uint type, out int link, out int entsize);
            if (type != 2 || entsize < 24 || (uint)link >= (uint)shnum) continue; // SHT_SYMTAB
            var strings = Section(link, out _, out _, out _);
            for (int at = 0; at + 24 <= table.Length; at += entsize)
            {
                var sym = table.Slice(at, 24);
                if ((sym[4] & 0xF) != 2) continue; // STT_FUNC
                uint nameAt = BinaryPrimitives.ReadUInt32LittleEndian(sym);
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                if (value == 0 || nameAt >= (uint)strings.Length) continue;
                var rest = strings[(int)nameAt..];
                int end = rest.IndexOf((byte)0);
                if (end < 0) continue;
                var name = System.Text.Encoding.ASCII.GetString(rest[..end]);
                if (names.Contains(name)) found[name] = value;
            }
        }

        return found;
    }
}
