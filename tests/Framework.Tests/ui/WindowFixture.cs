/*
 * Prepares a host for the window tests in a fixed order: empty the journal, write and build three
 * templates, register the probe bridge, set the bridge name and start the log capture. Tests then
 * reach the module through Module, wait for a window with Loaded and read the journal. The journal
 * and the engine settings are static, so two fixtures must not be in use at once.
 */
using Engine;
using Framework.Tests.Resource;
using Orvex;
using Orvex.WidgetUI;

namespace Framework.Tests.UI;

/// <summary>
/// Window templates built into bundles by the content tool, and a bridge whose controllers write what the
/// window module does to them into <see cref="Journal"/>.
/// </summary>
internal sealed class WindowFixture : IDisposable
{
    public static readonly List<string> Journal = [];

    /// <summary>
    /// Two objects share the name Label, one inactive below Top/Btn and one directly below the
    /// root, which lets a test tell the search order. Top's panel depth of 5 differs from the
    /// root's 2 so that a common shift can be checked.
    /// </summary>
    private const string Tree =
        "\"children\":[{\"name\":\"Top\",\"components\":[{\"type\":\"UIPanel\",\"fields\":{\"depth\":5}}]," +
        "\"children\":[{\"name\":\"Btn\",\"children\":[{\"name\":\"Label\",\"active\":false}]}]},{\"name\":\"Label\"}]";

    public WindowFixture(string bridge = nameof(ProbeBridge))
    {
        Journal.Clear();
        T = new TestHost();
        var content = LoaderFixture.Write(T.Root,
            ("UI/Login.json", Template("Login")),
            ("UI/Seat.json", Template("Seat")),
            ("UI/Lobby.json", Template("Lobby")));
        LoaderFixture.Build(content, T.Streaming);
        UIClassRegistry.Register<ProbeBridge>();
        UseBridgeSetting(bridge);
        // Capturing starts last, so messages from the setup stay out of Log.
        Log = T.CaptureLog();
    }

    public TestHost T { get; }

    public TestHost.LogCapture Log { get; }

    public static WidgetUIModule Module => WidgetUIModule.Instance;

    public static string Template(string name) =>
        "{\"kind\":\"template\",\"name\":\"" + name + "\",\"components\":[{\"type\":\"UIPanel\",\"fields\":{\"depth\":2}}]," + Tree + "}";

    /// <summary>Replaces the bridge setting of the settings text for this test.</summary>
    public static void UseBridgeSetting(string bridge)
    {
        // (?m) makes ^ match at the start of a line, and \w* takes the old name, so the rest of
        // the settings stays as it is. Without such a line the text is unchanged.
        var text = System.Text.RegularExpressions.Regex.Replace(
            File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "AppConfigs.txt")),
            @"(?m)^UIModuleBridge = \w*", "UIModuleBridge = " + bridge);
        AppEngine._engineConfigs = new EngineConfigs(text);
    }

    /// <summary>
    /// A name without a record gives null, which does not match the pattern and so counts as not
    /// loaded.
    /// </summary>
    public bool Loaded(string name) => T.Pump(() => Module._GetUIState(name) is { IsLoading: false });

    public void Dispose()
    {
        Log.Dispose();
        T.Dispose();
    }

    public sealed class ProbeBridge : WidgetUIBridge
    {
        public override WidgetUIController CreateUIController(SceneObject uiObj, string uiTemplateName) =>
            uiTemplateName == "Lobby" ? uiObj.AddComponent<KUILobby>() : uiObj.AddComponent<ProbeController>();
    }

    public class ProbeController : WidgetUIController
    {
        public override void OnInit() => Journal.Add(UIName + ".OnInit");

        public override void BeforeOpen(object?[] onOpenArgs, Action doOpen)
        {
            Journal.Add(UIName + ".BeforeOpen");
            // The entry is written before this call, which hands doOpen on and so lets OnOpen
            // follow.
            base.BeforeOpen(onOpenArgs, doOpen);
        }

        public override void OnOpen(object?[] args) => Journal.Add($"{UIName}.OnOpen({string.Join(",", args)})");

        public override void OnClose() => Journal.Add(UIName + ".OnClose");
    }

    /// <summary>A controller class whose name gives its window's name ("KUI" + "Lobby").</summary>
    public sealed class KUILobby : ProbeController;
}
