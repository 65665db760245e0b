using System.Numerics;
using Tarvo.Engine.Core;
using Tarvo.Engine.Input;
using Tarvo.Engine.Ui;

namespace Tarvo.Engine.Tests.Ui;

/// The controls' input pass keeps the scene's controls and panels from frame to frame: controls that come and go in
/// the middle of a scene answer exactly while they are there.
public class UiKeptListTests
{
    // Whether a button answers the pointer now: pressed at its centre, then let go.
    private static bool Answers(UiFixture f, UiButton b)
    {
        var (left, top, width, height) = b.Rect;
        f.Pointer(left + width / 2, top + height / 2, down: true);
        var pressed = b.Pressed;
        f.Pointer(left + width / 2, top + height / 2, down: false);
        return pressed;
    }

    private static UiButton NewButton(float y) => new() { y = y, width = 200, height = 60 };

    /// Each way a control arrives in a scene that is already running, and the matching way it leaves: it does not
    /// answer before, answers once there, and no longer once gone, while the button beside it answers throughout.
    [Theory]
    [InlineData("copied from a template, then destroyed")]
    [InlineData("shown with its parent, then hidden with it")]
    [InlineData("switched on, then off")]
    [InlineData("added to a shown object, then its object destroyed below the top level")]
    [InlineData("moved under a shown object, then under a hidden one")]
    [InlineData("in the scene loaded next, then left behind by the scene loaded after it")]
    public void A_control_answers_exactly_while_it_is_in_the_scene(string way)
    {
        var f = new UiFixture();
        var beside = f.Button("Beside", 0, -200);
        var life = f.Runtime.Lifecycle;
        UiButton? button = null;
        Action arrive, leave;
        switch (way)
        {
            case "copied from a template, then destroyed":
            {
                var template = life.CreateDetached("Template");
                var inner = life.CreateDetached("Inner");
                inner.AddComponent(NewButton(100));
                inner.SetParent(template, keepWorldPosition: false);
                SceneObject? copy = null;
                arrive = () => button = (copy = life.Copy(template, Vector3.Zero, 0f)).GetComponentInChildren<UiButton>();
                leave = () => life.Destroy(copy);
                break;
            }
            case "shown with its parent, then hidden with it":
            {
                var holder = f.Add("Holder", null, new Recorder(), active: false).Object;
                button = f.Add("Button", holder, NewButton(100));
                arrive = () => holder.SetActive(true);
                leave = () => holder.SetActive(false);
                break;
            }
            case "switched on, then off":
                button = f.Button("Button", 0, 100);
                button.Enabled = false;
                arrive = () => button.Enabled = true;
                leave = () => button.Enabled = false;
                break;
            case "added to a shown object, then its object destroyed below the top level":
            {
                var holder = f.Add("Holder", null, new Recorder()).Object;
                var inner = f.Add("Inner", holder, new Recorder()).Object;
                arrive = () => button = (UiButton)inner.AddComponent(NewButton(100));
                leave = () => life.Destroy(inner);
                break;
            }
            case "moved under a shown object, then under a hidden one":
            {
                var shown = f.Add("Shown", null, new Recorder()).Object;
                var hidden = f.Add("Hidden", null, new Recorder(), active: false).Object;
                button = f.Add("Button", hidden, NewButton(100));
                arrive = () => button.Object.SetParent(shown, keepWorldPosition: false);
                leave = () => button.Object.SetParent(hidden, keepWorldPosition: false);
                break;
            }
            default:
            {
                // Each scene has a button beside of its own; the next scene's button stays in it once the one after
                // that is loaded, shown and switched on.
                UiButton Load(string name, int index, float? buttonAt)
                {
                    var scene = new Scene(name, index);
                    f.Runtime.ActiveScene = scene;
                    UiButton? made = null;
                    foreach (var (what, y) in new[] { ("Beside", -200f), ("Button", buttonAt ?? float.NaN) })
                    {
                        if (float.IsNaN(y)) continue;
                        var o = new SceneObject(f.Runtime, what) { Scene = scene };
                        var b = (UiButton)o.AddComponent(NewButton(y));
                        scene.Roots.Add(o);
                        life.RefreshActivation(o);
                        if (what == "Beside") beside = b;
                        else made = b;
                    }
                    return made!;
                }
                arrive = () => button = Load("Next", 1, 100);
                leave = () => Load("After", 2, null);
                break;
            }
        }

        for (var i = 0; i < 3; i++) f.Frame();
        Assert.True(button is null || !Answers(f, button));
        Assert.True(Answers(f, beside));
        arrive();
        Assert.True(Answers(f, button!));
        Assert.True(Answers(f, beside));
        leave();
        Assert.False(Answers(f, button!));
        Assert.True(Answers(f, beside));
    }

