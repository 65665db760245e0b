using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Tarvo.Bench;

/// A second physics-library world holding copies of the bodies and fixtures of the game's world, with none of the
/// game's layer around it: no object links, no event recording, no event delivery. Right before each of the game
/// world's library steps (<see cref="Record"/>), every body is recorded, static ones included since code may move them,
/// and bodies new since the last step get their copies. The replica later replays those steps, giving each copy the
/// recorded kind, velocities and wakefulness, and the recorded place wherever it differs (untimed), then stepping
/// (timed). So it steps the same bodies, moved the same way: a static body the game puts somewhere is put there in the
/// replica too, a body the game moves by velocity is moved by the same velocity.
internal sealed class RawReplica
{
    private const int Floats = 6;

    /// How far (world units, or radians) a moving copy may drift from its recorded place before it is put back; small
    /// drifts are left alone, since putting a body somewhere makes the library look for its contacts anew. Static
    /// copies are put back on any change, as the game does with the static bodies it moves.
    private const float Drift = 0.01f;

    private const byte Awake = 1, Enabled = 2, Kinematic = 4, Static = 8;

    private readonly World _game;
    private readonly World _world;
    private readonly List<Body> _source = new();
    private readonly List<Body> _copy = new();
    private readonly Dictionary<Body, int> _known = new(ReferenceEqualityComparer.Instance);
    private float[] _state = new float[1 << 16];
    private byte[] _flags = new byte[1 << 14];
    private int[] _start = new int[1 << 12];
    private int[] _count = new int[1 << 12];
    private int _used;
    private SolverIterations _iterations;

    /// Starts an empty replica of <paramref name="game"/>; its bodies are copied as the recording meets them.
    public RawReplica(World game)
    {
        _game = game;
        _world = new World(game.Gravity);
        _iterations = new SolverIterations
        {
            VelocityIterations = nkast.Aether.Physics2D.Settings.VelocityIterations,
            PositionIterations = nkast.Aether.Physics2D.Settings.PositionIterations,
            TOIVelocityIterations = nkast.Aether.Physics2D.Settings.TOIVelocityIterations,
            TOIPositionIterations = nkast.Aether.Physics2D.Settings.TOIPositionIterations,
            AutoClearForces = true,
        };
    }

    /// Bodies copied so far.
    public int BodyCount => _copy.Count;

    /// Steps recorded so far.
    public int Recorded { get; private set; }

    /// Records the state of every body of the game's world right before one of its steps.
    public void Record()
    {
        foreach (var b in _game.BodyList)
            if (!_known.ContainsKey(b)) Add(b);
        var n = _source.Count;
        if (Recorded == _start.Length)
        {
            Array.Resize(ref _start, Recorded * 2);
            Array.Resize(ref _count, Recorded * 2);
        }
        while ((_used + n) * Floats > _state.Length) Array.Resize(ref _state, _state.Length * 2);
        while (_used + n > _flags.Length) Array.Resize(ref _flags, _flags.Length * 2);
        _start[Recorded] = _used;
        _count[Recorded] = n;
        for (var j = 0; j < n; j++)
        {
            var b = _source[j];
            var i = _used + j;
            var k = i * Floats;
            var p = b.Position;
            var v = b.LinearVelocity;
            _state[k] = p.X;
            _state[k + 1] = p.Y;
            _state[k + 2] = b.Rotation;
            _state[k + 3] = v.X;
            _state[k + 4] = v.Y;
            _state[k + 5] = b.AngularVelocity;
            // A body the game removed takes no part any more.
            var enabled = b.World is not null && b.Enabled;
            _flags[i] = (byte)((b.Awake ? Awake : 0) | (enabled ? Enabled : 0) |
                               (b.BodyType == BodyType.Kinematic ? Kinematic : b.BodyType == BodyType.Static ? Static : 0));
        }
        _used += n;
        Recorded++;
    }

    private void Add(Body b)
    {
        var c = _world.CreateBody(b.Position, b.Rotation, b.BodyType);
        foreach (var f in b.FixtureList)
        {
            var cf = c.CreateFixture(f.Shape.Clone());
            cf.Friction = f.Friction;
            cf.Restitution = f.Restitution;
            cf.IsSensor = f.IsSensor;
            cf.CollisionCategories = f.CollisionCategories;
            cf.CollidesWith = f.CollidesWith;
            cf.CollisionGroup = f.CollisionGroup;
        }
        c.FixedRotation = b.FixedRotation;
        if (b.BodyType == BodyType.Dynamic && c.FixtureList.Count > 0) c.Mass = b.Mass;
        c.LinearDamping = b.LinearDamping;
        c.AngularDamping = b.AngularDamping;
        c.IgnoreGravity = b.IgnoreGravity;
        c.IsBullet = b.IsBullet;
        c.SleepingAllowed = b.SleepingAllowed;
        c.Enabled = false;
        _known[b] = _source.Count;
        _source.Add(b);
        _copy.Add(c);
    }

    /// Puts the copies into the state recorded before step <paramref name="step"/>.
    public void Apply(int step)
    {
        var n = _count[step];
        var first = _start[step];
        for (var j = 0; j < n; j++)
        {
            var c = _copy[j];
            var i = first + j;
            var k = i * Floats;
            var flags = _flags[i];
            var enabled = (flags & Enabled) != 0;
            if (c.Enabled != enabled) c.Enabled = enabled;
            if (!enabled) continue;
            var type = (flags & Static) != 0 ? BodyType.Static : (flags & Kinematic) != 0 ? BodyType.Kinematic : BodyType.Dynamic;
            if (c.BodyType != type) c.BodyType = type;
            var p = new AVec(_state[k], _state[k + 1]);
            var d = c.Position - p;
            var limit = type == BodyType.Static ? 0f : Drift;
            if (MathF.Abs(d.X) > limit || MathF.Abs(d.Y) > limit || MathF.Abs(c.Rotation - _state[k + 2]) > limit)
                c.SetTransform(ref p, _state[k + 2]);
            if (type == BodyType.Static) continue;
            c.LinearVelocity = new AVec(_state[k + 3], _state[k + 4]);
            c.AngularVelocity = _state[k + 5];
            c.Awake = (flags & Awake) != 0;
        }
    }

    /// One step of the library's world, nothing else.
    public void Step(float dt) => _world.Step(dt, ref _iterations);
}
