/*
 * Checks that an Animator beside a UiImage swaps the image's sprite as its states change, and that
 * its Enabled flag decides whether frames move it on. The test builds a two-state controller with
 * Blink, attaches it inside a Fixture, then alternates Play with runs of frames and compares
 * sprites and state names.
 */
using Tarvo.Engine.Animation;
using Tarvo.Engine.Rendering;
using Tarvo.Engine.Tests.Core;
using Tarvo.Engine.Ui;

namespace Tarvo.Engine.Tests.Animation;

public class AnimatorTargetTests
{
    private static readonly Sprite A = new("a", 0, 0, 0, 1, 1, 0.5f, 0.5f), B = new("b", 0, 1, 0, 1, 1, 0.5f, 0.5f);

    private static AnimatorController Blink()
    {
        var idle = new AnimationState { Name = "Idle", Frames = [A] };
        // Two frames at 10 fps last 0.2 s; without a loop, the AtEnd transition then leads back to
        // Idle.
        var pop = new AnimationState { Name = "Pop", Frames = [B, B], Fps = 10, Loop = false };
        return new AnimatorController
        {
            Name = "blink", Default = idle, Parameters = [],
            States = new Dictionary<string, AnimationState> { ["Idle"] = idle, ["Pop"] = pop },
            Transitions = [new AnimationTransition { From = pop, To = idle, Conditions = [], AtEnd = true }],
        };
    }

    [Fact]
    public void An_animator_on_an_interface_image_drives_the_image_and_a_disabled_one_stands_still()
    {
        UiImage image = null!;
        Animator animator = null!;
        var f = Fixture.With(fx =>
        {
            var o = fx.Object("Icon");
            image = o.AddComponent<UiImage>();
            animator = new Animator { controller = Blink() };
            o.AddComponent(animator);
        });
        Assert.Same(A, image.sprite);
        animator.Play("Pop");
        Assert.Same(B, image.sprite);
        f.Run(15);
        Assert.Same(A, image.sprite);

        animator.Enabled = false;
        // Play changes the state even while disabled, but 15 frames, enough to finish Pop above,
        // leave it there.
        animator.Play("Pop");
        f.Run(15);
        Assert.Equal("Pop", animator.StateName);
        animator.Enabled = true;
        f.Run(15);
        Assert.Equal("Idle", animator.StateName);
    }
}
