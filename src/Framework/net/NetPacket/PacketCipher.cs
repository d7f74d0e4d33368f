/*
 * Runs CBC chaining and padding over single-block routines built on the AES instructions. Current
 * hands out one shared cipher and builds a new one, round keys included, when the helper instance
 * has changed; after construction a cipher is only read, so calls share it without a lock. The
 * span forms write into the caller's memory. The span Decrypt answers -1 for a body it does not
 * handle, and PacketBuilder then turns to the array Decrypt, where the helper takes over.
 */
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using CryptographicOperations = System.Security.Cryptography.CryptographicOperations;

namespace Frame.Game.Services.NetPacket;

/// <summary>
/// AES-128-CBC with PKCS#7 padding for packet bodies on the processor's AES instructions, with the key and
/// IV of <see cref="AesEncryptionHelper"/>. Where the instructions or a 16-byte key are missing, and for any
/// body that does not decrypt cleanly, the helper itself does the work, so results and failure reports are
/// the helper's in every case.
/// </summary>
internal sealed class PacketCipher
{
    private const int Block = 16;

    private static PacketCipher? s_current;

    private readonly AesEncryptionHelper _helper;
    /// <summary>
    /// Eleven keys: one mixed in before the first round and one for each of the ten rounds of
    /// AES-128.
    /// </summary>
    private readonly Vector128<byte>[] _enc = new Vector128<byte>[11];
    /// <summary>
    /// The encryption keys in reverse order, the middle nine transformed as the decrypt instruction
    /// expects.
    /// </summary>
    private readonly Vector128<byte>[] _dec = new Vector128<byte>[11];
    private readonly Vector128<byte> _iv;
    private readonly bool _fast;

    private PacketCipher(AesEncryptionHelper helper)
    {
        _helper = helper;
        _fast = Aes.IsSupported && Sse2.IsSupported && helper.PbKey.Length == 16 && helper.PbIV.Length == 16;
        // Without the fast path the IV and round keys stay unset, so the public methods test _fast
        // before they use them.
        if (!_fast) return;
        _iv = Vector128.Create(helper.PbIV);
        ExpandKey(Vector128.Create(helper.PbKey));
    }

    /// <summary>The cipher for the helper's current instance.</summary>
    public static PacketCipher Current
    {
        get
        {
            var helper = AesEncryptionHelper.Instance;
            var current = Volatile.Read(ref s_current);
            // A cipher belongs to the helper it was built from, compared by reference. Two threads
            // may both find it outdated and build one each; the last write stays, and each caller
            // still gets a cipher for the helper it read.
            if (current is null || !ReferenceEquals(current._helper, helper))
            {
                current = new PacketCipher(helper);
                Volatile.Write(ref s_current, current);
            }

            return current;
        }
    }

    public byte[]? Encrypt(byte[] plain)
    {
        if (!_fast) return _helper.AESEncrypt(plain);
        // Can stay uninitialized because the span form fills all of it: 20 bytes give (1 + 1) × 16
        // = 32.
        var result = GC.AllocateUninitializedArray<byte>((plain.Length / Block + 1) * Block);
        Encrypt(plain, result);
        return result;
    }

