using Engine;
using Fixtures;
using Xunit;
using Object = Engine.Object;

namespace Fuzz.Tests;

/// <summary>The asset readers take mutated content files through the loader's import: each refuses what does not
/// fit with its own content error naming the file, never with another type's error that the loader wrapped, and keeps
/// nothing of it; what it takes reads as a second reader reads it; a package that cannot be read is a logged failure,
/// never an escape.</summary>
public sealed class AssetFuzz : IDisposable
{
    readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    // the built-in assets only, as the loader resolves them: without them every seed that names a cube or a white
    // texture would be refused, and what a reader takes would go untested
    sealed class NoAssets : IAssetResolver
    {
        public Object? Resolve(string reference, Type type) => Builtins.Resolve(reference, type);
    }

    // atlases need their texture: every texture reference finds one 256 x 256 image
    sealed class OneTexture : IAssetResolver
    {
        readonly Texture2D _texture = new(256, 256) { name = "fuzz texture" };

        public Object? Resolve(string reference, Type type) => type == typeof(Texture2D) ? _texture : Builtins.Resolve(reference, type);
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
          { "name": "btn", "x": 0, "y": 0, "width": 32, "height": 16, "borderLeft": 4, "borderRight": 4, "borderBottom": 2, "paddingTop": 1 },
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
            int before = Live();
            Object[] made;
            try
            {
                made = AssetTypes.Import(type, ctx);
            }
            catch (ContentException e)
            {
                // the loader names the file for any failure: one the reader did not raise as its own is a finding
                if (e.InnerException is { } inner && !OwnError(reader, inner)) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(inner);
                if (Live() > before && Kept() > before) throw new InvalidOperationException($"refused ({e.Message}) but kept {Live() - before} objects");
                throw;
            }
            try
            {
                AsTheReferenceReads(reader, input, made);
            }
            finally
            {
                foreach (var o in made) Object.DestroyImmediate(o);
            }
        }, typeof(ContentException));
    }

    // the objects of the scenes and the loaded assets, and the prefab templates, which belong to no scene
    static int Live() => Object.FindObjectsOfTypeAll(typeof(Object)).Length + Descendants(AssetState.Current.TemplateRoot);

    static int Descendants(Transform t)
    {
        int n = 0;
        for (int i = 0; i < t.childCount; i++) n += 1 + Descendants(t.GetChild(i));
        return n;
    }

    // an asset that a refused file began is held by nothing: it is gone once collected
    static int Kept()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        return Live();
    }

    static readonly System.Text.Json.JsonDocumentOptions Json = new() { AllowTrailingCommas = true, CommentHandling = System.Text.Json.JsonCommentHandling.Skip };

    // what the reader made from a file it took is what a second reading gives: the JSON library's for the
    // prefab's nodes, the material's values and the atlas's sprites, the voice matcher's WAV reader for a sound's
    // 16-bit samples
    static void AsTheReferenceReads(string reader, byte[] input, Object[] made)
    {
        switch (reader)
        {
            case "prefab":
            {
                using var doc = System.Text.Json.JsonDocument.Parse(StripBom(input), Json);
                SameNode(doc.RootElement, (GameObject)made[0], "");
                break;
            }
            case "material":
            {
                using var doc = System.Text.Json.JsonDocument.Parse(StripBom(input), Json);
                var m = (Material)made[0];
                // each key sets its value again: the last one of a repeated key holds
                var floats = new Dictionary<string, float>();
                var last = new Dictionary<string, System.Text.Json.JsonElement>();
                foreach (var p in doc.RootElement.EnumerateObject())
                {
                    last[p.Name] = p.Value;
                    if (p.Name == "floats") foreach (var f in p.Value.EnumerateObject()) floats[f.Name] = f.Value.GetSingle();
                }
                if (last.TryGetValue("color", out var c) && c.ValueKind == System.Text.Json.JsonValueKind.Array)
                {
                    var f = c.EnumerateArray().Select(x => x.GetSingle()).ToArray();
                    Differ(m.color != new Color(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1f), "color", m.color);
                }
                if (last.TryGetValue("renderQueue", out var q)) Differ(m.renderQueue != q.GetInt32(), "renderQueue", m.renderQueue);
                if (last.TryGetValue("keywords", out var k)) Differ(!m.shaderKeywords.SequenceEqual(k.EnumerateArray().Select(w => w.GetString() ?? "")), "keywords", string.Join(",", m.shaderKeywords));
                foreach (var (name, value) in floats) Differ(!m.GetFloat(name).Equals(value), "floats." + name, m.GetFloat(name));
                break;
            }
            case "sprite atlas":
            {
                // the file's rectangles are measured from the texture's top, the sprites' from its bottom
                using var doc = System.Text.Json.JsonDocument.Parse(StripBom(input), Json);
                var sprites = doc.RootElement.TryGetProperty("sprites", out var list) ? list.EnumerateArray().ToArray() : [];
                float height = doc.RootElement.TryGetProperty("texture", out _) ? 256 : 0;
                Differ(made.Length != 1 + sprites.Length, "sprite count", made.Length - 1);
                for (int i = 0; i < sprites.Length; i++)
                {
                    var sp = (Sprite)made[1 + i];
                    float F(string k) => sprites[i].TryGetProperty(k, out var x) ? x.GetSingle() : 0f;
                    var rect = new Rect(F("x"), height - F("y") - F("height"), F("width"), F("height"));
                    Differ(sp.name != sprites[i].GetProperty("name").GetString(), $"sprite {i} name", sp.name);
                    Differ(sp.rect != rect, $"sprite '{sp.name}' rect", sp.rect);
                    Differ(sp.border != new System.Numerics.Vector4(F("borderLeft"), F("borderBottom"), F("borderRight"), F("borderTop")), $"sprite '{sp.name}' border", sp.border);
                }
                break;
            }
            case "sound":
            {
                var clip = (AudioClip)made[0];
                var voice = new AudioReader();
                double[]? samples;
                try
                {
                    samples = voice.ReadWAVFile(new MemoryStream(input));
                }
                catch (Exception e) when (e is InvalidDataException or EndOfStreamException)
                {
                    return; // the voice matcher's reader takes less than the engine's
                }
                if (samples == null || voice.BitsPerSample != 16 || voice.formatTag != 1) return;
                var data = new float[clip.samples * clip.channels];
                if (data.Length > 0) clip.GetData(data, 0);
                Differ(data.Length > samples.Length, "sample count", data.Length);
                for (int i = 0; i < data.Length; i++) Differ(data[i] * 32768f != samples[i], $"sample {i}", data[i] * 32768f);
                break;
            }
        }
    }

    static ReadOnlyMemory<byte> StripBom(byte[] b) => b.AsMemory(b.Length >= 3 && b[0] == 0xEF && b[1] == 0xBB && b[2] == 0xBF ? 3 : 0);

    static void Differ(bool differs, string what, object got)
    {
        if (differs) throw new InvalidOperationException($"read {what} as {got}, unlike the reference");
    }

    // a node's name, state, layer, tag, position, scale and children in order, as the JSON gives them
    static void SameNode(System.Text.Json.JsonElement node, GameObject go, string where)
    {
        where += "/" + go.name;
        Differ(go.name != (node.TryGetProperty("name", out var n) ? n.GetString() ?? "GameObject" : "GameObject"), where + " name", go.name);
        Differ(go.activeSelf != (!node.TryGetProperty("active", out var a) || a.GetBoolean()), where + " active", go.activeSelf);
        Differ(go.layer != (node.TryGetProperty("layer", out var l) ? l.GetInt32() : 0), where + " layer", go.layer);
        if (node.TryGetProperty("tag", out var t)) Differ(go.tag != (t.GetString() ?? ""), where + " tag", go.tag);
        if (node.TryGetProperty("position", out var p)) Differ(go.transform.localPosition != Vector(p), where + " position", go.transform.localPosition);
        if (node.TryGetProperty("scale", out var s)) Differ(go.transform.localScale != Vector(s), where + " scale", go.transform.localScale);
        var kids = node.TryGetProperty("children", out var k) ? k.EnumerateArray().ToArray() : [];
        Differ(go.transform.childCount != kids.Length, where + " children", go.transform.childCount);
        for (int i = 0; i < kids.Length; i++) SameNode(kids[i], go.transform.GetChild(i).gameObject, where);
    }

    static System.Numerics.Vector3 Vector(System.Text.Json.JsonElement v)
    {
        var f = v.EnumerateArray().Select(x => x.GetSingle()).ToArray();
        return new(f[0], f[1], f[2]);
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
