/*
 * SetValue stores the text and raises bRefresh, and the next Update lowers it and redraws, so
 * several changes within a frame cost one redraw. In cache mode the images list is reused and
 * surplus images are only hidden. Otherwise the objects of the last rebuild are destroyed,
 * remaining children are taken over by index, missing ones are created and surplus ones destroyed,
 * and the object may then be resized around its row.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// Shows a string as a row of canvas images, one per character; character c uses <see cref="sprites"/>[k] where k is
/// the index of c in <see cref="pattern"/>. Refreshes once per frame after the text changed.
/// </summary>
public sealed class ImageText : Behaviour
{
    public Sprite[]? sprites;

    /// <summary>Reused image objects (cache mode).</summary>
    public List<Image> images = [];

    /// <summary>Keeps and reuses images instead of rebuilding the children on every change.</summary>
    public bool useCacheImage;

    public string pattern = string.Empty;

    public string value = string.Empty;

    /// <summary>When false, the object's own size follows its children after each rebuild.</summary>
    public bool fitSelf;

    /// <summary>The per-character objects of the last rebuild.</summary>
    [NonSerialized]
    public SceneObject[] imageGO = [];

    [NonSerialized]
    public bool bRefresh = true;

    public void SetValue(string text)
    {
        text ??= string.Empty;
        // An equal text raises no flag; code that writes the value field directly must raise
        // bRefresh itself.
        if (text == value) return;
        value = text;
        bRefresh = true;
    }

    /// <summary>The sprite of a character, or null when the pattern has none for it.</summary>
    public Sprite? GetSprite(char c)
    {
        if (sprites is null || string.IsNullOrEmpty(pattern)) return null;
        int k = pattern.IndexOf(c, StringComparison.Ordinal);
        // With the pattern "0123456789", '7' gives sprites[7], or null when there are only five
        // sprites. A character repeated in the pattern uses its first place.
        return k >= 0 && k < sprites.Length ? sprites[k] : null;
    }

    protected override void Awake() => bRefresh = true;

    protected override void Update()
    {
        if (!bRefresh) return;
        bRefresh = false;
        if (useCacheImage) RefreshCached();
        else Rebuild();
    }

    private void RefreshCached()
    {
        // Dead entries go first, because the code below indexes the list and touches each image's
        // object.
        images.RemoveAll(static i => i is null || i.IsDestroyed);
        if (string.IsNullOrEmpty(value))
        {
            foreach (var img in images) img.SceneObject.SetActive(false);
            return;
        }

        // Going from "1250" to "99" with four images hides indices 2 and 3, then the loop below
        // refills 0 and 1.
        for (int i = value.Length; i < images.Count; i++) images[i].SceneObject.SetActive(false);
        for (int i = 0; i < value.Length; i++)
        {
            Image img;
            if (i < images.Count)
            {
                img = images[i];
            }
            else
            {
                var name = (i + 1).ToString(CultureInfo.InvariantCulture);
                SceneObject go;
                if (images.Count == 0)
                {
                    go = new SceneObject(name);
                    go.Transform.SetParent(Transform, worldPositionStays: false);
                    img = go.AddComponent<Image>();
                }
                else
                {
                    // Later images are copies of the first, so they take on its component
                    // settings; only the first is built from nothing.
                    go = SceneObject.Instantiate(images[0].SceneObject, Transform, worldPositionStays: false);
                    go.Name = name;
                    img = go.GetComponent<Image>()!;
                }

                images.Add(img);
            }

            img.Sprite = GetSprite(value[i]);
            img.SceneObject.SetActive(true);
            // Sibling order follows text order, which a layout group on this object relies on.
            img.Transform.SetSiblingIndex(i);
        }
    }

    private void Rebuild()
    {
        // Destruction is immediate so that the child counts and indices used below no longer
        // include the previous row.
        foreach (var go in imageGO) EngineObject.DestroyImmediate(go);
        imageGO = [];
        if (string.IsNullOrEmpty(value)) return;

        var built = new SceneObject[value.Length];
        for (int i = 0; i < value.Length; i++)
        {
            var name = value[i].ToString();
            SceneObject go;
            // Each created object is appended as a child, so whenever this test fails ChildCount
            // equals i and the new object lands at index i.
            if (i < Transform.ChildCount)
            {
                go = Transform.GetChild(i).SceneObject;
                go.Name = name;
            }
            else
            {
                go = new SceneObject(name);
                go.AddComponent<Image>();
            }

            go.Transform.SetParent(Transform, worldPositionStays: false);
            var rt = go.GetOrAddComponent<RectTransform>();
            rt.AnchoredPosition = Vector2.Zero;
            go.Transform.LocalPosition = Vector3.Zero;
            go.Transform.LocalRotation = Quaternion.Identity;
            go.Transform.LocalScale = Vector3.One;
            // A child taken over from the hierarchy may have no Image yet.
            var img = go.GetComponent<Image>() ?? go.AddComponent<Image>();
            img.Sprite = GetSprite(value[i]);
            img.SetNativeSize();
            built[i] = go;
        }

        imageGO = built;
        // Counting down keeps the indices still to be visited valid while children are removed.
        for (int i = Transform.ChildCount - 1; i >= value.Length; i--) EngineObject.DestroyImmediate(Transform.GetChild(i).SceneObject);
        if (!fitSelf) FitSize();
    }

    private void FitSize()
    {
        // An active ContentSizeFitter already sizes this object, so setting the size here would
        // compete with it.
        if (GetComponent<ContentSizeFitter>() is { IsActiveAndEnabled: true }) return;
        if (GetComponent<HorizontalLayoutGroup>() is not { } layout || GetComponent<RectTransform>() is not { } own) return;
        int n = Transform.ChildCount;
        if (n == 0) return;
        float width = 0;
        for (int i = 0; i < n; i++) width += ChildRect(i).Width;
        // Three children 20 wide with spacing 2 and padding 5 on both sides give 60 + 4 + 10 = 74.
        width += (n - 1) * layout.Spacing + layout.Padding.Left + layout.Padding.Right;
        // Height comes from the last child alone, not from the tallest one.
        float height = ChildRect(n - 1).Height + layout.Padding.Top + layout.Padding.Bottom;
        own.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, width);
        own.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, height);
    }

    /// <summary>
    /// A child without a RectTransform counts as zero-sized, though its spacing is still added.
    /// </summary>
    private Rect ChildRect(int i) => Transform.GetChild(i).SceneObject.GetComponent<RectTransform>()?.LocalRect ?? default;
}
