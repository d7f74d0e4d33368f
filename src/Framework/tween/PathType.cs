namespace Orvex.Tweening;

/// <summary>How a path joins its waypoints: straight segments or a smooth curve through them.</summary>
public enum PathType
{
    Linear = 0,
    CatmullRom = 1,
}
