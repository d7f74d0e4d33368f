using Engine;

/// <summary>Registers the sound components, so scenes and templates can name them.</summary>
public static class SoundComponents
{
    public static void Register()
    {
        ComponentRegistry.Register<SoundManager>();
        ComponentRegistry.Register<SoundManagerComponent>();
    }
}
