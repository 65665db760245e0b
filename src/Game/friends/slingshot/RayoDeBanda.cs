/// A ray: an origin and a direction of length 1 (a zero direction stays zero); points lie along it by distance.
public struct RayoDeBanda
{
    private Vector3 _direction;

    /// Where the ray starts.
    public Vector3 origin;

    /// A ray from <paramref name="origin"/> along <paramref name="direction"/>.
    public RayoDeBanda(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        _direction = Vector3.Zero;
        this.direction = direction;
    }

    /// The direction, stored at length 1 (zero stays zero).
    public Vector3 direction
    {
        readonly get => _direction;
        set
        {
            var length = value.Length();
            _direction = length > 0f ? value / length : Vector3.Zero;
        }
    }

    /// The point at <paramref name="distance"/> along the ray.
    public readonly Vector3 GetPoint(float distance) => origin + _direction * distance;
}
