/*
 * Turns the JSON text of one animation file into controllers that an Animator can play, with the
 * sprites already looked up in the texture library. Load settles the list of names and calls Build
 * once for each; Build reads the states first, because transitions and the default refer to them
 * by name. Mistakes in the content are added to the shared error list and reading mostly goes on,
 * so one pass can report several. Build gives up its controller if that list grew while it worked.
 */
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
    /// <summary>
    /// Returns the controllers that built without error, possibly none. A bad root or "variants"
    /// value ends the load with an empty list, while a sprite missing for one variant drops only
    /// that variant. An empty "variants" list gives an empty result with no message.
    /// </summary>
    public static List<AnimatorController> Load(string file, string baseName, string json, TextureLibrary textures, ContentErrors errors)
    {
        var result = new List<AnimatorController>();
        if (!SceneParser.TryParse(file, json, errors, out var root)) return result;
        if (root.ValueKind != JsonValueKind.Object)
        {
            errors.Add(file, null, null, null, $"expected an object with \"states\", found {Show(root)}");
            return result;
        }
        // Without "variants" the base name is the only entry, so it also replaces "{sheet}" in
        // frame names.
        var variants = new[] { baseName };
        if (root.TryGetProperty("variants", out var v))
        {
            if (TextList(v) is { } names) variants = names;
            else
            {
                errors.Add(file, null, null, "variants", $"expected a list of sheet names, found {Show(v)}");
                return result;
            }
        }
        foreach (var variant in variants)
        {
            // The same JSON is read again for each variant because the sprites differ, so a
            // mistake in a shared value such as "fps" is reported once per variant.
            var c = Build(file, variant, root, textures, errors);
            if (c is not null) result.Add(c);
        }
        return result;
    }

    private static AnimatorController? Build(string file, string name, JsonElement root, TextureLibrary textures, ContentErrors errors)
    {
        // Taken before any reading, so that messages left by earlier files or variants do not
        // count against this one.
        var before = errors.Messages.Count;
        var states = new Dictionary<string, AnimationState>(StringComparer.Ordinal);
        if (!root.TryGetProperty("states", out var stateList) || stateList.ValueKind != JsonValueKind.Array)
        {
            errors.Add(file, null, null, "states", "expected a list of states");
            return null;
        }
        foreach (var s in stateList.EnumerateArray())
        {
            if (s.ValueKind != JsonValueKind.Object)
            {
                errors.Add(file, null, null, "states", $"expected a state object, found {Show(s)}");
                continue;
            }
            if (!TryText(s, "name", "", out var stateName)) errors.Add(file, "state ?", null, "name", $"expected a text, found {Show(s.GetProperty("name"))}");
            var frames = new List<Sprite>();
            // The && pairs bind before the ||: the first rejects a value that is neither text nor
            // list, the second a list holding something other than texts. When "frames" is absent,
            // f is Undefined, passes both tests and is caught by the frame count below.
            if (s.TryGetProperty("frames", out var f) && f.ValueKind is not (JsonValueKind.String or JsonValueKind.Array) || f.ValueKind == JsonValueKind.Array && TextList(f) is null)
                errors.Add(file, $"state {stateName}", null, "frames", $"expected a list of sprite names or one \"sheet:clip/first..last\", found {Show(f)}");
            else if (f.ValueKind != JsonValueKind.Undefined)
                foreach (var spriteName in Expand(f, name))
                {
                    var sprite = textures.FindSprite(spriteName);
                    if (sprite is null) errors.Add(file, $"state {stateName}", null, "frames", $"there is no sprite '{spriteName}'");
                    else frames.Add(sprite);
                }
            if (frames.Count == 0) errors.Add(file, $"state {stateName}", null, "frames", "a state needs at least one frame");
            var fps = 10f;
            if (s.TryGetProperty("fps", out var fp))
            {
                // The range test also turns away an infinite rate; after an error fps stays at 10
                // so that reading can go on.
                if (fp.ValueKind == JsonValueKind.Number && fp.GetDouble() is var rate && rate > 0 && rate <= 1000) fps = (float)rate;
                else errors.Add(file, $"state {stateName}", null, "fps", $"expected frames a second above 0 and at most 1000, found {Show(fp)}");
            }
            var loop = true;
            if (s.TryGetProperty("loop", out var l))
            {
                if (l.ValueKind is JsonValueKind.True or JsonValueKind.False) loop = l.ValueKind == JsonValueKind.True;
                else errors.Add(file, $"state {stateName}", null, "loop", $"expected true or false, found {Show(l)}");
            }
            // Stored even when the state had errors, so transitions naming it do not add a
            // misleading "no such state". A later state with the same name replaces the earlier
            // one.
            states[stateName] = new AnimationState { Name = stateName, Frames = frames.ToArray(), Fps = fps, Loop = loop };
        }
        var transitions = new List<AnimationTransition>();
        // An absent "transitions" leaves tl Undefined, which matches neither branch and gives an
        // empty list.
        if (root.TryGetProperty("transitions", out var tl) && tl.ValueKind != JsonValueKind.Array)
            errors.Add(file, null, null, "transitions", $"expected a list of transitions, found {Show(tl)}");
        else if (tl.ValueKind == JsonValueKind.Array)
            foreach (var t in tl.EnumerateArray())
            {
                if (t.ValueKind != JsonValueKind.Object)
                {
                    errors.Add(file, null, null, "transitions", $"expected a transition object, found {Show(t)}");
                    continue;
                }
                if (!TryText(t, "from", "any", out var from) || !TryText(t, "to", "", out var to))
                {
                    errors.Add(file, "transition", null, "from/to", "expected state names as texts");
                    continue;
                }
                if (!states.TryGetValue(to, out var toState)) { errors.Add(file, $"transition {from} -> {to}", null, "to", "no such state"); continue; }
                AnimationState? fromState = null;
                // "any" leaves fromState null, which the Animator takes as every source; a state
                // that is itself named "any" cannot be singled out here.
                if (from != "any" && !states.TryGetValue(from, out fromState)) { errors.Add(file, $"transition {from} -> {to}", null, "from", "no such state"); continue; }
                // With no conditions the transition always matches, so without "atEnd" it is taken
                // on the first frame its source allows.
                var conditions = new List<(string, bool)>();
                if (t.TryGetProperty("when", out var w) && w.ValueKind != JsonValueKind.Object)
                    errors.Add(file, $"transition {from} -> {to}", null, "when", $"expected {{ \"Parameter\": true or false }}, found {Show(w)}");
                else if (w.ValueKind == JsonValueKind.Object)
                    foreach (var p in w.EnumerateObject())
                    {
                        if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) conditions.Add((p.Name, p.Value.ValueKind == JsonValueKind.True));
                        else errors.Add(file, $"transition {from} -> {to}", null, "when", $"\"{p.Name}\": expected true or false, found {Show(p.Value)}");
                    }
                var atEnd = false;
                // The Animator skips an "atEnd" transition while the current state loops, so it
                // only has effect from a state with "loop" false.
                if (t.TryGetProperty("atEnd", out var ae))
                {
                    if (ae.ValueKind is JsonValueKind.True or JsonValueKind.False) atEnd = ae.ValueKind == JsonValueKind.True;
                    else errors.Add(file, $"transition {from} -> {to}", null, "atEnd", $"expected true or false, found {Show(ae)}");
                }
                // File order is kept, since the Animator takes the first transition that applies.
                transitions.Add(new AnimationTransition { From = fromState, To = toState, Conditions = conditions.ToArray(), AtEnd = atEnd });
            }
        AnimationState? def = null;
        if (!TryText(root, "default", "", out var defaultName)) errors.Add(file, null, null, "default", $"expected a state name, found {Show(root.GetProperty("default"))}");
        else if (!states.TryGetValue(defaultName, out def)) errors.Add(file, null, null, "default", $"no state '{defaultName}'");
        var parameters = Array.Empty<string>();
        if (root.TryGetProperty("parameters", out var ps))
        {
            if (TextList(ps) is { } list) parameters = list;
            else errors.Add(file, null, null, "parameters", $"expected a list of parameter names, found {Show(ps)}");
        }
        // One new message is enough to drop the controller, so a half-read one is never returned.
        if (errors.Messages.Count != before || def is null) return null;
        return new AnimatorController { Name = name, States = states, Default = def, Transitions = transitions.ToArray(), Parameters = parameters };
    }

    // Longest "first..last" range of frames one state may name.
    private const int MaxRangeFrames = 1000;

    // A text property, or the fallback when absent; false when present but not a text.
    private static bool TryText(JsonElement o, string key, string fallback, out string text)
    {
        // Set before the checks, so a caller that reports a wrong type and carries on still has a
        // usable text.
        text = fallback;
        if (!o.TryGetProperty(key, out var v)) return true;
        if (v.ValueKind != JsonValueKind.String) return false;
        text = v.GetString()!;
        return true;
    }

    // A list of texts, or null when the value is anything else.
    private static string[]? TextList(JsonElement v)
    {
        // An empty array gives an empty list, not null, so callers must treat the two differently.
        if (v.ValueKind != JsonValueKind.Array) return null;
        var list = new string[v.GetArrayLength()];
        var i = 0;
        foreach (var x in v.EnumerateArray())
        {
            if (x.ValueKind != JsonValueKind.String) return null;
            list[i++] = x.GetString()!;
        }
        return list;
    }

    private static string Show(JsonElement v)
    {
        // Undefined is tested first because GetRawText throws on it.
        var text = v.ValueKind == JsonValueKind.Undefined ? "nothing" : v.GetRawText();
        // Cuts to 40 characters in all: 37 of the text and three dots.
        return text.Length <= 40 ? text : text[..37] + "...";
    }

    /// <summary>
    /// Expects a text or a list of texts, which Build has checked before calling.
    /// </summary>
    private static IEnumerable<string> Expand(JsonElement frames, string variant)
    {
        if (frames.ValueKind == JsonValueKind.Array)
        {
            foreach (var f in frames.EnumerateArray()) yield return f.GetString()!.Replace("{sheet}", variant);
            yield break;
        }
        var text = frames.GetString()!.Replace("{sheet}", variant);
        var dots = text.LastIndexOf("..", StringComparison.Ordinal);
        var slash = text.LastIndexOf('/');
        // "rana:idle/0..3" splits into first 0 and last 3. Subtracting as long matters:
        // -2000000000..2000000000 would wrap to a negative int and pass the limit.
        if (dots > slash && slash >= 0 && int.TryParse(text[(slash + 1)..dots], out var first) && int.TryParse(text[(dots + 2)..], out var last) &&
            (long)last - first <= MaxRangeFrames)
        {
            // Both ends are included, giving "rana:idle/0" to "rana:idle/3". A reversed range such
            // as 3..0 yields nothing, and Build then reports a state without frames.
            for (var i = first; i <= last; i++) yield return text[..(slash + 1)] + i;
            yield break;
        }
        // Whatever is not an accepted range is taken whole as one sprite name, so a malformed or
        // overlong range shows up as an unknown sprite.
        yield return text;
    }
}
