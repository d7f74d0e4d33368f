namespace Engine.UI;

/// <summary>Collects what graphics draw into the frame's list, merging consecutive quads of one texture.</summary>
public struct CanvasBatcher
{
    private readonly DrawList _list;
    private Texture? _texture;
    private Material? _material;
    private int _start;
    private bool _open;

    internal CanvasBatcher(DrawList list, Canvas canvas)
    {
        _list = list;
        Canvas = canvas;
        _texture = null;
        _material = null;
        _start = 0;
        _open = false;
        Material = null;
    }

    public Canvas Canvas { get; }

    /// <summary>The material of the quads added next (the graphic's); a change starts a new draw.</summary>
    public Material? Material { get; set; }

    /// <summary>Adds a quad; a texture other than the open batch's starts a new draw.</summary>
    public void AddQuad(Texture? texture, Rect destination, Rect source, Color color, string? tag)
    {
        if (_open && (_texture != texture || _material != Material)) Flush();
        if (!_open)
        {
            _open = true;
            _texture = texture;
            _material = Material;
            _start = _list.QuadCount;
        }

        _list.AddQuad(new DrawQuad(destination, source, color, 0, tag));
    }

    public void AddText(in DrawCommand text)
    {
        Flush();
        _list.Add(text);
    }

    public void Flush()
    {
        if (!_open) return;
        _open = false;
        _list.AddBatch(_texture, _start, tag: Canvas.Name, material: _material);
    }
}
