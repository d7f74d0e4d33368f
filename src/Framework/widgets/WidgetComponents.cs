/*
 * Hands the component types to the registry one by one, behind a flag that lets the list run once
 * per process however often Register is called.
 */
using Engine;

/// <summary>Registers the presentation components under their type names, so scene and window content can name them.</summary>
public static class WidgetComponents
{
    private static int s_registered;

    public static void Register()
    {
        // Exchange sets the flag and returns its old value in one atomic step, so a single caller
        // sees 0 and goes on, while later or simultaneous callers see 1 and return.
        if (Interlocked.Exchange(ref s_registered, 1) == 1) return;
        ComponentRegistry.Register<Button4Color>();
        ComponentRegistry.Register<ImageText>();
        ComponentRegistry.Register<ShadowCanvas>();
        ComponentRegistry.Register<LineBone>();
        ComponentRegistry.Register<CanvasTweenColor>();
        ComponentRegistry.Register<ChangeFont>();
        ComponentRegistry.Register<SetFlowTexMaterial>();
        ComponentRegistry.Register<SetFlowTexMaterialWidget>();
        ComponentRegistry.Register<UEffectConfig>();
        ComponentRegistry.Register<FxActiveObjs>();
        ComponentRegistry.Register<FxRenderQSet>();
        ComponentRegistry.Register<RenderQueueModifier>();
        ComponentRegistry.Register<FxReplayHelp>();
        ComponentRegistry.Register<CGetScreenWH>();
        ComponentRegistry.Register<UICameraAdjustor>();
        ComponentRegistry.Register<SC_shakeCamera>();
        ComponentRegistry.Register<LookTarget>();
        ComponentRegistry.Register<ClipSprite>();
        ComponentRegistry.Register<WPhysicsRaycaster>();
    }
}
