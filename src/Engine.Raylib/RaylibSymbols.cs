using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Engine.RaylibBackend;

/// <summary>
/// Functions of the window library that it does not export, found in the symbol table that its Linux build keeps.
/// </summary>
/// <remarks>
/// The file is read once. Each address is the symbol's value plus the load bias, and the bias is checked against
/// several exported functions first: any disagreement or surprise in the file gives 0, so callers treat the
/// function as unavailable.
/// </remarks>
internal static class RaylibSymbols
{
    private static readonly string[] Anchors = ["InitWindow", "CloseWindow", "IsMouseButtonDown", "PollInputEvents"];
    private static readonly Lock s_gate = new();
    private static Dictionary<string, ulong>? s_symbols;
    private static nint s_bias;

    /// <summary>The address of an internal function of the loaded library, or 0 when it cannot be found safely.</summary>
    public static nint Find(string name)
    {
        lock (s_gate)
        {
            if (s_symbols is null) Load();
            return s_bias != 0 && s_symbols!.TryGetValue(name, out ulong value) ? s_bias + (nint)value : 0;
        }
    }

    private static void Load()
    {
        s_symbols = [];
        if (!OperatingSystem.IsLinux()) return;
        string? path = LoadedLibraryPath("libraylib.so");
        if (path is null || !NativeLibrary.TryLoad(path, out var handle)) return;
        Dictionary<string, ulong> symbols;
        try { symbols = ElfFunctions(File.ReadAllBytes(path)); }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("The window library's symbol table could not be read: " + e.Message);
            return;
        }

        nint? bias = null;
        foreach (var name in Anchors)
        {
            if (!symbols.TryGetValue(name, out ulong value) || !NativeLibrary.TryGetExport(handle, name, out var address)) return;
            nint b = address - (nint)value;
            if (bias is { } known && known != b) return;
            bias = b;
        }

        s_symbols = symbols;
        s_bias = bias ?? 0;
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

    /// <summary>The values of the function symbols in a 64-bit little-endian ELF file's symbol table.</summary>
    private static Dictionary<string, ulong> ElfFunctions(byte[] elf)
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
                found[name] = value;
            }
        }

        return found;
    }
}
