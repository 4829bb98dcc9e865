/*
 * Checks where UI rectangles land, in window pixels, for given window sizes, canvases and cameras.
 * The first test exercises CanvasMapping alone; the others build a UiFixture, add canvases and
 * UiRects, call Frame to run the layout, and then read ScreenRectOf. Expected values start in a
 * canvas's reference space, 540x960 for a tall canvas, and reach window pixels through the
 * mapping's scale and origin. A change to the window or to an object is followed by another Frame
 * before the new rectangle is read. Y grows downwards from the top edge.
 */
using System.Numerics;

namespace Ironclash.Tests.Platform.Ui;

public class UiLayoutTests
{
    [Theory]
    // ref w, ref h, window w, window h, origin x, origin y, scale
    [InlineData(540, 960, 540, 960, 0, 0, 1)]
    [InlineData(540, 960, 1080, 1920, 0, 0, 2)]
    [InlineData(540, 960, 800, 960, 130, 0, 1)]      // wider window: bars left and right
    [InlineData(540, 960, 540, 1200, 0, 120, 1)]     // taller window: bars top and bottom
    [InlineData(540, 960, 960, 540, 328.125, 0, 0.5625)] // portrait layout in a landscape window
    [InlineData(960, 540, 1920, 1080, 0, 0, 2)]
    public void Reference_space_scales_uniformly_and_centres(float rw, float rh, float ww, float wh, float ox, float oy, float s)
    {
        // The expected scale is the smaller of the two window-to-reference ratios, and the origin
        // is half of what is left over. For 540x960 in a 960x540 window the ratios are 1.778 and
        // 0.5625, so the layout is 303.75 wide and starts at (960 - 303.75) / 2 = 328.125.
        var m = CanvasMapping.Letterbox(rw, rh, ww, wh);
        Assert.Equal(s, m.Scale, 4);
        Assert.Equal(ox, m.Origin.X, 3);
        Assert.Equal(oy, m.Origin.Y, 3);
        // An off-centre point with unequal coordinates, so that swapped axes or a missing origin
        // would show. ToWindow followed by ToReference has to give it back.
        var p = new Vector2(123, 456);
        Assert.Equal(p.X, m.ToReference(m.ToWindow(p)).X, 3);
        Assert.Equal(p.Y, m.ToReference(m.ToWindow(p)).Y, 3);
        // the reference corners land inside the window
        var br = m.ToWindow(new Vector2(rw, rh));
        Assert.InRange(br.X, 0, ww + 0.01f);
        Assert.InRange(br.Y, 0, wh + 0.01f);
    }

