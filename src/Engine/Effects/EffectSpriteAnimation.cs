using System.Numerics;

namespace Engine;

/// <summary>
/// An effect animation that flips through sprite frames at a frame rate after its delay: the frames are the cells
/// of a <see cref="Columns"/> × <see cref="Rows"/> grid on its renderer's main texture, left to right, top row first.
/// </summary>
public sealed class EffectSpriteAnimation : EffectAnimation
{
    public int FrameCount = 1;

    public float FramesPerSecond = 30f;

    public int Columns = 1;

    public int Rows = 1;

    public bool Loop;

    /// <summary>Seconds one pass over the frames takes.</summary>
    public float Duration => FramesPerSecond > 0 ? FrameCount / FramesPerSecond : 0f;

    /// <summary>The frame shown now.</summary>
    public int Frame { get; private set; }

    protected override void Update()
    {
        base.Update();
        if (Elapsed < Delay || FrameCount <= 0 || GetComponent<Renderer>()?.InstanceMaterial is not { } m) return;
        int f = (int)((Elapsed - Delay) * FramesPerSecond);
        Frame = Loop ? f % FrameCount : Math.Min(f, FrameCount - 1);
        int cols = Math.Max(1, Columns), rows = Math.Max(1, Rows);
        int col = Frame % cols, row = Frame / cols % rows;
        m.MainTextureScale = new Vector2(1f / cols, 1f / rows);
        m.MainTextureOffset = new Vector2(col / (float)cols, 1 - (row + 1) / (float)rows);
    }
}
