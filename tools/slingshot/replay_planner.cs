#:project ../../src/Game/Game.csproj
#:property PublishAot=false
// Writes the slingshot game's replay: a whole match in which player 1 shoots with the mouse (launcher 1) and player 2
// with the cursor of pad 2 (launcher 2) at every target while it waits at a point of its path.
// Run from tools/slingshot:  dotnet run replay_planner.cs -- ../../tests/Game.Tests/Replays/Tirachinas.input
// It plays the match once without input to learn when each target reaches each point, finds for every such point a
// pull that hits a target standing there (trying angles of a full pull, on a fresh copy of the scene each time, and
// keeping the middle of the widest run of hits), then times each shot so that the bird arrives a second into the
// target's wait, and checks the whole replay before writing it.
using System.Globalization;
using System.Numerics;
using System.Text;
using Tarvo.Engine.Core;
using Tarvo.Engine.Logging;
using Tarvo.Engine.Runtime;
using Tarvo.Engine.Storage;

var output = args[0];
var content = TarvoGame.LoadContent(Path.GetFullPath(Path.Combine("..", "..", "src", "Game", "Content")));
foreach (var m in content.Errors.Messages) Console.WriteLine("CONTENT " + m);
var PadStart = new Vector2(1080f, 562f); // where the scene starts player 2's cursor
string N(float v) => MathF.Round(v, 1).ToString("0.#", CultureInfo.InvariantCulture);

HeadlessDriver Fresh()
{
    var log = new Log();
    var d = new HeadlessDriver(TarvoGame.CreateRuntime(content, PreferenceStore.InMemory(log), log));
    d.Runtime.Scenes.LoadNow("Tirachinas");
    return d;
}
SceneObject Find(HeadlessDriver d, string path) => d.Runtime.ActiveScene!.Find(path) ?? throw new Exception("no " + path);
Vector2 Screen(Vector2 w) => new(640f + w.X * 100f, 400f - w.Y * 100f);
Vector2 World(SceneObject o) => new(o.Position.X, o.Position.Y);
PajaroManager Manager(HeadlessDriver d) => Find(d, "PajaroManager").GetComponent<PajaroManager>()!;

// Where player 1's mouse presses launcher 1's resting bird (it hangs a little below its anchor); player 2's pad cursor
// starts on launcher 2's bird, where the scene puts it, and comes back there after every shot.
Vector2 PressAt(HeadlessDriver d, int launcher) => Screen(World(Find(d, $"Juego/Lanzador{launcher}/Gancho"))) + new Vector2(0f, 6f);
const float PadPixelsPerFrame = 800f / 60f; // the scene's pad cursor speed at full stick, per frame
const int PadPull = 15;
string S(float v) => MathF.Round(v, 4).ToString("0.####", CultureInfo.InvariantCulture);

// One shot as pieces (first frame from the shot's start, frames, token for the frames a..b of the piece, note), and
// the frame, from the shot's start, at which the bird is let go.
(List<(int Start, int Count, Func<int, int, string> Token)> Pieces, int Release) Shot(int launcher, Vector2 press, Vector2 pull)
{
    if (launcher == 1)
    {
        string Mouse(Vector2 u, Vector2 v) => u == v ? $"pointer:{N(u.X)},{N(u.Y)}" : $"pointer:{N(u.X)},{N(u.Y)}>{N(v.X)},{N(v.Y)}";
        return (new()
        {
            (0, 1, (_, _) => Mouse(press, press)),
            (1, 6, (a, b) => Mouse(Vector2.Lerp(press, pull, a / 5f), Vector2.Lerp(press, pull, b / 5f))),
            (7, 3, (_, _) => Mouse(pull, pull)),
        }, 10);
    }
    // The pad's left stick carries the cursor from the bird to the pull in PadPull frames, south held; then the button
    // goes up, and the stick brings the cursor back in as many frames.
    var stick = (pull - press) / (PadPixelsPerFrame * PadPull);
    return (new()
    {
        (0, 1, (_, _) => "pad1:south"),
        (1, PadPull, (_, _) => $"pad1:south stick1:{S(stick.X)},{S(stick.Y)}"),
        (1 + PadPull, 3, (_, _) => "pad1:south"),
        (4 + PadPull, 1, (_, _) => "stick1:0,0"),
        (5 + PadPull, PadPull, (_, _) => $"stick1:{S(-stick.X)},{S(-stick.Y)}"),
    }, 4 + PadPull);
}