    /// A modal panel copied in by a control's own press, in the middle of the input pass, takes the answering over from
    /// the next frame on, and gives it back once destroyed; the control that opened it is pressed once, not twice.
    [Fact]
    public void A_modal_panel_opened_by_a_press_keeps_the_screen_behind_it_from_answering_until_it_goes()
    {
        var f = new UiFixture();
        var life = f.Runtime.Lifecycle;
        var template = life.CreateDetached("Dialog");
        template.AddComponent(new UiPanel { width = 400, height = 300 });
        var ok = life.CreateDetached("Ok");
        ok.AddComponent(NewButton(50));
        ok.SetParent(template, keepWorldPosition: false);
        var opener = f.Add("Opener", null, new Opener { template = template });
        var open = f.Button("Open", 0, 50, operation: nameof(Opener.Open), setUp: b => b.onPress = [new SceneCall { target = "Opener", component = nameof(Opener), operation = nameof(Opener.Open) }]);

        Assert.True(Answers(f, open));
        Assert.Single(opener.Opened);
        var dialog = opener.Opened[0];
        Assert.Same(dialog.GetComponent<UiPanel>(), f.Pass.Modal);
        var dialogOk = dialog.GetComponentInChildren<UiButton>()!;
        Assert.Equal([dialogOk], f.Pass.Answering);
        // The dialog's button lies over the one that opened it: pressing there presses the dialog's alone.
        f.Pointer(640, 450, down: true);
        Assert.True(dialogOk.Pressed);
        Assert.False(open.Pressed);
        f.Pointer(640, 450, down: false);
        Assert.Single(opener.Opened);

        life.Destroy(dialog);
        Assert.True(Answers(f, open));
        Assert.Equal(2, opener.Opened.Count);
    }

    /// A modal panel whose own component is switched off while its object stays shown holds nothing: the controls
    /// inside it belong to the modal panel around it, or to the screen when there is none.
    [Fact]
    public void A_switched_off_panel_leaves_its_controls_to_the_panel_around_it()
    {
        var f = new UiFixture();
        var behind = f.Button("Behind", 0, -300);
        var outer = f.Add("Outer", null, new UiPanel { width = 1000, height = 700 });
        var inOuter = f.Button("InOuter", 0, -200, parent: outer.Object);
        var inner = f.Add("Inner", outer.Object, new UiPanel { width = 400, height = 300 });
        var inInner = f.Button("InInner", 0, 100, parent: inner.Object);

        f.Frame();
        Assert.Same(inner, f.Pass.Modal);
        Assert.Equal([inInner], f.Pass.Answering);

        inner.Enabled = false;
        f.Frame();
        Assert.Same(outer, f.Pass.Modal);
        Assert.Equal([inOuter, inInner], f.Pass.Answering);
        Assert.Same(outer, inInner.Owner);

        outer.Enabled = false;
        f.Frame();
        Assert.Null(f.Pass.Modal);
        Assert.Equal([behind, inOuter, inInner], f.Pass.Answering);

        inner.Enabled = true;
        f.Frame();
        Assert.Same(inner, f.Pass.Modal);
        Assert.Equal([inInner], f.Pass.Answering);
    }

