using System.Text.Json;
using Engine;

/// <summary>
/// Tuning of the sound manager (packaged as the built-in resource "SoundManagerSettings", a JSON file)
/// and the player's volumes and switches, which live in the stored settings.
/// </summary>
public class SoundManagerSettings : EngineObject
{
    public const string KeyMusicVolume = "SM_MusicVolume";
    public const string KeySoundVolume = "SM_SoundVolume";
    public const string KeyMusicMute = "SM_MusicMute";
    public const string KeySoundMute = "SM_SoundMute";

    public bool AutoPause = true;
    public float MusicVolumeCorrection = 1f;
    public float SoundVolumeCorrection = 1f;
    public float MusicFadeTime = 2f;
    public AudioMixerGroup? MusicAudioMixerGroup;
    public AudioMixerGroup? SoundAudioMixerGroup;
    public AudioClip[]? PreloadedLoadedClips;

    private float _volumeMusic = 1f;
    private float _volumeSound = 1f;
    private bool _mutedMusic;
    private bool _mutedSound;

    public SoundManagerSettings() : base(nameof(SoundManagerSettings)) { }

    /// <summary>Replaces the player's volumes and switches with the stored ones (defaults when absent).</summary>
    public void LoadSettings()
    {
        _volumeMusic = StoredSettings.GetFloat(KeyMusicVolume, 1f);
        _volumeSound = StoredSettings.GetFloat(KeySoundVolume, 1f);
        _mutedMusic = StoredSettings.GetInt(KeyMusicMute, 0) == 1;
        _mutedSound = StoredSettings.GetInt(KeySoundMute, 0) == 1;
    }

    /// <summary>Stores the player's volumes and switches and writes the stored settings at once.</summary>
    public void SaveSettings()
    {
        StoredSettings.SetFloat(KeyMusicVolume, _volumeMusic);
        StoredSettings.SetFloat(KeySoundVolume, _volumeSound);
        StoredSettings.SetInt(KeyMusicMute, _mutedMusic ? 1 : 0);
        StoredSettings.SetInt(KeySoundMute, _mutedSound ? 1 : 0);
        StoredSettings.Save();
    }

    public void SetMusicVolume(float volume)
    {
        _volumeMusic = volume;
        SaveSettings();
    }

    public float GetMusicVolume() => _volumeMusic;

    public void SetSoundVolume(float volume)
    {
        _volumeSound = volume;
        SaveSettings();
    }

    public float GetSoundVolume() => _volumeSound;

    public void SetMusicMuted(bool muted)
    {
        _mutedMusic = muted;
        SaveSettings();
    }

    public bool GetMusicMuted() => _mutedMusic;

    public void SetSoundMuted(bool muted)
    {
        _mutedSound = muted;
        SaveSettings();
    }

    public bool GetSoundMuted() => _mutedSound;

    public float GetMusicVolumeCorrected() => _volumeMusic * MusicVolumeCorrection;

    public float GetSoundVolumeCorrected() => _volumeSound * SoundVolumeCorrection;

    /// <summary>
    /// Reads the packaged form: a JSON object with any of "AutoPause", "MusicVolumeCorrection",
    /// "SoundVolumeCorrection", "MusicFadeTime", "MusicAudioMixerGroup" and "SoundAudioMixerGroup" (group
    /// names) and "PreloadedLoadedClips" (built-in resource paths of clips). Missing fields keep their defaults.
    /// </summary>
    /// <exception cref="InvalidDataException">The text is not such an object, or a listed clip is missing.</exception>
    public static SoundManagerSettings Read(string name, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var s = new SoundManagerSettings { Name = name };
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"Sound settings '{name}': not a JSON object.");
            if (root.TryGetProperty("AutoPause", out var e)) s.AutoPause = e.GetBoolean();
            if (root.TryGetProperty("MusicVolumeCorrection", out e)) s.MusicVolumeCorrection = e.GetSingle();
            if (root.TryGetProperty("SoundVolumeCorrection", out e)) s.SoundVolumeCorrection = e.GetSingle();
            if (root.TryGetProperty("MusicFadeTime", out e)) s.MusicFadeTime = e.GetSingle();
            if (root.TryGetProperty("MusicAudioMixerGroup", out e) && e.GetString() is { Length: > 0 } mg) s.MusicAudioMixerGroup = new AudioMixerGroup(mg);
            if (root.TryGetProperty("SoundAudioMixerGroup", out e) && e.GetString() is { Length: > 0 } sg) s.SoundAudioMixerGroup = new AudioMixerGroup(sg);
            if (root.TryGetProperty("PreloadedLoadedClips", out e))
            {
                var clips = new List<AudioClip>();
                foreach (var p in e.EnumerateArray())
                {
                    var path = p.GetString() ?? string.Empty;
                    clips.Add(Resources.Load<AudioClip>(path) ?? throw new InvalidDataException($"Sound settings '{name}': no clip '{path}'."));
                }

                s.PreloadedLoadedClips = [.. clips];
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
        {
            throw new InvalidDataException($"Sound settings '{name}': {ex.Message}", ex);
        }

        return s;
    }
}
