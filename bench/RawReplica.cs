using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Tarvo.Bench;

/// A second physics-library world holding copies of the bodies and fixtures of the game's world, with none of the
/// game's layer around it: no object links, no event recording, no event delivery. Right before each of the game
/// world's library steps (<see cref="Record"/>), every body is recorded, static ones included since code may move them,
/// and bodies new since the last step get their copies. The replica later replays those steps, giving each copy the
/// recorded kind, velocities and wakefulness, and the recorded place wherever it differs (untimed), then stepping
/// (timed). A body the game's code placed since its last step (somewhere else than that step left it) is placed there
/// inside the timed part, right before the step, since a program on the bare library pays for that call too: it moves
/// the body's shapes in the broad phase and looks for their new contacts. Likewise a body the game's step drove to where
/// code put its object (a moving platform, a paddle, a walking enemy: given the velocity that reaches its object in one
/// step) is given that velocity inside the timed part. So it steps the same bodies, moved the same
/// way: a static body the game puts somewhere is put there in the replica too, a body the game moves by velocity is
/// moved by the same velocity. A body whose shapes the game takes off or puts back (a collider switched off and on, a
/// shape rebuilt) has its copy's shapes changed the same way before the same step, untimed, so the bare world never
/// steps shapes the game's world no longer has, nor misses new ones; a body the game removes from its world has its
/// copy removed from the bare one (a switched-off body stays, switched off, in both).
internal sealed class RawReplica
{
    private const int Floats = 6;

    /// How far (world units, or radians) a moving copy may drift from its recorded place before it is put back; small
    /// drifts are left alone, since putting a body somewhere makes the library look for its contacts anew. Static
    /// copies are put back on any change, as the game does with the static bodies it moves.
    private const float Drift = 0.01f;

    private const byte Awake = 1, Enabled = 2, Kinematic = 4, Static = 8, Removed = 16, Placed = 32, Driven = 64;

    private readonly World _game;
    // The bare worlds, each replaying the same recorded steps once (see Use); the one being replayed, with its copies of
    // the game's bodies and their shapes, and how far it has applied the changes of shapes.
    private readonly Bare[] _bare;
    private World _world;
    private List<Body> _copy;
    private List<List<(Fixture Source, Fixture Copy)>> _copyShapes;
    private int _using, _nextRefit;
    private readonly List<Body> _source = new();
    private readonly Dictionary<Body, int> _known = new(ReferenceEqualityComparer.Instance);
    // Per body: the game body's shapes as last recorded (and, in each bare world, the copy's shapes with the game shape
    // each stands for).
    private readonly List<Fixture[]> _sourceShapes = new();
    // Changes of a body's shapes, by the step before which they were seen.
    private readonly List<(int Step, int Body, Fixture[] Shapes)> _refits = new();
    private float[] _state = new float[1 << 16];
    private byte[] _flags = new byte[1 << 14];
    private int[] _start = new int[1 << 12];
    private int[] _count = new int[1 << 12];
    private int _used;
    private SolverIterations _iterations;
    // Per body: where the game's last library step left it (x, y, rotation), and whether it then took part.
    private float[] _after = new float[3 * 256];
    private bool[] _afterInPlay = new bool[256];
    // The copies to place, timed, before the step being replayed: those the game placed by code since its last step.
    private readonly List<(Body Copy, AVec Position, float Rotation)> _toPlace = new();
    // The copies to drive, timed, before the step being replayed: those the game's step gave the velocity that takes
    // them to where code put their objects.
    private readonly List<(Body Copy, AVec Velocity, float Angular)> _toDrive = new();

    private sealed class Bare(World world)
    {
        public readonly World World = world;
        public readonly List<Body> Copy = new();
        public readonly List<List<(Fixture Source, Fixture Copy)>> CopyShapes = new();
        public int NextRefit;
    }

