/*
 * Shows how far start-up has come, as a title, a stage text and a progress bar, until the first UI
 * root exists. Update turns the engine's start-up flags into the stage text and logs each change,
 * and Draw paints that text. Progress reads the same flags again at draw time, so the two mappings
 * must be kept in step.
 */
using Engine;
using Orvex;

namespace Mirel.Client;

/// <summary>Draws the title and the start-up stage until the game's own windows take over.</summary>
public sealed class SplashScreen : Drawer
{
    private string _stage = "Starting";

    public SplashScreen() => DrawOrder = -1000;

    protected override void Update()
    {
        var engine = AppEngine.EngineInstance;
        // The furthest stage is tested first, so a flag still set from an earlier stage does not
        // hide a later one.
        string stage = engine switch
        {
            null => "Starting",
            { IsInited: true } => "Ready",
            { IsStartGame: true } => "Starting game",
            { IsOnInit: true } => "Initialising modules",
            { IsBeforeInit: true } => "Preparing",
            _ => "Starting",
        };
        if (stage != _stage)
        {
            _stage = stage;
            Log.Info("[Client] stage: {0}", ReachedFlags(engine));
        }
    }

    protected override void Draw(DrawList list)
    {
        // Set before the early return, so the background colour also applies once the game's
        // windows draw.
        list.Background = new Color(0.06f, 0.27f, 0.19f);
        // The game's windows draw from the moment the scripts make their UI root.
        if (Engine.UI.UIRoot.List.Count > 0) return;
        float w = Screen.Width > 0 ? Screen.Width : 1280, h = Screen.Height > 0 ? Screen.Height : 720;
        list.FillRect(new Rect(0, 0, w, 96), new Color(0.04f, 0.18f, 0.13f));
        list.DrawText("Mirel", 48, 24, 48, new Color(0.96f, 0.86f, 0.55f));
        list.FillRect(new Rect(48, h - 80, 400, 6), new Color(1, 1, 1, 0.15f));
        list.FillRect(new Rect(48, h - 80, 400 * Progress(), 6), new Color(0.96f, 0.86f, 0.55f));
        list.DrawText(_stage, 48, h - 120, 24, Color.White);
    }

    private static float Progress()
    {
        var e = AppEngine.EngineInstance;
        if (e is null) return 0.05f;
        // Same order as in Update. IsStartGame, for example, gives 0.8, which fills 320 of the
        // bar's 400 pixels.
        return e.IsInited ? 1f : e.IsStartGame ? 0.8f : e.IsOnInit ? 0.5f : e.IsBeforeInit ? 0.25f : 0.1f;
    }

    private static string ReachedFlags(AppEngine? e) => e is null
        ? "none"
        : $"IsBeforeInit={e.IsBeforeInit}, IsOnInit={e.IsOnInit}, IsStartGame={e.IsStartGame}, IsInited={e.IsInited}";
}
