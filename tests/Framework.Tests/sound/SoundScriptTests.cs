/*
 * Runs one Lua script against the global `SoundManager` table and compares its eight return values
 * with what C# expects. The C# side then checks the same manager, which shows that the script did
 * not work on a copy.
 */
using Tambric;

namespace Framework.Tests.Sound;

/// <summary>The scripts' way in: the global table, overloads by argument, and chained handle calls.</summary>
[Collection("Host")]
public sealed class SoundScriptTests
{
    [Fact]
    public void Scripts_play_chain_and_set_through_the_global_table()
    {
        using var f = new SoundFixture();
        var env = LuaModule.Instance.getEvn();
        var r = env.DoString("""
            SoundManager.LoadSound("click")
            local s = SoundManager.PlaySound("click"):SetVolume(0.5):SetLooped(true)
            local ui = SoundManager.PlaySoundUI("click")
            SoundManager.PlayMusic("theme")
            SoundManager.SetSoundVolume(0.8)
            SoundManager.SetMusicMuted(true)
            return s.IsValid, s:GetVolume(), s.Source.Loop, ui.Source.IgnoreListenerPause,
              SoundManager.GetSoundVolume(), SoundManager.GetMusicMuted(), SoundManager.IsValid(),
              SoundManager.Instance:GetSettings():GetSoundVolumeCorrected()
            """);
        // `GetVolume` gives the handle's own 0.5, untouched by the later global 0.8. The corrected
        // volume is 0.8 × the default correction 1.
        Assert.Equal(new object?[] { true, 0.5, true, true, 0.8, true, true, 0.8 }, r.Select(Round));
        Assert.Equal(2, f.Manager.SoundCount);
        Assert.Equal("theme", f.Manager.CurrentMusicName);
    }

    /// <summary>
    /// A float widened to double turns 0.8 into about 0.80000001, so numbers are rounded to four
    /// places before the exact comparison.
    /// </summary>
    private static object? Round(object? v) => v switch
    {
        double d => Math.Round(d, 4),
        float x => Math.Round((double)x, 4),
        _ => v,
    };
}
