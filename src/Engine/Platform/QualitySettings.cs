namespace Engine;

/// <summary>
/// Named quality levels and the settings the current one applies: vertical sync and a frame-rate limit that the host
/// paces to, the multisampling the window opens with (it takes effect at the next start), the size at which textures
/// go to the GPU, and how many particles effects emit. The level is stored (key <see cref="StoredKey"/>), so a start
/// opens with the level last chosen. Each setting may also be changed alone; choosing a level sets them all again.
/// </summary>
public static class QualitySettings
{
    /// <summary>The stored-settings key of the chosen level.</summary>
    public const string StoredKey = "Engine.QualityLevel";

    /// <summary>The level used when none was chosen.</summary>
    public const int DefaultLevel = 1;

    /// <summary>The most halvings a texture takes.</summary>
    public const int MaxTextureLimit = 3;

    // Medium is how the engine runs unless told otherwise; Low spares weak machines, High adds multisampling.
    private static readonly QualityLevel[] s_levels =
    [
        new("Low", VSyncCount: 0, FrameRateLimit: 30, AntiAliasing: 0, TextureLimit: 1, ParticleDensity: 0.5f, Shadows: false),
        new("Medium", VSyncCount: 1, FrameRateLimit: 0, AntiAliasing: 0, TextureLimit: 0, ParticleDensity: 1f, Shadows: true),
        new("High", VSyncCount: 1, FrameRateLimit: 0, AntiAliasing: 4, TextureLimit: 0, ParticleDensity: 1f, Shadows: true),
    ];

    private static bool s_restored;
    private static int s_level = DefaultLevel;
    private static int s_vSyncCount;
    private static int s_frameRateLimit;
    private static int s_antiAliasing;
    private static int s_textureLimit;
    private static float s_particleDensity = 1f;
    private static bool s_shadows = true;

    /// <summary>Raised with the new level's index after a level is chosen.</summary>
    public static event Action<int>? LevelChanged;

    /// <summary>The levels, lowest first.</summary>
    public static IReadOnlyList<QualityLevel> Levels => s_levels;

    /// <summary>The names of the levels, lowest first.</summary>
    public static string[] Names => [.. s_levels.Select(l => l.Name)];

    /// <summary>The current level's index.</summary>
    public static int GetQualityLevel()
    {
        Restore();
        return s_level;
    }

    /// <summary>The current level.</summary>
    public static QualityLevel CurrentLevel => s_levels[GetQualityLevel()];

    /// <summary>Chooses a level: applies its settings and stores the choice for the next start.</summary>
    public static void SetQualityLevel(int index)
    {
        if (index < 0 || index >= s_levels.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, "A quality level is 0 to " + (s_levels.Length - 1) + ".");
        }

        s_restored = true;
        Apply(index);
        StoredSettings.SetInt(StoredKey, index);
        LevelChanged?.Invoke(index);
    }

    /// <summary>Chooses the level of that name (case-insensitive); false when there is none.</summary>
    public static bool SetQualityLevel(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        int i = Array.FindIndex(s_levels, l => string.Equals(l.Name, name, StringComparison.OrdinalIgnoreCase));
        if (i < 0) return false;
        SetQualityLevel(i);
        return true;
    }

    /// <summary>Chooses the next level up, if there is one.</summary>
    public static void IncreaseLevel()
    {
        if (GetQualityLevel() < s_levels.Length - 1) SetQualityLevel(s_level + 1);
    }

    /// <summary>Chooses the next level down, if there is one.</summary>
    public static void DecreaseLevel()
    {
        if (GetQualityLevel() > 0) SetQualityLevel(s_level - 1);
    }

    /// <summary>Vertical blanks per frame: 0 (off), 1 or 2.</summary>
    public static int VSyncCount
    {
        get
        {
            Restore();
            return s_vSyncCount;
        }

        set
        {
            Restore();
            s_vSyncCount = value is >= 0 and <= 2 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "VSyncCount is 0, 1 or 2.");
        }
    }

    /// <summary>The most frames per second the host runs; 0 for no limit.</summary>
    public static int FrameRateLimit
    {
        get
        {
            Restore();
            return s_frameRateLimit;
        }

        set
        {
            Restore();
            s_frameRateLimit = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "FrameRateLimit is 0 or more.");
        }
    }

    /// <summary>Multisample count asked of the window: 0, 2, 4 or 8. The window opens with it, so a change takes effect at the next start.</summary>
    public static int AntiAliasing
    {
        get
        {
            Restore();
            return s_antiAliasing;
        }

        set
        {
            Restore();
            s_antiAliasing = value is 0 or 2 or 4 or 8 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "AntiAliasing is 0, 2, 4 or 8.");
        }
    }

    /// <summary>The multisampling the open window got (0 without a window or without multisampling).</summary>
    public static int ActiveAntiAliasing { get; set; }

    /// <summary>Halvings of texture size on the GPU, 0 to <see cref="MaxTextureLimit"/>; textures drawn after a change are sent again.</summary>
    public static int TextureLimit
    {
        get
        {
            Restore();
            return s_textureLimit;
        }

        set
        {
            Restore();
            s_textureLimit = value is >= 0 and <= MaxTextureLimit ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "TextureLimit is 0 to " + MaxTextureLimit + ".");
        }
    }

    /// <summary>The scale textures go to the GPU at: 1, 0.5, 0.25...</summary>
    public static float TextureScale => 1f / (1 << TextureLimit);

    /// <summary>Fraction of the particles effects emit, 0 to 1.</summary>
    public static float ParticleDensity
    {
        get
        {
            Restore();
            return s_particleDensity;
        }

        set
        {
            Restore();
            s_particleDensity = value is >= 0 and <= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "ParticleDensity is 0 to 1.");
        }
    }

    /// <summary>Whether blob shadows are drawn (the shadow canvases of the framework hide theirs when off).</summary>
    public static bool Shadows
    {
        get
        {
            Restore();
            return s_shadows;
        }

        set
        {
            Restore();
            s_shadows = value;
        }
    }

    /// <summary>
    /// The frame rate the host paces to: the application's target, else the display's rate divided by the sync
    /// count (60 when the display's rate is unknown), held under the level's limit.
    /// </summary>
    public static int FrameRate(int refreshRate)
    {
        Restore();
        int display = refreshRate > 0 ? refreshRate : 60;
        int fps = Application.TargetFrameRate > 0 ? Application.TargetFrameRate
            : s_vSyncCount > 0 ? Math.Max(1, display / s_vSyncCount) : 60;
        return s_frameRateLimit > 0 ? Math.Min(fps, s_frameRateLimit) : fps;
    }

    /// <summary>Part of <see cref="ProcessState.Reset"/>: the stored level comes back at the first use after it.</summary>
    internal static void Reset()
    {
        LevelChanged = null;
        ActiveAntiAliasing = 0;
        s_restored = false;
    }

    // The level stored by an earlier run (or the default; a stored value out of range is ignored), read when first
    // needed so that the settings file is read no earlier than before.
    private static void Restore()
    {
        if (s_restored) return;
        s_restored = true;
        int stored = StoredSettings.GetInt(StoredKey, DefaultLevel);
        Apply(stored >= 0 && stored < s_levels.Length ? stored : DefaultLevel);
    }

    private static void Apply(int index)
    {
        var l = s_levels[index];
        s_level = index;
        s_vSyncCount = l.VSyncCount;
        s_frameRateLimit = l.FrameRateLimit;
        s_antiAliasing = l.AntiAliasing;
        s_textureLimit = l.TextureLimit;
        s_particleDensity = l.ParticleDensity;
        s_shadows = l.Shadows;
    }
}
