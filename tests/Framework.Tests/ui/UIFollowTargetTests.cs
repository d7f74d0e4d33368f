/*
 * Tests a widget that follows a world target seen by one camera while the widget itself is seen by
 * another. The constructor builds both cameras, the target and a widget with one label child; a
 * test then moves or destroys one of them, steps the host and reads the follower's state.
 * Positions are compared in screen space, where the views of both cameras can be matched.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Orvex;

namespace Framework.Tests.Ui;

[Collection("Host")]
public sealed class UIFollowTargetTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly Camera _game;
    private readonly Camera _ui;
    private readonly SceneObject _target;
    private readonly UIFollowTarget _follow;
    private readonly SceneObject _label;
    private readonly List<bool> _changes = [];

    public UIFollowTargetTests()
    {
        _game = new SceneObject("game camera").AddComponent<Camera>();
        var uiObject = new SceneObject("ui camera");
        // With the camera at z = -10 and the widget at z = 0, the widget's depth is 10, the value
        // AssertOverTarget expects.
        uiObject.Transform.Position = new Vector3(100, 0, -10);
        _ui = uiObject.AddComponent<Camera>();
        _ui.Orthographic = true;
        _ui.OrthographicSize = 1f;
        uiObject.AddComponent<UICamera>();
        _target = new SceneObject("target");
        _target.Transform.Position = new Vector3(0, 0, 10);
        var widget = new SceneObject("widget");
        widget.Transform.Position = new Vector3(100, 0, 0);
        _label = new SceneObject("label");
        // The label is a child because hiding shows on the widget's children.
        _label.Transform.SetParent(widget.Transform, false);
        _follow = widget.AddComponent<UIFollowTarget>();
        _follow.target = _target.Transform;
        _follow.gameCamera = _game;
        _follow.onChange = _changes.Add;
    }

    public void Dispose() => _t.Dispose();

    private void AssertOverTarget()
    {
        var want = _game.WorldToScreenPoint(_target.Transform.Position);
        var got = _ui.WorldToScreenPoint(_follow.Transform.Position);
        Assert.InRange(got.X, want.X - 0.01f, want.X + 0.01f);
        Assert.InRange(got.Y, want.Y - 0.01f, want.Y + 0.01f);
        Assert.Equal(10f, got.Z, 3); // the widget keeps its depth before the UI camera
    }

    [Theory]
    [InlineData(0f, 0f, 10f)]
    [InlineData(3f, -1.5f, 10f)]
    [InlineData(-20f, 10f, 40f)]
    public void The_widget_sits_over_the_target_through_both_cameras(float x, float y, float z)
    {
        _target.Transform.Position = new Vector3(x, y, z);
        _t.Step(1);
        Assert.True(_follow.isVisible);
        AssertOverTarget();
        _target.Transform.Position += new Vector3(1, 1, 0);
        _t.Step(1);
        AssertOverTarget();
        // Two visible steps give one entry, since onChange reports a change of visibility and not
        // each update; becoming visible first counts as a change.
        Assert.Equal([true], _changes);
    }

    [Fact]
    public void A_target_behind_the_camera_or_off_screen_hides_the_children_until_it_returns()
    {
        _t.Step(1);
        // The game camera sees the target at z = 10, so z = -10 lies behind it.
        _target.Transform.Position = new Vector3(0, 0, -10);
        _t.Step(1);
        Assert.False(_follow.isVisible);
        Assert.False(_label.ActiveSelf);
        // In front of the camera again, but 500 units aside at depth 10, which is outside the
        // view.
        _target.Transform.Position = new Vector3(500, 0, 10);
        _t.Step(1);
        Assert.False(_follow.isVisible);
        _target.Transform.Position = new Vector3(1, 0, 10);
        _t.Step(1);
        Assert.True(_follow.isVisible);
        Assert.True(_label.ActiveSelf);
        // Moving from behind the camera to off screen adds no entry, because the widget was
        // already hidden.
        Assert.Equal([true, false, true], _changes);
    }

    [Fact]
    public void Without_disable_if_invisible_the_children_stay_active()
    {
        _follow.disableIfInvisible = false;
        _target.Transform.Position = new Vector3(0, 0, -10);
        _t.Step(1);
        Assert.False(_follow.isVisible);
        Assert.True(_label.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_gone_target_takes_the_widget_along_only_when_asked(bool destroyWithTarget)
    {
        _follow.destroyWithTarget = destroyWithTarget;
        _t.Step(1);
        EngineObject.Destroy(_target);
        _t.Step(3);
        Assert.Equal(destroyWithTarget, _follow.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Without_a_UI_camera_it_warns_once_and_leaves_the_widget_where_it_is()
    {
        using var log = _t.CaptureLog();
        EngineObject.Destroy(_ui.SceneObject);
        _t.Step(1);
        _follow.Transform.Position = new Vector3(7, 7, 7);
        // An update by direct call and the updates of the steps must together log the warning
        // once.
        _follow.UpdateTargetTransform();
        _t.Step(2);
        Assert.Equal(new Vector3(7, 7, 7), _follow.Transform.Position);
        Assert.Equal(1, log.Count("no UI camera"));
    }
}