    [Theory]
    // window -> the wide canvas's reference space (no strips) and its scale
    [InlineData(960, 540, 960, 540, 1)]
    [InlineData(1920, 1080, 960, 540, 2)]
    [InlineData(1280, 800, 960, 600, 1.3333)]
    [InlineData(2560, 1080, 1280, 540, 2)]
    [InlineData(1000, 999, 960, 959.04, 1.0417)]
    public void A_canvas_that_follows_the_window_turns_wide_in_a_landscape_window(int ww, int wh, float rw, float rh, float scale)
    {
        // The wide canvas starts from 960x540 and takes the smaller ratio as its scale, then grows
        // along the other axis in place of strips. 1280x800 gives min(1.333, 1.481) = 1.333, so
        // the reference height becomes 800 / 1.333 = 600.
        var f = new UiFixture(ww, wh);
        var canvas = f.AddCanvas("Menu");
        canvas.FollowsWindowShape = true;
        int turns = 0;
        // Subscribed before the first Frame, because that frame already turns the canvas from tall
        // to wide and must be counted.
        canvas.ShapeChanged += _ => turns++;
        var go = canvas.GameObject.CreateChild("Corner");
        var r = go.AddComponent<UiRect>();
        // The plain Anchor, Pivot and Size are the tall placement; Wide replaces them as a whole
        // while the canvas is wide. The two put the rectangle in different corners, so using the
        // wrong one cannot pass.
        r.Anchor = r.Pivot = new Vector2(0.5f, 0f);
        r.Size = new Vector2(100, 50);
        r.Wide = new UiPlacement(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-10, -20), new Vector2(100, 50));
        var bar = canvas.GameObject.CreateChild("Bar").AddComponent<UiRect>();
        // StretchWidth takes the width from the canvas less the inset on both sides, so the zero
        // width in the size is not used, while the height of 40 and the offset of 5 still are.
        bar.Wide = new UiPlacement(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 5), new Vector2(0, 40), Inset: 10, StretchWidth: true);
        var column = canvas.GameObject.CreateChild("Column").AddComponent<UiRect>();
        // The margins run left, top, right, bottom. On a 960x540 canvas this leaves a column 420
        // wide and 460 high, starting 80 down.
        column.Wide = new UiPlacement(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, Stretch: true, Margins: new Vector4(0, 80, 540, 0));
        f.Frame();

        Assert.True(canvas.Wide);
        Assert.Equal(1, turns);
        var map = f.Ui.MappingOf(canvas);
        Assert.Equal(scale, map.Scale, 3);
        // A zero origin means no strips, and Reference below depends on it, since it only divides
        // by the scale.
        Assert.Equal(Vector2.Zero, map.Origin);
        // the bottom right corner of the window, 10 and 20 reference pixels in
        var rect = f.Ui.ScreenRectOf(r)!.Value;
        Assert.Equal(ww - 10 * scale, rect.X + rect.Width, 1);
        Assert.Equal(wh - 20 * scale, rect.Y + rect.Height, 1);
        Assert.Equal(new UiRectangle(10, 5, rw - 20, 40), Reference(f.Ui.ScreenRectOf(bar)!.Value, scale), new RectCloseness());
        Assert.Equal(new UiRectangle(0, 80, rw - 540, rh - 80), Reference(f.Ui.ScreenRectOf(column)!.Value, scale), new RectCloseness());

        // back to a tall window: the portrait placement again, and one more turn
        f.Engine.Service<Screen>().Width = 540;
        f.Engine.Service<Screen>().Height = 960;
        f.Frame();
        Assert.False(canvas.Wide);
        Assert.Equal(2, turns);
        // Top centre of the 540x960 space at scale 1: 540 / 2 - 100 / 2 = 220.
        Assert.Equal(new UiRectangle(220, 0, 100, 50), f.Ui.ScreenRectOf(r));
        // A frame without a change of shape must not raise ShapeChanged again.
        f.Frame();
        Assert.Equal(2, turns);
    }

    [Fact]
    public void A_panel_that_fits_when_wide_keeps_its_tall_layout_scaled_into_its_box_text_too()
    {
        var f = new UiFixture(1920, 1080);
        var canvas = f.AddCanvas("Menu");
        canvas.FollowsWindowShape = true;
        var panel = canvas.GameObject.CreateChild("Panel").AddComponent<UiRect>();
        panel.Anchor = panel.Pivot = new Vector2(0.5f, 0f);
        panel.Size = new Vector2(500, 1000);
        // The panel keeps its own 500x1000 layout and is shrunk as a whole into the box that Wide
        // describes, instead of taking the box's size.
        panel.FitWhenWide = true;
        // the box: the canvas under an 80-pixel band
        panel.Wide = new UiPlacement(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, Stretch: true, Margins: new Vector4(0, 80, 0, 0));
        var child = panel.GameObject.CreateChild("Label").AddComponent<UiRect>();
        child.Anchor = child.Pivot = Vector2.Zero;
        child.Offset = new Vector2(10, 20);
        child.Size = new Vector2(100, 50);
        f.Frame();

        // the box is 960x460 reference pixels at scale 2; 1000 tall fits at 0.46, centred across
        Assert.Equal(new UiRectangle(730, 160, 460, 920), f.Ui.ScreenRectOf(panel)!.Value, new RectCloseness());
        // The child is scaled with its panel, offset and size alike: 2 * 0.46 = 0.92, so x is 730
        // + 10 * 0.92 = 739.2 and y is 160 + 20 * 0.92 = 178.4.
        Assert.Equal(new UiRectangle(739.2f, 178.4f, 92, 46), f.Ui.ScreenRectOf(child)!.Value, new RectCloseness());
        var node = NodeOf(f, child.GameObject);
        Assert.Equal(new UiRectangle(739.2f, 178.4f, 92, 46), node.Rect, new RectCloseness());
        // The node carries the combined scale of canvas and panel, which is what keeps text in
        // proportion to its rectangle.
        Assert.Equal(0.92f, node.Scale, 3);

        // a box bigger than the panel leaves it at its own size: a panel is never blown up
        f.Engine.Service<Screen>().Width = 2400;
        f.Engine.Service<Screen>().Height = 1350;
        panel.Size = new Vector2(300, 200);
        f.Frame();
        // The canvas scale is 1350 / 540 = 2.5 and the 300x200 panel fits its 960x460 box, so the
        // fit factor stops at 1 and only the canvas scale remains.
        Assert.Equal(2.5f, NodeOf(f, child.GameObject).Scale, 3);
        // and in a tall window the tall placement, at the canvas's scale
        f.Engine.Service<Screen>().Width = 540;
        f.Engine.Service<Screen>().Height = 960;
        f.Frame();
        Assert.Equal(new UiRectangle(120, 0, 300, 200), f.Ui.ScreenRectOf(panel));
        Assert.Equal(1f, NodeOf(f, child.GameObject).Scale, 3);
    }

    /// <summary>
    /// Finds the node the last layout made for an object. It throws when there is none, so a
    /// missing node fails the test with the object's name.
    /// </summary>
    private static UiNode NodeOf(UiFixture f, GameObject go)
    {
        foreach (var n in f.Ui.Nodes) { if (n.GameObject == go) { return n; } }
        throw new InvalidOperationException(go.Name + " was not laid out");
    }

    [Fact]
    public void A_canvas_that_does_not_follow_stays_letterboxed_in_a_landscape_window()
    {
        var f = new UiFixture(1920, 1080);
        var canvas = f.AddCanvas("Old");
        var r = canvas.GameObject.CreateChild("Top").AddComponent<UiRect>();
        r.Anchor = r.Pivot = new Vector2(0.5f, 0f);
        // Set only to show that it is ignored: without FollowsWindowShape the canvas never turns
        // wide, and the tall placement holds.
        r.Wide = new UiPlacement(Vector2.One, Vector2.One, Vector2.Zero, new Vector2(10, 10));
        f.Frame();
        Assert.False(canvas.Wide);
        Assert.Equal(1.125f, f.Ui.MappingOf(canvas).Scale, 4);
        // The scale is min(1920 / 540, 1080 / 960) = 1.125 and the left bar (1920 - 607.5) / 2 =
        // 656.25, so x is 656.25 + 220 * 1.125 = 903.75. No size is set here, so the result also
        // pins the default of 100x40.
        Assert.Equal(new UiRectangle(903.75f, 0, 112.5f, 45), f.Ui.ScreenRectOf(r));
    }

    /// <summary>
    /// Turns window pixels back into reference pixels. It holds only for a mapping whose origin is
    /// zero, as no origin is subtracted.
    /// </summary>
    private static UiRectangle Reference(UiRectangle window, float scale) => new(window.X / scale, window.Y / scale, window.Width / scale, window.Height / scale);

    /// <summary>
    /// Compares rectangles to within 0.05 on each member, since the scales in the test data are
    /// rounded: a bar 940 wide comes back as about 940.02 when divided by 1.3333.
    /// </summary>
    private sealed class RectCloseness : IEqualityComparer<UiRectangle>
    {
        public bool Equals(UiRectangle a, UiRectangle b) =>
            MathF.Abs(a.X - b.X) < 0.05f && MathF.Abs(a.Y - b.Y) < 0.05f && MathF.Abs(a.Width - b.Width) < 0.05f && MathF.Abs(a.Height - b.Height) < 0.05f;
        /// <summary>
        /// Rectangles that count as equal may differ slightly in value, so a hash of their members
        /// could tell them apart; a constant keeps the hash consistent with Equals.
        /// </summary>
        public int GetHashCode(UiRectangle r) => 0;
    }

    [Fact]
    public void Anchored_rect_follows_the_letterboxed_reference_space()
    {
        var f = new UiFixture(800, 960);
        var canvas = f.AddCanvas("Hud");
        var go = canvas.GameObject.CreateChild("Corner");
        var r = go.AddComponent<UiRect>();
        r.Anchor = new Vector2(1, 1);
        r.Pivot = new Vector2(1, 1);
        r.Offset = new Vector2(-10, -20);
        r.Size = new Vector2(100, 50);
        var inner = go.CreateChild("Inner").AddComponent<UiRect>();
        inner.Stretch = true;
        // The inset is taken off all four sides of the parent, so 100x50 becomes 90x40, moved in
        // by 5.
        inner.Inset = 5;
        f.Frame();

        var rect = f.Ui.ScreenRectOf(r)!.Value;
        // reference (430, 890)..(530, 940), shifted right by the 130 px bar
        Assert.Equal(new UiRectangle(560, 890, 100, 50), rect);
        Assert.Equal(new UiRectangle(565, 895, 90, 40), f.Ui.ScreenRectOf(inner));
        Assert.Equal(new Vector2(430, 890), f.Ui.WindowToReference(canvas, new Vector2(560, 890)));
        // the laid-out node agrees with the on-demand rectangle
        foreach (var n in f.Ui.Nodes.ToArray()) { if (n.GameObject == go) { Assert.Equal(rect, n.Rect); } }
    }

    [Fact]
    public void Resized_screen_relayouts_next_frame()
    {
        var f = new UiFixture();
        var canvas = f.AddCanvas("Hud");
        var b = f.AddButton(canvas.GameObject, "B", new Vector2(270, 480), new Vector2(100, 100));
        f.Frame();
        Assert.Equal(new UiRectangle(220, 430, 100, 100), f.Ui.ScreenRectOf(b.GameObject));
        var screen = f.Engine.Service<Screen>();
        screen.Width = 1080;
        screen.Height = 1920;
        f.Frame();
        Assert.Equal(new UiRectangle(440, 860, 200, 200), f.Ui.ScreenRectOf(b.GameObject));
        // At scale 2 the button covers 440..640 by 860..1060, so this point lies just inside its
        // new corner. The next one lay inside the old rectangle, 220..320 by 430..530, and must no
        // longer hit.
        Assert.True(f.Ui.IsPointerOverUi(new Vector2(630, 1050)));
        Assert.False(f.Ui.IsPointerOverUi(new Vector2(300, 480)));
    }

    [Fact]
    public void World_canvas_sits_where_the_camera_projects_its_object()
    {
        var f = new UiFixture();
        var cam = f.Scene.CreateObject("Cam", new Vector3(0, 50, 0)).AddComponent<Camera>();
        // Looks straight down with +X as up on the screen, so a larger world X means a smaller
        // window Y.
        cam.Transform.Rotation = Transform.LookRotation(-Vector3.UnitY, Vector3.UnitX);
        cam.OrthographicSize = 20;
        var tank = f.Scene.CreateObject("Tank", new Vector3(8, 0, -4));
        var bar = tank.CreateChild("HealthBar", new Vector3(0, 2, 0));
        var canvas = bar.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.PixelsPerUnit = 24;
        bar.AddComponent<UiRect>().Size = new Vector2(60, 10);
        var fill = bar.CreateChild("Fill");
        fill.AddComponent<UiRect>().Stretch = true;
        fill.AddComponent<Image>();
        f.Frame();

        var rect = f.Ui.ScreenRectOf(bar)!.Value;
        var vp = cam.WorldToViewport(bar.Transform.Position);
        Assert.Equal(vp.X * 540, rect.CentreX, 2);
        Assert.Equal(vp.Y * 960, rect.CentreY, 2);
        // 960 px over 40 world units = 24 px per unit = one reference pixel per window pixel
        Assert.Equal(60, rect.Width, 3);
        // seen from above with +X up, a right-handed world has +Z to the right, so z = -4 is left of centre
        Assert.True(rect.CentreY < 480 && rect.CentreX < 270);
        // a bar floating over the field must not catch stick touches
        Assert.False(f.Ui.IsPointerOverUi(new Vector2(rect.CentreX, rect.CentreY)));

        tank.Transform.Position += new Vector3(4, 0, 0);
        f.Frame();
        // Moving the parent carries the bar along: world X goes from 8 to 12, and its centre rises
        // from 288 to 192 pixels.
        Assert.True(f.Ui.ScreenRectOf(bar)!.Value.CentreY < rect.CentreY);
    }
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.28f, 0f)]
    [InlineData(0f, 0.27f)]
    [InlineData(0.2f, 0.25f)]
    public void A_camera_with_reserves_frames_its_size_between_the_bands(float reserve, float top)
    {
        var f = new UiFixture();
        var cam = f.Scene.CreateObject("Cam", new Vector3(0, 50, 0)).AddComponent<Camera>();
        cam.Transform.Rotation = Transform.LookRotation(-Vector3.UnitY, Vector3.UnitX);
        cam.OrthographicSize = 20;
        cam.BottomReserve = reserve;
        cam.TopReserve = top;
        // the frame's top edge is the top band's bottom, its bottom edge the bottom band's top
        Assert.Equal(top, cam.WorldToViewport(new Vector3(20, 0, 0)).Y, 4);
        Assert.Equal(1f - reserve, cam.WorldToViewport(new Vector3(-20, 0, 0)).Y, 4);
        Assert.Equal((1f - reserve + top) / 2f, cam.WorldToViewport(Vector3.Zero).Y, 4);
        // screen-sized world canvases and zoom-sized ones agree with what is drawn
        var bar = f.Scene.CreateObject("Bar", new Vector3(0, 0, 0));
        var canvas = bar.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.PixelsPerUnit = 24;
        bar.AddComponent<UiRect>().Size = new Vector2(60, 10);
        f.Frame();
        // The bands shrink the pixels per world unit, and the bar with them: 60 * (1 - 0.2 - 0.25)
        // = 33 pixels in the last case.
        Assert.Equal(60f * (1f - reserve - top), f.Ui.ScreenRectOf(bar)!.Value.Width, 3);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    [InlineData(700, 900)]
    public void A_window_cover_reaches_past_the_letterbox_to_every_edge(int width, int height)
    {
        var f = new UiFixture(width, height);
        var canvas = f.AddCanvas("Results");
        var dim = canvas.GameObject.CreateChild("Dim");
        // The canvas stays letterboxed, so the cover has to start at a negative reference
        // position. At 960x540 the left bar is 328.125 pixels, or about 583 reference pixels at
        // scale 0.5625.
        dim.AddComponent<UiRect>().CoverWindow = true;
        dim.AddComponent<Image>();
        var label = dim.CreateChild("Centre").AddComponent<UiRect>();
        label.Size = new Vector2(100, 40);
        f.Frame();
        var r = f.Ui.ScreenRectOf(dim)!.Value;
        Assert.Equal(0f, r.X, 2);
        Assert.Equal(0f, r.Y, 2);
        Assert.Equal(width, r.Width, 2);
        Assert.Equal(height, r.Height, 2);
        // children still lay out inside it, centred on the window
        var c = f.Ui.ScreenRectOf(label)!.Value;
        Assert.Equal(width / 2f, c.CentreX, 2);
        Assert.Equal(height / 2f, c.CentreY, 2);
    }
}
