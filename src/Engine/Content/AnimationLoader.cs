using System.Text.Json;
using Tarvo.Engine.Animation;
using Tarvo.Engine.Rendering;

namespace Tarvo.Engine.Content;

/// <summary>Reads animation files into state machines.</summary>
/// <remarks>
/// <c>{ "variants": ["rana", ...], "parameters": ["Run", ...], "default": "Idle",
/// "states": [ { "name": "Idle", "frames": "{sheet}:idle/0..3", "fps": 10, "loop": true } ],
/// "transitions": [ { "from": "Idle" or "any", "to": "Run", "when": { "Run": true }, "atEnd": false } ] }</c>.
/// Frames are a list of sprite names or one "sheet:clip/first..last" range. With "variants", one machine is made per
/// variant, named after it, with "{sheet}" replaced by the variant; without, the machine takes the file's name.
/// </remarks>
internal static class AnimationLoader
{
    public static List<AnimatorController> Load(string file, string baseName, string json, TextureLibrary textures, ContentErrors errors)
    {
        var result = new List<AnimatorController>();
        if (!SceneParser.TryParse(file, json, errors, out var root)) return result;
        var variants = root.TryGetProperty("variants", out var v) && v.ValueKind == JsonValueKind.Array
            ? v.EnumerateArray().Select(x => x.GetString() ?? "").ToArray()
            : new[] { baseName };
        foreach (var variant in variants)
        {
            var c = Build(file, variant, root, textures, errors);
            if (c is not null) result.Add(c);
        }
        return result;
    }

    private static AnimatorController? Build(string file, string name, JsonElement root, TextureLibrary textures, ContentErrors errors)
    {
        var before = errors.Messages.Count;
        var states = new Dictionary<string, AnimationState>(StringComparer.Ordinal);
        if (!root.TryGetProperty("states", out var stateList) || stateList.ValueKind != JsonValueKind.Array)
        {
            errors.Add(file, null, null, "states", "expected a list of states");
            return null;
        }
        foreach (var s in stateList.EnumerateArray())
        {
            var stateName = s.TryGetProperty("name", out var n) ? n.GetString() ?? "" : "";
            var frames = new List<Sprite>();
            if (s.TryGetProperty("frames", out var f))
                foreach (var spriteName in Expand(f, name))
                {
                    var sprite = textures.FindSprite(spriteName);
                    if (sprite is null) errors.Add(file, $"state {stateName}", null, "frames", $"there is no sprite '{spriteName}'");
                    else frames.Add(sprite);
                }
            if (frames.Count == 0) errors.Add(file, $"state {stateName}", null, "frames", "a state needs at least one frame");
            var fps = s.TryGetProperty("fps", out var fp) && fp.ValueKind == JsonValueKind.Number ? (float)fp.GetDouble() : 10f;
            var loop = !s.TryGetProperty("loop", out var l) || l.ValueKind != JsonValueKind.False;
            states[stateName] = new AnimationState { Name = stateName, Frames = frames.ToArray(), Fps = fps, Loop = loop };
        }
        var transitions = new List<AnimationTransition>();
        if (root.TryGetProperty("transitions", out var tl) && tl.ValueKind == JsonValueKind.Array)
            foreach (var t in tl.EnumerateArray())
            {
                var from = t.TryGetProperty("from", out var fr) ? fr.GetString() ?? "any" : "any";
                var to = t.TryGetProperty("to", out var tt) ? tt.GetString() ?? "" : "";
                if (!states.TryGetValue(to, out var toState)) { errors.Add(file, $"transition {from} -> {to}", null, "to", "no such state"); continue; }
                AnimationState? fromState = null;
                if (from != "any" && !states.TryGetValue(from, out fromState)) { errors.Add(file, $"transition {from} -> {to}", null, "from", "no such state"); continue; }
                var conditions = new List<(string, bool)>();
                if (t.TryGetProperty("when", out var w) && w.ValueKind == JsonValueKind.Object)
                    foreach (var p in w.EnumerateObject()) conditions.Add((p.Name, p.Value.ValueKind == JsonValueKind.True));
                var atEnd = t.TryGetProperty("atEnd", out var ae) && ae.ValueKind == JsonValueKind.True;
                transitions.Add(new AnimationTransition { From = fromState, To = toState, Conditions = conditions.ToArray(), AtEnd = atEnd });
            }
        var defaultName = root.TryGetProperty("default", out var d) ? d.GetString() ?? "" : "";
        if (!states.TryGetValue(defaultName, out var def)) errors.Add(file, null, null, "default", $"no state '{defaultName}'");
        var parameters = root.TryGetProperty("parameters", out var ps) && ps.ValueKind == JsonValueKind.Array
            ? ps.EnumerateArray().Select(x => x.GetString() ?? "").ToArray() : Array.Empty<string>();
        if (errors.Messages.Count != before || def is null) return null;
        return new AnimatorController { Name = name, States = states, Default = def, Transitions = transitions.ToArray(), Parameters = parameters };
    }

    private static IEnumerable<string> Expand(JsonElement frames, string variant)
    {
        if (frames.ValueKind == JsonValueKind.Array)
        {
            foreach (var f in frames.EnumerateArray()) yield return (f.GetString() ?? "").Replace("{sheet}", variant);
            yield break;
        }
        var text = (frames.GetString() ?? "").Replace("{sheet}", variant);
        var dots = text.LastIndexOf("..", StringComparison.Ordinal);
        var slash = text.LastIndexOf('/');
        if (dots > slash && slash >= 0 && int.TryParse(text[(slash + 1)..dots], out var first) && int.TryParse(text[(dots + 2)..], out var last))
        {
            for (var i = first; i <= last; i++) yield return text[..(slash + 1)] + i;
            yield break;
        }
        yield return text;
    }
}
