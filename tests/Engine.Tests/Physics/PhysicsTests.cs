/*
 * Checks colliders, scene-wide raycasts, camera projection and the delivery of pointer events to
 * 3D objects. The Shape helper places colliders in a scene under a fresh HeadlessHost, and the
 * tests then cast rays at them directly, through Engine.Physics, or by way of simulated clicks.
 * The click test runs the longest path: host.Click goes through the EventSystem and the camera's
 * PhysicsRaycaster to the Clicks component, which logs what reached it. Expected distances follow
 * from the positions and scales given in each test.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.Physics;

[Collection("Host")]
public sealed class PhysicsTests
{
    /// <summary>
    /// The parent is set before the local values, so position, rotation and scale are all relative
    /// to it. Without a parent they are world values.
    /// </summary>
    private static T Shape<T>(string name, Vector3 position, Quaternion? rotation = null, Vector3? scale = null, Transform? parent = null) where T : Collider, new()
    {
        var go = new SceneObject(name);
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        go.Transform.LocalScale = scale ?? Vector3.One;
        return go.AddComponent<T>();
    }

    private static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Box_hits_follow_its_transform_and_report_the_entry_point_and_face_normal()
    {
        using var host = new HeadlessHost();
        // A box 2 wide (x2 scale), turned 90° about Y, under a parent moved to z = 10.
        var parent = new SceneObject("P");
        parent.Transform.LocalPosition = new Vector3(0, 0, 10);
        // The unit box is stretched to 4 along its own z and then turned, so in the world it spans
        // x from -2 to 2 and z from 9.5 to 10.5.
        var box = Shape<BoxCollider>("Box", Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2), new Vector3(1, 1, 4), parent.Transform);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        Assert.True(box.Raycast(ray, out var hit, 100));
        // Local z (length 4) now lies along world x: along world z the box is 1 deep.
        Assert.Equal(9.5f, hit.Distance, 4);
        Near(new Vector3(0, 0, 9.5f), hit.Point);
        Near(-Vector3.UnitZ, hit.Normal);
        Assert.Same(box.SceneObject, hit.SceneObject);

        // x = 1.9 lies just within the half length of 2; without the turn the box would reach only
        // 0.5.
        Assert.True(box.Raycast(new Ray(new Vector3(1.9f, 0, 0), Vector3.UnitZ), out _, 100)); // inside the long side
        Assert.False(box.Raycast(new Ray(new Vector3(0, 0.6f, 0), Vector3.UnitZ), out _, 100)); // above it
        // The face is 9.5 away, beyond the limit of 9.
        Assert.False(box.Raycast(ray, out _, 9)); // too short
        Assert.False(box.Raycast(new Ray(new Vector3(0, 0, 10), Vector3.UnitZ), out _, 100)); // starts inside
        Assert.False(box.Raycast(new Ray(Vector3.Zero, -Vector3.UnitZ), out _, 100)); // behind the origin
    }

    [Fact]
    public void Physics_gives_the_nearest_enabled_active_collider_on_the_masked_layers()
    {
        using var host = new HeadlessHost();
        var far = Shape<BoxCollider>("Far", new Vector3(0, 0, 20));
        // The ray runs along z, where the scale is 1, yet the hit comes at 10 - 2 = 8. The largest
        // axis scale sets the radius.
        var near = Shape<SphereCollider>("Near", new Vector3(0, 0, 10), scale: new Vector3(1, 4, 1)); // radius 0.5 × 4
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        Assert.True(Engine.Physics.Raycast(ray, out var hit));
        Assert.Same(near, hit.Collider);
        Assert.Equal(8f, hit.Distance, 4);
        Near(-Vector3.UnitZ, hit.Normal);
        var all = Engine.Physics.RaycastAll(ray);
        // Hits come sorted by distance: "Far" was created first but is listed second.
        Assert.Equal(["Near", "Far"], all.Select(h => h.SceneObject!.Name));

        near.SceneObject.Layer = 3;
        // The mask has every layer bit set except bit 3, so the nearer sphere is passed over.
        Assert.True(Engine.Physics.Raycast(ray, out hit, float.PositiveInfinity, ~(1 << 3)));
        Assert.Same(far, hit.Collider);
        near.Enabled = false;
        Assert.Same(far, Engine.Physics.RaycastAll(ray).Single().Collider);
        far.SceneObject.SetActive(false);
        Assert.False(Engine.Physics.Raycast(ray, out _));
        // The box is still inactive, so this hit can only be the sphere, found again by the
        // default mask on layer 3.
        near.Enabled = true;
        Assert.True(Engine.Physics.Raycast(ray, out _));
        // Takes effect for the very next query, without a frame in between.
        EngineObject.DestroyImmediate(near.SceneObject);
        Assert.False(Engine.Physics.Raycast(ray, out _));
    }

    [Theory]
    [InlineData(false, 640, 360)]
    [InlineData(false, 100, 50)]
    [InlineData(false, 1279, 719)]
    [InlineData(true, 640, 360)]
    [InlineData(true, 10, 700)]
    public void Screen_points_and_rays_through_a_turned_camera_agree(bool orthographic, float x, float y)
    {
        using var host = new HeadlessHost();
        // The rows assume this size: 640, 360 is its centre and 1279, 719 lies next to a corner.
        Screen.SetSize(1280, 720);
        var go = new SceneObject("Main Camera");
        go.Transform.LocalPosition = new Vector3(3, 5, -7);
        go.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.3f, 0.1f);
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = orthographic;
        Assert.Same(cam, Camera.Main);

        var ray = cam.ScreenPointToRay(new Vector2(x, y));
        // Goes out 12 units along the ray and back to the screen, so the two conversions must be
        // inverses of each other for any pixel. The returned Z is a depth, which must lie beyond
        // the near plane.
        var back = cam.WorldToScreenPoint(ray.GetPoint(12));
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.True(back.Z > cam.NearClipPlane);
        // Only the centre pixel looks straight along the camera's forward axis, which is +Z turned
        // by its rotation.
        if (x == 640 && y == 360) Near(Vector3.Transform(Vector3.UnitZ, go.Transform.Rotation), ray.Direction);
    }

    /// <summary>
    /// Logs the events in the order they arrive, so a test can check both what came and what did
    /// not.
    /// </summary>
    private sealed class Clicks : Behaviour, IPointerClickHandler, IPointerEnterHandler
    {
        public readonly List<string> Log = [];

        /// <summary>
        /// The invariant culture keeps the decimal point, so "4.2" matches on every machine.
        /// </summary>
        public void OnPointerClick(PointerEventData eventData) => Log.Add("click " + eventData.PointerCurrentRaycast.Distance.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture));

        public void OnPointerEnter(PointerEventData eventData) => Log.Add("enter");
    }

    [Fact]
    public void Event_system_sends_pointer_events_to_the_nearest_3D_object_unless_widget_UI_covers_it()
    {
        using var host = new HeadlessHost();
        Screen.SetSize(1280, 720);
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var camObj = new SceneObject("Main Camera");
        camObj.AddComponent<Camera>();
        camObj.AddComponent<PhysicsRaycaster>();
        var front = Shape<BoxCollider>("Front", new Vector3(0, 0, 5)).SceneObject.AddComponent<Clicks>();
        var back = Shape<BoxCollider>("Back", new Vector3(0, 0, 9), scale: new Vector3(20, 20, 1)).SceneObject.AddComponent<Clicks>();
        host.Step();

        host.Click(640, 360);
        Assert.Equal(["enter", "click 4.2"], front.Log); // from the near plane (0.3) to the face at 4.5
        host.Click(100, 100); // only the wide back box is there
        Assert.StartsWith("click", back.Log[^1], StringComparison.Ordinal);
        // Exactly one click means that the first one, at the centre, stopped at the front box and
        // did not pass through to this one.
        Assert.Single(back.Log, e => e.StartsWith("click", StringComparison.Ordinal));
        Assert.Equal(2, front.Log.Count);

        // A widget UI collider over the centre takes the pointer away from the 3D scene.
        var root = new SceneObject("UI Root");
        root.AddComponent<UIRoot>();
        var uiCam = new SceneObject("Camera");
        uiCam.Transform.SetParent(root.Transform, false);
        uiCam.AddComponent<UICamera>();
        var button = new SceneObject("Button");
        button.Transform.SetParent(uiCam.Transform, false);
        // The camera and the button sit at their parents' origins, so the 100 x 100 area lies
        // around the screen centre, where the next click lands.
        button.AddComponent<UICollider>().Size = new Vector2(100, 100);
        host.Step();
        // Drops the events of the first click, so anything logged from here on would come from the
        // covered one, a mere "enter" included.
        front.Log.Clear();
        host.Click(640, 360);
        Assert.Empty(front.Log);
    }
}
