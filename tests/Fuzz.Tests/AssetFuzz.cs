using Engine;
using Fixtures;
using Xunit;
using Object = Engine.Object;

namespace Fuzz.Tests;

/// <summary>The asset readers take mutated content files through the loader's import: each refuses what does not
/// fit with its own content error naming the file, never with another type's error that the loader wrapped; a
/// package that cannot be read is a logged failure, never an escape.</summary>
public sealed class AssetFuzz : IDisposable
{
    readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    sealed class NoAssets : IAssetResolver
    {
        public Object? Resolve(string reference, Type type) => null;
    }

    // atlases need their texture: every texture reference finds one 256 x 256 image
    sealed class OneTexture : IAssetResolver
    {
        readonly Texture2D _texture = new(256, 256) { name = "fuzz texture" };

        public Object? Resolve(string reference, Type type) => type == typeof(Texture2D) ? _texture : null;
    }

    static byte[] Content(string path) => File.ReadAllBytes(Path.Combine(RepoPaths.Root, "content", path));

    static byte[] Text(string text) => System.Text.Encoding.UTF8.GetBytes(text);

    const string Prefab = """
        { "name": "crate", "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [1, 1, 1], "layer": 2, "tag": "Untagged",
          "components": [ { "component": "BoxCollider", "size": [1, 1, 1], "isTrigger": true },
                          { "component": "MeshFilter", "mesh": "builtin:Cube" } ],
          "children": [ { "name": "lid", "active": false, "children": [ { "name": "knob" } ] } ] }
        """;

    const string Atlas = """
        { "texture": "ui/common.png", "pixelSize": 2, "sprites": [
          { "name": "btn", "x": 0, "y": 0, "width": 32, "height": 16, "borderLeft": 4, "borderRight": 4, "paddingTop": 1 },
          { "name": "dot", "x": 40, "y": 40, "width": 8, "height": 8 } ] }
        """;

    public static TheoryData<string> Readers => new()
    {
        "prefab", "material", "controller", "override controller", "texture", "glTF", "sprite atlas", "UI atlas", "shader list",
        "clip", "timeline", "sound",
    };

    [Theory]
    [MemberData(nameof(Readers))]
    public void A_reader_refuses_mutated_content_with_its_own_error_only(string reader)
    {
        (string type, string format, List<byte[]> seeds) = reader switch
        {
            "prefab" => ("GameObject", "json", new List<byte[]> { Text(Prefab), Content("actors/100000.prefab") }),
            "material" => ("Material", "json", new List<byte[]> { Content("materials/blue.mat"), Text("""{ "shader": "Standard", "mainTexture": "builtin:white", "renderQueue": 3000 }""") }),
            "controller" => ("rac", "json", new List<byte[]> { Content("actors/hero100000.controller") }),
            "override controller" => ("AnimatorOverrideController", "json", new List<byte[]> { Text("""{ "controller": "", "clips": { "AgentAnimationClip_0": "", "Run": null } }""") }),
            "sprite atlas" => ("SpriteAtlas", "json", new List<byte[]> { Text(Atlas) }),
            "UI atlas" => ("UIAtlas", "json", new List<byte[]> { Text(Atlas), Content("prefabs/ui/digits.uiatlas") }),
            "shader list" => ("ShaderVariantCollection", "json", new List<byte[]> { Content("shadervariantcollections/sample.shaders"), Content("shadervariantcollections/sample_fx.shaders") }),
            "clip" => ("AnimationClip", "json", new List<byte[]> { Content("prefabs/camera/rest.anim"), Content("prefabs/timeline/hero_spin.anim") }),
            "timeline" => ("TimelineAsset", "json", new List<byte[]> { Content("prefabs/timeline/sample_cutscene.playable") }),
            "sound" => ("AudioClip", "wav", new List<byte[]> { Content("streaming/Audio/GeneratedSoundBanks/Windows/Media/sample_click.wav") }),
            "texture" => ("Texture2D", "png", new List<byte[]> { ContentKit.Png(4, 3, new Color32(10, 20, 30, 255)), Content("create_role_tex/face/makeup_mark.png") }),
            _ => ("GameObject", "glb", new List<byte[]> { ContentKit.SkinnedGlb(), Content("actors/hero100000.glb") }),
        };
        IAssetResolver resolver = reader.Contains("atlas") ? new OneTexture() : new NoAssets();
        FuzzRun.Run("asset " + reader, seeds, FuzzRun.Inputs(reader is "glTF" or "texture" or "sound" ? 500 : 2000), input =>
        {
            var ctx = new AssetImportContext("fuzz." + format, format, input, resolver, "fuzz entry");
            try
            {
                foreach (var o in AssetTypes.Import(type, ctx)) Object.DestroyImmediate(o);
            }
            catch (ContentException e) when (e.InnerException is { } inner && !OwnError(reader, inner))
            {
                // the loader names the file for any failure: one the reader did not raise as its own is a finding
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(inner);
            }
        }, typeof(ContentException));
    }

    // what a reader's own error may carry: the glTF reader wraps what the model library fails with on a damaged
    // file (its checks throw several types, down to NotImplementedException for a kind it lacks), unless it is a
    // null dereference; the other readers raise theirs bare
    static bool OwnError(string reader, Exception inner) =>
        reader == "glTF" && inner is not NullReferenceException
            && (inner is SharpGLTF.Validation.ModelException || inner.StackTrace?.TrimStart().StartsWith("at SharpGLTF.", StringComparison.Ordinal) == true);

    [Fact]
    public void A_mutated_package_is_refused_or_read_without_escaping()
    {
        var seed = ContentKit.Package("fuzz", w => w
            .AddFile("prefabs/crate.prefab", Prefab)
            .AddFile("materials/blue.mat", Content("materials/blue.mat"))
            .AddFile("textures/dot.png", ContentKit.Png(2, 2, new Color32(1, 2, 3, 255))));
        FuzzRun.Run("package", [seed], FuzzRun.Inputs(1000), input =>
        {
            int before = _engine.Log.Messages.Count(m => m.type == LogType.Exception);
            var bundle = AssetBundle.LoadFromMemory(input);
            if (bundle != null)
            {
                bundle.LoadAllAssets();
                bundle.Unload(true);
            }
            // a logged exception is one that no reader turned into its own error
            var thrown = _engine.Log.Messages.Where(m => m.type == LogType.Exception).Skip(before).Select(m => m.message).FirstOrDefault();
            if (thrown != null) throw new InvalidOperationException("logged: " + thrown);
        });
    }
}
