using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>What a frame draws, in order. Filled in the render step; the headless host keeps it for tests.</summary>
public sealed class DrawList
{
    private DrawCommand[] _items = new DrawCommand[64];
    private DrawQuad[] _quads = new DrawQuad[256];
    private CameraPass[] _passes = new CameraPass[4];
    private MeshDraw[] _meshes = new MeshDraw[64];
    private DrawVertex[] _vertices = new DrawVertex[1024];
    private WorldText[] _texts = new WorldText[16];

    public int Count { get; private set; }

    public ReadOnlySpan<DrawCommand> Items => _items.AsSpan(0, Count);

    /// <summary>Quads of every <see cref="DrawKind.Quads"/> command of the frame.</summary>
    public ReadOnlySpan<DrawQuad> Quads => _quads.AsSpan(0, QuadCount);

    public int QuadCount { get; private set; }

    /// <summary>Colour the screen is cleared with before the list is drawn.</summary>
    public Color Background { get; set; } = new(0.08f, 0.09f, 0.12f);

    public DrawCommand this[int index] => index < Count ? _items[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void Clear()
    {
        Count = 0;
        QuadCount = 0;
        PassCount = 0;
        MeshDrawCount = 0;
        VertexCount = 0;
        CulledCount = 0;
        WorldTextCount = 0;
    }

    /// <summary>Lines of text the camera passes draw (on world-space canvases), referred to by <see cref="MeshDraw.TextIndex"/>.</summary>
    public ReadOnlySpan<WorldText> WorldTexts => _texts.AsSpan(0, WorldTextCount);

    public int WorldTextCount { get; private set; }

    /// <summary>Adds a line of text for a mesh draw to refer to; returns its index.</summary>
    public int AddWorldText(in WorldText text)
    {
        if (WorldTextCount == _texts.Length) Array.Resize(ref _texts, _texts.Length * 2);
        _texts[WorldTextCount] = text;
        return WorldTextCount++;
    }

    /// <summary>The line of text of a mesh draw that is one.</summary>
    public ref readonly WorldText TextOf(in MeshDraw draw)
    {
        if ((uint)draw.TextIndex >= (uint)WorldTextCount) throw new ArgumentException("Not a draw of text.", nameof(draw));
        return ref _texts[draw.TextIndex];
    }

    /// <summary>Renderers (and world-canvas graphics) the cameras left out this frame because they lay outside their view.</summary>
    public int CulledCount { get; private set; }

    internal void CountCulled() => CulledCount++;

    /// <summary>Camera passes of the frame, in the order they draw.</summary>
    public ReadOnlySpan<CameraPass> Passes => _passes.AsSpan(0, PassCount);

    public int PassCount { get; private set; }

    /// <summary>What every camera pass draws, pass after pass, each in draw order.</summary>
    public ReadOnlySpan<MeshDraw> MeshDraws => _meshes.AsSpan(0, MeshDrawCount);

    public int MeshDrawCount { get; private set; }

    /// <summary>Vertices built for the frame (world space, three per triangle), referred to by <see cref="MeshDraw"/>s without a mesh.</summary>
    public ReadOnlySpan<DrawVertex> Vertices => _vertices.AsSpan(0, VertexCount);

    public int VertexCount { get; private set; }

    /// <summary>Opens a camera pass: the mesh draws added until <see cref="EndPass"/> belong to it.</summary>
    public void BeginPass(in CameraPass pass)
    {
        if (PassCount == _passes.Length) Array.Resize(ref _passes, _passes.Length * 2);
        _passes[PassCount] = pass with { DrawStart = MeshDrawCount, DrawCount = 0 };
        Add(new DrawCommand(DrawKind.Scene, pass.Viewport, pass.Background, QuadStart: PassCount, Tag: pass.Tag));
        PassCount++;
    }

    public void AddMeshDraw(in MeshDraw draw)
    {
        if (PassCount == 0) throw new InvalidOperationException("A mesh is drawn inside a camera pass.");
        if (MeshDrawCount == _meshes.Length) Array.Resize(ref _meshes, _meshes.Length * 2);
        _meshes[MeshDrawCount++] = draw;
    }

    /// <summary>
    /// Closes the open pass, putting its draws in draw order: by queue; opaque ones front to back (in depth bands a
    /// factor of √2 deep, material by material within a band), transparent ones back to front.
    /// </summary>
    public void EndPass()
    {
        if (PassCount == 0) throw new InvalidOperationException("No camera pass is open.");
        ref var pass = ref _passes[PassCount - 1];
        int count = MeshDrawCount - pass.DrawStart;
        // A cached comparison: sorting through an IComparer makes a delegate on every call.
        if (count > 1) _meshes.AsSpan(pass.DrawStart, count).Sort(DrawOrderComparer.Comparison);
        pass = pass with { DrawCount = count };
    }

    /// <summary>Room for <paramref name="count"/> built vertices; returns the span to fill and the index of its first vertex.</summary>
    public Span<DrawVertex> AllocateVertices(int count, out int start)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (VertexCount + count > _vertices.Length) Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, VertexCount + count));
        start = VertexCount;
        VertexCount += count;
        return _vertices.AsSpan(start, count);
    }

    /// <summary>Gives back the unused end of the last <see cref="AllocateVertices"/>.</summary>
    public void TrimVertices(int newCount)
    {
        if ((uint)newCount > (uint)VertexCount) throw new ArgumentOutOfRangeException(nameof(newCount));
        VertexCount = newCount;
    }

    /// <summary>The camera pass of a <see cref="DrawKind.Scene"/> command.</summary>
    public ref readonly CameraPass PassOf(in DrawCommand command)
    {
        if (command.Kind != DrawKind.Scene) throw new ArgumentException("Not a camera pass.", nameof(command));
        return ref _passes[command.QuadStart];
    }

    /// <summary>What a camera pass draws, in draw order.</summary>
    public ReadOnlySpan<MeshDraw> MeshesOf(in CameraPass pass) => _meshes.AsSpan(pass.DrawStart, pass.DrawCount);

    /// <summary>The built vertices of a mesh draw without a mesh.</summary>
    public ReadOnlySpan<DrawVertex> VerticesOf(in MeshDraw draw) =>
        draw.Mesh is null ? _vertices.AsSpan(draw.VertexStart, draw.VertexCount) : [];

    /// <summary>
    /// Draws the backend issues for the camera passes after batching: consecutive draws of one material (shader,
    /// properties and texture) go together.
    /// </summary>
    public int MeshBatchCount
    {
        get
        {
            int n = 0;
            for (int p = 0; p < PassCount; p++)
            {
                Material? last = null;
                var pass = _passes[p];
                for (int i = pass.DrawStart; i < pass.DrawStart + pass.DrawCount; i++)
                {
                    if (!ReferenceEquals(_meshes[i].Material, last)) n++;
                    last = _meshes[i].Material;
                }
            }

            return n;
        }
    }

    private sealed class DrawOrderComparer : IComparer<MeshDraw>
    {
        private static int Band(float distance) => (int)MathF.Floor(MathF.Log2(MathF.Max(distance, 1e-6f)) * 2);

        public static readonly DrawOrderComparer Instance = new();

        public static readonly Comparison<MeshDraw> Comparison = Instance.Compare;

        public int Compare(MeshDraw a, MeshDraw b)
        {
            if (a.Queue != b.Queue) return a.Queue.CompareTo(b.Queue);
            int d;
            if (a.IsTransparent) d = b.Distance.CompareTo(a.Distance);
            else
            {
                // Front to back by depth bands (each √2 times deeper than the last); within a band one material after
                // another, so that many objects of a few materials draw in a few batches.
                d = Band(a.Distance).CompareTo(Band(b.Distance));
                if (d == 0) d = RuntimeHelpers.GetHashCode(a.Material).CompareTo(RuntimeHelpers.GetHashCode(b.Material));
                if (d == 0) d = a.Distance.CompareTo(b.Distance);
            }

            if (d != 0) return d;
            // One material after another at equal distance keeps batches together.
            int m = RuntimeHelpers.GetHashCode(a.Material).CompareTo(RuntimeHelpers.GetHashCode(b.Material));
            return m != 0 ? m : a.Sequence.CompareTo(b.Sequence);
        }
    }

    public void Add(in DrawCommand command)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = command;
    }

    /// <summary>Adds a quad for the batch that <see cref="AddBatch"/> closes.</summary>
    public void AddQuad(in DrawQuad quad)
    {
        if (QuadCount == _quads.Length) Array.Resize(ref _quads, _quads.Length * 2);
        _quads[QuadCount++] = quad;
    }

    /// <summary>Adds a <see cref="DrawKind.Quads"/> command for the quads added since <paramref name="quadStart"/>.</summary>
    public void AddBatch(Texture? texture, int quadStart, int queue = 0, Rect clip = default, string? tag = null, Material? material = null)
    {
        if ((uint)quadStart > (uint)QuadCount) throw new ArgumentOutOfRangeException(nameof(quadStart));
        if (quadStart == QuadCount) return;
        Add(new DrawCommand(DrawKind.Quads, default, Color.White, texture, Queue: queue, Clip: clip, QuadStart: quadStart,
            QuadCount: QuadCount - quadStart, Tag: tag, Material: material));
    }

    /// <summary>The quads of a <see cref="DrawKind.Quads"/> command.</summary>
    public ReadOnlySpan<DrawQuad> QuadsOf(in DrawCommand command) =>
        command.Kind == DrawKind.Quads ? _quads.AsSpan(command.QuadStart, command.QuadCount) : [];

    public void FillRect(Rect r, Color c) => Add(new DrawCommand(DrawKind.Rect, r, c));

    public void OutlineRect(Rect r, Color c) => Add(new DrawCommand(DrawKind.RectOutline, r, c));

    public void DrawText(string text, float x, float y, float size, Color c, Font? font = null) =>
        Add(new DrawCommand(DrawKind.Text, new Rect(x, y, 0, size), c, Text: text, FontSize: size, Font: font));

    public void DrawTexture(Texture texture, Rect source, Rect destination, Color tint) =>
        Add(new DrawCommand(DrawKind.Texture, destination, tint, texture, source));

    /// <summary>Every text drawn this frame, in order.</summary>
    public IEnumerable<string> Texts()
    {
        for (int i = 0; i < Count; i++)
        {
            if (_items[i].Kind == DrawKind.Text && _items[i].Text is { } t) yield return t;
        }
    }

    /// <summary>The first text command whose text contains <paramref name="fragment"/>, or null.</summary>
    public DrawCommand? FindText(string fragment)
    {
        for (int i = 0; i < Count; i++)
        {
            if (_items[i].Kind == DrawKind.Text && _items[i].Text is { } t && t.Contains(fragment, StringComparison.Ordinal)) return _items[i];
        }

        return null;
    }

    private int[] _textureVersions = new int[64];

    /// <summary>
    /// Copies what this list draws into <paramref name="target"/> (with the versions of its textures), so that a later
    /// frame can be compared with it by <see cref="SameAs"/>.
    /// </summary>
    public void CopyTo(DrawList target)
    {
        ArgumentNullException.ThrowIfNull(target);
        target.Clear();
        if (target._items.Length < Count) Array.Resize(ref target._items, _items.Length);
        if (target._textureVersions.Length < Count) Array.Resize(ref target._textureVersions, _items.Length);
        if (target._quads.Length < QuadCount) Array.Resize(ref target._quads, _quads.Length);
        Items.CopyTo(target._items);
        Quads.CopyTo(target._quads);
        for (int i = 0; i < Count; i++) target._textureVersions[i] = _items[i].Texture is Texture2D t ? t.Version : 0;
        target.Count = Count;
        target.QuadCount = QuadCount;
        target.Background = Background;
    }

    /// <summary>
    /// Whether this frame draws exactly what <paramref name="shown"/> (a copy made by <see cref="CopyTo"/>) drew: the same
    /// commands, quads, texts and texture contents. A list with camera passes, materials or camera pictures never
    /// counts as the same (they may move without the list showing it), so only still 2D frames are left undrawn.
    /// </summary>
    public bool SameAs(DrawList shown)
    {
        ArgumentNullException.ThrowIfNull(shown);
        if (shown.Count != Count || shown.QuadCount != QuadCount || shown.Background != Background || PassCount > 0) return false;
        for (int i = 0; i < Count; i++)
        {
            ref readonly var cmd = ref _items[i];
            if (cmd.Material is not null || cmd.Kind == DrawKind.Scene || cmd.Texture is RenderTexture) return false;
            if (!cmd.Equals(shown._items[i])) return false;
            if (cmd.Texture is Texture2D t && t.Version != shown._textureVersions[i]) return false;
        }

        return Quads.SequenceEqual(shown.Quads);
    }

    /// <summary>Number of commands that reach the renderer as separate draws.</summary>
    public int DrawCallCount => Count;
}
