using System.Numerics;
using Engine;

/// <summary>Stretches <see cref="m_gParent"/> every frame by the screen's size over a base size.</summary>
public sealed class CGetScreenWH : Behaviour
{
    public SceneObject? m_gUIRoot;

    public SceneObject? m_gParent;

    public int m_iBaseWidth = 1280;

    public int m_iBaseHeight = 750;

    protected override void Update()
    {
        if (m_gParent is not { IsDestroyed: false } parent || m_iBaseWidth == 0 || m_iBaseHeight == 0) return;
        var t = parent.Transform;
        t.LocalScale = new Vector3(Screen.Width / (float)m_iBaseWidth, Screen.Height / (float)m_iBaseHeight, t.LocalScale.Z);
    }
}
