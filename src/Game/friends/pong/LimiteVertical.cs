/// Keeps its object between two heights without touching its velocity: a paddle pushing at the edge of the field
/// waits there until its other control sends it back.
public class LimiteVertical : Component
{
    /// Lowest height of the object's position.
    public float minY = -2f;

    /// Highest height of the object's position.
    public float maxY = 2f;

    /// Holds the limit before each physics step.
    protected override void OnPhysicsStep() => Clamp();

    /// Holds the limit for drawing.
    protected override void OnFrame() => Clamp();

    private void Clamp()
    {
        var p = Object.Position;
        if (p.Y < minY) Object.Position = p with { Y = minY };
        else if (p.Y > maxY) Object.Position = p with { Y = maxY };
    }
}
