#:project ../../src/Game/Game.csproj
#:property PublishAot=false
#:property JsonSerializerIsReflectionEnabledByDefault=true
// Writes a level's replay from a plan of waypoints by trying short inputs headless and keeping the first that works.
// Run from tools/levels:  dotnet run replay_planner.cs -- Nivel2 plans/Nivel2.plan ../../tests/Game.Tests/Replays/Nivel2.input
// Plan lines: walk X | walkl X (hold right / left until x passes X), jump X0 X1 Y | jumpl ... (find a jump, with or
// without the air jump, that lands standing at height Y between X0 and X1), fall X, raw FRAMES [KEYS] (as in an input
// script), wait FRAMES [KEYS] (the same, printing where the player is), waitfor OBJECT X [Y [KEYS]] (wait until an
// object is there), hurt on|off (allow losing lives), run X | runl X (walk there, jumping over whatever would cost a
// heart on the way), stomp ENEMY [KEYS] (find a wait and a jump that lands on the
// enemy until it is beaten, holding KEYS in the air, losing no life), touch (plan with the touch controller: the run
// keys tilt the on-screen joystick, space and e press its buttons), end (wait for the next scene and list the fruit left).
using System.Globalization;
using System.Text;
using Tarvo.Engine.Core;
using Tarvo.Engine.Runtime;
using Tarvo.Engine.Logging;
using Tarvo.Engine.Storage;
using Tarvo.Engine.Physics;

var scene = args[0];
var planLines = File.ReadAllLines(args[1]);
var content = TarvoGame.LoadContent(Path.GetFullPath(Path.Combine("..", "..", "src", "Game", "Content")));
foreach (var m in content.Errors.Messages) Console.WriteLine("CONTENT " + m);
var steps = new List<string>();
var allowHurt = false;
var touch = planLines.Any(l => l.Split('#')[0].Trim() == "touch");
var baseLife = 3;
string F(float v) => v.ToString("0.00", CultureInfo.InvariantCulture);

// Plays the steps so far from the level's start; returns the driver after them, ready to play on.
HeadlessDriver Sim(List<string> s)
{
    var log = new Log();
    var driver = new HeadlessDriver(TarvoGame.CreateRuntime(content, PreferenceStore.InMemory(log), log));
    if (touch) GameControls.Of(driver.Runtime).Touch = true;
    driver.Runtime.Scenes.LoadNow(scene);
    driver.Play(string.Join("\n", s));
    return driver;
}
string[] Keys(string keys) => keys.Split(' ', StringSplitOptions.RemoveEmptyEntries);
SceneObject? P(GameRuntime rt) => rt.ActiveScene?.Find("Player");
int Life(GameRuntime rt) => P(rt)?.GetComponent<PlayerRespawn>()?.Life ?? -1;
bool Stable(GameRuntime rt) { var rb = P(rt)?.GetComponent<RigidBody>(); return CheckGround.isGrounded && rb is not null && MathF.Abs(rb.Velocity.Y) < 0.05f; }
int Fruits(GameRuntime rt) => rt.ActiveScene?.Find("Fruits")?.ChildCount ?? -1;

