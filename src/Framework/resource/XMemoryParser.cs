/*
 * Gives indexed access to unmanaged records in memory by computing each address from a base
 * pointer. Both constructors set the base and Count; only the array one takes a pin, which Dispose
 * or the finalizer frees.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Orvex;

/// <summary>Fixed-layout records read in place from a byte array (pinned while the parser lives) or a raw address.</summary>
public sealed unsafe class XMemoryParser<T> : IDisposable where T : unmanaged
{
    private GCHandle _pin;
    private readonly byte* _base;
    private bool _disposed;

    public XMemoryParser(byte[] bytes, int count)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        // The cast to long stops the product from wrapping: 600,000,000 records of 4 bytes need
        // 2,400,000,000 bytes, above the int maximum of 2,147,483,647.
        if (count < 0 || (long)count * sizeof(T) > bytes.Length) throw new ArgumentOutOfRangeException(nameof(count), "The records do not fit in the bytes.");
        _pin = GCHandle.Alloc(bytes, GCHandleType.Pinned);
        _base = (byte*)_pin.AddrOfPinnedObject();
        Count = count;
    }

    /// <summary>Records at an address the caller keeps valid.</summary>
    public XMemoryParser(IntPtr address, int count)
    {
        if (address == IntPtr.Zero) throw new ArgumentNullException(nameof(address));
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        _base = (byte*)address;
        Count = count;
    }

    ~XMemoryParser() => Free();

    public int Count { get; }

    public T this[int index]
    {
        get
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            Debuger.Assert(index >= 0 && index < Count, "XMemoryParser index {0} out of {1}", index, Count);
            return Unsafe.ReadUnaligned<T>(_base + (long)index * sizeof(T));
        }
    }

    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    private void Free()
    {
        _disposed = true;
        // No pin is allocated for a raw address or after an earlier call, so repeated calls free
        // nothing twice.
        if (_pin.IsAllocated) _pin.Free();
    }
}
