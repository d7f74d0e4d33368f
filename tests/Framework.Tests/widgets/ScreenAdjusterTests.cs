/*
 * Tests a group of small, separate components that fit things to the screen or the camera: view
 * size, parent scale, screen shake, facing the camera, atlas values for a clip shader, and physics
 * hits for pointer events. They don't work with each other; each test builds its own scene. What
 * they share is the host and global values such as the screen size, which is set before the
 * component reads it.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Framework.Tests.Widgets;

/// <summary>
/// Screen size and SC_shakeCamera.Instance are static, so these tests must not run side by side
/// with others that use them.
/// </summary>
[Collection("Host")]
public sealed class ScreenAdjusterTests
{
    /// <summary>
    /// The first case has an aspect of 1.33 and gets a new view size. The other two, at 1.78 and
    /// 1.71, are wide enough and stay at 5.
    /// </summary>
    [Theory]
    [InlineData(1024, 768, 1.28)]
    [InlineData(1920, 1080, 5)]
    [InlineData(1024, 600, 5)]
    public void Camera_view_widens_only_on_screens_narrower_than_the_standard(int w, int h, double size)
    {
        using var host = new TestHost();
        Screen.SetSize(w, h);
        var go = new SceneObject("UICamera");
        go.AddComponent<Camera>().Orthographic = true;
        // The camera must be there and orthographic first, because the adjustor sets the size
        // while it is being added; no step follows.
        var adj = go.AddComponent<UICameraAdjustor>();
        Assert.Equal((float)size, go.GetComponent<Camera>()!.OrthographicSize, 3);
        Assert.Equal(w, adj.device_width);
    }

    [Fact]
    public void Parent_scale_follows_the_screen_over_the_base_size()
    {
        using var host = new TestHost();
        Screen.SetSize(640, 375);
        var parent = new SceneObject("p");
        parent.Transform.LocalScale = new Vector3(1, 1, 3);
        var fit = new SceneObject("fit").AddComponent<CGetScreenWH>();
        fit.m_gParent = parent;
        host.Step();
        // 640 / 1280 and 375 / 750 both give 0.5. X and Y are scaled separately, as the second
        // size shows (1 and 2), and Z keeps its 3.
        Assert.Equal(new Vector3(0.5f, 0.5f, 3), parent.Transform.LocalScale);
        Screen.SetSize(1280, 1500);
        host.Step();
        Assert.Equal(new Vector3(1, 2, 3), parent.Transform.LocalScale);
    }

    [Fact]
    public void Shake_moves_the_viewport_every_few_frames_for_a_fifth_of_a_second_then_restores_it()
    {
        using var host = new TestHost();
        // Finer frames than the default: a fifth of a second is 12 frames here, enough to see the
        // gaps between moves.
        host.Host.Clock.Step = 1f / 60;
        var go = new SceneObject("Main Camera");
        var cam = go.AddComponent<Camera>();
        cam.Rect = new Rect(0.1f, 0.1f, 0.8f, 0.8f);
        var shake = go.AddComponent<SC_shakeCamera>();
        var second = new SceneObject("other").AddComponent<SC_shakeCamera>();
        Assert.Same(shake, SC_shakeCamera.Instance);
        // The first component stays the instance; a second one does not take its place and gets no
        // camera.
        Assert.Null(second.Cam);
        host.Step();
        shake.Play();
        var moves = new List<int>();
        var last = cam.Rect;
        // Twenty frames are more than the shake lasts. The loop normally ends at the break, and a
        // shake that never stopped would fail at IsFinish.
        for (int f = 0; f < 20; f++)
        {
            host.Step();
            if (cam.Rect != last)
            {
                moves.Add(f);
                // While shaking, the viewport has full size and is shifted by at most 0.05,
                // whatever rect the camera had before.
                Assert.Equal(1, cam.Rect.Width);
                Assert.InRange(MathF.Abs(cam.Rect.X), 0, 0.05f);
                Assert.InRange(MathF.Abs(cam.Rect.Y), 0, 0.05f);
            }

            last = cam.Rect;
            if (!shake.IsshakeCamera) break;
        }

        Assert.InRange(moves.Count, 3, 4);
        // The zip pairs each move with the next one, which gives the number of frames between
        // them.
        Assert.True(moves.Zip(moves.Skip(1), (a, b) => b - a).All(gap => gap is >= 3 and <= 4));
        Assert.True(shake.IsFinish);
        // The old rect comes back one step after the shake has ended, so this step is needed
        // before the check.
        host.Step();
        Assert.Equal(new Rect(0.1f, 0.1f, 0.8f, 0.8f), cam.Rect);
    }

    [Fact]
    public void Look_target_faces_the_main_camera()
    {
        using var host = new TestHost();
        var cam = new SceneObject("Main Camera");
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(10, 0, 0);
        var board = new SceneObject("board");
        board.AddComponent<LookTarget>();
        host.Step();
        var forward = Vector3.Transform(Vector3.UnitZ, board.Transform.Rotation);
        // The camera lies on +X as seen from the board at the origin, so the board's +Z must turn
        // to +X while up stays up. The tolerance allows for rounding in the rotation.
        Assert.True(Vector3.Distance(Vector3.UnitX, forward) < 1e-4f, forward.ToString());
        var up = Vector3.Transform(Vector3.UnitY, board.Transform.Rotation);
        Assert.True(Vector3.Distance(Vector3.UnitY, up) < 1e-4f, up.ToString());
    }

    [Fact]
    public void Clip_sprite_writes_its_atlas_place_to_the_shared_material()
    {
        using var ui = new WidgetFixture();
        var mat = new Material(new Shader("Clip"));
        var atlas = new WidgetAtlas("A", new Texture2D(512, 256, "t"), [new AtlasSprite("s", 256, 64, 128, 64)]) { Material = mat };
        var sprite = WidgetFixture.Child(ui.Panel, "s").AddComponent<UISprite>();
        sprite.Atlas = atlas;
        sprite.SpriteName = "s";
        sprite.SceneObject.AddComponent<ClipSprite>();
        ui.Host.Step();
        // 128 / 512 and 64 / 256 give the rates, 256 / 512 the X offset. Y counts from the
        // opposite edge: 1 - (64 + 64) / 256 = 0.5.
        Assert.Equal(0.25f, mat.GetFloat("_WidthRate"));
        Assert.Equal(0.25f, mat.GetFloat("_HeightRate"));
        Assert.Equal(0.5f, mat.GetFloat("_XOffset"));
        Assert.Equal(0.5f, mat.GetFloat("_YOffset"));
    }

    [Fact]
    public void Physics_hits_get_whole_ten_thousandth_distances_and_cleared_sort_facts()
    {
        using var host = new TestHost();
        var cam = new SceneObject("Main Camera");
        // With the near plane at zero, distances are measured from the camera's own position.
        cam.AddComponent<Camera>().NearClipPlane = 0;
        var caster = cam.AddComponent<WPhysicsRaycaster>();
        foreach (var (name, z) in new[] { ("a", 1.23456f), ("b", 1.23459f) })
        {
            var go = new SceneObject(name);
            // The box reaches half a unit towards the camera, so its front face lies at exactly z.
            go.Transform.Position = new Vector3(0, 0, z + 0.5f);
            go.AddComponent<BoxCollider>();
        }

        // An entry from another raycaster is already in the list. It must keep its distance and
        // depth, as just the new hits are converted.
        var results = new List<RaycastResult> { new() { Distance = 7.5f, Depth = 3 } };
        caster.Raycast(new PointerEventData(null) { Position = new Vector2(640, 360) }, results);
        Assert.Equal(3, results.Count);
        Assert.Equal(7.5f, results[0].Distance);
        Assert.Equal(3, results[0].Depth);
        // Distances are multiplied by 10000 and cut to whole numbers: 12345.6 and 12345.9 both
        // become 12345, so the two boxes tie.
        Assert.All(results.Skip(1), r => Assert.Equal(12345f, r.Distance));
        Assert.All(results.Skip(1), r => Assert.Equal(0, r.SortingOrder));
        // Sorted by name, because hits at equal distance have no order to rely on.
        Assert.Equal(["a", "b"], results.Skip(1).Select(r => r.SceneObject!.Name).Order());
    }
}