    /// Controls and panels (modal or not, nested, on the same object as a panel before or after it) shown, hidden,
    /// switched, copied in and destroyed, moved between parents, destroyed below the top level, gaining a control,
    /// a panel made modal or not, a new scene now and then: every frame the kept list gives the controls, the modal
    /// panel and each control's panel that a list gathered afresh gives.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_kept_list_takes_the_controls_a_fresh_one_does_through_any_change(int seed)
    {
        var random = new Random(seed);
        var f = new UiFixture();
        var life = f.Runtime.Lifecycle;
        var objects = new List<SceneObject>();
        var copies = new List<SceneObject>();
        UiElement Element(int kind) => kind switch
        {
            0 => new UiPanel { modal = random.Next(3) != 0 },
            1 => new UiSlider(),
            _ => NewButton(random.Next(-300, 300)),
        };
        void Populate(Scene scene, int count)
        {
            objects.Clear();
            for (var i = 0; i < count; i++)
            {
                var o = new SceneObject(f.Runtime, $"O{i}") { Scene = scene };
                for (var c = random.Next(3); c > 0; c--) o.AddComponent(Element(random.Next(4)));
                if (i >= 3 && random.Next(3) != 0) o.SetParent(objects[random.Next(objects.Count)], keepWorldPosition: false);
                else scene.Roots.Add(o);
                objects.Add(o);
            }
            foreach (var o in objects) life.RefreshActivation(o);
        }
        var template = life.CreateDetached("Dialog");
        template.AddComponent(new UiPanel());
        template.AddComponent(NewButton(0));
        var inner = life.CreateDetached("Inner");
        inner.AddComponent(NewButton(80));
        inner.AddComponent(new UiPanel { modal = false });
        inner.SetParent(template, keepWorldPosition: false);
        var plain = life.CreateDetached("Puff");
        plain.AddComponent(new Recorder());
        Populate(f.Scene, 40);

        for (var frame = 0; frame < 400; frame++)
        {
            for (var k = random.Next(frame % 10 == 0 ? 40 : 4); k > 0; k--)
            {
                var o = objects[random.Next(objects.Count)];
                if (o.IsDestroyed) continue;
                var comps = o.Components;
                switch (random.Next(12))
                {
                    case 0: case 1: o.SetActive(!o.ActiveSelf); break;
                    case 2: if (comps.Count > 0) comps[random.Next(comps.Count)].Enabled ^= true; break;
                    case 3: if (comps.Count > 0 && comps[random.Next(comps.Count)] is UiPanel p) p.modal ^= true; break;
                    case 4: copies.Add(life.Copy(random.Next(3) == 0 ? plain : template, Vector3.Zero, 0f)); break;
                    case 5: if (copies.Count > 0) { var i = random.Next(copies.Count); life.Destroy(copies[i]); copies.RemoveAt(i); } break;
                    case 6: if (copies.Count > 0) copies[^1].SetActive(!copies[^1].ActiveSelf); break;
                    case 7: if (random.Next(4) == 0) o.SetParent(random.Next(2) == 0 ? null : objects[random.Next(objects.Count)]); break;
                    case 8: if (o.Parent is not null && random.Next(4) == 0) life.Destroy(o); break;
                    case 9: if (random.Next(4) == 0) o.AddComponent(Element(random.Next(4))); break;
                    case 10: if (copies.Count > 0 && copies[^1].ChildCount > 0 && random.Next(3) == 0) life.Destroy(copies[^1].GetChild(0)); break;
                    default:
                        if (random.Next(40) != 0) break;
                        var scene = new Scene($"S{frame}", 1);
                        f.Runtime.ActiveScene = scene;
                        copies.Clear();
                        Populate(scene, random.Next(5, 40));
                        break;
                }
            }
            f.Frame();
            var (controls, answering, modal) = Taken(f.Pass);
            var fresh = new UiInputPass();
            fresh.Collect(f.Runtime);
            var (freshControls, freshAnswering, freshModal) = Taken(fresh);
            Assert.Equal(freshControls, controls);
            Assert.Equal(freshAnswering, answering);
            Assert.Same(freshModal, modal);
            Assert.Equal(fresh.Kept, f.Pass.Kept);
        }
    }

    // What a pass took this frame: its controls with their panels, those that answer, and the modal panel.
    private static (List<(UiControl, UiPanel?)>, List<UiControl>, UiPanel?) Taken(UiInputPass pass)
    {
        var controls = new List<(UiControl, UiPanel?)>();
        foreach (var c in pass.Controls) controls.Add((c, c.Owner));
        return (controls, [.. pass.Answering], pass.Modal);
    }
}

/// Copies its template into the scene when asked (a menu button that opens a dialog).
internal sealed class Opener : Component
{
    public SceneObject? template;

    public List<SceneObject> Opened { get; } = new();

    public void Open() => Opened.Add(Runtime.Lifecycle.Copy(template!, Vector3.Zero, 0f));
}
