/*
 * Checks how sliders and scroll views respond to input, to values set from code and to changes in
 * the element tree. Each test builds its own UiFixture through a small helper, so no state passes
 * between tests. Slider tests feed pointer or key frames and compare the final value with the list
 * of values raised by ValueChanged. Scroll tests run ScreenDrawPass into a DrawList and compare
 * the texts it holds, in order, so they cover both clipping and drawing order.
 */
using Tarvo.Engine.Core;
using Tarvo.Engine.Input;
using Tarvo.Engine.Rendering;
using Tarvo.Engine.Ui;

namespace Tarvo.Engine.Tests.Ui;

public class UiSliderTests
{
    // A 400 px slider centred on the screen runs from x = 440 to x = 840.
    private static (UiFixture F, UiSlider S, List<float> Seen) Slider(float start = 0.5f)
    {
        var f = new UiFixture();
        var s = f.Add("Volume", null, new UiSlider { width = 400, height = 30, value = start });
        var seen = new List<float>();
        // Subscribed after the starting value is set, so the list holds only changes made by the
        // test itself.
        s.ValueChanged += seen.Add;
        return (f, s, seen);
    }

    /// <summary>
    /// The value is the pointer's distance along the track: (540 - 440) / 400 = 0.25 and (740 -
    /// 440) / 400 = 0.75.
    /// </summary>
    [Fact]
    public void Dragging_with_the_pointer_follows_it_across_the_track_and_clamps_at_the_ends()
    {
        var (f, s, seen) = Slider();

        f.Pointer(540, 400, down: true);
        Assert.Equal(0.25f, s.Value, 3);
        // At y = 300 the pointer is well off the 30 px high slider, yet the drag begun on it goes
        // on.
        f.Pointer(740, 300, down: true);
        Assert.Equal(0.75f, s.Value, 3);
        f.Pointer(2000, 400, down: true);
        Assert.Equal(1f, s.Value);
        // Releasing at x = 100 must not count as a drag, which would clamp the value to 0 and
        // raise a fourth change.
        f.Pointer(100, 400, down: false);
        f.Pointer(100, 400, down: false);

        Assert.Equal(1f, s.Value);
        Assert.Equal(new[] { 0.25f, 0.75f, 1f }, seen.Select(v => MathF.Round(v, 3)));
    }

    [Fact]
    public void Left_and_right_step_the_focused_slider_instead_of_moving_the_focus()
    {
        var (f, s, seen) = Slider(0.5f);
        // A neighbour on the right gives the Right key somewhere to move the focus if the slider
        // did not take the key.
        f.Button("Right", 400, 0);

        f.Keys(Key.Down);
        Assert.Same(s, f.Pass.Focused);
        // The empty frames release the key, so that the next one counts as a new press.
        f.Keys();
        f.Keys(Key.Right);
        f.Keys();
        f.Keys(Key.Right);
        f.Keys();
        f.Keys(Key.Left);

        Assert.Same(s, f.Pass.Focused);
        // Two steps up and one down leave a net step of 0.05, and each of the three raises a
        // change.
        Assert.Equal(0.55f, s.Value, 3);
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void Setting_the_same_value_raises_nothing_and_values_beyond_the_range_are_clamped()
    {
        var (_, s, seen) = Slider(0.5f);

        s.Value = 0.5f;
        s.Value = -3f;
        // Clamped to 0, which the slider already holds after -3, so only the first of the two
        // raises a change.
        s.Value = -1f;

        Assert.Equal(0f, s.Value);
        Assert.Equal(new[] { 0f }, seen);
    }
}

public class UiScrollViewTests
{
    // A 100 px tall view centred on the screen (top 350, bottom 450) with ten 40 px lines, the first at its top.
    private static (UiFixture F, UiScrollView View) Lines()
    {
        var f = new UiFixture();
        var view = f.Add("View", null, new UiScrollView { width = 400, height = 100, color = 0 });
        // Positions are centres measured from the middle of the view: its top is at -50, so a 40
        // px line starts there when centred at -30.
        for (var i = 0; i < 10; i++)
            f.Add($"Line{i}", view.Object, new UiText { text = $"line {i}", width = 400, height = 40, y = -30 + 40 * i });
        return (f, view);
    }

    /// <summary>
    /// Uses a new pass for each call, so nothing is remembered from an earlier frame.
    /// </summary>
    private static List<string> Drawn(UiFixture f)
    {
        var list = new DrawList();
        new ScreenDrawPass().Run(f.Runtime, list);
        var texts = new List<string>();
        for (var i = 0; i < list.Count; i++)
            if (list[i].Kind == DrawKind.Text) texts.Add(list.TextOf(list[i])!);
        return texts;
    }