    /// <summary>Encrypts into <paramref name="destination"/> (16 × (⌊n / 16⌋ + 1) bytes); the number written.</summary>
    public int Encrypt(ReadOnlySpan<byte> plain, Span<byte> destination)
    {
        int full = plain.Length / Block;
        int size = (full + 1) * Block;
        // The vector loads and stores below have no bounds checks, so this test is what keeps them
        // inside destination.
        if (destination.Length < size) throw new IndexOutOfRangeException("no room for the encrypted body");
        if (!_fast)
        {
            var bytes = _helper.AESEncrypt(plain.ToArray()) ?? throw new InvalidOperationException("packet body could not be encrypted");
            bytes.CopyTo(destination);
            return bytes.Length;
        }

        var prev = _iv;
        ref byte src = ref System.Runtime.InteropServices.MemoryMarshal.GetReference(plain);
        ref byte dst = ref System.Runtime.InteropServices.MemoryMarshal.GetReference(destination);
        for (int i = 0; i < full; i++)
        {
            // Each block is mixed with the cipher block before it, the first with the IV, so
            // blocks must be encrypted in order.
            prev = EncryptBlock(Sse2.Xor(Vector128.LoadUnsafe(ref src, (nuint)(i * Block)), prev));
            prev.StoreUnsafe(ref dst, (nuint)(i * Block));
        }

        Span<byte> last = stackalloc byte[Block];
        int rest = plain.Length - full * Block;
        plain[(full * Block)..].CopyTo(last);
        // Each padding byte holds the padding's length. 20 bytes leave rest = 4 and add twelve
        // 12s; 16 bytes leave rest = 0 and add a whole block of 16s, so there is padding to strip
        // in every case.
        last[rest..].Fill((byte)(Block - rest));
        EncryptBlock(Sse2.Xor(Vector128.Create((ReadOnlySpan<byte>)last), prev)).StoreUnsafe(ref dst, (nuint)(full * Block));
        return size;
    }

    /// <summary>
    /// Decrypts into <paramref name="destination"/> (at least as long as the cipher text); the plaintext length,
    /// or -1 when the body does not decrypt cleanly (the array form then reports it as the helper does).
    /// </summary>
    public int Decrypt(ReadOnlySpan<byte> cipher, Span<byte> destination)
    {
        // The destination needs room for the padding as well, since whole blocks are stored before
        // it is removed.
        if (!_fast || cipher.Length == 0 || cipher.Length % Block != 0 || destination.Length < cipher.Length) return -1;
        int blocks = cipher.Length / Block;
        ref byte src = ref System.Runtime.InteropServices.MemoryMarshal.GetReference(cipher);
        ref byte dst = ref System.Runtime.InteropServices.MemoryMarshal.GetReference(destination);
        var prev = _iv;
        for (int i = 0; i < blocks; i++)
        {
            var c = Vector128.LoadUnsafe(ref src, (nuint)(i * Block));
            Sse2.Xor(DecryptBlock(c), prev).StoreUnsafe(ref dst, (nuint)(i * Block));
            // The chain continues with the cipher block, not with the decrypted one.
            prev = c;
        }

        int pad = destination[cipher.Length - 1];
        // The range test comes first because it keeps the slice valid. If 32 bytes decrypt to a
        // text ending in twelve 12s, pad is 12 and the result 20.
        if (pad is < 1 or > Block || !AllEqual(destination.Slice(cipher.Length - pad, pad), (byte)pad))
        {
            // Leaves no rejected output in the caller's memory, which for PacketBuilder is a
            // scratch block reused by the thread.
            CryptographicOperations.ZeroMemory(destination[..cipher.Length]);
            return -1;
        }

        return cipher.Length - pad;
    }

    public byte[]? Decrypt(byte[] cipher)
    {
        if (!_fast || cipher.Length == 0 || cipher.Length % Block != 0) return _helper.AESDecrypt(cipher);
        int blocks = cipher.Length / Block;
        ref byte src = ref cipher.AsSpan().GetPinnableReference();
        // The last block first: its padding gives the plaintext length, so the result is allocated once.
        var lastPrev = blocks > 1 ? Vector128.LoadUnsafe(ref src, (nuint)((blocks - 2) * Block)) : _iv;
        Span<byte> tail = stackalloc byte[Block];
        Sse2.Xor(DecryptBlock(Vector128.LoadUnsafe(ref src, (nuint)((blocks - 1) * Block))), lastPrev).CopyTo(tail);
        int pad = tail[^1];
        if (pad is < 1 or > Block || !AllEqual(tail[(Block - pad)..], (byte)pad))
        {
            CryptographicOperations.ZeroMemory(tail);
            return _helper.AESDecrypt(cipher); // reports the failure and returns what it defines
        }

        var plain = GC.AllocateUninitializedArray<byte>(cipher.Length - pad);
        ref byte dst = ref plain.AsSpan().GetPinnableReference();
        var prev = _iv;
        // Stops before the last block, which is already in tail; storing it whole would run pad
        // bytes past the end of plain.
        for (int i = 0; i < blocks - 1; i++)
        {
            var c = Vector128.LoadUnsafe(ref src, (nuint)(i * Block));
            Sse2.Xor(DecryptBlock(c), prev).StoreUnsafe(ref dst, (nuint)(i * Block));
            prev = c;
        }

        // With pad = 16 this copies nothing, as the last block was padding only.
        tail[..(Block - pad)].CopyTo(plain.AsSpan((blocks - 1) * Block));
        return plain;
    }

