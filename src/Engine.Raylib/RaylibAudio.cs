/*
 * Streams clips to raylib in chunks of ChunkFrames. CreateVoice opens a stream and lists the
 * voice; Start primes it, and Update must then be called repeatedly, because it refills the
 * buffers raylib has finished with. Feed does the copying, moving a per-voice cursor through the
 * clip. A voice leaves the list through its own Dispose, which ReleaseClip and CloseAll also use.
 */
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>Plays sources through raylib: each voice is a PCM stream fed from the clip's decoded samples.</summary>
public sealed class RaylibAudio : IAudioBackend
{
    /// <summary>Sample frames per stream buffer; raylib double-buffers, so this covers several frames.</summary>
    internal const int ChunkFrames = 4096;

    private readonly List<Voice> _voices = [];

    /// <summary>Streams open now.</summary>
    public int VoiceCount => _voices.Count;

    public IAudioVoice? CreateVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        // Null means there is nothing to play or no way to play it. Refusing empty clips also
        // protects Feed, whose loop would never finish on a looping clip of zero frames.
        if (!Raylib.IsAudioDeviceReady() || clip.SampleFrames == 0 || clip.Channels > 2) return null;
        // Each buffer of the stream holds exactly one chunk; the setting is global, so set it every time.
        Raylib.SetAudioStreamBufferSizeDefault(ChunkFrames);
        // 32 bits per sample matches the float samples that Feed hands over.
        var stream = Raylib.LoadAudioStream((uint)clip.Frequency, 32, (uint)clip.Channels);
        if (!Raylib.IsAudioStreamValid(stream)) return null;
        var v = new Voice(this, clip, stream);
        _voices.Add(v);
        return v;
    }

    public void ReleaseClip(AudioClip clip)
    {
        // Dispose removes the voice from _voices, so the loop walks a copy.
        foreach (var v in _voices.ToArray())
        {
            if (ReferenceEquals(v.Clip, clip)) v.Dispose();
        }
    }

    /// <summary>Stops and frees every voice (before the device closes).</summary>
    public void CloseAll()
    {
        foreach (var v in _voices.ToArray()) v.Dispose();
    }

    private sealed class Voice(RaylibAudio owner, AudioClip clip, AudioStream stream) : IAudioVoice
    {
        private readonly float[] _chunk = new float[ChunkFrames * clip.Channels];
        private long _cursor;
        private bool _loop;
        private bool _ended;
        private bool _disposed;

        public AudioClip Clip => clip;

        public void Start(double offsetSeconds, bool loop)
        {
            if (_disposed) return;
            _loop = loop;
            _ended = false;
            // Counted in frames, not floats: 1.5 s at 44100 Hz gives 66150. An offset past the end
            // becomes the clip's length, from which Feed wraps or falls silent.
            _cursor = Math.Clamp((long)(offsetSeconds * clip.Frequency), 0, clip.SampleFrames);
            Raylib.StopAudioStream(stream);
            // Two feeds fill both halves of the double buffer before playback starts.
            Feed();
            Feed();
            Raylib.PlayAudioStream(stream);
        }

        public void Pause()
        {
            if (!_disposed) Raylib.PauseAudioStream(stream);
        }

        public void Resume()
        {
            if (!_disposed) Raylib.ResumeAudioStream(stream);
        }

        public void SetOutput(float volume, float pan)
        {
            if (_disposed) return;
            Raylib.SetAudioStreamVolume(stream, volume);
            // Maps -1..1 to raylib's 0..1, so a pan of 0 becomes 0.5.
            Raylib.SetAudioStreamPan(stream, 0.5f + 0.5f * pan);
        }

        public void Update()
        {
            if (_disposed) return;
            while (Raylib.IsAudioStreamProcessed(stream)) Feed();
        }

        /// <summary>Fills one buffer from the cursor: wraps when looping, pads with silence at the end.</summary>
        private unsafe void Feed()
        {
            var samples = clip.Samples;
            int ch = clip.Channels;
            int filled = 0;
            while (filled < ChunkFrames && !_ended)
            {
                long left = clip.SampleFrames - _cursor;
                // A looping 1000-frame clip started at 0 is copied four times, then 96 frames
                // more, to fill 4096.
                if (left <= 0)
                {
                    if (_loop) _cursor = 0;
                    else _ended = true;
                    continue;
                }

                int n = (int)Math.Min(left, ChunkFrames - filled);
                Array.Copy(samples, _cursor * ch, _chunk, (long)filled * ch, (long)n * ch);
                filled += n;
                _cursor += n;
            }

            // The array is reused, so what the previous chunk left behind must be cleared; once
            // _ended is set, a feed sends pure silence.
            if (filled < ChunkFrames) Array.Clear(_chunk, filled * ch, (ChunkFrames - filled) * ch);
            fixed (float* p = _chunk) Raylib.UpdateAudioStream(stream, p, ChunkFrames);
        }

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
            owner._voices.Remove(this);
        }
    }
}
