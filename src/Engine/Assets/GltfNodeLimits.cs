using System.Buffers.Binary;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Limits on a glTF file's node tree, checked on its JSON before the glTF library reads it: the library's own
/// checks grow with the number of nodes times their depth, so a long chain of nodes would hold the loader for
/// seconds. Models and scenes stay far inside both limits.
/// </summary>
public static class GltfNodeLimits
{
    public const int MaxNodes = 16384;
    public const int MaxDepth = 256;

    const uint GlbMagic = 0x46546C67; // "glTF"
    const uint JsonChunk = 0x4E4F534A; // "JSON"

    /// <summary>Throws a <see cref="ContentException"/> naming <paramref name="label"/> when the file's JSON is not
    /// UTF-8 or holds more nodes or a deeper tree than the limits. A file whose header or JSON cannot be found is left to the
    /// library, which reports it.</summary>
    public static void Check(byte[] data, bool glb, string label)
    {
        ReadOnlySpan<byte> json = data;
        if (glb)
        {
            if (data.Length < 20 || BinaryPrimitives.ReadUInt32LittleEndian(data) != GlbMagic) return;
            uint length = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(12));
            if (BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(16)) != JsonChunk || length > (uint)(data.Length - 20)) return;
            json = data.AsSpan(20, (int)length);
        }
        else if (json.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) json = json[3..];
        // the JSON reader checks a text's UTF-8 only when the library reads it, and fails with another error then
        if (!System.Text.Unicode.Utf8.IsValid(json)) throw new ContentException($"{label}: not a readable glTF model: the JSON is not UTF-8");
        List<int[]> children;
        bool badAccessor;
        try
        {
            children = ReadChildren(json, out badAccessor);
        }
        catch (JsonException e)
        {
            throw new ContentException($"{label}: not a readable glTF model: {e.Message}");
        }
        // the library has no reader for other number kinds and fails with an error not its own
        if (badAccessor)
            throw new ContentException($"{label}: not a readable glTF model: an accessor without a component type glTF defines");
        if (children.Count > MaxNodes)
            throw new ContentException($"{label}: {children.Count} nodes, more than the {MaxNodes} a model may hold");
        int depth = Depth(children);
        if (depth > MaxDepth)
            throw new ContentException($"{label}: nodes nested {depth} deep, deeper than the {MaxDepth} a model may hold");
    }

    // the component types glTF defines: signed and unsigned bytes and shorts, unsigned ints, floats
    static bool KnownComponentType(int t) => t is 5120 or 5121 or 5122 or 5123 or 5125 or 5126;

    // each node's child indices, read without building a document of the whole file, and whether an accessor
    // lacks a component type glTF defines
    static List<int[]> ReadChildren(ReadOnlySpan<byte> json, out bool badAccessor)
    {
        badAccessor = false;
        var nodes = new List<int[]>();
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = 256, CommentHandling = JsonCommentHandling.Skip });
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return nodes;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            bool isNodes = reader.ValueTextEquals("nodes");
            bool isAccessors = reader.ValueTextEquals("accessors");
            reader.Read();
            if (isAccessors && reader.TokenType == JsonTokenType.StartArray)
            {
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    if (reader.TokenType != JsonTokenType.StartObject)
                    {
                        reader.Skip();
                        continue;
                    }
                    bool known = false;
                    while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                    {
                        bool isType = reader.ValueTextEquals("componentType");
                        reader.Read();
                        if (isType && reader.TokenType == JsonTokenType.Number) known = reader.TryGetInt32(out int t) && KnownComponentType(t);
                        else reader.Skip();
                    }
                    badAccessor |= !known;
                }
                continue;
            }
            if (!isNodes || reader.TokenType != JsonTokenType.StartArray)
            {
                reader.Skip();
                continue;
            }
            var list = new List<int>();
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                if (reader.TokenType != JsonTokenType.StartObject)
                {
                    reader.Skip();
                    nodes.Add([]);
                    continue;
                }
                list.Clear();
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    bool isChildren = reader.ValueTextEquals("children");
                    reader.Read();
                    if (!isChildren || reader.TokenType != JsonTokenType.StartArray)
                    {
                        reader.Skip();
                        continue;
                    }
                    while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                    {
                        if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int child)) list.Add(child);
                        else reader.Skip();
                    }
                }
                nodes.Add(list.ToArray());
                if (nodes.Count > MaxNodes) return nodes;
            }
        }
        return nodes;
    }

    /// <summary>The deepest chain of parent to child links, walked with a stack of its own. Each node is entered
    /// once, so shared children and cycles (which the library refuses) cannot make the walk run on.</summary>
    static int Depth(List<int[]> children)
    {
        var isChild = new bool[children.Count];
        foreach (var list in children)
            foreach (int c in list)
                if ((uint)c < (uint)children.Count) isChild[c] = true;
        var seen = new bool[children.Count];
        var todo = new Stack<(int node, int depth)>();
        int deepest = 0;
        for (int root = 0; root < children.Count; root++)
        {
            if (isChild[root]) continue;
            todo.Push((root, 1));
            while (todo.Count > 0)
            {
                var (n, d) = todo.Pop();
                if (seen[n]) continue;
                seen[n] = true;
                if (d > deepest) deepest = d;
                if (deepest > MaxDepth) return deepest;
                foreach (int c in children[n])
                    if ((uint)c < (uint)children.Count && !seen[c]) todo.Push((c, d + 1));
            }
        }
        return deepest;
    }
}
