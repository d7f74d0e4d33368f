using Engine;

/// <summary>A track on its way out: faded from its volume at the switch to silence, then destroyed.</summary>
public class SMMusicFadingOut
{
    public string _name = string.Empty;
    public AudioSource? Source;
    public float Timer;
    public float FadingTime;
    public float StartVolume;
}