    /// Starts an empty replica of <paramref name="game"/> in <paramref name="worlds"/> bare worlds, each of which can
    /// replay the recorded steps once; the bodies are copied into each as the recording meets them.
    public RawReplica(World game, int worlds = 1)
    {
        _game = game;
        _bare = new Bare[Math.Max(1, worlds)];
        for (var i = 0; i < _bare.Length; i++) _bare[i] = new Bare(new World(game.Gravity));
        _world = _bare[0].World;
        _copy = _bare[0].Copy;
        _copyShapes = _bare[0].CopyShapes;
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
    public int BodyCount => _source.Count;

    /// How many bare worlds replay the recorded steps.
    public int Worlds => _bare.Length;

    /// Makes bare world <paramref name="k"/> the one that <see cref="Apply"/> and <see cref="Step"/> replay.
    public void Use(int k)
    {
        _bare[_using].NextRefit = _nextRefit;
        _using = k;
        _world = _bare[k].World;
        _copy = _bare[k].Copy;
        _copyShapes = _bare[k].CopyShapes;
        _nextRefit = _bare[k].NextRefit;
    }

    /// Steps recorded so far.
    public int Recorded { get; private set; }

    /// Changes of a body's shapes recorded so far.
    public int Refits => _refits.Count;

    /// Records the state of every body of the game's world right before one of its steps.
    public void Record()
    {
        foreach (var b in _game.BodyList)
            if (!_known.ContainsKey(b)) Add(b);
        var n = _source.Count;
        for (var j = 0; j < n; j++)
        {
            var b = _source[j];
            if (b.World is null || SameShapes(b, _sourceShapes[j])) continue;
            var now = ShapesOf(b);
            _sourceShapes[j] = now;
            _refits.Add((Recorded, j, now));
        }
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
            // A body the game removed takes no part any more: its copy leaves the bare world too.
            var enabled = b.World is not null && b.Enabled;
            // A body in play at the last step and now somewhere else than that step left it was placed there by the
            // game's code (a static body moved, a seed carried along by its own code).
            var placed = enabled && j < _afterInPlay.Length && _afterInPlay[j] &&
                         (p.X != _after[3 * j] || p.Y != _after[3 * j + 1] || b.Rotation != _after[3 * j + 2]);
            // A body the game's step is driving to its object carries that velocity now (its correction, taken off
            // again after the step).
            var driven = enabled && b.Tag is Tarvo.Engine.Physics.BodyLink { Corrected: true };
            _flags[i] = (byte)((b.Awake ? Awake : 0) | (enabled ? Enabled : 0) | (b.World is null ? Removed : 0) |
                               (placed ? Placed : 0) | (driven ? Driven : 0) |
                               (b.BodyType == BodyType.Kinematic ? Kinematic : b.BodyType == BodyType.Static ? Static : 0));
        }
        _used += n;
        Recorded++;
    }

    /// Notes where the game's library step just left every body, to tell at the next step which ones its code placed.
    public void RecordAfter()
    {
        var n = _source.Count;
        if (_afterInPlay.Length < n)
        {
            Array.Resize(ref _afterInPlay, Math.Max(n, _afterInPlay.Length * 2));
            Array.Resize(ref _after, 3 * _afterInPlay.Length);
        }
        for (var j = 0; j < n; j++)
        {
            var b = _source[j];
            var p = b.Position;
            _after[3 * j] = p.X;
            _after[3 * j + 1] = p.Y;
            _after[3 * j + 2] = b.Rotation;
            _afterInPlay[j] = b.World is not null && b.Enabled;
        }
    }

    private static bool SameShapes(Body b, Fixture[] known)
    {
        var list = b.FixtureList;
        if (list.Count != known.Length) return false;
        for (var i = 0; i < known.Length; i++)
            if (!ReferenceEquals(list[i], known[i])) return false;
        return true;
    }

    private static Fixture[] ShapesOf(Body b)
    {
        var list = b.FixtureList;
        var a = new Fixture[list.Count];
        for (var i = 0; i < a.Length; i++) a[i] = list[i];
        return a;
    }

    private static Fixture CopyShape(Body c, Fixture f)
    {
        var cf = c.CreateFixture(f.Shape.Clone());
        cf.Friction = f.Friction;
        cf.Restitution = f.Restitution;
        cf.IsSensor = f.IsSensor;
        cf.CollisionCategories = f.CollisionCategories;
        cf.CollidesWith = f.CollidesWith;
        cf.CollisionGroup = f.CollisionGroup;
        return cf;
    }

    // Gives a copy the shapes its game body had at the step recorded: shapes taken off go, shapes added come.
    private void Refit(int j, Fixture[] shapes)
    {
        var c = _copy[j];
        var mine = _copyShapes[j];
        for (var i = mine.Count - 1; i >= 0; i--)
            if (Array.IndexOf(shapes, mine[i].Source) < 0)
            {
                c.Remove(mine[i].Copy);
                mine.RemoveAt(i);
            }
        foreach (var f in shapes)
        {
            var had = false;
            foreach (var (source, _) in mine) had |= ReferenceEquals(source, f);
            if (!had) mine.Add((f, CopyShape(c, f)));
        }
        if (c.BodyType == BodyType.Dynamic && c.FixtureList.Count > 0) c.Mass = _source[j].Mass;
    }

