using System.Runtime.InteropServices;
using Tarvo.Engine.Core;

namespace Tarvo.Engine.Rendering;

/// Draws every visible sprite of the active scene through its main camera.
/// <remarks>The drawing components (sprites, tile grids, lines, other drawables) and the cameras are kept in scene order
/// in a list that follows the scene's tree (<see cref="KeptSceneList"/>); a frame walks that list and draws those that
/// take part. Each entry remembers whether it takes part: worked out when its tree joins the list, and again for each
/// drawable that the runtime reports starting or stopping (<see cref="ObjectLifecycle.DrawnChange"/>), so that a sprite
/// appearing costs a look at that sprite rather than at every drawable of the scene. The first camera that takes part
/// sets its view on the draw list first, so that each drawable can leave out what lies outside it. An object moved by
/// its body is drawn between the last two physics steps, and its children with it.</remarks>
public sealed class WorldDrawPass : KeptSceneList, IDrawPass
{
    private struct Entry
    {
        public IDrawable Drawable;
        public Component Component;
        public SceneObject Object, Root;
        // Whether the drawable takes part now.
        public bool Taking;
    }

    private readonly record struct CameraEntry(Camera Camera, SceneObject Root) : ITreeEntry;

    // Room for a busy scene from the start, so that things appearing in play do not make the lists grow.
    private readonly List<Entry> _drawables = new(512);
    private readonly List<CameraEntry> _cameras = new(8);

    private Camera? _camera;
    private readonly List<Component> _gone = new(16);
    // The list's revision and the count of drawn changes it has followed.
    private int _revision = -1;
    private long _followedChanges = -1;

    /// Drawables the list holds now, on or off (for tests).
    internal int Kept => _drawables.Count;

    /// Adds the world's sprites to the list.
    public void Run(GameRuntime runtime, DrawList draw)
    {
        var scene = runtime.ActiveScene;
        if (scene is null) return;
        Follow(runtime, scene);
        FollowChanges(runtime.Lifecycle, scene);
        var camera = _camera;
        if (camera is not null)
        {
            draw.Camera = camera.View;
            draw.ClearColor = camera.background;
        }
        else draw.Camera = new CameraView { X = 0, Y = 0, Scale = 300f };
        var entries = CollectionsMarshal.AsSpan(_drawables);
        for (var i = 0; i < entries.Length; i++)
        {
            ref var e = ref entries[i];
            if (!e.Taking) continue;
            var first = draw.Count;
            e.Drawable.AddTo(draw);
            if (draw.Count > first && LagOf(e.Object, out var lagX, out var lagY)) Shift(draw, first, lagX, lagY);
        }
    }

    // Brings each entry's taking part up to the drawn components that started or stopped since the last frame: each is
    // looked for from the end of the list, where copies that just appeared stand. With many, or more than are
    // remembered, every entry is asked again.
    private void FollowChanges(ObjectLifecycle lifecycle, Scene scene)
    {
        var now = lifecycle.DrawnChanges;
        var camera = _revision != Revision;
        _revision = Revision;
        if (now != _followedChanges)
        {
            var all = now - _followedChanges > MostFollowedOneByOne || lifecycle.DrawnChange(_followedChanges + 1) is null;
            for (var v = _followedChanges + 1; v <= now && !all; v++)
            {
                var c = lifecycle.DrawnChange(v);
                if (c is null) all = true;
                else if (c is Camera) camera = true;
                else if (!c.IsDestroyed && ReferenceEquals(c.Object.Scene, scene)) Refresh(c);
            }
            if (all)
            {
                var entries = CollectionsMarshal.AsSpan(_drawables);
                for (var i = 0; i < entries.Length; i++) entries[i].Taking = entries[i].Component.IsActiveAndEnabled;
                camera = true;
            }
            _followedChanges = now;
        }
        if (!camera) return;
        _camera = null;
        for (var i = 0; i < _cameras.Count && _camera is null; i++)
            if (_cameras[i].Camera.IsActiveAndEnabled) _camera = _cameras[i].Camera;
    }

    // Past this many drawn changes in a frame (a panel of sprites shown at once), every entry is asked instead.
    private const int MostFollowedOneByOne = 8;

