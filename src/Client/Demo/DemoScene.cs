/*
 * Builds a mahjong table and a set of effects in code, then waits for a key press or a click.
 * Start runs the build methods in a fixed order through Part, which logs a failure and goes on, so
 * a property can still be null after IsReady turns true. BuildButton has to come after
 * BuildSparks, because it reads the particle system stored there. DemoMeshes supplies the
 * generated meshes and textures, while Packaged fetches optional assets and gives null for those
 * it cannot load. Space and the button both end in Shake, which plays the component that
 * BuildCameras put on the main camera.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Orvex;

namespace Mirel.Client;

/// <summary>
/// The demo scene (--demo-scene): a mahjong table in 3D with every presentation component at once: 144 tile
/// meshes (two materials each) with merged blob shadows on a world-space canvas, a lightning line, particles, an
/// assembled and animated character, effect animations, two transparent cards whose render queues decide which is
/// on top, a top-down second camera in the corner, and a widget button with a sweeping band of light. Space, or a
/// click on the button, shakes the camera.
/// </summary>
public sealed class DemoScene : Behaviour
{
    /// <summary>
    /// Height is the Y size, so a tile lies flat with its 0.028 by 0.038 face upwards. BuildTable
    /// derives the mesh, the spacing and the stacking from these three, so changing one moves the
    /// walls as well.
    /// </summary>
    public const float TileWidth = 0.028f, TileHeight = 0.02f, TileDepth = 0.038f;

    /// <summary>Height of the shadow plane above the table top (so shadows never fight the felt for depth).</summary>
    public const float ShadowLift = 0.0004f;

    /// <summary>
    /// Null until BuildCameras has run, like the map camera and the shaker; TableOnly does not
    /// affect these three.
    /// </summary>
    public Camera? MainCamera { get; private set; }

    public Camera? MapCamera { get; private set; }

    /// <summary>
    /// Parent of the tiles and the dice, and also the target handed to the shadow canvas: whatever
    /// should cast a blob shadow belongs under it.
    /// </summary>
    public SceneObject? Tiles { get; private set; }

    public ShadowCanvas? Shadows { get; private set; }

    public LineBone? Lightning { get; private set; }

    /// <summary>
    /// Also read by BuildButton, which hands its scene object to the glow's timed effect.
    /// </summary>
    public ParticleSystem? Sparks { get; private set; }

    public SceneObject? Character { get; private set; }

    /// <summary>
    /// Sits on the main camera's object, so the map camera is not the one it is attached to.
    /// </summary>
    public SC_shakeCamera? Shaker { get; private set; }

    /// <summary>
    /// Stays null with TableOnly. BuildButton sets it before adding the label and the click
    /// handler, so a value here does not prove that the button was finished.
    /// </summary>
    public SetFlowTexMaterialWidget? FlowButton { get; private set; }

    /// <summary>
    /// Says that the build methods have been tried, not that they succeeded. Check the property of
    /// a part for null before using it.
    /// </summary>
    public bool IsReady { get; private set; }

    /// <summary>Builds only the 3D table and its tiles with shadows (the frame-time figures use it with the widget UI).</summary>
    public bool TableOnly;

    /// <summary>
    /// TableOnly has to be set before this runs, since it is read only here. Nothing is spread over
    /// frames: the building is done when the method returns, and null means there is no coroutine
    /// to continue.
    /// </summary>
    protected override System.Collections.IEnumerator? Start()
    {
        Part(BuildCameras);
        Part(BuildTable);
        if (!TableOnly)
        {
            Part(BuildLightning);
            Part(BuildSparks);
            Part(BuildCharacter);
            Part(BuildEffects);
            Part(BuildQueueCards);
            Part(BuildButton);
        }

        IsReady = true;
        return null;
    }

    // A part that cannot be built is reported and left out; the rest of the scene still shows.
    private static void Part(Action build)
    {
        // Nothing is rolled back on failure: objects made before the exception stay in the scene,
        // and properties not yet assigned stay null. Running out of memory is let through. The log
        // takes the part's name from the delegate, so pass a method itself and not a lambda.
        try
        {
            build();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("Demo scene: {0} failed: {1}", build.Method.Name, e);
        }
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Space)) Shake();
    }

    /// <summary>Shakes the main camera for a fifth of a second.</summary>
    public void Shake() => Shaker?.Play();

    private void BuildCameras()
    {
        // From height 0.62 and z -0.6, a pitch of 46 degrees meets the table plane at about z =
        // -0.6 + 0.62 / tan 46° = 0, the middle of the table. Change height, distance and pitch
        // together to keep it centred.
        var cam = new SceneObject("Main Camera");
        cam.Transform.Position = new Vector3(0, 0.62f, -0.6f);
        cam.Transform.LocalEulerAngles = new Vector3(46, 0, 0);
        MainCamera = cam.AddComponent<Camera>();
        MainCamera.FieldOfView = 50;
        MainCamera.NearClipPlane = 0.05f;
        MainCamera.FarClipPlane = 10;
        MainCamera.BackgroundColor = new Color(0.1f, 0.11f, 0.15f);
        Shaker = cam.AddComponent<SC_shakeCamera>();

        // Looks straight down from height 1. Clip planes at 0.1 and 3 cover heights from 0.9 down
        // to -2, which takes in the table top at 0 and everything standing on it.
        var map = new SceneObject("Map Camera");
        map.Transform.Position = new Vector3(0, 1, 0);
        map.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        MapCamera = map.AddComponent<Camera>();
        MapCamera.Orthographic = true;
        MapCamera.OrthographicSize = 0.45f;
        MapCamera.Depth = 1;
        MapCamera.NearClipPlane = 0.1f;
        MapCamera.FarClipPlane = 3;
        // Runs from 0.76 to 0.98 across and from 0.66 to 0.96 in height, as fractions of the
        // screen, so a small gap is left on both outer sides.
        MapCamera.Rect = new Rect(0.76f, 0.66f, 0.22f, 0.3f);
        MapCamera.BackgroundColor = new Color(0.05f, 0.05f, 0.07f);
        map.AddComponent<UICameraAdjustor>();
    }

    private void BuildTable()
    {
        var felt = new Material(Shader.Find("Diffuse")!, "Felt") { Color = new Color(0.13f, 0.45f, 0.27f) };
        var table = new SceneObject("Table");
        // The box is 0.04 high and centred on its object, so lowering it by half of that puts the
        // table top at y = 0. The tiles, the effects and the shadow plane are all placed against
        // that zero.
        table.Transform.Position = new Vector3(0, -0.02f, 0);
        table.AddComponent<MeshFilter>().Mesh = DemoMeshes.Box(new Vector3(1.1f, 0.04f, 1.1f), "table");
        // The top takes the felt too; the table casts no shadow (it is not under the shadow target).
        table.AddComponent<MeshRenderer>().Materials = [felt, felt];

        // Every tile shares this one mesh and these two materials, so a change to any of them
        // shows on all 144. The order [body, face] follows the submeshes of Box: 0 for sides and
        // bottom, 1 for the top.
        var body = new Material(Shader.Find("Diffuse")!, "TileBody") { Color = new Color(0.93f, 0.9f, 0.8f) };
        var face = TileFace();
        var mesh = DemoMeshes.Box(new Vector3(TileWidth, TileHeight, TileDepth), "tile");
        Tiles = new SceneObject("Tiles");
        int n = 0;
        // Four walls of 18 stacks, two tiles high: 144 tiles.
        for (int side = 0; side < 4; side++)
        {
            for (int i = 0; i < 18; i++)
            {
                for (int level = 0; level < 2; level++)
                {
                    var tile = new SceneObject("Tile" + n++);
                    tile.Transform.SetParent(Tiles.Transform, false);
                    // Centres the row: i runs from 0 to 17, so i - 8.5 runs from -8.5 to 8.5. With
                    // a step of 0.029 the outer tile centres lie at ±0.2465, and the extra 0.001
                    // keeps neighbours from touching.
                    float along = (i - 8.5f) * (TileWidth + 0.001f);
                    // Half a height lifts the lower tile onto the table: centres are at 0.01 and
                    // 0.03, so the upper tile rests exactly on the lower one.
                    float y = TileHeight / 2 + level * TileHeight;
                    var p = new Vector3(along, y, -0.3f);
                    // Each wall is laid out along the near side and then turned about the table's
                    // centre by a quarter turn per side. Side 1, for example, takes the point (0,
                    // y, -0.3) to (-0.3, y, 0). The tile gets the same rotation, so its long edge
                    // keeps pointing at the centre. A wall ends at 0.2605 and its neighbour begins
                    // at 0.281, so the corners stay clear.
                    var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, side * MathF.PI / 2);
                    tile.Transform.Position = Vector3.Transform(p, rot);
                    tile.Transform.Rotation = rot;
                    tile.AddComponent<MeshFilter>().Mesh = mesh;
                    tile.AddComponent<MeshRenderer>().Materials = [body, face];
                }
            }
        }

        // Two dice from the packaged glTF model, on the table among the walls (they cast shadows too).
        if (Packaged("models/dice.bytes") is SceneObject dice)
        {
            // The loaded asset serves only as a template; the copies go under Tiles so that they
            // belong to the shadow target. Missing content, or an asset of another type, just
            // means no dice.
            for (int i = 0; i < 2; i++)
            {
                var d = SceneObject.Instantiate(dice, Tiles.Transform);
                d.Name = "Dice" + i;
                d.Transform.Position = new Vector3(0.05f + i * 0.04f, 0.012f, 0.08f - i * 0.02f);
                d.Transform.LocalEulerAngles = new Vector3(0, 25 + i * 40, 0);
            }
        }

        Shadows = BuildShadows(Tiles, 0);
    }

    /// <summary>A world-space canvas on the table plane (height <paramref name="tableTop"/>) with a shadow canvas for the renderers under <paramref name="target"/>.</summary>
    public static ShadowCanvas BuildShadows(SceneObject target, float tableTop)
    {
        // The canvas is turned 90 degrees about X to lie flat, and raised by ShadowLift above the
        // given height.
        var plane = new SceneObject("Shadow Canvas");
        plane.Transform.Position = new Vector3(0, tableTop + ShadowLift, 0);
        plane.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        var canvas = plane.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        // The template carries the look that shadows start from: black at 0.6 alpha over a
        // soft-edged blob. It is deactivated so that it does not show up as a shadow itself.
        var template = new SceneObject("Shadow");
        template.Transform.SetParent(plane.Transform, false);
        var img = template.AddComponent<Image>();
        img.Sprite = Sprite.Create(DemoMeshes.Blob(64, 0.75f, "shadow"));
        img.Color = new Color(0, 0, 0, 0.6f);
        img.RaycastTarget = false;
        template.SetActive(false);
        var sc = plane.AddComponent<ShadowCanvas>();
        // Target, canvas and template are all assigned before the shadows are marked dirty, so the
        // request is made on a complete set of fields.
        sc.target = target;
        sc.canvas = canvas;
        sc.shadowItemTemplate = img;
        sc.MakeShadowsDirty();
        return sc;
    }

    /// <summary>The main asset of a packaged bundle, or null when the content is not there.</summary>
    private static EngineObject? Packaged(string bundle)
    {
        try
        {
            // A synchronous load, so the result can be read on the next line. A load that reports
            // no success gives null without a log entry, while one that throws gives null and a
            // warning. Callers test the type with a pattern or "as", which treats null and a wrong
            // type alike.
            var loader = AssetBundleLoader.Load(bundle, null, LoaderMode.Sync);
            return loader.IsSuccess ? loader.Bundle?.MainAsset : null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("Demo scene: {0} is not there ({1})", bundle, e.Message);
            return null;
        }
    }

    private static Material TileFace()
    {
        // The packaged tile face when the content is there, else a plain one.
        if (Packaged("materials/tileface.bytes") is Material m) return m;
        return new Material(Shader.Find("Unlit/Texture")!, "TileFace") { MainTexture = DemoMeshes.Solid(new Color(1, 1, 0.95f), "face") };
    }

    private void BuildLightning()
    {
        // The ends are empty objects of their own, 0.52 apart at height 0.09, clear of the walls,
        // whose top is at 0.04. LineBone gets their transforms, while width, colour and material
        // are set on the LineRenderer beside it.
        var a = new SceneObject("Bolt Start");
        a.Transform.Position = new Vector3(-0.26f, 0.09f, 0.12f);
        var b = new SceneObject("Bolt End");
        b.Transform.Position = new Vector3(0.26f, 0.09f, 0.12f);
        var bolt = new SceneObject("Lightning");
        var line = bolt.AddComponent<LineRenderer>();
        line.StartWidth = line.EndWidth = 0.012f;
        line.StartColor = new Color(0.6f, 0.8f, 1f);
        line.EndColor = new Color(0.9f, 0.95f, 1f);
        line.SharedMaterial = new Material(Shader.Find("Particles/Additive")!, "Bolt") { MainTexture = DemoMeshes.LineProfile() };
        Lightning = bolt.AddComponent<LineBone>();
        Lightning.start = a.Transform;
        Lightning.target = b.Transform;
        Lightning.displacement = 0.06f;
        Lightning.detail = 0.0005f;
    }

    private void BuildSparks()
    {
        var fx = new SceneObject("Sparks");
        // The same spot as the ring in BuildEffects, which lies 0.002 higher; move both together.
        fx.Transform.Position = new Vector3(0.16f, 0.0f, -0.1f);
        var ps = fx.AddComponent<ParticleSystem>();
        ps.Loop = true;
        ps.Duration = 2;
        // At 60 particles a second living 1.1 seconds each, about 66 are alive at once. Each
        // shrinks to 0.3 of its size, from 0.018 to 0.0054, and fades to zero alpha, so it does
        // not vanish abruptly.
        ps.StartLifetime = 1.1f;
        ps.EmissionRate = 60;
        ps.StartSpeed = 0.16f;
        ps.StartSize = 0.018f;
        ps.EndSizeMultiplier = 0.3f;
        ps.StartColor = new Color(1f, 0.8f, 0.3f);
        ps.EndColor = new Color(1f, 0.2f, 0.05f, 0);
        ps.Gravity = 0.12f;
        ps.ConeAngle = 20;
        // No renderer is added here: the code counts on AddComponent<ParticleSystem> having
        // brought one along, and would throw if it had not.
        fx.GetComponent<ParticleSystemRenderer>()!.SharedMaterial =
            new Material(Shader.Find("Particles/Additive")!, "Spark") { MainTexture = DemoMeshes.Blob(32, 0.1f, "spark") };
        Sparks = ps;
    }

    private void BuildCharacter()
    {
        var skeleton = BuildSkeleton("Character");
        skeleton.Transform.Position = new Vector3(-0.1f, 0, -0.05f);
        // Turned half round to face the main camera, which stands on the negative z side.
        skeleton.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        // The first number of each box is an index into BoneNames: 0 Hips, 1 Spine, 2 Head, 3
        // ArmL, 4 ArmR. Centres are in the space of the skeleton at rest, not relative to the
        // bone.
        var body = BuildPart("body", new Color(0.2f, 0.45f, 0.9f),
            (0, new Vector3(0, 0.025f, 0), new Vector3(0.035f, 0.05f, 0.02f)),
            (1, new Vector3(0, 0.075f, 0), new Vector3(0.04f, 0.05f, 0.025f)),
            (3, new Vector3(-0.03f, 0.08f, 0), new Vector3(0.012f, 0.045f, 0.012f)),
            (4, new Vector3(0.03f, 0.08f, 0), new Vector3(0.012f, 0.045f, 0.012f)));
        var hat = BuildPart("maozi", new Color(0.9f, 0.25f, 0.2f),
            (2, new Vector3(0, 0.12f, 0), new Vector3(0.03f, 0.03f, 0.03f)),
            (2, new Vector3(0, 0.145f, 0), new Vector3(0.036f, 0.008f, 0.036f)));
        CombineSkinnedMgr.Instance.CombineObject(skeleton, [body, hat], combine: true);
        // Each part came with a whole skeleton of its own, so the root above the renderer is
        // switched off, not just the renderer's object. Otherwise the source models would still
        // stand at the origin beside the combined character.
        body.SceneObject.Transform.Root.SceneObject.SetActive(false);
        hat.SceneObject.Transform.Root.SceneObject.SetActive(false);

        // Arms swing, the body sways: a clip on the skeleton's bones.
        var clip = new AnimationClip("wave") { Loop = true };
        // Paths start below the skeleton's root and have to match the names given in
        // BuildSkeleton. First and last keys are equal, so the loop restarts without a jump, and
        // the arms use 70 and -70 to mirror each other.
        clip.SetCurve("Hips/Spine/ArmL", AnimatedProperty.LocalEulerAngles,
            new AnimationKey(0, new Vector3(0, 0, 0)), new AnimationKey(0.5f, new Vector3(0, 0, 70)), new AnimationKey(1, new Vector3(0, 0, 0)));
        clip.SetCurve("Hips/Spine/ArmR", AnimatedProperty.LocalEulerAngles,
            new AnimationKey(0, new Vector3(0, 0, 0)), new AnimationKey(0.5f, new Vector3(0, 0, -70)), new AnimationKey(1, new Vector3(0, 0, 0)));
        clip.SetCurve("Hips", AnimatedProperty.LocalEulerAngles,
            new AnimationKey(0, new Vector3(0, -15, 0)), new AnimationKey(0.5f, new Vector3(0, 15, 0)), new AnimationKey(1, new Vector3(0, -15, 0)));
        // A name tag over the head that keeps facing the camera.
        var tag = new SceneObject("Name Tag");
        tag.Transform.SetParent(skeleton.Transform, false);
        // The hat's brim ends at 0.145 + 0.004 = 0.149 and the tag is 0.015 high, so its lower
        // edge at 0.1675 clears the hat.
        tag.Transform.LocalPosition = new Vector3(0, 0.175f, 0);
        tag.AddComponent<MeshFilter>().Mesh = DemoMeshes.Quad(0.06f, 0.015f, "tag");
        tag.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Unlit/Transparent")!, "Tag") { Color = new Color(1, 0.85f, 0.2f, 0.9f) };
        tag.AddComponent<LookTarget>();

        var anim = skeleton.AddComponent<Animation>();
        anim.Clip = clip;
        anim.Play();
        Character = skeleton;
    }

    // Bones in order: Hips, Spine, Head, ArmL, ArmR.
    private static readonly string[] BoneNames = ["Hips", "Spine", "Head", "ArmL", "ArmR"];

    /// <summary>A skeleton: Hips / Spine / (Head, ArmL, ArmR), in the root's space.</summary>
    public static SceneObject BuildSkeleton(string name)
    {
        // Offsets are local and add up: Hips at 0.05, Spine at 0.10, Head at 0.105, both arms at
        // 0.15. The character and each equipment part use this same rest pose. The names are also
        // looked up by BuildPart and by the animation paths, so rename them in all three places.
        var root = new SceneObject(name);
        var hips = Child(root, "Hips", new Vector3(0, 0.05f, 0));
        var spine = Child(hips, "Spine", new Vector3(0, 0.05f, 0));
        Child(spine, "Head", new Vector3(0, 0.005f, 0));
        Child(spine, "ArmL", new Vector3(-0.03f, 0.05f, 0));
        Child(spine, "ArmR", new Vector3(0.03f, 0.05f, 0));
        return root;
    }

    private static SceneObject Child(SceneObject parent, string name, Vector3 local)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = local;
        return o;
    }

    /// <summary>An equipment part: its own copy of the skeleton and a skinned mesh of boxes, each following one bone.</summary>
    public static SkinnedMeshRenderer BuildPart(string name, Color color, params (int Bone, Vector3 Centre, Vector3 Size)[] boxes)
    {
        // The fresh root stays at the origin, unrotated, so world space equals the skeleton's
        // space while the mesh is bound. Moving it before the bind poses are taken would build
        // that offset into the mesh.
        var root = BuildSkeleton(name + " model");
        var holder = new SceneObject(name);
        holder.Transform.SetParent(root.Transform, false);
        // The array order gives the bone indices their meaning: entry k has to be the bone that
        // boxes with index k follow, and the bind poses below are made in the same order.
        var bones = BoneNames.Select(b => FindDeep(root.Transform, b)!).ToArray();
        var parts = boxes.Select((b, i) => DemoMeshes.SkinnedBox(b.Centre, b.Size, b.Bone, name + i)).ToList();
        var mesh = new Mesh(name);
        // Taking submesh 0 is enough, because SkinnedBox has already folded the sides and the top
        // into one triangle list. Merging leaves a single submesh, which matches the single
        // material.
        mesh.CombineMeshes([.. parts.Select(p => new CombineInstance(p, 0))], mergeSubMeshes: true);
        // A bind pose takes a vertex from mesh space into the space of its bone at rest. With
        // Spine at height 0.10, the centre of its body box at 0.075 becomes -0.025, and the bone's
        // current matrix then carries it along.
        mesh.BindPoses = [.. bones.Select(b => { Matrix4x4.Invert(b.LocalToWorldMatrix, out var inv); return inv; })];
        var r = holder.AddComponent<SkinnedMeshRenderer>();
        r.SharedMesh = mesh;
        r.Bones = bones;
        r.Materials = [new Material(Shader.Find("Diffuse")!, name) { MainTexture = DemoMeshes.Solid(color, name) }];
        return r;
    }

    private static Transform? FindDeep(Transform t, string name)
    {
        // Depth-first, testing a node before its children. The first exact match wins, and null
        // means that no node below or at the start has the name.
        if (t.SceneObject.Name == name) return t;
        foreach (var c in t.Children)
        {
            if (FindDeep(c, name) is { } f) return f;
        }

        return null;
    }

    private void BuildEffects()
    {
        // A ring that grows and fades, replayed every time it is enabled, and a scrolling band under it.
        var ring = new SceneObject("Ring");
        // Flat effects lie at different heights so that they do not fight for depth: shadows at
        // 0.0004, the band at 0.001, the ring at 0.002.
        ring.Transform.Position = new Vector3(0.16f, 0.002f, -0.1f);
        ring.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        ring.AddComponent<MeshFilter>().Mesh = DemoMeshes.Quad(0.12f, 0.12f, "ring");
        // Blob is solid out to 0.7 of its radius, so what grows is a filled patch with soft edges
        // and not a hollow outline. Its width goes from 0.3 * 0.12 = 0.036 to 0.12.
        ring.AddComponent<MeshRenderer>().SharedMaterial =
            new Material(Shader.Find("Particles/Additive")!, "Ring") { MainTexture = DemoMeshes.Blob(64, 0.7f, "ring"), Color = new Color(1, 0.6f, 0.2f) };
        var grow = ring.AddComponent<EffectCurveAnimation>();
        grow.Duration = 1.5f;
        grow.AnimateScale = true;
        grow.StartScale = new Vector3(0.3f);
        grow.EndScale = Vector3.One;
        grow.AnimateColor = true;
        grow.StartColor = new Color(1, 0.7f, 0.3f);
        grow.EndColor = new Color(1, 0.7f, 0.3f, 0);
        ring.AddComponent<FxReplayHelp>();

        var band = new SceneObject("Scroll");
        band.Transform.Position = new Vector3(0, 0.001f, 0.2f);
        band.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        band.AddComponent<MeshFilter>().Mesh = DemoMeshes.Quad(0.4f, 0.03f, "scroll");
        band.AddComponent<MeshRenderer>().SharedMaterial =
            new Material(Shader.Find("Particles/Additive")!, "Scroll") { MainTexture = Stripes(), Color = new Color(0.4f, 0.9f, 1f) };
        var scroll = band.AddComponent<EffectUVScroll>();
        scroll.XSpeed = 0.5f;
    }

    private static Texture2D Stripes()
    {
        var t = new Texture2D(32, 4, "stripes");
        for (int x = 0; x < 32; x++)
        {
            // Columns 0 to 4 and 16 to 20 are opaque, the rest faint at 0.1. The period of 16
            // divides the width of 32, so the pattern meets itself at the border and can scroll
            // without a seam.
            for (int y = 0; y < 4; y++) t.SetPixel(x, y, new Color(1, 1, 1, x % 16 < 5 ? 1 : 0.1f));
        }

        t.Apply();
        return t;
    }

    private void BuildQueueCards()
    {
        // The nearer red card would cover the blue one; the blue one's higher queue draws it on top.
        var red = Card("Card Red", new Vector3(-0.2f, 0.06f, -0.02f), new Color(0.9f, 0.2f, 0.2f, 0.85f));
        var blue = Card("Card Blue", new Vector3(-0.17f, 0.075f, 0.03f), new Color(0.2f, 0.4f, 0.95f, 0.85f));
        // Only the material is set, so red keeps the component's default queue; blue alone gets an
        // explicit one.
        red.AddComponent<FxRenderQSet>().mat = red.GetComponent<MeshRenderer>()!.SharedMaterial;
        var q = blue.AddComponent<FxRenderQSet>();
        q.mat = blue.GetComponent<MeshRenderer>()!.SharedMaterial;
        q.renderQ = 3100;
    }

    private static SceneObject Card(string name, Vector3 at, Color c)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.Transform.LocalEulerAngles = new Vector3(20, 0, 0);
        o.AddComponent<MeshFilter>().Mesh = DemoMeshes.Quad(0.07f, 0.07f, name);
        // Each card needs a material of its own: with a shared one, the queue set for blue would
        // apply to red too.
        o.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Unlit/Transparent")!, name) { Color = c };
        return o;
    }

    private void BuildButton()
    {
        DemoWindow.EnsureUIRoot();
        // EnsureUIRoot returns the camera's object and not the root, so the root is looked up by
        // name.
        var root = SceneObject.Find("UI Root")!;
        var atlas = Packaged("atlas/common.bytes") as WidgetAtlas;
        var shader = Packaged("shaders/flowlightwidget.bytes") as Shader;
        var go = new SceneObject("Shake Button");
        go.SetActive(false); // components read their settings when created: set them first
        go.Transform.SetParent(root.Transform, false);
        go.Transform.LocalPosition = new Vector3(0, -300, 0);
        var sprite = go.AddComponent<UISprite>();
        sprite.Atlas = atlas;
        sprite.SpriteName = "button_red";
        sprite.Type = UISprite.SpriteType.Sliced;
        sprite.Width = 260;
        sprite.Height = 70;
        sprite.Depth = 1;
        var flow = go.AddComponent<SetFlowTexMaterialWidget>();
        flow.shader = shader;
        flow.isOpen = 1;
        flow.power = 0.8f;
        flow.speed = 4;
        flow.lightWidth = 0.004f;
        FlowButton = flow;
        var label = new SceneObject("Label");
        label.Transform.SetParent(go.Transform, false);
        var text = label.AddComponent<UILabel>();
        text.Text = "震动 Shake";
        text.FontSize = 30;
        text.Depth = 2;
        text.Width = 240;
        text.Height = 40;
        go.AddComponent<UICollider>();
        var button = go.AddComponent<Button4Color>();
        button.AddEvent(EType.Click, _ => Shake());
        go.SetActive(true);

        // A glow in front of the button: a 3D effect under the UI root, kept one queue above the button's draw call.
        var glow = new SceneObject("Button Glow");
        // Parented to the UI root and not to the button, so its position is in the root's units.
        // It covers x from 90 to 150, across the button's right edge at 130.
        glow.Transform.SetParent(root.Transform, false);
        glow.Transform.LocalPosition = new Vector3(120, -285, 0);
        glow.AddComponent<MeshFilter>().Mesh = DemoMeshes.Quad(60, 60, "glow");
        glow.AddComponent<MeshRenderer>().SharedMaterial =
            new Material(Shader.Find("Particles/Additive")!, "Glow") { MainTexture = DemoMeshes.Blob(32, 0.05f, "glow"), Color = new Color(1, 0.9f, 0.5f) };
        var order = glow.AddComponent<RenderQueueModifier>();
        order.m_target = sprite;
        order.m_type = RenderQueueModifier.RenderType.FRONT;
        // Sparks of the glow come on for two seconds every time the effect is enabled.
        var timed = glow.AddComponent<FxActiveObjs>();
        // These are the table's sparks, not a child of the glow; the reference is null if
        // BuildSparks failed. A lifeTime of 1e6 lasts far longer than a demo run.
        timed.items = [new FxActiveObj_Item { obj = Sparks?.SceneObject, waitTime = 0.2f, lifeTime = 1e6f }];

        // Called last, so the button already works if one of these throws. The log would still
        // name BuildButton.
        BuildPortrait(root);
        BuildBanner();
    }

    // A round portrait: a widget sprite of its own atlas, cut to a circle by the clip shader fed by ClipSprite.
    private static void BuildPortrait(SceneObject root)
    {
        // Without the clip shader there is no portrait at all, instead of an uncut square.
        if (Packaged("shaders/clipsprite.bytes") is not Shader clip) return;
        var face = new Texture2D(64, 64, "portrait");
        for (int y = 0; y < 64; y++)
        {
            for (int x = 0; x < 64; x++)
            {
                // The strict comparisons give eyes 7 pixels wide, columns 19 to 25 and 39 to 45,
                // and a mouth from column 21 to 43.
                bool eye = (MathF.Abs(x - 22) < 4 || MathF.Abs(x - 42) < 4) && MathF.Abs(y - 26) < 4;
                bool mouth = MathF.Abs(y - 44) < 2 && MathF.Abs(x - 32) < 12;
                face.SetPixel(x, y, eye || mouth ? new Color(0.2f, 0.1f, 0.1f) : new Color(0.98f, 0.8f, 0.6f));
            }
        }

        face.Apply();
        // One sprite covers the whole texture. The separate atlas keeps the clip material away
        // from sprites that use the common atlas.
        var atlas = new WidgetAtlas("portraits", face, [new AtlasSprite("me", 0, 0, 64, 64)]) { Material = new Material(clip) };
        var go = new SceneObject("Portrait");
        go.SetActive(false);
        go.Transform.SetParent(root.Transform, false);
        // On the 1280 by 720 root that EnsureUIRoot makes, the 120 wide sprite ends 20 units from
        // the left and the upper edge.
        go.Transform.LocalPosition = new Vector3(-560, 280, 0);
        var sprite = go.AddComponent<UISprite>();
        sprite.Atlas = atlas;
        sprite.SpriteName = "me";
        sprite.Width = sprite.Height = 120;
        go.AddComponent<ClipSprite>();
        go.SetActive(true);
    }

    // A canvas banner with a timed band of light and a colour that breathes.
    private static void BuildBanner()
    {
        var canvasGo = new SceneObject("Banner Canvas");
        canvasGo.AddComponent<Canvas>();
        var go = new SceneObject("Banner");
        // Kept inactive while components are added and set, as with the button, and activated at
        // the very end.
        go.SetActive(false);
        go.Transform.SetParent(canvasGo.Transform, false);
        var img = go.AddComponent<Image>();
        img.Sprite = Sprite.Create(DemoMeshes.Solid(new Color(0.25f, 0.35f, 0.8f), "banner"));
        var rt = img.RectTransform;
        // Both anchors and the pivot are at the top centre, so the banner hangs 16 below the upper
        // edge and SizeDelta is its actual size.
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.AnchoredPosition = new Vector2(0, -16);
        rt.SizeDelta = new Vector2(420, 44);
        // The band of light is optional: without its shader, the banner still shows with its title
        // and colour tween.
        if (Packaged("shaders/flowlight.bytes") is Shader flow)
        {
            var band = go.AddComponent<SetFlowTexMaterial>();
            band.shader = flow;
            band.color = new Color(1, 0.95f, 0.7f);
            band.power = 0.9f;
            band.speed = 3;
        }

        var tween = go.AddComponent<CanvasTweenColor>();
        tween.target = go.Transform;
        tween.from = Color.White;
        tween.to = new Color(0.75f, 0.85f, 1f);
        tween.Duration = 1.5f;
        tween.TweenStyle = UITweener.Style.PingPong;
        var label = new SceneObject("Title");
        label.Transform.SetParent(go.Transform, false);
        var text = label.AddComponent<Text>();
        text.text = "雀桌 · Mahjong table";
        text.FontSize = 22;
        text.Alignment = TextAnchor.MiddleCenter;
        var trt = text.RectTransform;
        // Anchors at opposite corners with a zero SizeDelta stretch the title over the whole
        // banner, so the centred text follows any change of the banner's size.
        trt.AnchorMin = Vector2.Zero;
        trt.AnchorMax = Vector2.One;
        trt.SizeDelta = Vector2.Zero;
        go.SetActive(true);
    }
}
