/*
 * Reads a scene object template from JSON and checks both the prototype it gives and a copy made
 * from it. A probe component with fields of many types shows how each JSON value is converted, and
 * its Awake counter shows whether an object has come to life. References inside the template must
 * point into whichever tree holds them, while assets found through the resolver are shared.
 * Malformed templates must fail with a message that names the cause.
 */
using System.Numerics;

namespace Engine.Tests.Assets;

public enum TestMood
{
    Calm,
    Angry,
}

/// <summary>
/// Field names and types are the contract with the JSON below: a template sets fields by name, and
/// an unknown name is an error.
/// </summary>
public sealed class TemplateProbe : Behaviour
{
    public int Count;
    public string? Title;
    public TestMood Mood;
    public Vector3 Offset;
    public Color Tint;
    public List<string> Tags = [];
    public Transform? Target;
    public TemplateProbe? Peer;
    public Texture2D? Icon;
    public Rect Area;
    public int AwakeCalls;

    /// <summary>
    /// Stays at 0 on an inert prototype and reaches 1 on a live copy, so it shows both a missing
    /// and a repeated call.
    /// </summary>
    protected override void Awake() => AwakeCalls++;
}

[Collection("Host")]
public sealed class SceneObjectTemplateTests
{
    /// <summary>
    /// The root component refers to Body/Button, a path relative to the root, before the children
    /// are listed, so references can only be resolved once the tree exists. The button is inactive
    /// and its probe disabled, to show that the two flags are read separately.
    /// </summary>
    private const string Json = """
        {
          "kind": "template", "name": "Window", "layer": 5,
          "components": [{ "type": "TemplateProbe", "fields": {
            "Count": 3, "Title": "标题", "Mood": "Angry", "Offset": [1, 2, 3], "Tint": "#00FF00",
            "Tags": ["a", "b"], "Target": { "ref": "Body/Button" }, "Peer": { "ref": "Body/Button" },
            "Icon": { "file": "Icon.png" }, "Area": [0, 0, 10, 20] } }],
          "children": [
            { "name": "Body", "position": [0, -5, 0], "children": [
              { "name": "Button", "active": false, "components": [{ "type": "TemplateProbe", "enabled": false }] } ] } ]
        }
        """;

    /// <summary>
    /// Resolver that knows a single file. It also checks the requested type, so the texture is
    /// returned only for a field declared as Texture2D; null makes the reader report a missing
    /// file.
    /// </summary>
    private sealed class OneTexture(Texture2D t) : IAssetResolver
    {
        public List<AssetReference> Asked { get; } = [];

        public EngineObject? Resolve(AssetReference reference, Type type)
        {
            Asked.Add(reference);
            return reference.File == "Icon.png" && type == typeof(Texture2D) ? t : null;
        }
    }

    /// <summary>
    /// Templates name components by their registered name, so the probe has to be registered before
    /// any test reads one.
    /// </summary>
    static SceneObjectTemplateTests() => ComponentRegistry.Register<TemplateProbe>();

    [Fact]
    public void A_template_is_an_inert_prototype_and_its_copies_are_live_with_references_remapped()
    {
        using var host = new HeadlessHost();
        var icon = new Texture2D(2, 2, "icon");
        var proto = SceneObjectTemplate.Read("Window", Json, new OneTexture(icon));
        Assert.True(proto.IsPrototype);
        Assert.False(proto.ActiveInHierarchy);
        // A prototype stays out of lookups by name, although it exists.
        Assert.Null(SceneObject.Find("Window"));
        var p = proto.GetComponent<TemplateProbe>()!;
        Assert.Equal(0, p.AwakeCalls);
        Assert.Equal((3, "标题", TestMood.Angry), (p.Count, p.Title, p.Mood));
        Assert.Equal(new Vector3(1, 2, 3), p.Offset);
        Assert.Equal(Color.Green, p.Tint);
        Assert.Equal(["a", "b"], p.Tags);
        Assert.Equal(new Rect(0, 0, 10, 20), p.Area);
        Assert.Same(icon, p.Icon);
        var button = proto.Transform.Find("Body/Button")!;
        Assert.Same(button, p.Target);
        // Target and Peer hold the same reference in the JSON; the field's type decides whether
        // the transform or the component on that object is assigned.
        Assert.Same(button.SceneObject.GetComponent<TemplateProbe>(), p.Peer);
        Assert.False(p.Peer!.Enabled);
        Assert.Equal(5, proto.Layer);

        var copy = SceneObject.Instantiate(proto);
        Assert.False(copy.IsPrototype);
        Assert.True(copy.ActiveInHierarchy);
        var cp = copy.GetComponent<TemplateProbe>()!;
        Assert.Equal(1, cp.AwakeCalls);
        // The copy's reference leads to its own button, not the prototype's, while the icon below
        // is the same instance in both.
        Assert.Same(copy.Transform.Find("Body/Button"), cp.Target);
        Assert.Same(icon, cp.Icon);
        Assert.False(copy.Transform.Find("Body/Button")!.SceneObject.ActiveSelf);
        // Making a live copy must not wake the prototype.
        Assert.Equal(0, proto.GetComponent<TemplateProbe>()!.AwakeCalls);
    }

    /// <summary>
    /// The first case names a real .NET type, which is refused because only registered components
    /// are accepted. The mood case looks just for the template's name in the message, so the user
    /// can tell which asset is at fault.
    /// </summary>
    [Theory]
    [InlineData("{\"components\":[{\"type\":\"System.IO.File\"}]}", "unknown component type 'System.IO.File'")]
    [InlineData("{\"components\":[{\"type\":\"TemplateProbe\",\"fields\":{\"Nope\":1}}]}", "has no field 'Nope'")]
    [InlineData("{\"components\":[{\"type\":\"TemplateProbe\",\"fields\":{\"Target\":{\"ref\":\"Missing\"}}}]}", "missing object 'Missing'")]
    [InlineData("{\"components\":[{\"type\":\"TemplateProbe\",\"fields\":{\"Icon\":{\"file\":\"None.png\"}}}]}", "missing file 'None.png'")]
    [InlineData("{\"components\":[{\"type\":\"TemplateProbe\",\"fields\":{\"Mood\":\"Sleepy\"}}]}", "Window")]
    [InlineData("{\"name\": ", "invalid JSON")]
    public void Bad_templates_are_refused_with_the_reason(string json, string reason)
    {
        using var host = new HeadlessHost();
        var e = Assert.Throws<InvalidDataException>(() => SceneObjectTemplate.Read("Window", json, new OneTexture(new Texture2D(1, 1))));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }
}
