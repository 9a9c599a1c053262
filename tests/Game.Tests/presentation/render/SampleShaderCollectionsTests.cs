using System.Text.Json;
using Fixtures;
using Xunit;

namespace Game.Tests.presentation.render;

/// <summary>
/// A collection registers the shaders it lists as it defines them: a listed shader that the shader list defines
/// too must agree with it, or the collection's definition (a wrong program, queue or mode) is the one drawn with.
/// </summary>
public sealed class SampleShaderCollectionsTests
{
    static Dictionary<string, JsonElement> Shaders(string file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        return doc.RootElement.GetProperty("shaders").EnumerateArray()
            .ToDictionary(s => s.GetProperty("name").GetString()!, s => s.Clone());
    }

    static string? Field(JsonElement s, string name) => s.TryGetProperty(name, out var v) ? v.ToString() : null;

    [Fact]
    public void Every_shader_a_sample_collection_lists_is_defined_as_the_shader_list_defines_it()
    {
        var defined = Shaders(Path.Combine(RepoPaths.Content, "shaders", "game.shaders"));
        var wrong = new List<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(RepoPaths.Content, "shadervariantcollections"), "*.shaders"))
            foreach (var (name, listed) in Shaders(file))
            {
                if (!defined.TryGetValue(name, out var own)) continue;
                foreach (var field in new[] { "mode", "queue", "program", "zwrite", "passes" })
                    if (Field(listed, field) != Field(own, field))
                        wrong.Add($"{Path.GetFileName(file)}: {name}: {field} {Field(listed, field) ?? "unset"}, the list's {Field(own, field) ?? "unset"}");
            }
        Assert.Empty(wrong);
    }
}