    private void Refresh(Component c)
    {
        var entries = CollectionsMarshal.AsSpan(_drawables);
        for (var i = entries.Length - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(entries[i].Component, c)) continue;
            entries[i].Taking = c.IsActiveAndEnabled;
            return;
        }
    }

    // The nearest of the object and its ancestors that is drawn behind its transform decides.
    private static bool LagOf(SceneObject o, out float dx, out float dy)
    {
        for (var a = o; a is not null; a = a.Parent)
            if (a.TryDrawLag(out dx, out dy)) return dx != 0f || dy != 0f;
        dx = dy = 0f;
        return false;
    }

    private static void Shift(DrawList draw, int first, float dx, float dy)
    {
        for (var i = first; i < draw.Count; i++)
        {
            ref var c = ref draw.Added(i);
            if (c.Space != DrawSpace.World) continue;
            c.X += dx;
            c.Y += dy;
            c.X2 += dx;
            c.Y2 += dy;
        }
    }

    /// Empties the list.
    protected override void Clear()
    {
        _drawables.Clear();
        _cameras.Clear();
    }

    /// Adds the drawables and cameras of a top-level object's tree.
    protected override void AddTree(SceneObject root) => Walk(root, root);

    /// Takes out those of a top-level object's tree: its entries stand together, found from the end of the list, where
    /// the copies that come and go stand.
    protected override void RemoveTree(SceneObject root)
    {
        var entries = CollectionsMarshal.AsSpan(_drawables);
        var last = entries.Length - 1;
        while (last >= 0 && !ReferenceEquals(entries[last].Root, root)) last--;
        if (last >= 0)
        {
            var first = last;
            while (first > 0 && ReferenceEquals(entries[first - 1].Root, root)) first--;
            _drawables.RemoveRange(first, last - first + 1);
        }
        TakeOutTree(_cameras, root);
    }

    /// Takes out those of a destroyed object below the top level and of its descendants: found on the object's own
    /// small tree, then taken out of the list by reference.
    protected override bool RemoveInner(SceneObject gone)
    {
        _gone.Clear();
        Gone(gone);
        if (_gone.Count == 0) return true;
        var w = 0;
        for (var r = 0; r < _drawables.Count; r++)
        {
            var e = _drawables[r];
            if (IsGone(e.Component)) continue;
            if (w != r) _drawables[w] = e;
            w++;
        }
        _drawables.RemoveRange(w, _drawables.Count - w);
        w = 0;
        for (var r = 0; r < _cameras.Count; r++)
        {
            var e = _cameras[r];
            if (IsGone(e.Camera)) continue;
            if (w != r) _cameras[w] = e;
            w++;
        }
        _cameras.RemoveRange(w, _cameras.Count - w);
        _gone.Clear();
        return true;
    }

    private bool IsGone(Component c)
    {
        for (var i = 0; i < _gone.Count; i++)
            if (ReferenceEquals(_gone[i], c)) return true;
        return false;
    }

    // The drawables and cameras of a destroyed object's tree, into _gone.
    private void Gone(SceneObject o)
    {
        var comps = o.ComponentList;
        o.KnowKinds();
        for (var by = o.DrawnBy; by != 0; by &= by - 1)
        {
            var c = comps[System.Numerics.BitOperations.TrailingZeroCount(by)];
            if (c is IDrawable or Camera) _gone.Add(c);
        }
        for (var i = 64; i < comps.Count; i++)
            if (comps[i].TypeInfo.IsDrawn && comps[i] is IDrawable or Camera) _gone.Add(comps[i]);
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++) Gone(children[i]);
    }

    private void Walk(SceneObject o, SceneObject root)
    {
        var comps = o.ComponentList;
        // Most components draw nothing: the object knows the places of those that do.
        o.KnowKinds();
        for (var by = o.DrawnBy; by != 0; by &= by - 1) Add(comps[System.Numerics.BitOperations.TrailingZeroCount(by)], o, root);
        for (var i = 64; i < comps.Count; i++)
            if (comps[i].TypeInfo.IsDrawn) Add(comps[i], o, root);
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++) Walk(children[i], root);
    }

    private void Add(Component c, SceneObject o, SceneObject root)
    {
        if (c is IDrawable d)
            _drawables.Add(new Entry { Drawable = d, Component = c, Object = o, Root = root, Taking = c.IsActiveAndEnabled });
        else if (c is Camera cam) _cameras.Add(new CameraEntry(cam, root));
    }
}

/// A component that adds its own commands to the world's draw list.
public interface IDrawable : IDrawnComponent
{
    /// Adds the commands; those wholly outside the list's <see cref="DrawList.Camera"/> view may be left out.
    void AddTo(DrawList draw);
}