    private static bool AllEqual(ReadOnlySpan<byte> bytes, byte value)
    {
        foreach (var b in bytes)
        {
            if (b != value) return false;
        }

        return true;
    }

    /// <summary>
    /// The first key is XORed in, nine full rounds follow, and the tenth uses EncryptLast because
    /// the final AES round has no column mixing.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Vector128<byte> EncryptBlock(Vector128<byte> b)
    {
        var k = _enc;
        b = Sse2.Xor(b, k[0]);
        for (int r = 1; r < 10; r++) b = Aes.Encrypt(b, k[r]);
        return Aes.EncryptLast(b, k[10]);
    }

    /// <summary>
    /// Mirrors EncryptBlock, but must use the _dec keys: the instruction applies the inverse column
    /// mixing before the round key, so plain encryption keys would give wrong output.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Vector128<byte> DecryptBlock(Vector128<byte> b)
    {
        var k = _dec;
        b = Sse2.Xor(b, k[0]);
        for (int r = 1; r < 10; r++) b = Aes.Decrypt(b, k[r]);
        return Aes.DecryptLast(b, k[10]);
    }

    /// <summary>
    /// Derives each round key from the one before, so the order is fixed. The steps are written out
    /// because KeygenAssist takes its round constant as an instruction immediate.
    /// </summary>
    private void ExpandKey(Vector128<byte> key)
    {
        _enc[0] = key;
        _enc[1] = key = Step(key, Aes.KeygenAssist(key, 0x01));
        _enc[2] = key = Step(key, Aes.KeygenAssist(key, 0x02));
        _enc[3] = key = Step(key, Aes.KeygenAssist(key, 0x04));
        _enc[4] = key = Step(key, Aes.KeygenAssist(key, 0x08));
        _enc[5] = key = Step(key, Aes.KeygenAssist(key, 0x10));
        _enc[6] = key = Step(key, Aes.KeygenAssist(key, 0x20));
        _enc[7] = key = Step(key, Aes.KeygenAssist(key, 0x40));
        _enc[8] = key = Step(key, Aes.KeygenAssist(key, 0x80));
        _enc[9] = key = Step(key, Aes.KeygenAssist(key, 0x1B));
        _enc[10] = Step(key, Aes.KeygenAssist(key, 0x36));
        _dec[0] = _enc[10];
        // The first and last keys are used outside the column mixing and stay as they are; _dec[1]
        // comes from _enc[9], _dec[9] from _enc[1].
        for (int i = 1; i < 10; i++) _dec[i] = Aes.InverseMixColumns(_enc[10 - i]);
        _dec[10] = _enc[0];
    }

    private static Vector128<byte> Step(Vector128<byte> key, Vector128<byte> assist)
    {
        // Only the top 32-bit word of the assist result is needed, so it is copied to all four
        // words.
        assist = Sse2.Shuffle(assist.AsInt32(), 0xFF).AsByte();
        // Three rounds of shifting by one word and XORing turn words a, b, c, d into a, a^b,
        // a^b^c, a^b^c^d, the running XOR the key schedule calls for.
        key = Sse2.Xor(key, Sse2.ShiftLeftLogical128BitLane(key, 4));
        key = Sse2.Xor(key, Sse2.ShiftLeftLogical128BitLane(key, 4));
        key = Sse2.Xor(key, Sse2.ShiftLeftLogical128BitLane(key, 4));
        return Sse2.Xor(key, assist);
    }
}
