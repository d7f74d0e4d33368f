/*
 * Fills ComponentRegistry with the renderer, particle and animation component types on the first
 * call to Register; later calls return at once.
 */
namespace Engine;

/// <summary>Registers the renderers and effect components under their type names, so templates can name them.</summary>
public static class EffectComponents
{
    private static int s_registered;

    public static void Register()
    {
        // Exchange sets the flag and reads its old value in one atomic step, so of several threads
        // calling together just one goes on to register.
        if (Interlocked.Exchange(ref s_registered, 1) == 1) return;
        ComponentRegistry.Register<LineRenderer>();
        ComponentRegistry.Register<TrailRenderer>();
        ComponentRegistry.Register<SkinnedMeshRenderer>();
        ComponentRegistry.Register<ParticleSystem>();
        ComponentRegistry.Register<ParticleSystemRenderer>();
        ComponentRegistry.Register<ParticleEmitter>();
        ComponentRegistry.Register<Animation>();
        ComponentRegistry.Register<Animator>();
        ComponentRegistry.Register<EffectCurveAnimation>();
        ComponentRegistry.Register<EffectSpriteAnimation>();
        ComponentRegistry.Register<EffectUVScroll>();
    }
}
