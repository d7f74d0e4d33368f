namespace Engine;

/// <summary>What one quality level sets (see <see cref="QualitySettings"/>).</summary>
/// <param name="Name">The level's name ("Low", "Medium", "High").</param>
/// <param name="VSyncCount">0: frames are not synchronised with the display; 1: every vertical blank; 2: every second one.</param>
/// <param name="FrameRateLimit">The most frames per second the host runs, whatever the target frame rate asks; 0 for no limit.</param>
/// <param name="AntiAliasing">Multisample count asked of the window (0, 2, 4 or 8); the window opens with it.</param>
/// <param name="TextureLimit">Halvings of texture size on the GPU: 0 full size, 1 half, 2 a quarter.</param>
/// <param name="ParticleDensity">Fraction of the particles effects emit (rate, bursts and their maximum), 0 to 1.</param>
/// <param name="Shadows">Whether blob shadows are drawn.</param>
public sealed record QualityLevel(string Name, int VSyncCount, int FrameRateLimit, int AntiAliasing, int TextureLimit, float ParticleDensity, bool Shadows);
