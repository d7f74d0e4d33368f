namespace Engine;

/// <summary>The seam to a real renderer: draws one frame's list.</summary>
public interface IRenderBackend
{
    void Render(DrawList list);
}
