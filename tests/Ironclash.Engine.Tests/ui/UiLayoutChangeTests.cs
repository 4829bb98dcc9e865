/*
 * Compares the layout that a running UiSystem keeps with one made by a new UiSystem over the same
 * scene. Build makes a scene with nested, window-following, give-way and world-space canvases;
 * Changes names one edit after another and tells whether it needs a full layout. The main test
 * settles the scene, applies one edit, runs a frame, and checks both the resulting nodes and the
 * FullLayouts counter. The counter matters as much as the nodes: a system that laid out everything
 * each frame would give the right rectangles and still fail.
 */
using System.Numerics;

namespace Ironclash.Tests.Platform.Ui;

/// <summary>
/// The UI is laid out anew only when something that places it changed. After each kind of change the kept
/// layout must equal one made from nothing, and frames where nothing changed must not lay it out again.
/// </summary>
public class UiLayoutChangeTests
{
    /// <summary>
    /// Handles to the objects that the entries in Changes edit, so that an entry need not search
    /// the scene for them.
    /// </summary>
    private sealed class Tree
    {
        public required UiFixture F;
        public required Canvas Menu, Second, Nested, World;
        public required GameObject Panel, Other, Shown, Hidden, Bare, Tank;
        public required Camera Camera;
    }

    /// <summary>
    /// Makes a new scene for each case, so no edit can leak into another. An entry in Changes
    /// relies on the values set here; "same values set again", for example, repeats Shown's offset
    /// of (10, 10) and Second's sort order of 2.
    /// </summary>
    private static Tree Build(int width, int height)
    {
        var f = new UiFixture(width, height);
        var cam = f.Scene.CreateObject("Cam", new Vector3(0, 50, 0)).AddComponent<Camera>();
        // The camera looks straight down, so the up vector has to be X: the usual Y would be
        // parallel to the view direction and give no usable rotation.
        cam.Transform.Rotation = Transform.LookRotation(-Vector3.UnitY, Vector3.UnitX);
        cam.OrthographicSize = 20;

        var menu = f.AddCanvas("Menu");
        menu.FollowsWindowShape = true;
        var panel = Rect(menu.GameObject, "Panel", new Vector2(0, 100), new Vector2(400, 600));
        panel.GetComponent<UiRect>()!.Wide = new UiPlacement(Vector2.Zero, Vector2.Zero, new Vector2(20, 20), new Vector2(300, 400));
        var shown = Rect(panel, "Shown", new Vector2(10, 10), new Vector2(100, 40));
        shown.AddComponent<Image>();
        var hidden = Rect(panel, "Hidden", new Vector2(10, 60), new Vector2(100, 40));
        // A child under the inactive object, so that showing Hidden has to bring in a whole branch
        // and not a single rectangle.
        Rect(hidden, "HiddenChild", new Vector2(5, 5), new Vector2(20, 20));
        hidden.SetActive(false);
        // Starts without a UiRect; one of the edits adds it.
        var bare = panel.CreateChild("Bare");
        var nestedGo = Rect(panel, "NestedHolder", new Vector2(10, 200), new Vector2(200, 200));
        var nested = nestedGo.AddComponent<Canvas>();
        nested.SortOrder = 5;
        Rect(nestedGo, "InNested", new Vector2(1, 1), new Vector2(50, 50));
        var other = Rect(menu.GameObject, "Other", new Vector2(300, 700), new Vector2(200, 200));

        var second = f.AddCanvas("Second", sortOrder: 2);
        Rect(second.GameObject, "Banner", new Vector2(0, 0), new Vector2(540, 80));

        // a strip over everything that gives way to a window-covering dim beneath it, and a card with a dim not yet catching presses
        var strip = f.AddCanvas("Strip", sortOrder: 900);
        strip.GivesWay = true;
        Rect(strip.GameObject, "StripButton", new Vector2(0, 0), new Vector2(540, 60));
        var card = f.AddCanvas("Card", sortOrder: 35);
        var dim = card.GameObject.CreateChild("Dim");
        // Dim covers the window but lets presses through, and Veil below is neither a window cover
        // nor has its image enabled. So the strip is laid out at first, and edits to these two can
        // make it give way.
        dim.AddComponent<UiRect>().CoverWindow = true;
        dim.AddComponent<Image>().RaycastTarget = false;
        var veil = card.GameObject.CreateChild("Veil");
        veil.AddComponent<UiRect>().Stretch = true;
        veil.AddComponent<Image>().Enabled = false;

        var tank = f.Scene.CreateObject("Tank", new Vector3(8, 0, -4));
        var barGo = tank.CreateChild("Bar", new Vector3(0, 2, 0));
        var world = barGo.AddComponent<Canvas>();
        // This canvas hangs on the tank in the world, so its place on screen depends on both the
        // tank and the camera.
        world.RenderMode = CanvasRenderMode.WorldSpace;
        world.PixelsPerUnit = 24;
        barGo.AddComponent<UiRect>().Size = new Vector2(60, 10);
        var fill = barGo.CreateChild("Fill");
        fill.AddComponent<UiRect>().Stretch = true;
        fill.AddComponent<Image>();
        return new Tree
        {
            F = f, Menu = menu, Second = second, Nested = nested, World = world, Panel = panel, Other = other, Shown = shown,
            Hidden = hidden, Bare = bare, Tank = tank, Camera = cam,
        };
    }