    private void Add(Body b)
    {
        var shapes = ShapesOf(b);
        _sourceShapes.Add(shapes);
        foreach (var bare in _bare) bare.Copy.Add(CopyBody(bare, b, shapes));
        _known[b] = _source.Count;
        _source.Add(b);
    }

    private static Body CopyBody(Bare bare, Body b, Fixture[] shapes)
    {
        var c = bare.World.CreateBody(b.Position, b.Rotation, b.BodyType);
        var mine = new List<(Fixture, Fixture)>();
        foreach (var f in shapes) mine.Add((f, CopyShape(c, f)));
        bare.CopyShapes.Add(mine);
        c.FixedRotation = b.FixedRotation;
        if (b.BodyType == BodyType.Dynamic && c.FixtureList.Count > 0) c.Mass = b.Mass;
        c.LinearDamping = b.LinearDamping;
        c.AngularDamping = b.AngularDamping;
        c.IgnoreGravity = b.IgnoreGravity;
        c.IsBullet = b.IsBullet;
        c.SleepingAllowed = b.SleepingAllowed;
        c.Enabled = false;
        return c;
    }

    /// Puts the copies into the state recorded before step <paramref name="step"/>.
    public void Apply(int step)
    {
        for (; _nextRefit < _refits.Count && _refits[_nextRefit].Step <= step; _nextRefit++)
            Refit(_refits[_nextRefit].Body, _refits[_nextRefit].Shapes);
        var n = _count[step];
        var first = _start[step];
        for (var j = 0; j < n; j++)
        {
            var c = _copy[j];
            var i = first + j;
            var k = i * Floats;
            var flags = _flags[i];
            if ((flags & Removed) != 0)
            {
                if (c.World is not null) _world.Remove(c);
                continue;
            }
            var enabled = (flags & Enabled) != 0;
            // A copy coming back into play is placed, as the game places a pooled copy's body it takes back: the library
            // looks for its contacts then, not only at the end of the next step.
            var rejoins = enabled && !c.Enabled;
            if (c.Enabled != enabled) c.Enabled = enabled;
            if (!enabled) continue;
            var type = (flags & Static) != 0 ? BodyType.Static : (flags & Kinematic) != 0 ? BodyType.Kinematic : BodyType.Dynamic;
            if (c.BodyType != type) c.BodyType = type;
            var p = new AVec(_state[k], _state[k + 1]);
            if ((flags & Placed) != 0) _toPlace.Add((c, p, _state[k + 2]));
            else
            {
                var d = c.Position - p;
                var limit = type == BodyType.Static ? 0f : Drift;
                if (rejoins || MathF.Abs(d.X) > limit || MathF.Abs(d.Y) > limit || MathF.Abs(c.Rotation - _state[k + 2]) > limit)
                    c.SetTransform(ref p, _state[k + 2]);
            }
            if (type == BodyType.Static) continue;
            if ((flags & Driven) != 0) _toDrive.Add((c, new AVec(_state[k + 3], _state[k + 4]), _state[k + 5]));
            else
            {
                c.LinearVelocity = new AVec(_state[k + 3], _state[k + 4]);
                c.AngularVelocity = _state[k + 5];
            }
            c.Awake = (flags & Awake) != 0;
        }
    }

    /// <summary>Places the copies the game placed by code before this step and drives those its step drove, then takes
    /// one step of the library's world: what a program on the bare library does to move those bodies and step, and
    /// nothing else.</summary>
    public void Step(float dt)
    {
        for (var i = 0; i < _toPlace.Count; i++)
        {
            var (copy, position, rotation) = _toPlace[i];
            copy.SetTransform(ref position, rotation);
        }
        _toPlace.Clear();
        for (var i = 0; i < _toDrive.Count; i++)
        {
            var (copy, velocity, angular) = _toDrive[i];
            copy.LinearVelocity = velocity;
            copy.AngularVelocity = angular;
        }
        _toDrive.Clear();
        _world.Step(dt, ref _iterations);
    }
}
