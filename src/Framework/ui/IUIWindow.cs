using Engine;

namespace Orvex;

/// <summary>The life-cycle hooks of a window controller, as both window modules drive them.</summary>
internal interface IUIWindow
{
    SceneObject SceneObject { get; }

    SceneObject CachedSceneObject { get; }

    void OnInit();

    void BeforeOpen(object?[] onOpenArgs, Action doOpen);

    void OnOpen(object?[] args);

    void OnClose();
}