    /// <summary>
    /// Unlike the fixture's AddButton, this places by the corner: with anchor and pivot at zero,
    /// offset (10, 10) puts the child's corner 10 right and 10 down from its parent's.
    /// </summary>
    private static GameObject Rect(GameObject parent, string name, Vector2 offset, Vector2 size)
    {
        var go = parent.CreateChild(name);
        var r = go.AddComponent<UiRect>();
        r.Anchor = r.Pivot = Vector2.Zero;
        r.Offset = offset;
        r.Size = size;
        return go;
    }

    /// <summary>
    /// For objects known to have a UiRect; on one without it the caller's next member access
    /// throws.
    /// </summary>
    private static UiRect R(GameObject go) => go.GetComponent<UiRect>()!;

    // what changes, and whether it needs a layout made anew (false: moved rectangles are placed again where they are, the world canvases move)
    private static readonly Dictionary<string, (Action<Tree> Change, bool Full)> Changes = new()
    {
        ["panel hidden"] = (t => t.Panel.SetActive(false), true),
        ["hidden child shown"] = (t => t.Hidden.SetActive(true), true),
        ["child created"] = (t => Rect(t.Panel, "New", new Vector2(30, 30), new Vector2(10, 10)), true),
        ["child moved to another panel"] = (t => t.Shown.Transform.SetParent(t.Other.Transform, worldPositionStays: false), true),
        ["child moved out of the UI"] = (t => t.Shown.Transform.SetParent(null), true),
        ["child destroyed"] = (t => t.Shown.Destroy(), true),
        ["rectangle given to a bare object"] = (t => { var r = t.Bare.AddComponent<UiRect>(); r.Size = new Vector2(7, 9); r.Anchor = Vector2.One; }, true),
        ["offset"] = (t => R(t.Shown).Offset = new Vector2(50, 70), false),
        ["size"] = (t => R(t.Panel).Size = new Vector2(300, 500), false),
        ["anchor"] = (t => R(t.Shown).Anchor = new Vector2(1, 1), false),
        ["pivot"] = (t => R(t.Shown).Pivot = new Vector2(0.5f, 0.5f), false),
        ["scale"] = (t => R(t.Panel).Scale = 1.2f, false),
        ["stretch"] = (t => R(t.Shown).Stretch = true, false),
        ["inset"] = (t => { R(t.Other).Stretch = true; R(t.Other).Inset = 12; }, false),
        ["cover window"] = (t => R(t.Shown).CoverWindow = true, true),
        ["wide placement"] = (t => R(t.Panel).Wide = new UiPlacement(Vector2.One, Vector2.One, new Vector2(-20, -20), new Vector2(200, 300)), false),
        ["fit when wide"] = (t => R(t.Panel).FitWhenWide = true, false),
        ["child and then its parent moved"] = (t => { R(t.Shown).Offset = new Vector2(1, 2); R(t.Panel).Offset = new Vector2(40, 80); }, false),
        ["parent and then its child moved"] = (t => { R(t.Panel).Size = new Vector2(200, 300); R(t.Shown).Anchor = new Vector2(0.5f, 1f); }, false),
        ["a rectangle inside a nested canvas"] = (t => R(t.Nested.GameObject.Transform.GetChild(0).GameObject).Offset = new Vector2(9, 9), false),
        ["a nested canvas's holder moved"] = (t => R(t.Nested.GameObject).Offset = new Vector2(30, 30), true),
        ["a rectangle on a world-space canvas"] = (t => R(t.World.GameObject.Transform.GetChild(0).GameObject).Inset = 2, true),
        ["a dim starts catching presses"] = (t => t.F.Scene.RootObjects.Single(o => o.Name == "Card").Transform.Find("Dim")!.GameObject.GetComponent<Image>()!.RaycastTarget = true, true),
        ["a stretched backdrop turned into a window cover"] = (t => R(t.F.Scene.RootObjects.Single(o => o.Name == "Card").Transform.Find("Veil")!.GameObject).CoverWindow = true, true),
        ["a window cover's image switched on"] = (t =>
        {
            var veil = t.F.Scene.RootObjects.Single(o => o.Name == "Card").Transform.Find("Veil")!.GameObject;
            R(veil).CoverWindow = true;
            // This frame lays out the new cover while its image is still off, so switching the
            // image on is the one change left for the test's next frame.
            t.F.Frame();
            veil.GetComponent<Image>()!.Enabled = true;
        }, true),
        ["canvas sort order"] = (t => t.Second.SortOrder = -3, true),
        ["canvas reference size"] = (t => t.Second.ReferenceWidth = 720, true),
        ["canvas stops following the window"] = (t => t.Menu.FollowsWindowShape = false, true),
        ["nested canvas switched off"] = (t => t.Nested.Enabled = false, true),
        ["canvas created"] = (t => Rect(t.F.AddCanvas("Late", sortOrder: 1).GameObject, "LateChild", new Vector2(5, 5), new Vector2(30, 30)), true),
        ["window resized"] = (t => { t.F.Engine.Service<Screen>().Width = 700; t.F.Engine.Service<Screen>().Height = 900; }, true),
        ["world canvas's own size"] = (t => R(t.World.GameObject).Size = new Vector2(80, 12), true),
        ["camera switched off"] = (t => t.Camera.Enabled = false, true),
        ["tank moved"] = (t => t.Tank.Transform.Position += new Vector3(3, 0, 1), false),
        ["camera moved and zoomed"] = (t => { t.Camera.Transform.Position += new Vector3(1, 0, 2); t.Camera.OrthographicSize = 15; }, false),
        ["world canvas's pixels per unit"] = (t => t.World.PixelsPerUnit = 30, true),
        ["same values set again"] = (t => { R(t.Shown).Offset = new Vector2(10, 10); t.Second.SortOrder = 2; t.Shown.SetActive(true); }, false),
        ["object outside the UI switched off"] = (t => t.Camera.GameObject.CreateChild("Effect").SetActive(false), false),
    };

