/*
 * Turns a folder of JSON level descriptions into binary level files. Build takes the descriptions
 * one at a time: Parse reads the text into a node tree, FillCounts adds absent counts to that
 * tree, and only then is it deserialized, so the record already holds them when Write serializes
 * it. No state is kept between descriptions. The first bad description ends the run with an
 * exception, leaving the files written before it in place.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using NS_Level;
using Utility;

namespace Tools.Levels;

/// <summary>
/// A level description is the level data record written as JSON: the fields of <see cref="LevelDataInfo"/> and its
/// records by name, enumerations by name or number. A list's count may be left out: it is then the length of the
/// list given. Each "name.json" becomes "LocalConfig/SubLevelData/name.bytes".
/// </summary>
public static class LevelFiles
{
    public const string OutFolder = "LocalConfig/SubLevelData";

    /// <summary>
    /// IncludeFields is needed because the serializer otherwise reads properties only and would
    /// skip the record's public fields.
    /// </summary>
    static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    public static LevelDataInfo Parse(string json)
    {
        // The node parser takes its own options, so comments and trailing commas must be allowed
        // here as well. A top-level array or a bare null fails the cast and throws.
        var node = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })
                   as JsonObject ?? throw new InvalidDataException("a level description is one JSON object");
        FillCounts(node, typeof(LevelDataInfo));
        return node.Deserialize<LevelDataInfo>(Options) ?? throw new InvalidDataException("empty level description");
    }

    public static byte[] Write(LevelDataInfo info)
    {
        var ms = new MemoryStream();
        NrbfWriter.Write(ms, info);
        return ms.ToArray();
    }

    /// <summary>Writes every description of <paramref name="levels"/> under <paramref name="outRoot"/>; the files written.</summary>
    public static List<string> Build(string levels, string outRoot)
    {
        var written = new List<string>();
        var dir = Path.Combine(outRoot, OutFolder);
        foreach (var src in Directory.GetFiles(levels, "*.json").OrderBy(f => f, StringComparer.Ordinal))
        {
            LevelDataInfo info;
            try
            {
                info = Parse(File.ReadAllText(src));
            }
            catch (Exception e) when (e is JsonException or InvalidDataException)
            {
                // Rethrown as InvalidDataException with the file name, since the command line's
                // handler does not catch JsonException.
                throw new InvalidDataException(Path.GetFileName(src) + ": " + e.Message, e);
            }
            Directory.CreateDirectory(dir);
            var target = Path.Combine(dir, Path.GetFileNameWithoutExtension(src) + ".bytes");
            var bytes = Write(info);
            // A target that already holds the same bytes is left untouched, yet still appears in
            // the returned list.
            if (!File.Exists(target) || !File.ReadAllBytes(target).AsSpan().SequenceEqual(bytes))
            {
                var tmp = target + ".tmp";
                File.WriteAllBytes(tmp, bytes);
                File.Move(tmp, target, overwrite: true);
            }
            written.Add(target);
        }
        return written;
    }

    // a count field comes right before its array
    static void FillCounts(JsonObject node, Type type)
    {
        // GetFields promises no order, so sorting by metadata token restores declaration order,
        // which the look at fields[i - 1] depends on.
        var fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(f => f.MetadataToken).ToArray();
        for (int i = 0; i < fields.Length; i++)
        {
            var f = fields[i];
            if (!node.TryGetPropertyValue(f.Name, out var value) || value == null) continue;
            if (f.FieldType.IsArray && value is JsonArray items)
            {
                var element = f.FieldType.GetElementType()!;
                foreach (var item in items)
                    if (item is JsonObject o) FillCounts(o, element);
                // With an int field "itemCount" declared just before the array "items", three
                // items and no "itemCount" key give itemCount = 3. A count that is present stays
                // as written, even if it disagrees with the list.
                if (i > 0 && fields[i - 1].FieldType == typeof(int) && fields[i - 1].Name.EndsWith("Count", StringComparison.Ordinal)
                    && !node.ContainsKey(fields[i - 1].Name))
                    node[fields[i - 1].Name] = items.Count;
            }
            else if (value is JsonObject o && !f.FieldType.IsPrimitive)
            {
                FillCounts(o, f.FieldType);
            }
        }
    }
}
