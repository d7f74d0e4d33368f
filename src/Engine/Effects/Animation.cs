namespace Engine;

/// <summary>Plays one clip on its object (the simple animation component).</summary>
public sealed class Animation : Behaviour
{
    public AnimationClip? Clip;

    public bool PlayAutomatically = true;
}
