using System.Text.Json;

namespace Tarvo.Engine.Content;

public sealed partial class ContentLibrary
{
    private readonly Dictionary<string, int[]> _sceneImages = new(StringComparer.Ordinal);

    /// <summary>The images a scene's files name, by number: the sheets of every sprite and animation its objects and
    /// the templates it places or copies later name, so that the host can put them on the graphics card when the scene
    /// loads rather than in the middle of play. A picture chosen by code at play time is not among them (the host
    /// uploads it the first time it is drawn). Empty for a scene that does not exist.</summary>
    public IReadOnlyList<int> ImagesOf(string scene)
    {
        if (_sceneImages.TryGetValue(scene, out var known)) return known;
        var ids = new SortedSet<int>();
        if (TryScene(scene, out var plan))
        {
            var templates = new HashSet<string>(StringComparer.Ordinal);
            foreach (var root in plan.Roots) Collect(root, ids, templates);
        }
        return _sceneImages[scene] = ids.ToArray();
    }

    private void Collect(ObjectPlan o, SortedSet<int> ids, HashSet<string> templates)
    {
        if (o.FromTemplate is { } t) CollectTemplate(t, ids, templates);
        foreach (var c in o.Components)
            foreach (var (_, value) in c.Values) Collect(value, ids, templates);
        foreach (var child in o.Children) Collect(child, ids, templates);
    }

    private void CollectTemplate(string name, SortedSet<int> ids, HashSet<string> templates)
    {
        if (templates.Add(name) && TryTemplate(name, out var t)) Collect(t.Plan, ids, templates);
    }

    // Every text of a value (lists and records walked through) that names a sprite, an animation or a template.
    private void Collect(JsonElement value, SortedSet<int> ids, HashSet<string> templates)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.String:
                string text;
                try { text = value.GetString()!; }
                catch (InvalidOperationException) { break; }
                if (Textures.FindSprite(text) is { } sprite) ids.Add(sprite.TextureId);
                else if (_animations.TryGetValue(text, out var animation))
                {
                    foreach (var state in animation.States.Values)
                        foreach (var frame in state.Frames) ids.Add(frame.TextureId);
                }
                else if (text.StartsWith("template:", StringComparison.Ordinal)) CollectTemplate(text["template:".Length..], ids, templates);
                break;
            case JsonValueKind.Array:
                foreach (var item in value.EnumerateArray()) Collect(item, ids, templates);
                break;
            case JsonValueKind.Object:
                foreach (var p in value.EnumerateObject()) Collect(p.Value, ids, templates);
                break;
        }
    }
}
