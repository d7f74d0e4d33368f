using Engine;

/// <summary>The current music track: its source and its fade-in.</summary>
public class SMMusic
{
    public string _name = string.Empty;
    public AudioSource? Source;
    public float Timer;
    public float FadingTime;
    public float TargetVolume;
    public bool FadingIn;
}
