/*
 * Checks what Copy takes from a template: position, rotation, tag, component values, child objects
 * and references. Setup makes a detached template with a child and with references both inside and
 * outside its tree, plus a recorder that shows when copies wake. The tests change one side after
 * copying and look at the other, to prove that template and copies share no changeable state.
 * References into the template must lead to the matching part of the copy, while those to other
 * objects stay as they are.
 */
using System.Numerics;
using Tarvo.Engine.Animation;
using Tarvo.Engine.Core;

namespace Tarvo.Engine.Tests.Core;

public class TemplateCopyTests
{
    /// A component with plain values and references inside and outside its own object tree.
    public class Holder : Component
    {
        public int value = 1;
        public string text = "";
        public SceneObject? part;
        public Holder? peer;
        public SceneObject? outside;
        public SceneObject[] parts = [];
    }

    private static (Fixture F, SceneObject Template, Holder Holder, SceneObject Outside) Setup()
    {
        SceneObject outside = null!;
        var f = Fixture.With(fx => outside = fx.Object("Outside"));
        var template = f.Runtime.Lifecycle.CreateDetached("Shot");
        template.Tag = "Enemy";
        var holder = (Holder)template.AddComponent(new Holder { value = 7, text = "a" });
        var child = f.Runtime.Lifecycle.CreateDetached("Trail");
        child.SetParent(template, keepWorldPosition: false);
        child.LocalPosition = new Vector3(0.5f, 0, 0);
        var peer = (Holder)child.AddComponent(new Holder { value = 9 });
        holder.part = child;
        holder.peer = peer;
        holder.outside = outside;
        // The array holds one inner and one outer reference, so a copy needs an array of its own
        // with only the first element redirected.
        holder.parts = [child, outside];
        // The recorder sits on the detached template, which does not wake, so entries labelled T
        // come from copies.
        f.Record(template, "T");
        return (f, template, holder, outside);
    }

    [Fact]
    public void A_copy_stands_at_the_given_position_and_rotation_with_the_templates_values_and_tag()
    {
        var (f, template, _, _) = Setup();
        var copy = f.Runtime.Lifecycle.Copy(template, new Vector3(1, 2, 0.5f), 90f);

        Assert.Equal(new Vector3(1, 2, 0.5f), copy.Position);
        Assert.Equal(90f, copy.Rotation);
        Assert.Equal("Enemy", copy.Tag);
        Assert.Equal(7, copy.GetComponent<Holder>()!.value);
        Assert.Equal("a", copy.GetComponent<Holder>()!.text);
        var trail = copy.GetChild(0);
        Assert.Equal(9, trail.GetComponent<Holder>()!.value);
        // The child's offset (0.5, 0) turned by 90 degrees becomes (0, 0.5); added to the copy's
        // (1, 2) this gives (1, 2.5).
        Assert.Equal(1f, trail.Position.X, 5);
        Assert.Equal(2.5f, trail.Position.Y, 5);
        Assert.Same(f.Runtime.ActiveScene, copy.Scene);
        // Exactly one pair of entries, with no frame run: Copy wakes the new object before it
        // returns.
        Assert.Equal(["T.created", "T.enabled"], f.CallsOf("T."));
    }

    [Fact]
    public void A_value_changed_on_the_template_at_run_time_reaches_later_copies_and_copies_stay_apart()
    {
        var (f, template, holder, _) = Setup();
        var first = f.Runtime.Lifecycle.Copy(template, Vector3.Zero, 0f);
        // Changed between the two copies: the first keeps 7, and the second starts from 42 before
        // it is set to 5, which must not reach the template.
        holder.value = 42;
        holder.text = "b";
        var second = f.Runtime.Lifecycle.Copy(template, Vector3.Zero, 0f);
        second.GetComponent<Holder>()!.value = 5;

        Assert.Equal(7, first.GetComponent<Holder>()!.value);
        Assert.Equal(5, second.GetComponent<Holder>()!.value);
        Assert.Equal("b", second.GetComponent<Holder>()!.text);
        Assert.Equal(42, holder.value);
    }

    [Fact]
    public void References_inside_the_template_point_into_the_copy_and_outside_ones_are_kept()
    {
        var (f, template, holder, outside) = Setup();
        var copy = f.Runtime.Lifecycle.Copy(template, Vector3.Zero, 0f);
        var h = copy.GetComponent<Holder>()!;
        var trail = copy.GetChild(0);

        Assert.Same(trail, h.part);
        Assert.Same(trail.GetComponent<Holder>(), h.peer);
        Assert.Same(outside, h.outside);
        Assert.Equal([trail, outside], h.parts);
        // The template's array still holds its own child, so redirecting the copy's elements did
        // not write into a shared array.
        Assert.Equal([holder.part!, outside], holder.parts);
        Assert.Same(template.GetChild(0), holder.part);
    }

    [Fact]
    public void Destroying_a_copy_leaves_the_template_whole()
    {
        var (f, template, _, _) = Setup();
        var copy = f.Runtime.Lifecycle.Copy(template, Vector3.Zero, 0f);
        f.Runtime.Lifecycle.Destroy(copy);
        // Copying again shows that the template kept its child, since destroying the copy could
        // have reached it through a shared reference.
        var again = f.Runtime.Lifecycle.Copy(template, Vector3.Zero, 0f);
        Assert.True(template != null && again != null);
        Assert.Equal(1, again.ChildCount);
    }

    [Fact]
    public void A_copy_of_an_object_with_an_animator_has_parameters_of_its_own()
    {
        // An empty scene is enough here; it gives the copy an active scene to go into.
        var f = Fixture.With(_ => { });
        var template = f.Runtime.Lifecycle.CreateDetached("Effect");
        var animator = template.AddComponent<Animator>();
        animator.SetBool("Run", true);
        var copy = f.Runtime.Lifecycle.Copy(template, Vector3.Zero, 0f).GetComponent<Animator>()!;

        // One parameter is added and one changed on the copy. The template must show neither, and
        // asking it for the unknown "Jump" gives false.
        copy.SetBool("Jump", true);
        copy.SetBool("Run", false);

        Assert.True(animator.GetBool("Run"));
        Assert.False(animator.GetBool("Jump"));
        Assert.False(copy.GetBool("Run"));
    }
}
