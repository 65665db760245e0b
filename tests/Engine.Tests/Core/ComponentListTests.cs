/*
 * Compares ComponentList with plain lists that receive the same adds and removals, both between
 * walks and in the middle of them. Live reads a list's slots for the comparison, and a seeded
 * random source makes each run repeatable.
 */
using Tarvo.Engine.Core;

namespace Tarvo.Engine.Tests.Core;

public class ComponentListTests
{
    private sealed class Plain : Component;

    /// <summary>
    /// Count covers slots, and a slot can be null, so empty ones are skipped to leave the
    /// components in order.
    /// </summary>
    private static List<Component> Live(ComponentList list)
    {
        var live = new List<Component>();
        for (var i = 0; i < list.Count; i++)
            if (list[i] is { } c) live.Add(c);
        return live;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Components_keep_their_order_through_any_mix_of_adds_removals_and_walks(int seed)
    {
        var random = new Random(seed);
        var frames = new ComponentList();
        var steps = new ComponentList(steps: true);
        var frameModel = new List<Component>();
        var stepModel = new List<Component>();
        var removed = new HashSet<Component>();
        var pool = new List<Component>();
        for (var i = 0; i < 300; i++) pool.Add(new Plain());

        void Mutate()
        {
            var c = pool[random.Next(pool.Count)];
            var (list, model) = random.Next(2) == 0 ? (frames, frameModel) : (steps, stepModel);
            // An absent component is added. A present one is removed two times in three and
            // otherwise left alone, so no list gets a duplicate.
            if (random.Next(3) == 0 || !model.Contains(c))
            {
                if (model.Contains(c)) return;
                list.Add(c);
                model.Add(c);
            }
            else
            {
                list.Remove(c);
                model.Remove(c);
                // Only the frame list is walked, so only its removals matter to the expected
                // result.
                if (list == frames) removed.Add(c);
            }
        }

        for (var round = 0; round < 400; round++)
        {
            for (var k = random.Next(12); k > 0; k--) Mutate();
            Assert.Equal(frameModel, Live(frames));
            Assert.Equal(stepModel, Live(steps));

            // A walk meets, in order, what was there when it began and has not gone before its turn; what comes during it
            // waits for the next walk.
            var before = new List<Component>(frameModel);
            removed.Clear();
            // The slot count is fixed here, so components added during the walk lie beyond it.
            var n = frames.BeginWalk();
            var seen = new List<Component>();
            for (var i = 0; i < n; i++)
            {
                if (frames[i] is { } c)
                {
                    Assert.Contains(c, frameModel);
                    seen.Add(c);
                }
                if (random.Next(4) == 0) Mutate();
            }
            frames.EndWalk();
            // A component removed before its turn is missing from the walk even if it was added
            // again, while one removed after its turn still counts as seen.
            Assert.Equal(before.Where(c => seen.Contains(c) || !removed.Contains(c)), seen);
            Assert.Equal(frameModel, Live(frames));
        }
    }

    [Fact]
    public void Removing_what_is_not_there_changes_nothing_and_a_component_comes_back_at_the_end()
    {
        var list = new ComponentList();
        var (a, b, c) = (new Plain(), new Plain(), new Plain());
        list.Add(a);
        list.Add(b);
        list.Add(c);
        list.Remove(new Plain());
        list.Remove(b);
        list.Remove(b);
        Assert.Equal([a, c], Live(list));
        list.Add(b);
        Assert.Equal([a, c, b], Live(list));
    }
}
