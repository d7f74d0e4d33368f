using Engine;

/// <summary>Widens the view of the camera on its object when the screen is narrower than 1024:600.</summary>
public sealed class UICameraAdjustor : Behaviour
{
    private const float StandardAspect = 1024f / 600f;

    public float standard_width = 1024;

    public float standard_height = 600;

    [NonSerialized]
    public float device_width;

    [NonSerialized]
    public float device_height;

    protected override void Awake()
    {
        device_width = Screen.Width;
        device_height = Screen.Height;
        float aspect = device_width / device_height;
        if (aspect < StandardAspect && GetComponent<Camera>() is { } camera) camera.OrthographicSize = StandardAspect / aspect;
    }
}
