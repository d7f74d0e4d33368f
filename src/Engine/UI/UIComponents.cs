/*
 * Fills ComponentRegistry with a hand-written list of UI component types, once per process however
 * often Register is called.
 */
namespace Engine.UI;

/// <summary>Registers the UI toolkits' components under their type names, so templates can name them.</summary>
public static class UIComponents
{
    /// <summary>
    /// 0 until the first call to Register, then 1; nothing here sets it back.
    /// </summary>
    private static int s_registered;

    public static void Register()
    {
        // Exchange sets the flag and returns its old value in one atomic step, so of two threads
        // calling together just one gets 0 and goes on to register, while the other gets 1 and
        // returns.
        if (Interlocked.Exchange(ref s_registered, 1) == 1) return;
        // Nothing here scans for types, so a component is registered by this method only if it has
        // its own line.
        ComponentRegistry.Register<UIRoot>();
        ComponentRegistry.Register<UICamera>();
        ComponentRegistry.Register<UIPanel>();
        ComponentRegistry.Register<UIWidget>();
        ComponentRegistry.Register<UISprite>();
        ComponentRegistry.Register<UILabel>();
        ComponentRegistry.Register<UITexture>();
        ComponentRegistry.Register<UICollider>();
        ComponentRegistry.Register<UIButtonColor>();
        ComponentRegistry.Register<UIButton>();
        ComponentRegistry.Register<UIEventListener>();
        ComponentRegistry.Register<UIGrid>();
        ComponentRegistry.Register<UIInput>();
        ComponentRegistry.Register<UIScrollView>();
        ComponentRegistry.Register<UIDragScrollView>();
        ComponentRegistry.Register<UISlider>();
        ComponentRegistry.Register<UIToggle>();
        ComponentRegistry.Register<TweenAlpha>();
        ComponentRegistry.Register<TweenColor>();
        ComponentRegistry.Register<TweenPosition>();
        ComponentRegistry.Register<TweenRotation>();
        ComponentRegistry.Register<TweenScale>();
        ComponentRegistry.Register<TweenWidth>();
        ComponentRegistry.Register<TweenHeight>();
        // The Canvas group of components goes into the same registry and is covered by the same
        // flag as the widgets and tweens above.
        ComponentRegistry.Register<Canvas>();
        ComponentRegistry.Register<RectTransform>();
        ComponentRegistry.Register<Image>();
        ComponentRegistry.Register<Text>();
        ComponentRegistry.Register<RawImage>();
        ComponentRegistry.Register<HorizontalLayoutGroup>();
        ComponentRegistry.Register<ContentSizeFitter>();
        ComponentRegistry.Register<EventSystem>();
        ComponentRegistry.Register<GraphicRaycaster>();
        ComponentRegistry.Register<PhysicsRaycaster>();
    }
}
