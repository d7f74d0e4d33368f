/*
 * Reads a whole Ogg Vorbis stream block by block into one list of interleaved samples and returns
 * it as an AudioClip, reporting decoding failures as InvalidDataException.
 */
using NVorbis;

namespace Engine;

/// <summary>Decodes Ogg Vorbis in managed code.</summary>
internal static class OggDecoder
{
    public static AudioClip Decode(string name, byte[] bytes)
    {
        try
        {
            using var reader = new VorbisReader(new MemoryStream(bytes, writable: false), closeOnDispose: true);
            int channels = reader.Channels;
            // TotalSamples counts per channel, hence the multiplication; this only presizes the
            // list.
            var all = new List<float>(reader.TotalSamples > 0 ? (int)Math.Min(reader.TotalSamples * channels, int.MaxValue / 2) : 4096);
            var buffer = new float[4096 * channels];
            int read;
            while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
            {
                for (int i = 0; i < read; i++) all.Add(buffer[i]);
            }

            // Drops an incomplete last frame: 7 values in stereo become 6.
            if (all.Count % channels != 0) all.RemoveRange(all.Count - all.Count % channels, all.Count % channels);
            return new AudioClip(name, [.. all], channels, reader.SampleRate);
        }
        catch (Exception e) when (e is not InvalidDataException and not OutOfMemoryException)
        {
            throw new InvalidDataException($"Ogg '{name}': {e.Message}", e);
        }
    }
}
