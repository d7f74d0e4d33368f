using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using KeraLua;

namespace Tambric;

/// <summary>
/// The allocator of a Lua state: it counts the bytes the state holds and refuses to grow past the limit while
/// scripts run (<see cref="Enforce"/>). Framework code running between Lua and C# is never refused, since a
/// memory error raised there would jump over managed frames.
/// </summary>
internal sealed unsafe class LuaHeap
{
    // One delegate for every state, never collected: a state closed late (even by a finalizer) still finds it.
    public static readonly LuaAlloc Allocator = Allocate;

    /// <summary>
    /// The same allocator as a native entry point, which Lua reaches without a delegate's marshalling: a state
    /// made with <see cref="Allocator"/> switches to it at once (both allocate with the C heap, so blocks pass).
    /// </summary>
    public static IntPtr NativeAllocator => (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, UIntPtr, UIntPtr, IntPtr>)&AllocateNative;

    private GCHandle _handle;

    public LuaHeap(long limit, string message)
    {
        Limit = limit;
        Message = message;
        _handle = GCHandle.Alloc(this);
    }

    /// <summary>The limit's error message.</summary>
    public string Message { get; }

    /// <summary>Bytes the framework holds outside the state while it builds a value for the scripts.</summary>
    public long External { get; private set; }

    /// <summary>Throws <see cref="ScriptMemoryException"/> when <paramref name="bytes"/> more would take the heap past the limit.</summary>
    public void EnsureRoom(long bytes)
    {
        if (Limit > 0 && bytes > Limit - Used - External) throw new ScriptMemoryException(Message);
    }

    /// <summary>Counts bytes the framework holds for the scripts (refusing past the limit).</summary>
    public void Charge(long bytes)
    {
        EnsureRoom(bytes);
        External += bytes;
    }

    /// <summary>Gives back bytes counted with <see cref="Charge"/>.</summary>
    public void Release(long bytes) => External -= bytes;

    /// <summary>The opaque pointer handed to Lua with <see cref="Allocator"/>.</summary>
    public IntPtr Cookie => GCHandle.ToIntPtr(_handle);

    /// <summary>Bytes the state holds.</summary>
    public long Used { get; private set; }

    /// <summary>Most bytes the state may hold while <see cref="Enforce"/> is on; zero for no limit.</summary>
    public long Limit { get; }

    /// <summary>On while Lua code runs (a script call), off while the framework works on the state.</summary>
    public bool Enforce { get; set; }

    /// <summary>Set when a growth was refused; read and cleared by the caller reporting the error.</summary>
    public bool Refused { get; set; }

    /// <summary>Releases the handle once the state is closed.</summary>
    public void Release()
    {
        if (_handle.IsAllocated) _handle.Free();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static IntPtr AllocateNative(IntPtr ud, IntPtr ptr, UIntPtr osize, UIntPtr nsize) => Allocate(ud, ptr, osize, nsize);

    private static IntPtr Allocate(IntPtr ud, IntPtr ptr, UIntPtr osize, UIntPtr nsize)
    {
        try
        {
            var heap = (LuaHeap)GCHandle.FromIntPtr(ud).Target!;
            // With no block, osize tells the kind of object, not a size.
            long old = ptr == IntPtr.Zero ? 0 : (long)(ulong)osize;
            long size = (long)(ulong)nsize;
            if (size == 0)
            {
                if (ptr != IntPtr.Zero) CHeap.Free(ptr, old);
                heap.Used -= old;
                return IntPtr.Zero;
            }

            if (size > old && heap.Enforce && heap.Limit > 0 && heap.Used + heap.External + (size - old) > heap.Limit)
            {
                heap.Refused = true;
                return IntPtr.Zero;
            }

            IntPtr result = ptr == IntPtr.Zero ? CHeap.Allocate(size) : CHeap.Reallocate(ptr, old, size);
            if (result == IntPtr.Zero)
            {
                // Lua counts on shrinking never failing: the old block still serves.
                return size <= old ? ptr : IntPtr.Zero;
            }

            heap.Used += size - old;
            return result;
        }
        catch (Exception)
        {
            // Nothing may escape into native code.
            return IntPtr.Zero;
        }
    }

    /// <summary>
    /// The C heap's malloc, realloc and free (the ones <see cref="NativeMemory"/> uses, so blocks pass between
    /// them). Most Lua objects are a few dozen bytes and the allocator runs for every one: small blocks are
    /// taken and given back without the runtime's GC transition, which costs about as much as the C heap's own
    /// work; large blocks, whose allocation may map memory and take a while, go the ordinary way.
    /// </summary>
    private static class CHeap
    {
        // Blocks up to this size are handled without a GC transition.
        private const long Small = 4096;

        private static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<nuint, IntPtr> s_malloc;
        private static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, nuint, IntPtr> s_realloc;
        private static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, void> s_free;

        static CHeap()
        {
            // The C runtime NativeMemory calls: ucrtbase on Windows, the system C library elsewhere.
            string library = OperatingSystem.IsWindows() ? "ucrtbase.dll" : OperatingSystem.IsMacOS() ? "/usr/lib/libSystem.B.dylib" : "libc.so.6";
            if (NativeLibrary.TryLoad(library, out var lib)
                && NativeLibrary.TryGetExport(lib, "malloc", out var malloc)
                && NativeLibrary.TryGetExport(lib, "realloc", out var realloc)
                && NativeLibrary.TryGetExport(lib, "free", out var free))
            {
                s_malloc = (delegate* unmanaged[Cdecl, SuppressGCTransition]<nuint, IntPtr>)malloc;
                s_realloc = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, nuint, IntPtr>)realloc;
                s_free = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, void>)free;
            }
        }

        private static bool Direct => s_malloc != null;

        /// <summary>A new block, or zero when the C heap has none.</summary>
        public static IntPtr Allocate(long size)
        {
            if (Direct && size <= Small) return s_malloc((nuint)size);
            try
            {
                return (IntPtr)NativeMemory.Alloc((nuint)size);
            }
            catch (OutOfMemoryException)
            {
                return IntPtr.Zero;
            }
        }

        /// <summary>The block resized, or zero (the block unchanged) when the C heap has no room.</summary>
        public static IntPtr Reallocate(IntPtr ptr, long old, long size)
        {
            if (Direct && size <= Small && old <= Small) return s_realloc(ptr, (nuint)size);
            try
            {
                return (IntPtr)NativeMemory.Realloc((void*)ptr, (nuint)size);
            }
            catch (OutOfMemoryException)
            {
                return IntPtr.Zero;
            }
        }

        public static void Free(IntPtr ptr, long old)
        {
            if (Direct && old <= Small) s_free(ptr);
            else NativeMemory.Free((void*)ptr);
        }
    }
}
