namespace Engine.UI;

/// <summary>
/// The immediate-mode GUI: handlers added with <see cref="AddHandler"/> run once per frame in the render step
/// (over everything else) and draw with <see cref="Label"/>, <see cref="Box"/>, <see cref="Button"/> and
/// <see cref="Toggle"/> in screen pixels from the top-left corner. Drawing calls are valid only inside a handler.
/// </summary>
public static class GUI
{
    private static readonly List<Action> s_handlers = [];
    private static GUIDrawer? s_drawer;
    private static DrawList? s_list;

    static GUI() => ProcessState.RegisterReset(() =>
    {
        s_handlers.Clear();
        s_drawer = null;
        s_list = null;
        color = Color.White;
        backgroundColor = new Color(0.2f, 0.2f, 0.2f, 0.8f);
        fontSize = 14;
    });

    /// <summary>Colour of texts and outlines.</summary>
    public static Color color = Color.White;

    /// <summary>Fill of boxes and buttons.</summary>
    public static Color backgroundColor = new(0.2f, 0.2f, 0.2f, 0.8f);

    public static float fontSize = 14;

    public static int HandlerCount => s_handlers.Count;

    public static void AddHandler(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (!s_handlers.Contains(handler)) s_handlers.Add(handler);
        if (s_drawer is null || s_drawer.IsDestroyed)
        {
            var holder = new SceneObject("__GUI__");
            SceneObject.DontDestroyOnLoad(holder);
            s_drawer = holder.AddComponent<GUIDrawer>();
            s_drawer.DrawOrder = int.MaxValue - 1;
        }
    }

    public static bool RemoveHandler(Action handler) => s_handlers.Remove(handler);

    private static DrawList List => s_list ?? throw new InvalidOperationException("GUI drawing calls belong in a GUI handler (GUI.AddHandler).");

    public static void Label(Rect position, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        List.DrawText(text, position.X, position.Y, fontSize, color);
    }

    public static void Box(Rect position, string? text = null)
    {
        var list = List;
        list.FillRect(position, backgroundColor);
        list.OutlineRect(position, color);
        if (!string.IsNullOrEmpty(text)) list.DrawText(text, position.X + 4, position.Y + (position.Height - fontSize) / 2, fontSize, color);
    }

    /// <summary>Draws a button; true in the frame the left button is released over it.</summary>
    public static bool Button(Rect position, string text)
    {
        Box(position, text);
        return Input.GetMouseButtonUp(0) && Contains(position);
    }

    /// <summary>Draws a check box with a label; returns the value, flipped in the frame it is clicked.</summary>
    public static bool Toggle(Rect position, bool value, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var list = List;
        var box = new Rect(position.X, position.Y + (position.Height - fontSize) / 2, fontSize, fontSize);
        list.OutlineRect(box, color);
        if (value) list.FillRect(new Rect(box.X + 3, box.Y + 3, box.Width - 6, box.Height - 6), color);
        list.DrawText(text, box.X + box.Width + 6, box.Y, fontSize, color);
        return Input.GetMouseButtonUp(0) && Contains(position) ? !value : value;
    }

    private static bool Contains(Rect r)
    {
        var p = Input.MousePosition;
        return r.Contains(p.X, p.Y);
    }

    internal static void Draw(DrawList list)
    {
        s_list = list;
        try
        {
            foreach (var h in s_handlers.ToArray())
            {
                try
                {
                    h();
                }
                catch (Exception e)
                {
                    Debug.LogException(e);
                }
            }
        }
        finally
        {
            s_list = null;
        }
    }
}
