using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using CsCheck;

namespace Brinewatch.Fuzz;

/// <summary>
/// Generated damage to a file that was good: byte edits (flips, cuts, repeated or lost stretches, text a
/// reader chokes on) and edits of its JSON tree (values pushed to extremes or to the wrong type, lists
/// emptied or repeated, keys renamed or dropped). An edit is a few small numbers applied to the file, so
/// CsCheck shrinks a failure to the fewest and smallest edits.
/// </summary>
internal static class Mutations
{
    /// <summary>Text that breaks readers: huge and odd numbers, deep nesting, broken UTF-8, stray marks.</summary>
    private static readonly byte[][] Splices =
    [
        "1e999"u8.ToArray(), "-1e999"u8.ToArray(), "99999999999999999999999999"u8.ToArray(), "-2147483649"u8.ToArray(),
        "NaN"u8.ToArray(), "\"NaN\""u8.ToArray(), "Infinity"u8.ToArray(), "null"u8.ToArray(), "0.0000000000000000000000001"u8.ToArray(),
        Encoding.ASCII.GetBytes(new string('[', 5000)), Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("{\"a\":", 300))),
        [0xC0, 0x80], [0xFF, 0xFE], [0xED, 0xA0, 0x80], [0xF4, 0x90, 0x80, 0x80], [0xE2, 0x82], [0xEF, 0xBB, 0xBF], [0x00],
        "\"\\uD800\""u8.ToArray(), "\"\\u0000\""u8.ToArray(), ","u8.ToArray(), "}"u8.ToArray(), "]"u8.ToArray(), ":"u8.ToArray(),
        "\""u8.ToArray(), "/*"u8.ToArray(), "\\"u8.ToArray(),
    ];

    /// <summary>One byte edit: what, where, how much, with what.</summary>
    public readonly record struct ByteEdit(int Kind, int Where, int Length, int With);

    /// <summary>One tree edit: which node (in document order), what, with what.</summary>
    public readonly record struct TreeEdit(int Node, int Kind, int With);

    public static readonly Gen<ByteEdit[]> ByteEdits =
        Gen.Select(Gen.Int[0, 6], Gen.Int[0, int.MaxValue], Gen.Int[0, 4096], Gen.Int[0, int.MaxValue],
            (k, w, l, v) => new ByteEdit(k, w, l, v)).Array[1, 4];

    public static readonly Gen<TreeEdit[]> TreeEdits =
        Gen.Select(Gen.Int[0, int.MaxValue], Gen.Int[0, 16], Gen.Int[0, int.MaxValue],
            (n, k, v) => new TreeEdit(n, k, v)).Array[1, 5];

    /// <summary>Bytes with no relation to any good file, short and long.</summary>
    public static readonly Gen<byte[]> RandomBytes = Gen.Byte.Array[0, 3000];

    public static byte[] Apply(byte[] original, ByteEdit[] edits)
    {
        var bytes = new List<byte>(original);
        foreach (var e in edits)
        {
            int at = bytes.Count == 0 ? 0 : e.Where % (bytes.Count + 1);
            int length = Math.Min(e.Length, bytes.Count - at);
            switch (e.Kind)
            {
                case 0: // flip some bits of a byte
                    if (bytes.Count > 0) bytes[at % bytes.Count] ^= (byte)(1 + e.With % 255);
                    break;
                case 1: // cut the file short
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
                case 2: // repeat a stretch right after itself
                    bytes.InsertRange(at + length, bytes.GetRange(at, length));
                    break;
                case 3: // lose a stretch
                    bytes.RemoveRange(at, length);
                    break;
                case 4: // put in text a reader chokes on
                    bytes.InsertRange(at, Splices[e.With % Splices.Length]);
                    break;
                case 5: // overwrite with text a reader chokes on
                    var splice = Splices[e.With % Splices.Length];
                    bytes.RemoveRange(at, Math.Min(splice.Length, bytes.Count - at));
                    bytes.InsertRange(at, splice);
                    break;
                default: // noise
                    var noise = new byte[Math.Min(length + 1, 64)];
                    new Random(e.With).NextBytes(noise);
                    bytes.InsertRange(at, noise);
                    break;
            }
        }
        return bytes.ToArray();
    }

    // Deep enough for the nesting the edits make; the readers under test decide what is too deep.
    private static readonly JsonSerializerOptions WriteOptions = new()
    {
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        MaxDepth = 2048,
    };

    /// <summary>The JSON text edited as a tree; text that is not JSON comes back as it was.</summary>
    public static string Apply(string json, TreeEdit[] edits)
    {
        JsonNode? root;
        try { root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { MaxDepth = 512 }); }
        catch (JsonException) { return json; }
        if (root is null) return json;

        foreach (var e in edits)
        {
            if (root is null) break;
            var nodes = new List<JsonNode>();
            Collect(root, nodes);
            var node = nodes[e.Node % nodes.Count];
            if (node == root)
            {
                if (e.Kind == 16) root = Replacement(e.With, node);
                continue;
            }
            Edit(node, e.Kind, e.With);
        }
        return root?.ToJsonString(WriteOptions) ?? "null";
    }

    private static void Collect(JsonNode node, List<JsonNode> nodes)
    {
        nodes.Add(node);
        switch (node)
        {
            case JsonObject o:
                foreach (var (_, child) in o) if (child is not null) Collect(child, nodes);
                break;
            case JsonArray a:
                foreach (var child in a) if (child is not null) Collect(child, nodes);
                break;
        }
    }

    private static void Edit(JsonNode node, int kind, int with)
    {
        switch (kind)
        {
            case <= 4: // a value pushed to an extreme or to another type
                Replace(node, Replacement(with, node));
                break;
            case 5 when node is JsonArray a: // emptied
                a.Clear();
                break;
            case 6 when node is JsonArray a && a.Count > 0: // multiplied, within the bounds of a sane file
                var copies = a.Select(x => x?.DeepClone()).ToList();
                int times = 1 + with % 4;
                for (int t = 0; t < times && a.Count < 400; t++) foreach (var c in copies) a.Add(c?.DeepClone());
                break;
            case 7 when node is JsonArray a && a.Count > 0: // one element lost
                a.RemoveAt(with % a.Count);
                break;
            case 8 or 9 when node is JsonObject o && o.Count > 0: // a key renamed
                var key = o.ElementAt(with % o.Count).Key;
                var value = o[key];
                o.Remove(key);
                o[kind == 8 ? key.ToLowerInvariant() + "x" : key.ToUpperInvariant()] = value;
                break;
            case 10 when node is JsonObject o && o.Count > 0: // a key dropped
                o.Remove(o.ElementAt(with % o.Count).Key);
                break;
            case 11 when node is JsonObject o: // a key nobody reads
                o["Unknown" + (with % 7)] = with % 2 == 0 ? 1 : new JsonArray();
                break;
            case 12: // deep nesting where a value was
                JsonNode deep = JsonValue.Create(1);
                for (int d = 0; d < 1 + with % 200; d++) deep = with % 3 == 0 ? new JsonObject { ["a"] = deep } : new JsonArray(deep);
                Replace(node, deep);
                break;
            case 13 when node.Parent is JsonArray p: // the element next to it repeated over it
                Replace(node, p[(p.IndexOf(node) + 1) % p.Count]?.DeepClone());
                break;
            default:
                Replace(node, Replacement(with, node));
                break;
        }
    }

    private static JsonNode? Replacement(int with, JsonNode node) => (with % 26) switch
    {
        0 => JsonValue.Create(double.MaxValue),
        1 => JsonValue.Create(-double.MaxValue),
        2 => JsonValue.Create(0),
        3 => JsonValue.Create(-1),
        4 => JsonValue.Create(int.MaxValue),
        5 => JsonValue.Create(int.MinValue),
        6 => JsonValue.Create(long.MaxValue),
        7 => JsonValue.Create(1e-320),
        8 => JsonValue.Create(2147483648L),
        9 => JsonValue.Create(0.5),
        10 => JsonValue.Create("NaN"),
        11 => JsonValue.Create("Infinity"),
        12 => JsonValue.Create(""),
        13 => null,
        14 => JsonValue.Create(true),
        15 => new JsonObject(),
        16 => new JsonArray(),
        17 => JsonValue.Create(new string('W', 1 + with % 20000)),
        18 => JsonValue.Create("\uD800"),
        19 => JsonValue.Create("\0\n\"\\"),
        20 => JsonValue.Create(1e300),
        21 => JsonValue.Create(-0.0),
        22 => JsonValue.Create(node.ToJsonString()), // the value written as text
        23 => JsonValue.Create(float.MaxValue * 10.0),
        24 => new JsonArray(JsonValue.Create(1), JsonValue.Create("x"), null),
        _ => JsonValue.Create(with),
    };

    private static void Replace(JsonNode node, JsonNode? by)
    {
        if (by is not null && by.Parent is not null) by = by.DeepClone();
        switch (node.Parent)
        {
            case JsonObject o:
                o[node.GetPropertyName()] = by;
                break;
            case JsonArray a:
                a[a.IndexOf(node)] = by;
                break;
        }
    }
}
