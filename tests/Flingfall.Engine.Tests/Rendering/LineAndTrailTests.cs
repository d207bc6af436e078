/*
 * Checks the look and life of lines and trails: texture scrolling, widths and colours along a
 * line, the colour blend weighted by opacity, and the points a trail lays and drops. Time moves in
 * frames of 1/60 s, so expected offsets and point counts follow from the number of frames run.
 * ScrollBack is a small behaviour that moves the texture from inside the frame loop.
 */
using System.Numerics;

namespace Flingfall.Engine.Tests.Rendering;

public class LineAndTrailTests
{
    /// <summary>Moves the aim line's texture like the aim preview does: one repeat per second backwards.</summary>
    sealed class ScrollBack : Behaviour
    {
        /// <summary>
        /// Uses the engine's scaled frame time, so the texture slows down with TimeScale. Thirty
        /// frames move it by 0.5, and thirty more at half speed by 0.25, which makes -0.75.
        /// </summary>
        protected override void Update()
        {
            var r = GetComponent<LineRenderer>()!;
            r.TextureOffset -= new Vector2(Time.DeltaTime, 0);
        }
    }

    [Fact]
    public void Texture_offset_scrolls_with_frame_time_and_survives_cloning()
    {
        using var engine = TestEngine.Create();
        var go = new GameObject("aim");
        var line = go.AddComponent<LineRenderer>();
        line.Texture = "Dots";
        line.TextureScale = new Vector2(4, 1);
        go.AddComponent<ScrollBack>();
        engine.Frames(30);
        Assert.Equal(-0.5f, line.TextureOffset.X, 3);
        engine.Time.TimeScale = 0.5f;
        engine.Frames(30);
        Assert.Equal(-0.75f, line.TextureOffset.X, 3);

        var copy = EngineObject.Instantiate(go).GetComponent<LineRenderer>()!;
        Assert.Equal(line.TextureOffset, copy.TextureOffset);
        Assert.Equal("Dots", copy.Texture);
        Assert.Equal(new Vector2(4, 1), copy.TextureScale);
    }

    [Fact]
    public void Line_points_colours_and_widths_fade_from_start_to_end()
    {
        using var engine = TestEngine.Create();
        var line = new GameObject("l").AddComponent<LineRenderer>();
        line.PositionCount = 20;
        for (int i = 0; i < 20; i++) line.SetPosition(i, new Vector3(i, 0, 0));
        line.PositionCount = 21;   // growing keeps the points
        Assert.Equal(new Vector3(19, 0, 0), line.GetPosition(19));
        line.StartColor = Color.White;
        // The end is black as well as clear, so a plain blend would give a red of 0.5 halfway.
        // Weighted by alpha, the clear end adds no colour.
        line.EndColor = new Color(0, 0, 0, 0);
        line.StartWidth = 0.4f; line.EndWidth = 0.1f;
        Assert.Equal(0.5f, line.ColorAt(0.5f).A, 4);
        Assert.Equal(1f, line.ColorAt(0.5f).R, 4);   // white growing clear, not grey
        Assert.Equal(0.25f, line.WidthAt(0.5f), 4);
    }

    /// <summary>
    /// In the third row the alphas are 64 and 192 of 255, so at the middle red counts 64/256 and
    /// blue 192/256. That gives 40 and c0 in hex, and the alpha itself is the plain mean, 80.
    /// </summary>
    [Theory]
    [InlineData("#ffffffff", "#00000000", 0.5f, "#ffffff80")]   // to clear: keeps the colour
    [InlineData("#ff0000ff", "#0000ffff", 0.5f, "#800080ff")]   // both opaque: a plain blend
    [InlineData("#ff000040", "#0000ffc0", 0.5f, "#4000c080")]   // the more opaque end counts more
    [InlineData("#ff000000", "#0000ff00", 0.25f, "#bf004000")]  // both clear: no division by nothing
    [InlineData("#ffffffff", "#00000000", 1.5f, "#00000000")]   // clamped past the end
    public void Blending_by_opacity_weights_each_colour_by_its_alpha(string a, string b, float t, string expected)
    {
        var got = Color.LerpPremultiplied(Color.Hex(a), Color.Hex(b), t);
        var want = Color.Hex(expected);
        // Two decimals are as much as the hex values can hold, since one step is 1/255, about
        // 0.004.
        Assert.Equal(want.R, got.R, 2);
        Assert.Equal(want.G, got.G, 2);
        Assert.Equal(want.B, got.B, 2);
        Assert.Equal(want.A, got.A, 2);
    }

    [Fact]
    public void A_trail_drops_points_as_its_object_travels_and_forgets_old_ones()
    {
        using var engine = TestEngine.Create();
        var go = new GameObject("comet");
        var trail = go.AddComponent<TrailRenderer>();
        trail.Time = 0.5f;
        trail.MinVertexDistance = 0.5f;
        // Each frame moves the object before it runs, so the trail sees the new place in that same
        // frame. The 0.5 spacing is reached at frames 0, 5, 10, 15, 20 and 25, and the oldest
        // point sits at index 0.
        for (int f = 0; f < 30; f++)
        {
            go.Transform.Position = new Vector3(f * 0.1f, 0, 0);   // 6 units/s
            engine.RunFrame(TestEngine.Frame);
        }
        // one point every 5 frames, each living 0.5 s (30 frames): all six still alive
        Assert.Equal(6, trail.PointCount);
        Assert.Equal(Vector3.Zero, trail.GetPoint(0));
        Assert.True(trail.AgeOf(0) > trail.AgeOf(trail.PointCount - 1));

        engine.Frames(10);   // standing still: nothing new, the oldest expire
        // A range, because a point may be right at its 0.5 s limit on this frame and rounding
        // decides whether it still counts.
        Assert.InRange(trail.PointCount, 3, 5);
        // The object stopped at x = 2.9 while the last spaced point was laid near 2.5, so the box
        // has to reach on to the object.
        Assert.True(trail.Bounds.Contains(go.Transform.Position));
        engine.Frames(40);
        Assert.Equal(1, trail.PointCount);   // only where it stands
        Assert.Equal(go.Transform.Position, trail.GetPoint(0));

        // With emission off, the jump to x = 10 must lay no point, and the remaining one ages out
        // within the 40 frames.
        trail.Emitting = false;
        go.Transform.Position = new Vector3(10, 0, 0);
        engine.Frames(40);
        Assert.Equal(0, trail.PointCount);
    }
}
