using System.Numerics;
using Engine;
using Engine.UI;
using Orvex;
using Orvex.WidgetUI;

namespace Mirel.Client;

/// <summary>
/// The demo window (--demo-ui): a titled panel with a Chinese label, a sprite, a button that changes the label
/// when clicked and a scroll list, loaded from the packaged content like any game window; the frame-rate
/// readout in the corner.
/// </summary>
public sealed class DemoWindow : Behaviour
{
    public const string WindowName = "Demo";
    public const int ListItems = 20;

    private UILabel? _message;
    private FpsWatcher? _fps;

    /// <summary>How often the button has been clicked.</summary>
    public int Clicks { get; private set; }

    /// <summary>True once the window is loaded and set up.</summary>
    public bool IsReady { get; private set; }

    /// <summary>The widget UI root with its camera, made when the scene has none.</summary>
    public static SceneObject EnsureUIRoot()
    {
        if (SceneObject.Find(WidgetUIBridge.UIRootPath) is { } camera) return camera;
        var root = new SceneObject("UI Root");
        var r = root.AddComponent<UIRoot>();
        r.ManualHeight = 720;
        r.ManualWidth = 1280;
        r.FitWidth = r.FitHeight = true;
        var cam = new SceneObject("Camera");
        cam.Transform.SetParent(root.Transform, false);
        cam.AddComponent<UICamera>();
        SceneObject.DontDestroyOnLoad(root);
        return cam;
    }

    protected override System.Collections.IEnumerator? Start()
    {
        EnsureUIRoot();
        // The frame-rate readout is a canvas UI text over the widget UI.
        _fps = new FpsWatcher(0.9f);
        var module = WidgetUIModule.Instance;
        module.OpenWindow(WindowName);
        module.CallUI(WindowName, (controller, _) => SetUp(controller));
        return null;
    }

    protected override void Update() => _fps?.OnUIUpdate(true);

    private void SetUp(WidgetUIController window)
    {
        _message = window.FindControl<UILabel>("Message");
        var button = window.FindControl<UIButton>("Button");
        button?.OnClickActions.Add(OnButtonClicked);

        var grid = window.FindControl<UIGrid>("Grid");
        var item = window.FindSceneObject("Item");
        if (grid is not null && item is not null)
        {
            for (int i = 2; i <= ListItems; i++)
            {
                var copy = SceneObject.Instantiate(item, grid.Transform);
                copy.Name = "Item" + i;
                copy.Transform.LocalScale = Vector3.One;
                if (copy.GetComponentInChildren<UILabel>() is { } label) label.Text = $"第 {i} 项 · {Winds[i % Winds.Length]}";
            }

            grid.Reposition();
            window.FindControl<UIScrollView>("List")?.ResetPosition();
        }

        IsReady = true;
    }

    private static readonly string[] Winds = ["东风", "南风", "西风", "北风", "红中", "发财", "白板"];

    private void OnButtonClicked()
    {
        Clicks++;
        if (_message is not null) _message.Text = $"按钮已被点击 {Clicks} 次，继续加油！";
    }
}
