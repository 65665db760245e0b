/// <summary>A trail of fading dots behind a moving object: each child of this object sits where the target was a few
/// frames before.</summary>
/// <remarks>Showing the trail again starts it afresh at the target, so it never streaks from where the target was.</remarks>
public class Estela : Component
{
    /// The object followed.
    public SceneObject? target;

    /// Frames between neighbouring dots.
    public int separacion = 2;

    private Vector3[] _history = Array.Empty<Vector3>();
    private int _head;

    /// Starts afresh at the target.
    protected override void OnEnabled()
    {
        var need = Math.Max(1, Object.ChildCount * separacion + 1);
        if (_history.Length != need) _history = new Vector3[need];
        var p = target is null ? Object.Position : target.Position;
        for (var i = 0; i < _history.Length; i++) _history[i] = p;
        _head = 0;
        Place();
    }

    /// Records the target's position and moves the dots.
    protected override void OnFrame()
    {
        if (target is null || _history.Length == 0) return;
        _head = (_head + 1) % _history.Length;
        _history[_head] = target.Position;
        Place();
    }

    private void Place()
    {
        var n = Object.ChildCount;
        for (var i = 0; i < n; i++)
        {
            var back = (i + 1) * separacion;
            if (back >= _history.Length) back = _history.Length - 1;
            var index = (_head - back + _history.Length) % _history.Length;
            var p = _history[index];
            var child = Object.GetChild(i);
            child.Position = new Vector3(p.X, p.Y, child.Position.Z);
        }
    }
}