// Script text for shots placed at their first frames, cut wherever any piece starts or ends.
string Script(List<(int At, List<(int Start, int Count, Func<int, int, string> Token)> Pieces, string Note)> shots, int total)
{
    var all = shots.SelectMany(s => s.Pieces.Select((p, i) => (Start: s.At + p.Start, p.Count, p.Token, Note: i == 0 ? s.Note : ""))).ToList();
    var cuts = new SortedSet<int> { 0, total };
    foreach (var p in all) { cuts.Add(p.Start); cuts.Add(p.Start + p.Count); }
    var sb = new StringBuilder();
    var list = cuts.ToList();
    for (var c = 0; c + 1 < list.Count; c++)
    {
        int a = list[c], b = list[c + 1];
        var inside = all.Where(p => p.Start <= a && b <= p.Start + p.Count).ToList();
        var tokens = inside.Select(p => p.Token(a - p.Start, b - 1 - p.Start)).ToList();
        var note = string.Join("; ", inside.Where(p => p.Start == a && p.Note != "").Select(p => p.Note));
        sb.Append(b - a).Append(tokens.Count > 0 ? " " + string.Join(' ', tokens) : "").Append(note != "" ? "   # " + note : "").Append('\n');
    }
    return sb.ToString();
}

// 1. When does each target reach each point of its path (frames run when it first stands on it)?
var arrivals = new List<(int Target, Vector2 At, int Frame, bool Last)>();
int matchEnd;
{
    var d = Fresh();
    var targets = Enumerable.Range(1, 5).Select(i => Find(d, $"Juego/Objetivos/Objetivo{i}").GetComponent<PajaroEnemigo>()!).ToArray();
    var final = Find(d, "PanelFinal");
    var at = new SceneObject?[5];
    while (!final.ActiveSelf)
    {
        d.Run(1);
        for (var t = 0; t < 5; t++)
        {
            var o = targets[t].Object;
            SceneObject? here = null;
            if (o.ActiveInHierarchy)
                foreach (var s in targets[t].moveSpots)
                    if (Vector3.Distance(s.Position, o.Position) < 1e-4f) here = s;
            if (here is not null && here != at[t]) arrivals.Add((t + 1, World(here), d.Frames, here == targets[t].moveSpots[^1]));
            at[t] = here;
        }
    }
    matchEnd = d.Frames;
    Console.WriteLine($"# the match without input ends at frame {matchEnd} ({matchEnd / 60f:F1} s); {arrivals.Count} stops");
}