// Extends a candidate until the player is stable on the ground (at most max frames), returns the frames needed or -1.
int Settle(List<string> cand, string hold, int max, Func<GameRuntime, bool> ok)
{
    var d = Sim(cand);
    var rt = d.Runtime;
    var life = baseLife;
    if (Life(rt) < life && !allowHurt) return -1;
    d.Hold(Keys(hold));
    for (var f = 0; f < max; f++)
    {
        d.Run();
        if (rt.Scenes.LoadPending) return -1;
        if (Life(rt) < life && !allowHurt) return -1;
        if (f > 3 && Stable(rt) && ok(rt)) return f + 1;
    }
    return -1;
}
var lineNo = 0;
foreach (var raw in planLines)
{
    lineNo++;
    var line = raw.Split('#')[0].Trim();
    if (line.Length == 0) continue;
    var t = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
    var dir = t[0].EndsWith("l") && t[0] != "wall" && t[0] != "fall" ? "a" : "d";
    var cmd = t[0].TrimEnd('l');
    if (t[0] == "fall" || t[0] == "wall") cmd = t[0];
    if (cmd == "raw") { steps.Add(string.Join(' ', t.Skip(1))); Console.WriteLine($"# {line}"); continue; }
    if (cmd == "hurt") { allowHurt = t[1] == "on"; continue; }
    if (t[0] == "touch") continue;
    if (cmd == "run")
    {
        // Walks to X like "walk", but when something would cost a heart on the way, jumps over it: it tries jumps
        // starting a little earlier and keeps the one that gets furthest unhurt.
        var x = float.Parse(t[1], CultureInfo.InvariantCulture);
        var seq = new List<string>();
        var startLife = Life(Sim(steps).Runtime);
        (int Frames, bool Hurt, bool Arrived) Go(List<string> pre, int limit)
        {
            var d = Sim(steps.Concat(pre).ToList());
            var rt = d.Runtime;
            var life = startLife;
            d.Hold(Keys(dir));
            for (var n = 0; n < limit; n++)
            {
                var p = P(rt);
                if (p is null || rt.Scenes.LoadPending) return (n, true, false);
                if (Life(rt) < life) return (n, true, false);
                if (dir == "d" ? p.Position.X >= x : p.Position.X <= x) return (n, false, true);
                d.Run();
            }
            return (limit, false, false);
        }
        var fixes = 0;
        var ok = false;
        while (fixes++ < 12)
        {
            var (n, hurt, arrived) = Go(seq, 2000);
            if (arrived && !hurt) { if (n > 0) seq.Add($"{n} {dir}"); ok = true; break; }
            if (!hurt) break;
            List<string>? best = null;
            var bestReach = n;
            foreach (var k in Enumerable.Range(2, 30).Select(v => v * 2))
            foreach (var hold in new[] { 14, 8, 4 })
            foreach (var stand in new[] { 0, 1 })
            {
                if (n - k < 0) continue;
                var cand = new List<string>(seq);
                if (n - k > 0) cand.Add($"{n - k} {dir}");
                cand.Add(stand == 0 ? $"{hold} {dir} space" : $"{hold} space");
                var (m, h2, a2) = Go(cand, 2000);
                var reach = (n - k) + hold + m;
                if ((!h2 && a2) || reach > bestReach + 30) { if (reach > bestReach || (!h2 && a2)) { bestReach = (!h2 && a2) ? int.MaxValue : reach; best = cand; } }
                if (bestReach == int.MaxValue) break;
            }
            if (best is null) break;
            seq = best;
        }
        if (!ok) { Console.WriteLine($"# {line} -> NOT FOUND"); break; }
        steps.AddRange(seq);
        var rt4 = Sim(steps).Runtime;
        var p4 = P(rt4)!.Position;
        Console.WriteLine($"# {line} -> at ({F(p4.X)},{F(p4.Y)}) life {Life(rt4)} fruits {Fruits(rt4)}");
        continue;
    }
    if (t[0] == "stomp")
    {
        var name = t[1];
        var air = t.Length > 2 ? string.Join(' ', t.Skip(2)) : "";
        List<string>? found = null;
        var start = Sim(steps).Runtime;
        baseLife = Life(start);
        foreach (var pre in new[] { "", "d", "a" })
        {
            foreach (var w in Enumerable.Range(0, 40).Select(v => v * 2))
            {
                foreach (var airJump in new[] { -1, 10 })
                foreach (var hold in new[] { 14, 8, 5, 2 })
                foreach (var k in new[] { 0, 6, 12, 18, 24, 32, 40 })
                {
                    if (found is not null) break;
                    var c = new List<string>(steps);
                    if (w > 0) c.Add($"{w} {pre}");
                    c.Add($"{hold} {dir} space");
                    if (airJump > 0) c.Add($"{airJump} {dir}");
                    if (airJump > 0) c.Add($"8 {dir} space");
                    if (k > 0) c.Add($"{k} {dir}");
                    var d = Sim(c);
                    var rt = d.Runtime;
                    d.Hold(Keys(air));
                    var n = 0;
                    var ok = false;
                    for (; n < 240; n++)
                    {
                        d.Run();
                        if (rt.Scenes.LoadPending || Life(rt) < baseLife) break;
                        var enemy = rt.ActiveScene!.Find(name);
                        if ((enemy is null || enemy.IsDestroyed) && Stable(rt)) { ok = true; break; }
                    }
                    if (ok) { c.Add($"{n + 1} {air}"); found = c; }
                }
                if (found is not null) break;
            }
            if (found is not null) break;
        }
        if (found is null) { Console.WriteLine($"# {line} -> NOT FOUND"); break; }
        steps = found;
        var rt3 = Sim(steps).Runtime;
        var p3 = P(rt3)!.Position;
        Console.WriteLine($"# {line} -> at ({F(p3.X)},{F(p3.Y)}) life {Life(rt3)} fruits {Fruits(rt3)}");
        continue;
    }
    if (cmd == "walk" || cmd == "fall")
    {
        var x = float.Parse(t[1], CultureInfo.InvariantCulture);
        var d = Sim(steps);
        var rt = d.Runtime;
        var n = 0;
        d.Hold(Keys(t.Length > 2 ? t[2] : dir));
        while (n < 2000)
        {
            if (P(rt) is null) { Console.WriteLine($"# player gone in {rt.Scenes.ActiveName}"); break; }
            var px = P(rt)!.Position.X;
            if (dir == "d" ? px >= x : px <= x) break;
            d.Run(); n++;
        }
        if (n > 0) steps.Add($"{n} {(t.Length > 2 ? t[2] : dir)}");
        var p = P(rt)?.Position ?? default;
        Console.WriteLine($"# {line} -> {n} frames, at ({F(p.X)},{F(p.Y)}) life {Life(rt)} fruits {Fruits(rt)}");
        continue;
    }
    if (cmd == "jump")
    {
        var x0 = float.Parse(t[1], CultureInfo.InvariantCulture);
        var x1 = float.Parse(t[2], CultureInfo.InvariantCulture);
        var y = float.Parse(t[3], CultureInfo.InvariantCulture);
        var extraKeys = t.Length > 4 ? " " + t[4] : "";
        bool Ok(GameRuntime r) { var p = P(r)!.Position; return p.X >= x0 && p.X <= x1 && MathF.Abs(p.Y - y) < 0.06f; }
        List<string>? best = null;
        baseLife = Life(Sim(steps).Runtime);
        foreach (var air in new[] { -1, 8, 10, 12, 14, 16, 6, 18, 20, 4 })
        {
            foreach (var w in Enumerable.Range(0, 41).Concat(Enumerable.Range(1, 30).Select(v => -v)))
            {
                foreach (var hold in new[] { 14, 8, 5 })
                {
                    var c = new List<string>(steps);
                    if (best is not null) break;
                    if (w > 0) c.Add($"{w} {dir}");
                    if (w < 0) c.Add($"{-w} {(dir == "d" ? "a" : "d")}");
                    c.Add($"{hold} {dir} space{extraKeys}");
                    if (air >= 0)
                    {
                        var gap = Math.Max(1, air);
                        c.Add($"{gap} {dir}");
                        c.Add($"10 {dir} space");
                    }
                    var settle = Settle(c, dir, 150, Ok);
                    if (settle > 0) { c.Add($"{settle} {dir}"); best = c; break; }
                }
            }
            if (best is not null) break;
        }
        if (best is null) { Console.WriteLine($"# {line} -> NOT FOUND"); break; }
        steps = best;
        var rt2 = Sim(steps).Runtime;
        var p2 = P(rt2)!.Position;
        Console.WriteLine($"# {line} -> at ({F(p2.X)},{F(p2.Y)}) life {Life(rt2)} fruits {Fruits(rt2)}");
        continue;
    }
    if (cmd == "wait")
    {
        steps.Add($"{t[1]}" + (t.Length > 2 ? " " + string.Join(' ', t.Skip(2)) : ""));
        var rt = Sim(steps).Runtime;
        var p = P(rt)!.Position;
        Console.WriteLine($"# {line} -> at ({F(p.X)},{F(p.Y)}) life {Life(rt)} fruits {Fruits(rt)} parent {P(rt)!.Parent?.Name}");
        continue;
    }
    if (cmd == "waitfor")
    {
        var name = t[1]; var wx = float.Parse(t[2], CultureInfo.InvariantCulture); var wy = t.Length > 3 ? float.Parse(t[3], CultureInfo.InvariantCulture) : float.NaN;
        var keys = t.Length > 4 ? string.Join(' ', t.Skip(4)) : "";
        var d = Sim(steps);
        var rt = d.Runtime;
        var n = 0;
        d.Hold(Keys(keys));
        while (n < 3000)
        {
            var o = rt.ActiveScene!.Find(name)!.Position;
            if (MathF.Abs(o.X - wx) < 0.03f && (float.IsNaN(wy) || MathF.Abs(o.Y - wy) < 0.03f)) break;
            d.Run(); n++;
        }
        if (n > 0) steps.Add($"{n} {keys}");
        var p = P(rt)!.Position;
        Console.WriteLine($"# {line} -> {n} frames, at ({F(p.X)},{F(p.Y)}) life {Life(rt)} fruits {Fruits(rt)} parent {P(rt)!.Parent?.Name}");
        continue;
    }
    if (cmd == "end")
    {
        var d = Sim(steps);
        var rt = d.Runtime;
        var start = rt.Scenes.ActiveName;
        var n = 0;
        while (n < 600 && rt.Scenes.ActiveName == start) { d.Run(); n++; }
        Console.WriteLine($"# end: fruits {Fruits(rt)} scene {rt.Scenes.ActiveName} after {n} idle frames");
        if (rt.Scenes.ActiveName == start)
        {
            var fr = rt.ActiveScene!.Find("Fruits");
            for (var i = 0; fr is not null && i < fr.ChildCount; i++) Console.WriteLine($"#   left {fr.GetChild(i).Name} ({F(fr.GetChild(i).Position.X)},{F(fr.GetChild(i).Position.Y)})");
        }
        continue;
    }
    Console.WriteLine($"# unknown: {line}");
}
File.WriteAllText(args[2], string.Join("\n", steps) + "\n");
