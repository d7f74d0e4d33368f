/*
 * Walks the chunks of a WAV file, keeps the format fields and the data bytes, then converts the
 * samples to interleaved floats for an AudioClip. Conversion waits until the walk ends, so the two
 * chunks may come in either order, and other chunks are skipped.
 */
using System.Buffers.Binary;

namespace Engine;

/// <summary>Reads RIFF/WAVE files: PCM 8, 16, 24 and 32 bits, and IEEE float 32 bits.</summary>
internal static class WavDecoder
{
    public static AudioClip Decode(string name, byte[] bytes)
    {
        ReadOnlySpan<byte> s = bytes;
        // The chunks start after the 12-byte RIFF/WAVE header.
        int pos = 12;
        int channels = 0, rate = 0, bits = 0, format = 0;
        ReadOnlySpan<byte> data = default;
        bool haveFmt = false, haveData = false;
        while (pos + 8 <= s.Length)
        {
            var id = s.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(s.Slice(pos + 4, 4));
            pos += 8;
            if (size > (uint)(s.Length - pos)) size = (uint)(s.Length - pos); // truncated last chunk: take what is there
            var body = s.Slice(pos, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (body.Length < 16) throw Bad(name, "short fmt chunk");
                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                // The extensible format keeps its actual code at offset 24; a chunk too short for
                // it keeps 0xFFFE and is refused below.
                if (format == 0xFFFE && body.Length >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(body[24..]);
                haveFmt = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                data = body;
                haveData = true;
            }

            // Chunks are padded to even length: a size of 5 advances 6 bytes.
            pos += (int)size + (int)(size & 1);
        }

        if (!haveFmt || !haveData) throw Bad(name, "missing fmt or data chunk");
        if (channels <= 0 || rate <= 0) throw Bad(name, "bad channel count or sample rate");
        int bytesPer = bits / 8;
        bool isFloat = format == 3;
        if (!(format == 1 && bytesPer is 1 or 2 or 3 or 4) && !(isFloat && bytesPer == 4)) throw Bad(name, $"unsupported format {format}/{bits} bits");
        // Integer division drops an incomplete last frame: 10 bytes of 16-bit stereo give 2
        // frames.
        int frames = data.Length / (bytesPer * channels);
        var samples = new float[frames * channels];
        for (int i = 0; i < samples.Length; i++)
        {
            var p = data.Slice(i * bytesPer, bytesPer);
            // Eight-bit samples are unsigned, with silence at 128. For 24 bits, the shift up and
            // back extends the sign: FF FF FF becomes -1.
            samples[i] = bytesPer switch
            {
                1 => (p[0] - 128) / 128f,
                2 => BinaryPrimitives.ReadInt16LittleEndian(p) / 32768f,
                3 => ((p[0] | (p[1] << 8) | (p[2] << 16)) << 8 >> 8) / 8388608f,
                _ => isFloat ? BinaryPrimitives.ReadSingleLittleEndian(p) : BinaryPrimitives.ReadInt32LittleEndian(p) / 2147483648f,
            };
        }

        return new AudioClip(name, samples, channels, rate);
    }

    private static InvalidDataException Bad(string name, string why) => new($"WAV '{name}': {why}.");
}
