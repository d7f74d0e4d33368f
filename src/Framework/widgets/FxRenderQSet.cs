using System.Collections;
using Engine;

/// <summary>Sets a material's render queue on its first frame, then switches itself off.</summary>
public sealed class FxRenderQSet : Behaviour
{
    public Material? mat;

    public int renderQ = 3000;

    protected override IEnumerator? Start()
    {
        if (mat is not null) mat.RenderQueue = renderQ;
        Enabled = false;
        return null;
    }
}