// 2. A pull that hits a target standing at a point, and the frames from letting go to the hit.
var cache = new Dictionary<(int, Vector2), (Vector2 Pull, int Flight)?>();
(Vector2 Pull, int Flight)? Aim(int launcher, Vector2 point)
{
    if (cache.TryGetValue((launcher, point), out var known)) return known;
    var hits = new List<(float Angle, Vector2 Pull, int Flight)>();
    for (var deg = 182f; deg <= 268f; deg += 1.5f)
    {
        var a = (launcher == 1 ? deg : 540f - deg) * MathF.PI / 180f;
        var d = Fresh();
        var target = Find(d, "Juego/Objetivos/Objetivo1").GetComponent<PajaroEnemigo>()!;
        var spot = d.Runtime.Lifecycle.CreateObject("Aqui");
        spot.Position = new Vector3(point, 0f);
        target.moveSpots = new[] { spot };
        target.startWaitTime = 1000f;
        target.Object.Position = spot.Position;
        d.Run(1);
        Manager(d).JugarYa();
        d.Run(60);
        var press = launcher == 1 ? PressAt(d, 1) : PadStart;
        // a full pull (2 units), kept on the screen as a real mouse or cursor is
        var pull = press + new Vector2(MathF.Cos(a), -MathF.Sin(a)) * 200f;
        pull = new Vector2(Math.Clamp(MathF.Round(pull.X, 1), 0f, 1280f), Math.Clamp(MathF.Round(pull.Y, 1), 0f, 800f));
        var shot = Shot(launcher, press, pull);
        d.Play(Script(new() { (0, shot.Pieces, "") }, shot.Release + 1));
        var m = Manager(d);
        for (var f = 1; f <= 150; f++)
        {
            d.Run(1);
            if (m.point1 + m.point2 > 0) { hits.Add((deg, pull, f + 1)); break; }
        }
    }
    (Vector2, int)? best = null;
    // the widest run of neighbouring angles that hit: its middle is the safest aim
    var runStart = 0;
    var bestLength = 0;
    for (var i = 0; i < hits.Count; i++)
    {
        if (i > 0 && hits[i].Angle - hits[i - 1].Angle > 1.6f) runStart = i;
        if (i - runStart + 1 > bestLength) { bestLength = i - runStart + 1; var mid = hits[(runStart + i) / 2]; best = (mid.Pull, mid.Flight); }
    }
    cache[(launcher, point)] = best;
    Console.WriteLine($"# launcher {launcher} at ({point.X}, {point.Y}): {hits.Count} hitting angles" + (best is { } b ? $", pull to {b.Item1}, {b.Item2} frames" : ""));
    return best;
}

// 3. Shots: each launcher, when its bird is up and settled, aims to arrive a second into the target's wait.
var planned = new List<(int At, List<(int Start, int Count, Func<int, int, string> Token)> Pieces, string Note)>();
var ready = new Dictionary<int, int> { [1] = 330, [2] = 330 };
var shots = 0;
var probe = Fresh();
foreach (var (t, point, frame, last) in arrivals)
{
    foreach (var launcher in new[] { 1, 2 })
    {
        if (Aim(launcher, point) is not { } aim) continue;
        var shot = Shot(launcher, launcher == 1 ? PressAt(probe, 1) : PadStart, aim.Pull);
        var release = frame + 60 - aim.Flight;
        var start = release - shot.Release;
        if (start < ready[launcher]) start = ready[launcher];
        release = start + shot.Release;
        if (release + aim.Flight > frame + 110) continue;
        var who = launcher == 1 ? "player 1 (mouse)" : "player 2 (pad 2)";
        planned.Add((start, shot.Pieces, $"target {t}: {who} shoots at ({point.X}, {point.Y})"));
        // the next bird comes 3.15 s after letting go; the pad's cursor must also be back
        ready[launcher] = Math.Max(release + (int)MathF.Ceiling(3.15f * 60f) + 45, start + shot.Pieces.Max(p => p.Start + p.Count));
        shots++;
    }
}
var total = matchEnd + 60;
var script = "# The slingshot game from its countdown to its final panel: player 1 shoots from the left launcher with the mouse,\n" +
             "# player 2 from the right one with the cursor of pad 2 (left stick, south button), each at the target while it\n" +
             "# waits at a point of its path. Written by tools/slingshot/replay_planner.cs.\n" + Script(planned, total);

// 4. The whole replay, checked.
{
    var d = Fresh();
    d.Play(script);
    var m = Manager(d);
    var final = Find(d, "PanelFinal");
    Console.WriteLine($"# {shots} shots; hits {m.point1} to {m.point2}; final panel {(final.ActiveSelf ? "shown" : "NOT shown")}");
    if (!final.ActiveSelf) return 1;
}
File.WriteAllText(output, script);
return 0;