    [Theory]
    [InlineData(1f, new[] { "line 0", "line 1" })]
    [InlineData(0f, new[] { "line 8", "line 9" })]
    [InlineData(0.5f, new[] { "line 4", "line 5" })]
    public void Only_the_lines_inside_the_view_are_drawn_at_its_position(float position, string[] expected)
    {
        var (f, view) = Lines();
        view.verticalNormalizedPosition = position;

        Assert.Equal(expected, Drawn(f));
    }

    /// One pass drawing frame after frame keeps its list of elements: it still follows texts that change, elements
    /// that hide, come back, appear or move under the view, and the view's scrolling.
    [Fact]
    public void One_pass_follows_the_interface_as_it_changes_frame_after_frame()
    {
        var (f, view) = Lines();
        var title = f.Add("Title", null, new UiText { text = "title", y = -300 });
        var note = f.Add("Note", null, new UiText { text = "note", y = 300 });
        var pass = new ScreenDrawPass();
        var list = new DrawList();
        List<string> Frame()
        {
            // The list is shared by all frames, so without clearing it the texts of earlier frames
            // would be counted again.
            list.Clear();
            pass.Run(f.Runtime, list);
            var texts = new List<string>();
            for (var i = 0; i < list.Count; i++) texts.Add(list.TextOf(list.Added(i))!);
            return texts;
        }
        Assert.Equal(["line 0", "line 1", "title", "note"], Frame());

        title.text = "Título";
        view.verticalNormalizedPosition = 0f;
        Assert.Equal(["line 8", "line 9", "Título", "note"], Frame());

        // Two ways to hide: one turns off the whole object, the other just the component.
        title.Object.SetActive(false);
        note.Enabled = false;
        Assert.Equal(["line 8", "line 9"], Frame());

        // Shown again in the opposite order, yet the title still comes before the note: order
        // follows the tree, not the moment of enabling.
        note.Enabled = true;
        title.Object.SetActive(true);
        f.Add("Line10", view.Object, new UiText { text = "line 10", width = 400, height = 40, y = -30 + 40 * 10 });
        Assert.Equal(["line 9", "line 10", "Título", "note"], Frame());

        // A panel without elements of its own takes its texts with it when it is turned off; a copy of a template
        // with a text shows after everything else until it is destroyed.
        var panel = new SceneObject(f.Runtime, "Panel") { Scene = f.Scene };
        // The panel has no element to add through the fixture, so it is put among the scene's
        // roots and activated by hand.
        f.Scene.Roots.Add(panel);
        f.Runtime.Lifecycle.RefreshActivation(panel);
        f.Add("Hint", panel, new UiText { text = "hint", y = 200 });
        Assert.Equal(["line 9", "line 10", "Título", "note", "hint"], Frame());
        panel.SetActive(false);
        Assert.Equal(["line 9", "line 10", "Título", "note"], Frame());
        var template = f.Runtime.Lifecycle.CreateDetached("Popup");
        template.AddComponent(new UiText { text = "popup", y = 100 });
        var popup = f.Runtime.Lifecycle.Copy(template, default, 0f);
        Assert.Equal(["line 9", "line 10", "Título", "note", "popup"], Frame());
        // The hint returns to its place in the tree, ahead of the popup that appeared while it was
        // hidden.
        panel.SetActive(true);
        Assert.Equal(["line 9", "line 10", "Título", "note", "hint", "popup"], Frame());
        f.Runtime.Lifecycle.Destroy(popup);
        Assert.Equal(["line 9", "line 10", "Título", "note", "hint"], Frame());

        // Under the view the note scrolls with the lines: at the top of the content it would sit below the view.
        note.y = 10;
        // Without keeping the world position, y = 10 counts from the view's centre, 60 px below
        // the content's top. That is visible at position 1 and scrolled out above at position 0.
        note.Object.SetParent(view.Object, keepWorldPosition: false);
        view.verticalNormalizedPosition = 1f;
        Assert.Equal(["line 0", "line 1", "note", "Título", "hint"], Frame());
        view.verticalNormalizedPosition = 0f;
        Assert.Equal(["line 9", "line 10", "Título", "hint"], Frame());
    }

    [Fact]
    public void Content_that_fits_the_view_never_moves()
    {
        var f = new UiFixture();
        var view = f.Add("View", null, new UiScrollView { width = 400, height = 200, color = 0 });
        // The 40 px line starts at the view's top (-100 + 20 = -80) and leaves nothing to scroll
        // in 200 px, so position 0 must still show it.
        f.Add("Only", view.Object, new UiText { text = "only", width = 400, height = 40, y = -80 });
        view.verticalNormalizedPosition = 0f;

        Assert.Equal(new[] { "only" }, Drawn(f));
    }
}
