using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Tarvo.Bench;

/// A second physics-library world holding copies of the bodies and fixtures of the game's world, with none of the
/// game's layer around it: no object links, no event recording, no event delivery. While the game plays, the state of
/// every moving body is recorded before each frame; the replica later replays those frames, giving its moving bodies
/// the recorded velocities (and the recorded places when they drifted off) untimed and then stepping (timed), so it
/// steps the same bodies in the same places.
internal sealed class RawReplica
{
    private const int Floats = 6;

    /// How far (world units, or radians) a copy may drift from its recorded place before it is put back; small drifts
    /// are left alone, since putting a body somewhere makes the library look for its contacts anew.
    private const float Drift = 0.01f;
    private readonly World _world;
    private readonly Body[] _source;
    private readonly Body[] _copy;
    private float[] _state = Array.Empty<float>();
    private bool[] _awake = Array.Empty<bool>();
    private bool[] _enabled = Array.Empty<bool>();
    private SolverIterations _iterations;

    private RawReplica(World world, Body[] source, Body[] copy)
    {
        _world = world;
        _source = source;
        _copy = copy;
        _iterations = new SolverIterations
        {
            VelocityIterations = nkast.Aether.Physics2D.Settings.VelocityIterations,
            PositionIterations = nkast.Aether.Physics2D.Settings.PositionIterations,
            TOIVelocityIterations = nkast.Aether.Physics2D.Settings.TOIVelocityIterations,
            TOIPositionIterations = nkast.Aether.Physics2D.Settings.TOIPositionIterations,
        };
    }

    /// Bodies in the replica.
    public int BodyCount => _copy.Length + StaticCount;

    /// Static bodies copied (they never move, so they are not recorded).
    public int StaticCount { get; private set; }

    /// Copies every body of <paramref name="source"/> and its fixtures into a new world.
    public static RawReplica Build(World source)
    {
        var world = new World(source.Gravity);
        var moving = new List<Body>();
        var copies = new List<Body>();
        var statics = 0;
        foreach (var b in source.BodyList)
        {
            var c = world.CreateBody(b.Position, b.Rotation, b.BodyType);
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
            c.LinearVelocity = b.LinearVelocity;
            c.AngularVelocity = b.AngularVelocity;
            c.Enabled = b.Enabled;
            c.Awake = b.Awake;
            if (b.BodyType == BodyType.Static) statics++;
            else
            {
                moving.Add(b);
                copies.Add(c);
            }
        }
        return new RawReplica(world, moving.ToArray(), copies.ToArray()) { StaticCount = statics };
    }

    /// Makes room to record <paramref name="frames"/> frames.
    public void PrepareRecording(int frames)
    {
        _state = new float[frames * _source.Length * Floats];
        _awake = new bool[frames * _source.Length];
        _enabled = new bool[frames * _source.Length];
    }

    /// Records the state of the game's moving bodies before frame <paramref name="frame"/>.
    public void Record(int frame)
    {
        for (var j = 0; j < _source.Length; j++)
        {
            var b = _source[j];
            var k = (frame * _source.Length + j) * Floats;
            var p = b.Position;
            var v = b.LinearVelocity;
            _state[k] = p.X;
            _state[k + 1] = p.Y;
            _state[k + 2] = b.Rotation;
            _state[k + 3] = v.X;
            _state[k + 4] = v.Y;
            _state[k + 5] = b.AngularVelocity;
            _awake[frame * _source.Length + j] = b.Awake;
            _enabled[frame * _source.Length + j] = b.Enabled;
        }
    }

    /// Puts the replica's moving bodies into the state recorded before frame <paramref name="frame"/>.
    public void Apply(int frame)
    {
        for (var j = 0; j < _copy.Length; j++)
        {
            var c = _copy[j];
            var i = frame * _copy.Length + j;
            var k = i * Floats;
            if (c.Enabled != _enabled[i]) c.Enabled = _enabled[i];
            var p = new AVec(_state[k], _state[k + 1]);
            var d = c.Position - p;
            if (MathF.Abs(d.X) > Drift || MathF.Abs(d.Y) > Drift || MathF.Abs(c.Rotation - _state[k + 2]) > Drift)
                c.SetTransform(ref p, _state[k + 2]);
            c.LinearVelocity = new AVec(_state[k + 3], _state[k + 4]);
            c.AngularVelocity = _state[k + 5];
            c.Awake = _awake[i];
        }
    }

    /// One step of the library's world, nothing else.
    public void Step(float dt) => _world.Step(dt, ref _iterations);
}