    /// <summary>
    /// Carries the names rather than the delegates, and the test looks each one up again in
    /// Changes. A new entry there thus gives two cases by itself, one in a tall window and one in a
    /// wide one.
    /// </summary>
    public static TheoryData<string, int, int> Cases()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var name in Changes.Keys)
        {
            data.Add(name, 540, 960);
            data.Add(name, 1280, 720);
        }
        return data;
    }

    /// <summary>
    /// The flag in Changes is checked both ways: an edit marked true must raise the counter, and
    /// one marked false must leave it exactly as it was.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_kept_layout_equals_one_made_anew_after_each_kind_of_change(string change, int width, int height)
    {
        var t = Build(width, height);
        // Two frames settle the new scene. The third, with nothing changed, must not raise the
        // counter, or the comparison after the edit would mean nothing.
        t.F.Frame();
        t.F.Frame();
        int full = t.F.Ui.FullLayouts;
        t.F.Frame();
        Assert.Equal(full, t.F.Ui.FullLayouts);

        var (apply, needsFull) = Changes[change];
        apply(t);
        t.F.Frame();
        AssertSameAsFresh(t);
        // Read after AssertSameAsFresh on purpose: its own Layout call can be the one that notices
        // an object destroyed at the end of the frame.
        if (needsFull) { Assert.True(t.F.Ui.FullLayouts > full, "the change was laid out anew"); }
        else { Assert.Equal(full, t.F.Ui.FullLayouts); }

        // and it stays put afterwards: nothing more changed, nothing is laid out again
        t.F.Frame();
        // The baseline is taken again after one more frame, so it includes any layout that the
        // edit still caused; the two frames that follow must add none.
        int after = t.F.Ui.FullLayouts;
        t.F.Frame();
        t.F.Frame();
        Assert.Equal(after, t.F.Ui.FullLayouts);
        AssertSameAsFresh(t);
    }

    /// <summary>
    /// Adding a Button moves no rectangle, so this checks that a component put on an object already
    /// laid out is still found and updated.
    /// </summary>
    [Fact]
    public void A_button_added_to_a_laid_out_object_is_driven_like_the_others()
    {
        var t = Build(540, 960);
        t.F.Frame();
        t.F.Frame();
        var b = t.Shown.AddComponent<Button>();
        b.Interactable = false;
        t.F.Frame();
        Assert.Equal(ButtonState.Disabled, b.State);
        // and one under the pointer lights up
        b.Interactable = true;
        // The rectangle comes from the kept layout; Value throws if Shown is not laid out. Its
        // centre is used so that the pointer surely lies on the button.
        var r = t.F.Ui.ScreenRectOf(t.Shown)!.Value;
        t.F.Input.MousePosition = new Vector2(r.CentreX, r.CentreY);
        t.F.Frame();
        Assert.Equal(ButtonState.Highlighted, b.State);
    }

    // as a window's draw does after the frame (a destroy at the frame's end is laid out then)
    private static void AssertSameAsFresh(Tree t)
    {
        var screen = t.F.Engine.Service<Screen>();
        t.F.Ui.Layout(t.F.Engine);
        // This system is not installed in the engine and has no earlier layout to reuse, so it
        // must work out each node from the scene as it stands.
        var fresh = new UiSystem();
        fresh.Layout(t.F.Engine, screen.Width, screen.Height);
        // The printed form is compared first because a mismatch then names the object, its canvas
        // and its rectangle. The order of the nodes counts as well, in both comparisons.
        Assert.Equal(Describe(fresh.Nodes), Describe(t.F.Ui.Nodes));
        // to the bit, not only as printed
        Assert.Equal(fresh.Nodes.ToArray(), t.F.Ui.Nodes.ToArray());
    }

    private static List<string> Describe(ReadOnlySpan<UiNode> nodes)
    {
        var list = new List<string>();
        foreach (var n in nodes) { list.Add($"{n.GameObject.Name} on {n.Canvas.Name}: {n.Rect} x{n.Scale}"); }
        return list;
    }
}
