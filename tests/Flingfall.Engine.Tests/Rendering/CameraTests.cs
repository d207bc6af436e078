/*
 * Checks how a camera turns world points into screen and viewport points and back, which boxes it
 * rules out of view, and how several cameras are ordered. MakeCamera places a camera with a pose,
 * field of view and tag. Tests that count in pixels set the window size themselves, so the middle
 * of the screen is a known number.
 */
using System.Numerics;

namespace Flingfall.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The default tag is what lets Camera.Main find the camera, so a test that wants a second,
    /// ordinary camera has to pass another tag.
    /// </summary>
    static Camera MakeCamera(Engine engine, Vector3 pos, Vector3 euler, float fov = 60f, string tag = "MainCamera")
    {
        var go = new GameObject("cam") { Tag = tag };
        go.Transform.Position = pos;
        go.Transform.EulerAngles = euler;
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = fov;
        return cam;
    }

    [Fact]
    public void Rays_from_the_screen_meet_the_play_plane_where_the_point_is_drawn()
    {
        using var engine = TestEngine.Create(configure: o => { o.ScreenWidth = 1280; o.ScreenHeight = 720; });
        var cam = MakeCamera(engine, new Vector3(1, 3, -10), new Vector3(12, -5, 0), 50f);

        // the centre of the screen looks straight along the camera's forward
        var centre = cam.ScreenPointToRay(new Vector2(640, 360));
        Assert.True(Vector3.Distance(cam.Transform.Forward, centre.Direction) < 1e-4f);

        // The points all have z = 0, which is why the depth in screen.Z can be dropped: meeting
        // the plane z = 0 with the ray gives back the missing coordinate.
        foreach (var world in new[] { new Vector3(0, 0, 0), new Vector3(-4, 2.5f, 0), new Vector3(6, -1, 0) })
        {
            var screen = cam.WorldToScreenPoint(world);
            var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
            Assert.True(ray.IntersectPlaneZ(0, out var d));
            Assert.True(Vector3.Distance(world, ray.GetPoint(d)) < 1e-3f, $"{world} came back as {ray.GetPoint(d)}");
        }
    }

    [Theory]
    [InlineData(0f, 0f, 5f)]
    [InlineData(-3f, 1.5f, 12f)]
    [InlineData(7f, -2f, 30f)]
    public void World_to_screen_and_back_is_the_same_point(float x, float y, float z)
    {
        using var engine = TestEngine.Create(configure: o => { o.ScreenWidth = 1920; o.ScreenHeight = 1080; });
        var cam = MakeCamera(engine, new Vector3(0, 2, -8), new Vector3(10, 15, 0));
        var p = new Vector3(x, y, z);
        // The z of the result carries the depth, and the way back needs it. With x and y alone the
        // point could lie anywhere along the ray, and these points lie at different depths.
        var s = cam.WorldToScreenPoint(p);
        Assert.True(Vector3.Distance(p, cam.ScreenToWorldPoint(s)) < 1e-3f);
        var v = cam.WorldToViewportPoint(p);
        Assert.True(Vector3.Distance(p, cam.ViewportToWorldPoint(v)) < 1e-3f);
    }

    [Fact]
    public void The_left_handed_view_puts_plus_x_right_plus_y_up_and_follows_the_window_size()
    {
        using var engine = TestEngine.Create(configure: o => { o.ScreenWidth = 800; o.ScreenHeight = 600; });
        var cam = MakeCamera(engine, new Vector3(0, 0, -10), Vector3.Zero);
        var right = cam.WorldToScreenPoint(new Vector3(1, 0, 0));
        var up = cam.WorldToScreenPoint(new Vector3(0, 1, 0));
        Assert.True(right.X > 400 && MathF.Abs(right.Y - 300) < 1e-3f);
        Assert.True(up.Y > 300 && MathF.Abs(up.X - 400) < 1e-3f);   // origin bottom-left, y up
        // The z of a screen point is the distance along the camera's forward, here from z = -10 to
        // 0.
        Assert.Equal(10f, right.Z, 4);

        engine.Screen.Resize(400, 600);
        // The camera is not touched after the resize, so it has to read the new size by itself. At
        // 60° and a distance of 10, 300 pixels cover 10 · tan 30° = 5.77 units, so one unit is
        // about 52 pixels in both windows; the centre moves from 400 to 200.
        var narrow = cam.WorldToScreenPoint(new Vector3(1, 0, 0));
        Assert.Equal(200f, MathF.Round(cam.WorldToScreenPoint(Vector3.Zero).X));
        Assert.True(narrow.X - 200 > (right.X - 400) * 0.99f);   // same vertical field, narrower window: +x keeps its pixel offset
    }

    [Fact]
    public void Visibility_test_drops_only_boxes_outside_the_view()
    {
        using var engine = TestEngine.Create();
        var cam = MakeCamera(engine, new Vector3(0, 0, -10), Vector3.Zero);
        // Bounds takes a centre and a full size, not half extents. A box that is partly in view
        // has to pass, since dropping it would make an object vanish at the screen's edge.
        Assert.True(cam.MayBeVisible(new Bounds(Vector3.Zero, Vector3.One)));
        Assert.False(cam.MayBeVisible(new Bounds(new Vector3(0, 0, -20), Vector3.One)));   // behind
        Assert.False(cam.MayBeVisible(new Bounds(new Vector3(60, 0, 0), Vector3.One)));    // far off to the side
        Assert.True(cam.MayBeVisible(new Bounds(new Vector3(7, 0, 0), new Vector3(2))));  // straddles the edge
        Assert.False(cam.MayBeVisible(new Bounds(new Vector3(0, 0, 2000), Vector3.One)));  // past the far plane
    }

    [Fact]
    public void Cameras_draw_in_depth_order_and_the_tagged_one_is_main()
    {
        using var engine = TestEngine.Create();
        var main = MakeCamera(engine, Vector3.Zero, Vector3.Zero);
        var back = MakeCamera(engine, Vector3.Zero, Vector3.Zero, tag: "Untagged");
        back.Depth = -1;
        back.ClearFlags = CameraClear.Sky;
        main.ClearsColor = false;
        Assert.Same(main, Camera.Main);
        // The list runs from low depth to high, so the camera with -1 comes first and the other
        // draws over it. Raising the depth to 5 below has to reorder the list without the camera
        // being added again.
        Assert.Equal(new[] { back, main }, Camera.AllCameras);
        back.Depth = 5;
        Assert.Equal(new[] { main, back }, Camera.AllCameras);
        // Switching ClearsColor off shows up as DepthOnly, so the two properties are views of one
        // setting.
        Assert.Equal(CameraClear.DepthOnly, main.ClearFlags);
        main.Enabled = false;
        // With the tagged camera disabled, Main falls back to an enabled one even though its tag
        // is different.
        Assert.Same(back, Camera.Main);
    }
}
