using System.Text;
using System.Text.Json.Nodes;
using CsCheck;

namespace Tarvo.Fuzz;

/// <summary>Makes hostile inputs from good ones: a seed file, then a few edits driven by generated numbers, so the
/// generator can shrink a failing input back toward its seed and fewer edits.</summary>
/// <remarks>Edits work on the bytes (flip, overwrite, cut, repeat, insert a token, splice another seed) or, when the
/// seed is JSON, on its tree (a value replaced by a hostile one, a member dropped, an array element repeated, an
/// object or array nested deeper), which reaches the checks behind the parsing.</remarks>
public sealed class Mutator
{
    /// Values that break readers: wrong types, numbers beyond every range, empty and odd texts.
    private static readonly string[] JsonValues =
    [
        "null", "true", "false", "0", "-1", "1", "0.5", "-0.0", "1e39", "-1e39", "3.4e38", "1e-45", "1e308", "1e309",
        "2147483647", "2147483648", "-2147483649", "9999999999999999999999", "10000000", "\"\"", "\"NaN\"",
        "\"Infinity\"", "\"-Infinity\"", "\"1e39\"", "\"x:y\"", "\":\"", "\"../../x\"", "\"/\"", "\"\\u0000\"",
        "\"a/b/c\"", "\"\\uDFFD\"", "\"\\uD800x\"", "[]", "{}", "[null]", "[1e39, -1e39]", "[0, 0, 0, 0]", "{\"\": null}", "\"Menu\"", "\"Player\"",
        "[[[[[[[[[[]]]]]]]]]]", "\"" + new string('a', 300) + "\"",
    ];

    /// Fragments for byte edits: JSON punctuation, script tokens, numbers and command-line words.
    private static readonly string[] Tokens =
    [
        "{", "}", "[", "]", ",", ":", "\"", "\\", "\n", " ", "#", "\0", "\uFEFF", "\u00e9", "NaN", "-", "e9", "0", "1e39",
        "2147483648", "999999999", "tap:", "pointer:", "hover:", ">", "pad9:south", "pad0:", "touch10:1,1", "stick0:NaN,1",
        "stick0:1e39,-1e39", "pointer:1e30,1e30", "space", "escape", "--frames", "--scene", "--data", "--dump", "--input",
        "--screenshot", "--headless", "--validate", "--help", "--verbose", "--watch", "true", "null", "\"repeat\": 10000000",
    ];

    private readonly byte[][] _seeds;
    private readonly JsonNode?[] _trees;

    public Mutator(IReadOnlyList<byte[]> seeds)
    {
        if (seeds.Count == 0) throw new ArgumentException("a reader needs at least one seed", nameof(seeds));
        _seeds = [.. seeds];
        _trees = _seeds.Select(TryTree).ToArray();
    }

    /// Inputs: a seed and up to twelve edits, each three generated numbers.
    public Gen<byte[]> Inputs => Gen.Select(Gen.Int[0, _seeds.Length - 1], Gen.UInt.Array[0, 36], Mutate);

    /// The seed <paramref name="seed"/> after the edits that <paramref name="picks"/> describe.
    public byte[] Mutate(int seed, uint[] picks)
    {
        var data = new List<byte>(_seeds[seed]);
        for (var i = 0; i + 2 < picks.Length; i += 3)
        {
            var (kind, a, b) = (picks[i] % 12, picks[i + 1], picks[i + 2]);
            if (kind >= 8 && _trees[seed] is not null)
            {
                var text = Encoding.UTF8.GetString([.. data]);
                // A tree with repeated member names cannot be edited as a tree: it stays as it is.
                try { data = [.. EditTree(text, kind, a, b)]; }
                catch (Exception e) when (e is ArgumentException or InvalidOperationException) { }
                continue;
            }
            Edit(data, kind % 8, a, b);
        }
        return [.. data];
    }

    private void Edit(List<byte> data, uint kind, uint a, uint b)
    {
        var at = data.Count == 0 ? 0 : (int)(a % (uint)data.Count);
        switch (kind)
        {
            case 0 when data.Count > 0: data[at] ^= (byte)(1 << (int)(b % 8)); break;
            case 1 when data.Count > 0: data[at] = (byte)b; break;
            case 2: data.RemoveRange(at, Math.Min(data.Count - at, (int)(b % 64) + 1)); break;
            case 3:
                var len = Math.Min(data.Count - at, (int)(b % 64) + 1);
                var copy = data.GetRange(at, len);
                for (var n = (int)(b / 64 % 8); n >= 0; n--) data.InsertRange(at, copy);
                break;
            case 4 or 5: data.InsertRange(at, Encoding.UTF8.GetBytes(Tokens[b % (uint)Tokens.Length])); break;
            case 6:
                var other = _seeds[b % (uint)_seeds.Length];
                if (other.Length == 0) break;
                var from = (int)(b / 7 % (uint)other.Length);
                data.InsertRange(at, other.AsSpan(from, Math.Min(other.Length - from, 200)).ToArray());
                break;
            default: data.AddRange(Encoding.UTF8.GetBytes(Tokens[b % (uint)Tokens.Length])); break;
        }
    }

    private static byte[] EditTree(string text, uint kind, uint a, uint b)
    {
        JsonNode? root;
        try { root = JsonNode.Parse(text, documentOptions: new() { AllowTrailingCommas = true, CommentHandling = System.Text.Json.JsonCommentHandling.Skip }); }
        catch (System.Text.Json.JsonException) { return Encoding.UTF8.GetBytes(text); }
        if (root is null) return Encoding.UTF8.GetBytes(text);
        var nodes = new List<JsonNode>();
        Collect(root, nodes);
        var node = nodes[(int)(a % (uint)nodes.Count)];
        var value = JsonValues[b % (uint)JsonValues.Length];
        switch (kind)
        {
            case 8 or 9 when node.Parent is not null: Replace(node, JsonNode.Parse(value)); break;
            case 10 when node.Parent is JsonObject o: o.Remove(node.GetPropertyName()); break;
            case 10 when node.Parent is JsonArray arr:
                var times = (int)(b % 40) + 1;
                var index = arr.IndexOf(node);
                for (var n = 0; n < times; n++) arr.Insert(index, node.DeepClone());
                break;
            case 11 when node.Parent is not null: Replace(node, new JsonArray(node.DeepClone())); break;
            default: if (root is JsonObject top) top[$"k{b % 5}"] = JsonNode.Parse(value); break;
        }
        return Encoding.UTF8.GetBytes(root.ToJsonString());
    }

    private static void Replace(JsonNode node, JsonNode? with)
    {
        switch (node.Parent)
        {
            case JsonObject o: o[node.GetPropertyName()] = with; break;
            case JsonArray arr: arr[arr.IndexOf(node)] = with; break;
        }
    }

    private static void Collect(JsonNode node, List<JsonNode> into)
    {
        into.Add(node);
        switch (node)
        {
            case JsonObject o: foreach (var (_, v) in o) if (v is not null) Collect(v, into); break;
            case JsonArray arr: foreach (var v in arr) if (v is not null) Collect(v, into); break;
        }
    }

    private static JsonNode? TryTree(byte[] seed)
    {
        try { return JsonNode.Parse(seed, documentOptions: new() { AllowTrailingCommas = true, CommentHandling = System.Text.Json.JsonCommentHandling.Skip }); }
        catch (Exception e) when (e is System.Text.Json.JsonException or ArgumentException or InvalidOperationException) { return null; }
    }
}
