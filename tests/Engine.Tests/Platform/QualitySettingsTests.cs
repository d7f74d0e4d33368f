/*
 * Checks the quality levels and what depends on them: stored choice, frame rate, particle density
 * and texture reduction. QualitySettings is static, so each test starts a host on its own folder
 * under _root, changes the level or a single setting, and reads the effect back. Choosing a level
 * is stored and survives into the next host that uses the same folder, while single settings are
 * not. The particle test also needs frames to be stepped, since emission and drawing happen there.
 */
using System.Numerics;

namespace Engine.Tests.Platform;

[Collection("Host")]
public sealed class QualitySettingsTests : IDisposable
{
    /// <summary>
    /// Unique for each test instance, so a level stored by one test is not found by another.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "mirel-quality-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that never created the folder leaves nothing to delete.
        try { Directory.Delete(_root, true); } catch (DirectoryNotFoundException) { }
    }

    /// <summary>
    /// Two calls within one test share the same data folder, which is how a restart is imitated.
    /// </summary>
    private HeadlessHost Host(double step = ManualClock.DefaultStep) => new(new HeadlessHostOptions
    {
        StepSeconds = step,
        Application = new ApplicationConfig { Paths = new ApplicationPaths { PersistentDataPath = Path.Combine(_root, "data"), TemporaryCachePath = Path.Combine(_root, "cache") } },
    });

    [Fact]
    public void A_level_sets_every_setting_and_the_choice_comes_back_at_the_next_start()
    {
        // This host must be disposed before the next is made, so that the level can only come back
        // from the stored file.
        using (var host = Host())
        {
            Assert.Equal(["Low", "Medium", "High"], QualitySettings.Names);
            Assert.Equal(QualitySettings.DefaultLevel, QualitySettings.GetQualityLevel());
            Assert.Equal(1f, QualitySettings.TextureScale);
            // -1 is no level, so the later check for 0 proves that the event fired.
            int changed = -1;
            QualitySettings.LevelChanged += i => changed = i;

            QualitySettings.SetQualityLevel(0);
            Assert.Equal(0, changed);
            Assert.Equal((0, 30, 0, 1, 0.5f), (QualitySettings.VSyncCount, QualitySettings.FrameRateLimit, QualitySettings.AntiAliasing, QualitySettings.TextureLimit, QualitySettings.ParticleDensity));
            // Each step of TextureLimit halves the scale: 0 gives 1, 1 gives 0.5 and 2 gives 0.25.
            Assert.Equal(0.5f, QualitySettings.TextureScale);
            Assert.False(QualitySettings.Shadows);
            // Names match without regard to case; an unknown one returns false instead of
            // throwing, unlike an index out of range.
            Assert.True(QualitySettings.SetQualityLevel("high"));
            Assert.True(QualitySettings.Shadows);
            Assert.Equal(4, QualitySettings.AntiAliasing);
            Assert.False(QualitySettings.SetQualityLevel("Ultra"));
            // "High" is already the top level, so this stays at 2. Likewise a decrease at 0 stays
            // at 0.
            QualitySettings.IncreaseLevel();
            Assert.Equal(2, QualitySettings.GetQualityLevel());
            QualitySettings.DecreaseLevel();
            QualitySettings.DecreaseLevel();
            Assert.Equal("Low", QualitySettings.CurrentLevel.Name);
            QualitySettings.DecreaseLevel();
            Assert.Equal(0, QualitySettings.GetQualityLevel());
            Assert.Throws<ArgumentOutOfRangeException>(() => QualitySettings.SetQualityLevel(3));
            Assert.Throws<ArgumentOutOfRangeException>(() => QualitySettings.AntiAliasing = 3);
            Assert.Throws<ArgumentOutOfRangeException>(() => QualitySettings.ParticleDensity = float.NaN);
            Assert.Throws<ArgumentOutOfRangeException>(() => QualitySettings.TextureLimit = QualitySettings.MaxTextureLimit + 1);
            Assert.Throws<ArgumentOutOfRangeException>(() => QualitySettings.VSyncCount = -1);

            // One setting alone changes without changing the level.
            QualitySettings.TextureLimit = 2;
            Assert.Equal(0.25f, QualitySettings.TextureScale);
            Assert.Equal(0, QualitySettings.GetQualityLevel());
            host.Step(); // stored settings are written at the end of the frame
        }

        using (var host = Host())
        {
            Assert.Equal(0, QualitySettings.GetQualityLevel());
            Assert.Equal(1, QualitySettings.TextureLimit); // the level's own value: single changes are not stored
            // Written straight into the store, past the range check in SetQualityLevel, to leave a
            // value that the next start cannot use.
            StoredSettings.SetInt(QualitySettings.StoredKey, 9);
            host.Step();
        }

        using (Host())
        {
            // The stored value was not a level: the default.
            Assert.Equal(QualitySettings.DefaultLevel, QualitySettings.GetQualityLevel());
        }
    }

    /// <summary>
    /// Without a target (-1) the display's rate applies, and a positive target replaces it. Low
    /// then caps the result at 30: a target of 120 gives 120, 30 and 120, while 24 is below the cap
    /// and stays 24 on all levels.
    /// </summary>
    [Theory]
    [InlineData(-1, 60, 60, 30, 60)]
    [InlineData(-1, 144, 144, 30, 144)]
    [InlineData(30, 144, 30, 30, 30)]
    [InlineData(120, 60, 120, 30, 120)]
    [InlineData(24, 0, 24, 24, 24)]
    public void The_frame_rate_follows_the_target_the_display_and_the_level_limit(int target, int refresh, int high, int low, int medium)
    {
        using var host = Host();
        Application.TargetFrameRate = target;
        QualitySettings.SetQualityLevel(2);
        Assert.Equal(high, QualitySettings.FrameRate(refresh));
        QualitySettings.SetQualityLevel(0);
        Assert.Equal(low, QualitySettings.FrameRate(refresh));
        QualitySettings.SetQualityLevel(1);
        Assert.Equal(medium, QualitySettings.FrameRate(refresh));
        // Every second vertical blank halves the display's rate when no target is set.
        QualitySettings.VSyncCount = 2;
        // With a target set, the vertical blank count has no effect. Without one, 144 becomes 72
        // and 60 becomes 30; an unknown refresh rate of 0 counts as 60.
        Assert.Equal(target > 0 ? target : (refresh > 0 ? refresh : 60) / 2, QualitySettings.FrameRate(refresh));
    }

    [Fact]
    public void The_realtime_host_paces_to_the_level_it_runs_at()
    {
        var config = new ApplicationConfig { Paths = new ApplicationPaths { PersistentDataPath = Path.Combine(_root, "data"), TemporaryCachePath = Path.Combine(_root, "cache") } };
        var host = new RealtimeHost(config, window: null);
        var rates = new List<int>();
        QualitySettings.SetQualityLevel(2);
        // The callback never asks to stop, so the run ends after four frames. The level drops to
        // Medium during the second call and to Low during the third, so 30 first shows in the
        // fourth entry.
        host.Run(maxFrames: 4, stopWhen: () =>
        {
            rates.Add(host.FrameRate);
            if (rates.Count == 2) QualitySettings.DecreaseLevel();
            if (rates.Count == 3) QualitySettings.DecreaseLevel();
            return false;
        });

        // Each frame is paced to the rate read at its start: High and Medium run at 60, Low is held at 30.
        Assert.Equal([60, 60, 60, 30], rates);
    }

    private static ParticleSystem Effect(string name)
    {
        var ps = new SceneObject(name).AddComponent<ParticleSystem>();
        // With a lifetime of 10 s no particle dies during the test, so counts follow from burst
        // and rate alone. The fixed random seed keeps runs alike.
        ps.EmissionRate = 100;
        ps.Burst = 40;
        ps.StartLifetime = 10;
        ps.Duration = 10;
        ps.MaxParticles = 100;
        ps.SetRandom(new Random(3));
        return ps;
    }

    [Fact]
    public void A_lower_level_emits_fewer_particles_and_the_renderer_draws_fewer()
    {
        using var host = Host(step: 0.1);
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);

        var full = Effect("full");
        host.Step(3); // the burst and 0.3 s at 100 a second
        int fullCount = full.ParticleCount;
        int fullVertices = host.DrawList.MeshDraws.ToArray().Single(d => d.Tag == "full").VertexCount;
        // 40 from the burst and 100 x 0.3 = 30 from the rate make about 70; the range leaves room
        // for where the first and last steps fall.
        Assert.InRange(fullCount, 65, 71);

        QualitySettings.SetQualityLevel(0);
        full.SceneObject.SetActive(false);
        var thin = Effect("thin");
        host.Step(3);
        // Half density gives 20 + 15 = 35.
        Assert.InRange(thin.ParticleCount, 32, 36); // half the burst, half the rate
        // Each particle is drawn with six vertices, as two triangles need.
        Assert.Equal(6 * thin.ParticleCount, host.DrawList.MeshDraws.ToArray().Single(d => d.Tag == "thin").VertexCount);
        Assert.True(6 * thin.ParticleCount < fullVertices);

        // The budget caps live particles at half the maximum.
        host.Step(10);
        // After 1.3 s the halved emission would have made 20 + 65 = 85 particles, so the budget of
        // 100 x 0.5 = 50 is what holds the count.
        Assert.Equal(50, thin.ParticleBudget);
        Assert.Equal(50, thin.ParticleCount);
        QualitySettings.ParticleDensity = 0;
        // Starting again at density 0 must leave no live particles, neither old ones nor a new
        // burst.
        thin.Play();
        host.Step(3);
        Assert.Equal(0, thin.ParticleCount);
    }

    [Fact]
    public void Reduced_textures_average_their_blocks_weighting_colour_by_alpha()
    {
        // 4x2: a left block of opaque red beside transparent "green", a right block of grey halves.
        byte[] px =
        [
            255, 0, 0, 255, 0, 255, 0, 0, 100, 100, 100, 255, 200, 200, 200, 255,
            255, 0, 0, 255, 0, 255, 0, 0, 100, 100, 100, 255, 200, 200, 200, 255,
        ];
        var tex = new Texture2D(4, 2, px);
        // Level 0 returns the texture's own array and not a copy, so a caller that writes to it
        // changes the texture.
        Assert.Same(px, tex.GetReducedPixels(0, out int w0, out int h0));
        Assert.Equal((4, 2), (w0, h0));

        var half = tex.GetReducedPixels(1, out int w, out int h);
        Assert.Equal((2, 1), (w, h));
        // On the left the transparent green weighs nothing, so the colour stays pure red, while
        // alpha averages to (255 + 0 + 255 + 0) / 4 = 127.5, rounded to 128. On the right, equal
        // alphas give the plain mean of 100 and 200.
        Assert.Equal(new byte[] { 255, 0, 0, 128, 150, 150, 150, 255 }, half);

        // Never below one pixel.
        tex.GetReducedPixels(3, out w, out h);
        Assert.Equal((1, 1), (w, h));
    }
}
