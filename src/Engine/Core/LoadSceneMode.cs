namespace Engine;

public enum LoadSceneMode
{
    /// <summary>Everything not kept alive goes; the new scene becomes the active one.</summary>
    Single = 0,

    /// <summary>The new scene joins the loaded ones.</summary>
    Additive = 1,
}
