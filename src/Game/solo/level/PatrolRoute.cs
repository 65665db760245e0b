/// The patrol step shared by the patrolling enemies: walk towards the current point, wait there, then take the next.
internal static class PatrolRoute
{
    /// One frame of a patrol. The enemy is placed, not pushed: its position becomes (x, y, 0). Once within 0.1 of the
    /// point the wait counts down, and when it is spent the next point is taken; after the point that is the same object
    /// as the route's last entry, the first point comes again.
    public static void Step(Component enemy, SceneObject[] moveSpots, ref int i, ref float waitTime, float speed, float startWaitTime)
    {
        var here = enemy.Object.Position;
        var spot = moveSpots[i].Position;
        var from = new Vector2(here.X, here.Y);
        var to = new Vector2(spot.X, spot.Y);
        var next = MoveTowards(from, to, speed * enemy.Runtime.Clock.Delta);
        enemy.Object.Position = new Vector3(next.X, next.Y, 0f);

        if (Vector2.Distance(next, to) >= 0.1f) return;
        if (waitTime > 0)
        {
            waitTime -= enemy.Runtime.Clock.Delta;
            return;
        }
        if (moveSpots[i] != moveSpots[^1]) i = i + 1;
        else i = 0;
        waitTime = startWaitTime;
    }

    /// Moves straight towards a point by at most <paramref name="maxStep"/>, landing on it when closer than that.
    public static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxStep)
    {
        var offset = to - from;
        var distance = offset.Length();
        if (distance <= maxStep || distance == 0f) return to;
        return from + offset / distance * maxStep;
    }
}
