using System.Buffers;
using System.Runtime.InteropServices;

namespace Tambric;

/// <summary>
/// Bytes the framework builds for a script (a JSON text, an encoded message), held outside the managed heap
/// and counted towards the calling scripts' heap as they grow, so a value too large for the limit is refused
/// before it is made. The bridge pushes it as a Lua string and frees it.
/// </summary>
public sealed unsafe class ScriptBytes : IBufferWriter<byte>, IDisposable
{
    private byte* _data;
    private int _length;
    private int _capacity;
    private LuaHeap? _charged;
    private NativeMemoryManager? _memory;

    /// <summary>Bytes written.</summary>
    public int Length => _length;

    /// <summary>The bytes written.</summary>
    public ReadOnlySpan<byte> Span => new(_data, _length);

    public void Advance(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (count > _capacity - _length) throw new InvalidOperationException("advanced past the buffer");
        _length += count;
    }

    public Memory<byte> GetMemory(int sizeHint = 0)
    {
        Reserve(sizeHint);
        _memory ??= new NativeMemoryManager(this);
        return _memory.Memory[_length..];
    }

    public Span<byte> GetSpan(int sizeHint = 0)
    {
        Reserve(sizeHint);
        return new Span<byte>(_data + _length, _capacity - _length);
    }

    /// <summary>Appends bytes.</summary>
    public void Write(ReadOnlySpan<byte> bytes)
    {
        bytes.CopyTo(GetSpan(bytes.Length));
        _length += bytes.Length;
    }

    private void Reserve(int sizeHint)
    {
        int need = Math.Max(sizeHint, 1);
        if (_capacity - _length >= need) return;
        long want = Math.Max((long)_length + need, Math.Max(4096, (long)_capacity * 2));
        if (want > Array.MaxLength) want = Math.Max((long)_length + need, Array.MaxLength);
        if (want > Array.MaxLength) throw new InvalidOperationException("the value is too large");
        // Growing past the scripts' limit is refused before the block is taken.
        var heap = ScriptCallContext.Charge(want - _capacity);
        _charged ??= heap;
        var grown = (byte*)NativeMemory.Realloc(_data, (nuint)want);
        _data = grown;
        _capacity = (int)want;
        _memory = null;
    }

    /// <summary>Pushes the bytes as a Lua string (after making sure the copy fits the scripts' heap too).</summary>
    internal void Push(KeraLua.Lua l)
    {
        ScriptCallContext.EnsureRoom(_length + 32L);
        LuaApi.PushLString(l.Handle, _data, (nuint)_length);
    }

    public void Dispose()
    {
        if (_data != null) NativeMemory.Free(_data);
        _charged?.Release(_capacity);
        _charged = null;
        _data = null;
        _capacity = 0;
        _length = 0;
        _memory = null;
    }

    private sealed class NativeMemoryManager(ScriptBytes owner) : MemoryManager<byte>
    {
        public override Span<byte> GetSpan() => new(owner._data, owner._capacity);

        public override MemoryHandle Pin(int elementIndex = 0) => new(owner._data + elementIndex);

        public override void Unpin()
        {
        }

        protected override void Dispose(bool disposing)
        {
        }
    }
}
