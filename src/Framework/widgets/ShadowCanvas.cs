using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// Blob shadows for the renderers under <see cref="target"/>: their world boxes, merged where they overlap enough,
/// each get a shadow image on <see cref="canvas"/> (the table plane), faded and hidden as the box rises. Refreshed
/// on demand after the frame's updates, or after every frame with <see cref="alwaysUpdate"/>.
/// </summary>
public sealed class ShadowCanvas : Behaviour
{
    /// <summary>Height above the plane up to which a shadow is drawn at full strength.</summary>
    public float epsilon = 0.002f;

    /// <summary>World units to canvas units.</summary>
    public float canvasScale = 1400;

    /// <summary>Height over which a rising box's shadow fades.</summary>
    public float maxHeight = 0.04f;

    /// <summary>Boxes whose bottom is higher than this above the plane are ignored or hidden.</summary>
    public float calcuHeight = 0.0015f;

    /// <summary>Margin added to a box's footprint (world x and z).</summary>
    public Vector2 shadowExtents = new(0.021f, 0.021f);

    public bool alwaysUpdate;

    public int RenderQueueMin = 1500;

    public int RenderQueueMax = 2400;

    public SceneObject? target;

    /// <summary>Template of one shadow image; its colour is the shadow colour.</summary>
    public Image? shadowItemTemplate;

    public Canvas? canvas;

    [NonSerialized]
    public List<Bounds> boundsList = [];

    [NonSerialized]
    public List<Renderer> renders = [];

    [NonSerialized]
    public List<Image> shadowItems = [];

    [NonSerialized]
    public Vector3 coordPos;

    [NonSerialized]
    public bool needUpdateShadows;

    /// <summary>Weights of x, y and z in the renderers' sort key.</summary>
    [NonSerialized]
    public Vector3 orderRatio = new(1, 100, 10000);

    [NonSerialized]
    private RoutineHandle? _timed;

    // Whether the quality level drew shadows at the last refresh (null before the first): a change refreshes at once.
    [NonSerialized]
    private bool? _shadowsOn;

    public void MakeShadowsDirty() => needUpdateShadows = true;

    /// <summary>Marks the shadows dirty every <paramref name="interval"/> seconds (every frame at 0) for <paramref name="duration"/> seconds of real time; a negative duration runs until stopped.</summary>
    public void StartUpdateShadows(float duration, float interval)
    {
        StopUpdateShadows();
        _timed = StartRoutine(TimedRefresh(duration, interval));
    }

    public void StopUpdateShadows()
    {
        if (_timed is null) return;
        StopRoutine(_timed);
        _timed = null;
    }

    /// <summary>Recomputes the boxes and places the shadow images now.</summary>
    public void updateShadows()
    {
        CollectBounds();
        MakeImages();
        if (canvas is null || canvas.IsDestroyed || shadowItemTemplate is null) return;
        float h = canvas.Transform.Position.Y;
        var shade = shadowItemTemplate.Color;
        for (int i = 0; i < boundsList.Count; i++)
        {
            var box = boundsList[i];
            var img = shadowItems[i];
            var size = box.Size;
            img.SceneObject.SetActive(true);
            var baseSize = new Vector2((size.X + shadowExtents.X) * canvasScale, (size.Z + shadowExtents.Y) * canvasScale);
            img.Transform.Position = new Vector3(box.Center.X, h, box.Center.Z);
            float t = box.Min.Y - h;
            Vector2 finalSize;
            if (t <= epsilon)
            {
                img.Color = shade;
                img.Transform.LocalScale = new Vector3(1 / canvasScale);
                finalSize = baseSize;
            }
            else if (t > calcuHeight || t >= maxHeight)
            {
                // Above the limit, or (with a limit above the fade height) faded out completely.
                img.SceneObject.SetActive(false);
                finalSize = baseSize;
            }
            else
            {
                float k = 1 - t / maxHeight;
                img.Color = shade with { A = shade.A * k };
                img.Transform.LocalScale = new Vector3(1 / (k * k * canvasScale));
                finalSize = baseSize * k;
            }

            img.RectTransform.SizeDelta = finalSize;
        }
    }

    protected override void LateUpdate()
    {
        if (needUpdateShadows || alwaysUpdate || (_shadowsOn is { } on && on != QualitySettings.Shadows)) updateShadows();
        needUpdateShadows = false;
    }

    private void CollectBounds()
    {
        boundsList.Clear();
        renders.Clear();
        // With shadows off in the quality level there are no boxes, so every image is hidden.
        _shadowsOn = QualitySettings.Shadows;
        if (_shadowsOn == true && target is { IsDestroyed: false })
        {
            foreach (var r in target.GetComponentsInChildren<Renderer>())
            {
                if (r.IsVisible) renders.Add(r);
            }
        }

        coordPos = Transform.Position;
        var ratio = orderRatio;
        renders.Sort((a, b) => Key(b, ratio).CompareTo(Key(a, ratio)));
        foreach (var r in renders) PutIn(r);
    }

    private static float Key(Renderer r, Vector3 ratio) => Vector3.Dot(r.Transform.Position, ratio);

    private void PutIn(Renderer r)
    {
        var b = r.Bounds;
        if (b.Min.Y > coordPos.Y + calcuHeight) return;
        int queue = r.SharedMaterial?.RenderQueue ?? 0;
        if (queue < RenderQueueMin || queue > RenderQueueMax) return;
        float v = b.Volume;
        for (int i = 0; i < boundsList.Count; i++)
        {
            var e = boundsList[i];
            var merged = e.Encapsulate(b);
            if (v + e.Volume + 0.1f * v > merged.Volume)
            {
                boundsList[i] = merged;
                return;
            }
        }

        boundsList.Add(b);
    }

    private void MakeImages()
    {
        shadowItems.RemoveAll(static i => i is null || i.IsDestroyed);
        if (shadowItemTemplate is not null && !shadowItemTemplate.IsDestroyed && canvas is { IsDestroyed: false })
        {
            while (shadowItems.Count < boundsList.Count)
            {
                var go = SceneObject.Instantiate(shadowItemTemplate.SceneObject, canvas.Transform, worldPositionStays: false);
                go.SetActive(true);
                shadowItems.Add(go.GetComponent<Image>()!);
            }
        }

        for (int i = boundsList.Count; i < shadowItems.Count; i++) shadowItems[i].SceneObject.SetActive(false);
    }

    private IEnumerator TimedRefresh(float duration, float interval)
    {
        float begin = Time.RealtimeSinceStartup;
        while (duration < 0 || Time.RealtimeSinceStartup < begin + duration)
        {
            needUpdateShadows = true;
            if (interval > 0) yield return new WaitForSeconds(interval);
            else yield return null;
        }

        _timed = null;
    }
}
