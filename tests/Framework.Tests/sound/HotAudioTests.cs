/*
 * Drives content-loaded music and sounds through the static `SoundManager` calls and pumps the
 * host until the loader has answered. A name that cannot be loaded must leave the running track
 * and the fade list as they were.
 */
using Framework.Tests.Resource;

namespace Framework.Tests.Sound;

/// <summary>Music and UI sounds from hot-updatable content, through the audio loader.</summary>
[Collection("Host")]
public sealed class HotAudioTests
{
    [Fact]
    public void Loaded_clips_play_as_music_and_ui_sounds_and_a_failed_load_does_nothing()
    {
        using var t = new TestHost();
        LoaderFixture.Build(LoaderFixture.RepoContent, t.Streaming);
        var m = SoundManager.Instance!;

        SoundManager.PlayMusicOfAB("Sound/Music");
        Assert.Null(m.MusicSource); // the loader answers in a later frame
        Assert.True(t.Pump(() => m.MusicSource is not null));
        Assert.Equal("Music", m.CurrentMusicName);
        Assert.True(m.MusicSource!.IsPlaying);

        SoundManager.PlaySoundUIOfAB("Sound/Click");
        Assert.True(t.Pump(() => m.SoundCount == 1));

        var music = m.MusicSource;
        SoundManager.PlayMusicOfAB("Sound/Nothing");
        SoundManager.PlaySoundUIOfAB("Sound/Nothing");
        // Five frames let both failed requests come back before the checks; an earlier look would
        // prove nothing.
        t.Step(5);
        Assert.Same(music, m.MusicSource);
        Assert.Equal(0, m.FadingOutCount);
    }
}
