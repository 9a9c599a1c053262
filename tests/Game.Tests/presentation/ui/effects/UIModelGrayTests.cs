/*
 * Checks that UIModelGray swaps the shaders of a model's parts for their grey variants and back
 * when a Lua script asks. The constructor registers a shader with a "_Gray" partner and one
 * without, so the test can see one part change while the other stays. At the end the model is
 * destroyed to check that the static shader cache goes with its last user.
 */
using Engine;
using Fixtures;
using Game.Tests.BasicSystem.core.lua;
using Xunit;

namespace Game.Tests.presentation.ui.effects;

public sealed class UIModelGrayTests : IDisposable
{
    readonly TestEngine _e = new();

    public UIModelGrayTests()
    {
        Shader.Register("Sample/Model");
        Shader.Register("Sample/Model_Gray");
        Shader.Register("Sample/Plain");
    }

    public void Dispose()
    {
        LuaClient.Instance?.Destroy();
        _e.Dispose();
    }

    /// <summary>
    /// Each part gets its own material, so a shader swapped on one does not show on the other.
    /// </summary>
    static MeshRenderer Part(GameObject model, string shader)
    {
        var go = new GameObject(shader);
        go.transform.SetParent(model.transform, false);
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = new Material(Shader.Find(shader));
        return r;
    }

    [Fact]
    public void Models_turn_grey_and_back_through_the_scripts_and_shaders_without_a_grey_variant_stay()
    {
        var model = new GameObject("model");
        var body = Part(model, "Sample/Model");
        var plain = Part(model, "Sample/Plain");
        var gray = model.AddComponent<UIModelGray>();
        var c = MemoryLuaClient.Start(("Main", "function Main() end"));
        c.State["gray"] = gray;

        // (to grey, body shader, plain shader)
        var steps = new (bool grey, string body, string plain)[]
        {
            (true, "Sample/Model_Gray", "Sample/Plain"),
            (true, "Sample/Model_Gray", "Sample/Plain"),
            (false, "Sample/Model", "Sample/Plain"),
        };
        // Grey is asked for twice in a row: the second call must leave the body on its grey
        // shader, and a single switch back must still find the first one.
        foreach (var (grey, b, p) in steps)
        {
            c.State.DoString(grey ? "gray:SwitchModelGray(true)" : "gray:SwitchModelGray(false)");
            Assert.Equal(b, body.material!.shader.name);
            Assert.Equal(p, plain.material!.shader.name);
        }
        Assert.NotNull(UIModelGray.dicShader);
        // Destroys at once, so the static cache and the user count can be checked without running
        // a frame.
        Engine.Object.DestroyImmediate(model);
        Assert.Null(UIModelGray.dicShader);
        Assert.Equal(0, UIModelGray.accountCreate);
    }
}
