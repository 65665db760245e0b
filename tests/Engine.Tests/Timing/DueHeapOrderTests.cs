using Tarvo.Engine.Timing;

namespace Tarvo.Engine.Tests.Timing;

/// The due queue behind scheduled calls and routine waits: entries come out by due time, equal times first-in
/// first-out, whichever of its two stores (the sorted run for later-or-equal pushes, the heap for earlier ones) holds them.
public class DueHeapOrderTests
{
    /// Pushes ids 0..n-1 at the given due times, pops everything, and checks the order against a stable sort.
    [Theory]
    [InlineData("all rising, as with one fixed delay", new double[] { 1, 2, 2, 3, 4, 4, 5 })]
    [InlineData("all falling", new double[] { 5, 4, 3, 2, 1 })]
    [InlineData("an earlier one in a rising run", new double[] { 1, 2, 3, 1.5, 4, 0.5, 5 })]
    [InlineData("equal times across both stores", new double[] { 2, 2, 1, 2, 1, 3, 2, 1 })]
    [InlineData("saw-tooth", new double[] { 3, 4, 5, 1, 2, 3, 0, 1, 2 })]
    [InlineData("earlier ones fill the heap with the right child due first", new double[] { 10, 1, 3, 2, 4 })]
    [InlineData("the right child due first deeper down", new double[] { 20, 1, 5, 2, 7, 6, 3, 4 })]
    public void Entries_come_out_by_due_time_then_push_order(string _, double[] dues)
    {
        var q = new DueHeap<int>();
        for (var i = 0; i < dues.Length; i++) q.Push(dues[i], i);
        Assert.Equal(dues.Length, q.Count);
        Assert.Equal(ExpectedOrder(dues), Drain(q));
        Assert.Equal(0, q.Count);
    }

    [Fact]
    public void The_run_keeps_its_order_when_it_wraps_around_and_grows()
    {
        var q = new DueHeap<int>();
        var next = 0;
        for (; next < 50; next++) q.Push(next, next);
        for (var i = 0; i < 40; i++) Assert.True(q.TryPopDue(double.MaxValue, long.MaxValue, out _));
        for (; next < 300; next++) q.Push(next, next);
        q.Push(45.5, 1000);
        var expected = new List<int>();
        for (var i = 40; i < 300; i++)
        {
            expected.Add(i);
            if (i == 45) expected.Add(1000);
        }
        Assert.Equal(expected, Drain(q));
    }

    [Fact]
    public void Only_entries_due_by_now_and_pushed_before_the_limit_come_out()
    {
        var q = new DueHeap<int>();
        q.Push(1, 0);
        q.Push(3, 1);
        q.Push(2, 2); // earlier than the run's last, so it sits in the heap
        var limit = q.NextOrder;
        q.Push(2, 3); // due, but pushed after the limit

        Assert.True(q.TryPopDue(2, limit, out var a));
        Assert.True(q.TryPopDue(2, limit, out var b));
        Assert.False(q.TryPopDue(2, limit, out _));
        Assert.False(q.HasDue(2, limit));
        Assert.Equal((0, 2), (a, b));
        Assert.True(q.HasDue(2, long.MaxValue));
        Assert.Equal(3, q.Pop());
        Assert.Equal(1, q.Pop());
    }

    [Fact]
    public void Clear_empties_both_stores_and_the_queue_works_after_it()
    {
        var q = new DueHeap<int>();
        q.Push(5, 0);
        q.Push(1, 1);
        q.Clear();
        Assert.Equal(0, q.Count);
        Assert.False(q.HasDue(double.MaxValue, long.MaxValue));
        q.Push(2, 7);
        q.Push(1, 8);
        Assert.Equal(new[] { 8, 7 }, Drain(q));
    }

    private static List<int> Drain(DueHeap<int> q)
    {
        var order = new List<int>();
        while (q.Count > 0) order.Add(q.Pop());
        return order;
    }

    private static List<int> ExpectedOrder(double[] dues)
    {
        var ids = new List<int>();
        for (var i = 0; i < dues.Length; i++) ids.Add(i);
        return ids.OrderBy(i => dues[i]).ThenBy(i => i).ToList();
    }
}
