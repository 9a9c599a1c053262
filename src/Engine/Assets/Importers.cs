/*
 * Turns the bytes of an asset into engine objects: each importer takes an AssetImportContext and
 * returns an array with the main object first and any sub-assets after it. The JSON kinds share
 * one path, in which Parse yields a document and a ContentValues or ObjectBuilder, given the
 * context's resolver, converts its values. Faults the importers find in a file are thrown as a
 * ContentException that starts with the context's label. Each document is disposed when its
 * importer returns, so no JsonElement may be kept in a result.
 */
using System.Text.Json;

namespace Engine;

/// <summary>The engine's importers, one per asset type of <see cref="AssetTypes"/>.</summary>
internal static class Importers
{
    /// <summary>
    /// Lets content files carry comments and trailing commas, which strict JSON forbids.
    /// </summary>
    static readonly JsonDocumentOptions s_json = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>
    /// The caller must dispose the document. It reads straight from ctx.Data without a copy, so
    /// those bytes must not change while it is in use.
    /// </summary>
    internal static JsonDocument Parse(AssetImportContext ctx)
    {
        // The parser does not accept a byte order mark, so its three bytes are stepped over.
        var text = ctx.Data.AsMemory(HasBom(ctx.Data) ? 3 : 0);
        // the parser checks the UTF-8 of a string only when it is read, as an error of another kind
        if (!System.Text.Unicode.Utf8.IsValid(text.Span)) throw new ContentException($"{ctx.Label}: not valid JSON: the text is not UTF-8");
        try
        {
            return JsonDocument.Parse(text, s_json);
        }
        catch (JsonException e)
        {
            // Keeps the parser's message, which tells where the text went wrong, and adds which
            // asset it was.
            throw new ContentException($"{ctx.Label}: not valid JSON: {e.Message}");
        }
    }

    /// <summary>
    /// The length test comes first, so an empty or very short file does not index past its end.
    /// </summary>
    static bool HasBom(byte[] d) => d.Length >= 3 && d[0] == 0xEF && d[1] == 0xBB && d[2] == 0xBF;

    public static Object[] Texture(AssetImportContext ctx)
    {
        var tex = new Texture2D(1, 1) { name = ctx.AssetName };
        if (!tex.LoadImage(ctx.Data))
        {
            // A failed import must not leave the texture object behind, as nothing else holds it.
            Object.DestroyImmediate(tex);
            throw new ContentException($"{ctx.Label}: not a readable PNG or JPG image");
        }
        return new Object[] { tex };
    }

    /// <summary>A UI toolkit atlas: the same JSON as a sprite atlas, over the package's own texture asset.</summary>
    public static Object[] UIAtlas(AssetImportContext ctx)
    {
        // The loader asks for its texture by name through the callback, which goes through
        // ctx.Require; a null result becomes an error that names the asset.
        var atlas = UIAtlasLoader.Load(ctx.Data, name => (Texture2D?)ctx.Require(name, typeof(Texture2D)), ctx.AssetName)
            ?? throw new ContentException($"{ctx.Label}: not a readable UI atlas");
        // The object comes first and its atlas component second.
        return new Object[] { atlas.gameObject, atlas };
    }

    public static Object[] Audio(AssetImportContext ctx)
    {
        // Load reports unreadable data by returning null, which is turned into an exception here
        // so that a null clip never reaches the result.
        var clip = AudioClip.Load(ctx.Data, ctx.AssetName)
            ?? throw new ContentException($"{ctx.Label}: not a readable WAV or OGG sound");
        return new Object[] { clip };
    }

    public static Object[] GameObject(AssetImportContext ctx)
    {
        // Models take their own route and return many objects; any other format is read as a JSON
        // prefab and gives one.
        if (ctx.Format is "glb" or "gltf") return GltfImporter.Import(ctx);
        using var doc = Parse(ctx);
        // Built under the template root, the same parent GltfImporter gives its models.
        var go = new ObjectBuilder(ctx.Resolver, ctx.Label).BuildPrefab(doc.RootElement, AssetState.Current.TemplateRoot);
        return new Object[] { go };
    }

    public static Object[] Material(AssetImportContext ctx)
    {
        using var doc = Parse(ctx);
        var j = doc.RootElement;
        var v = new ContentValues(ctx.Resolver, ctx.Label);
        Shader? shader = null;
        // Must come before TryGetProperty, which throws an InvalidOperationException on anything
        // but an object.
        if (j.ValueKind != JsonValueKind.Object) throw new ContentException($"{ctx.Label}: a material must be a JSON object");
        // Read ahead of the other keys, wherever it stands in the file, because the material is
        // constructed with its shader and the loop below sets values on it.
        if (j.TryGetProperty("shader", out var sv))
        {
            var sn = (string?)v.Convert(sv, typeof(string), "shader") ?? "";
            shader = Shader.Find(sn);
            // An unknown shader is a warning, not an error: the material is still made, with a
            // null shader. Leaving the key out gives the same null without the warning.
            if (shader is null) Debug.LogWarning($"{ctx.Label}: shader '{sn}' is not in the content's shader list; drawn as Standard");
        }
        var m = new Material(shader) { name = ctx.AssetName };
        foreach (var p in j.EnumerateObject())
        {
            switch (p.Name)
            {
                // Handled above; without this case the key would fall through to the unknown-key
                // error.
                case "shader":
                    break;
                case "color":
                    m.color = v.ToColor(p.Value, "color");
                    break;
                case "mainTexture":
                    m.mainTexture = (Texture?)v.Convert(p.Value, typeof(Texture), "mainTexture");
                    break;
                case "mainTextureOffset":
                    m.mainTextureOffset = (Vector2)v.Convert(p.Value, typeof(Vector2), p.Name)!;
                    break;
                case "mainTextureScale":
                    m.mainTextureScale = (Vector2)v.Convert(p.Value, typeof(Vector2), p.Name)!;
                    break;
                case "renderQueue":
                    m.renderQueue = (int)v.Convert(p.Value, typeof(int), "renderQueue")!;
                    break;
                case "keywords":
                    // A null entry is replaced, so the keyword array itself holds no nulls.
                    m.shaderKeywords = ((string?[])v.Convert(p.Value, typeof(string[]), "keywords")!).Select(k => k ?? "").ToArray();
                    break;
                case "floats":
                    // Each member's name is the shader property to set. The same pattern serves
                    // colors, vectors and textures, each with its own value type.
                    foreach (var f in v.Members(p.Value, "floats")) m.SetFloat(f.Name, (float)v.Convert(f.Value, typeof(float), $"floats.{f.Name}")!);
                    break;
                case "colors":
                    foreach (var f in v.Members(p.Value, "colors")) m.SetColor(f.Name, v.ToColor(f.Value, $"colors.{f.Name}"));
                    break;
                case "vectors":
                    foreach (var f in v.Members(p.Value, "vectors")) m.SetVector(f.Name, (Vector4)v.Convert(f.Value, typeof(Vector4), $"vectors.{f.Name}")!);
                    break;
                case "textures":
                    foreach (var f in v.Members(p.Value, "textures")) m.SetTexture(f.Name, (Texture?)v.Convert(f.Value, typeof(Texture), $"textures.{f.Name}"));
                    break;
                default:
                    // Refusing unknown keys turns a misspelt one into an error instead of a
                    // setting silently lost.
                    throw new ContentException($"{ctx.Label}: unknown material key '{p.Name}'");
            }
        }
        return new Object[] { m };
    }

    /// <summary>
    /// <code>
    /// { "parameters": [ { "name": "speed", "type": "Float", "defaultFloat": 0 } ],
    ///   "layers": [ { "name": "Base Layer", "defaultWeight": 1, "defaultState": "Idle",
    ///                 "states": [ { "name": "Idle", "motion": "models/hero.glb#Idle", "speed": 1, "tag": "", "loop": true } ],
    ///                 "transitions": [ { "from": "Idle", "to": "Run", "duration": 0.2,
    ///                                    "conditions": [ { "mode": "Greater", "parameter": "speed", "threshold": 0.1 } ] } ] } ] }
    /// </code>
    /// A transition with an empty "from" leaves any state. A state without "loop" loops as its clip's wrap mode says.
    /// </summary>
    public static Object[] Controller(AssetImportContext ctx)
    {
        using var doc = Parse(ctx);
        var v = new ContentValues(ctx.Resolver, ctx.Label);
        var c = new AnimatorController { name = ctx.AssetName };
        var j = doc.RootElement;
        // The two keys may come in either order, so nothing is checked across them until both have
        // been read.
        foreach (var p in v.Members(j, "the controller"))
        {
            if (p.Name == "parameters") c.parameters.AddRange((List<AnimatorControllerParameter>)v.Convert(p.Value, typeof(List<AnimatorControllerParameter>), "parameters")!);
            else if (p.Name == "layers") c.layers.AddRange((List<AnimatorControllerLayer>)v.Convert(p.Value, typeof(List<AnimatorControllerLayer>), "layers")!);
            else throw new ContentException($"{ctx.Label}: unknown controller key '{p.Name}'");
        }
        // Names are resolved here, at import, so that a misspelt state or parameter fails with its
        // layer or name and not during play.
        foreach (var layer in c.layers)
        {
            foreach (var tr in layer.transitions)
            {
                if (layer.FindState(tr.to) is null) throw new ContentException($"{ctx.Label}: layer '{layer.name}': transition to unknown state '{tr.to}'");
                // An empty "from" stands for any state and has to skip the lookup, which would
                // otherwise look for a state of that name.
                if (tr.from.Length > 0 && layer.FindState(tr.from) is null) throw new ContentException($"{ctx.Label}: layer '{layer.name}': transition from unknown state '{tr.from}'");
                foreach (var cond in tr.conditions)
                    if (c.parameters.All(x => x.name != cond.parameter)) throw new ContentException($"{ctx.Label}: condition on unknown parameter '{cond.parameter}'");
            }
            // Without a default the first state is taken: states Idle and Run give Idle. A layer
            // with no states keeps an empty default.
            if (layer.defaultState.Length == 0 && layer.states.Count > 0) layer.defaultState = layer.states[0].name;
            else if (layer.defaultState.Length > 0 && layer.FindState(layer.defaultState) is null)
                throw new ContentException($"{ctx.Label}: layer '{layer.name}': unknown default state '{layer.defaultState}'");
        }
        return new Object[] { c };
    }

    /// <summary>{ "controller": "anim/hero.controller", "clips": { "AgentAnimationClip_0": "models/hero.glb#Attack" } }</summary>
    public static Object[] OverrideController(AssetImportContext ctx)
    {
        using var doc = Parse(ctx);
        var v = new ContentValues(ctx.Resolver, ctx.Label);
        var j = doc.RootElement;
        var o = new AnimatorOverrideController { name = ctx.AssetName };
        // The TryGetProperty calls below work on objects only.
        if (j.ValueKind != JsonValueKind.Object) throw new ContentException($"{ctx.Label}: an override controller must be a JSON object");
        // Set before the clips, whatever order the file lists the two keys in.
        if (j.TryGetProperty("controller", out var cv)) o.runtimeAnimatorController = (RuntimeAnimatorController?)v.Convert(cv, typeof(RuntimeAnimatorController), "controller");
        if (j.TryGetProperty("clips", out var clips))
            foreach (var p in v.Members(clips, "clips"))
                o[p.Name] = (AnimationClip?)v.Convert(p.Value, typeof(AnimationClip), $"clips.{p.Name}");
        return new Object[] { o };
    }

    /// <summary>
    /// { "texture": "ui/common.png", "sprites": [ { "name": "btn", "x": 0, "y": 0, "width": 32, "height": 16,
    /// "borderLeft": 4, ..., "paddingLeft": 0, ... } ] }, pixel rectangles measured from the texture's top-left
    /// as atlas tools write them; the sprites are sub-assets.
    /// </summary>
    public static Object[] Atlas(AssetImportContext ctx)
    {
        using var doc = Parse(ctx);
        var j = doc.RootElement;
        var v = new ContentValues(ctx.Resolver, ctx.Label);
        // Called for its check alone, as the result is unused and TryGetProperty below needs an
        // object.
        v.Members(j, "the atlas");
        Texture2D? tex = null;
        // The texture is optional. When it is left out, tex stays null and the bounds test below
        // covers negative sizes only.
        if (j.TryGetProperty("texture", out var tv))
            tex = tv.ValueKind == JsonValueKind.String ? (Texture2D?)ctx.Require(tv.GetString()!, typeof(Texture2D))
                : throw new ContentException($"{ctx.Label}: texture: expected a path, got a {tv.ValueKind}");
        var sprites = new List<Sprite>();
        if (j.TryGetProperty("sprites", out var sv))
        {
            // Sprites are told apart by name. The comparison is ordinal, so "Btn" and "btn" are
            // two sprites.
            var names = new HashSet<string>(StringComparer.Ordinal);
            int i = 0;
            foreach (var s in Items(v, sv, "sprites"))
            {
                // Counts from 0, so messages point at the entry as sprites[0], sprites[1] and so
                // on.
                string where = $"sprites[{i++}]";
                v.Members(s, where);
                // Reads one number of the current sprite, with 0 for a missing key. The finite
                // test is needed because NaN makes every comparison in the bounds check false and
                // would pass it.
                float F(string k)
                {
                    if (!s.TryGetProperty(k, out var x)) return 0f;
                    float f = (float)v.Convert(x, typeof(float), $"{where}.{k}")!;
                    return float.IsFinite(f) ? f : throw new ContentException($"{ctx.Label}: {where}.{k} is not a finite number");
                }
                // A missing name is an error, while a JSON null counts as an empty name.
                var n = s.TryGetProperty("name", out var nv) ? (string?)v.Convert(nv, typeof(string), $"{where}.name") ?? ""
                    : throw new ContentException($"{ctx.Label}: {where} has no name");
                if (!names.Add(n)) throw new ContentException($"{ctx.Label}: sprite '{n}' appears twice");
                float x = F("x"), y = F("y"), w = F("width"), h = F("height");
                // Touching the edge is allowed: in a texture 64 wide, x 32 with width 32 passes
                // and width 33 fails.
                if (w < 0 || h < 0 || (tex != null && (x < 0 || y < 0 || x + w > tex.width || y + h > tex.height)))
                    throw new ContentException($"{ctx.Label}: sprite '{n}' lies outside its texture");
                float texH = tex?.height ?? 0;
                // The file measures y down from the top, the rectangle up from the bottom. In a
                // texture 64 high, y 0 with height 16 gives a rectangle starting at 48.
                var rect = new Rect(x, texH - y - h, w, h);
                // Borders and paddings go in the order left, bottom, right, top; keep that order
                // when editing, since the vector's fields do not show it.
                sprites.Add(new Sprite(n, tex, rect, new Vector4(F("borderLeft"), F("borderBottom"), F("borderRight"), F("borderTop")),
                    new Vector4(F("paddingLeft"), F("paddingBottom"), F("paddingRight"), F("paddingTop")), new Vector2(0.5f, 0.5f), 100f));
            }
        }
        var atlas = new SpriteAtlas(ctx.AssetName, tex, sprites);
        return new Object[] { atlas }.Concat(sprites).ToArray();
    }

    // the elements of a JSON array; any other kind of value is the file's fault
    internal static JsonElement.ArrayEnumerator Items(ContentValues v, JsonElement e, string where) =>
        e.ValueKind == JsonValueKind.Array ? e.EnumerateArray() : throw new ContentException($"{v.Label}: {where}: expected an array, got a {e.ValueKind}");

    /// <summary>{ "shaders": [ { "name": "Custom/Hero", "mode": "Lit", "queue": 2000, "program": "Lit", "passes": ["MultiPass0"],
    /// "variants": [["_RIM"]] } ] }; loading registers the names and warms the variants up.</summary>
    public static Object[] Shaders(AssetImportContext ctx)
    {
        using var doc = Parse(ctx);
        var v = new ContentValues(ctx.Resolver, ctx.Label);
        v.Members(doc.RootElement, "the shader list");
        // The list is required here, unlike an atlas's sprites, which may be left out.
        if (!doc.RootElement.TryGetProperty("shaders", out var list)) throw new ContentException($"{ctx.Label}: the shader list has no \"shaders\"");
        // read whole before anything is registered, so that a damaged list adds no shader
        var read = new List<(string name, ShaderDrawMode mode, int queue, string? program, string[]? passes, bool zwrite, List<string[]> variants)>();
        int i = 0;
        foreach (var s in Items(v, list, "shaders"))
        {
            string where = $"shaders[{i++}]";
            v.Members(s, where);
            var n = s.TryGetProperty("name", out var nv) ? (string?)v.Convert(nv, typeof(string), $"{where}.name") ?? ""
                : throw new ContentException($"{ctx.Label}: {where} has no name");
            // A missing mode and a null one both mean Lit.
            var modeText = s.TryGetProperty("mode", out var mv) ? (string?)v.Convert(mv, typeof(string), $"{where}.mode") ?? "Lit" : "Lit";
            // TryParse also accepts numbers as text, so "999" would parse; IsDefined then refuses
            // a value the enum does not name.
            if (!Enum.TryParse<ShaderDrawMode>(modeText, out var mode) || !Enum.IsDefined(mode))
                throw new ContentException($"{ctx.Label}: shader '{n}': unknown mode '{modeText}'");
            string? program = s.TryGetProperty("program", out var pv) ? (string?)v.Convert(pv, typeof(string), $"{where}.program") : null;
            var passes = s.TryGetProperty("passes", out var pa) ? (string[]?)v.Convert(pa, typeof(string[]), $"{where}.passes") : null;
            int queue = s.TryGetProperty("queue", out var q) ? (int)v.Convert(q, typeof(int), $"{where}.queue")! : -1;
            // Only the JSON literal true turns this on; the string "true" or the number 1 leaves
            // it off.
            bool zwrite = s.TryGetProperty("zwrite", out var zw) && zw.ValueKind == JsonValueKind.True;
            // An absent key gives an empty list, so the checks and the loop below need no null
            // test for it.
            var variants = s.TryGetProperty("variants", out var vs) ? (List<string[]>)v.Convert(vs, typeof(List<string[]>), $"{where}.variants")! : [];
            // JSON null can stand inside these arrays despite their non-nullable types, so the
            // entries are tested one by one.
            if ((passes != null && passes.Any(x => x is null)) || variants.Any(k => k is null || k.Any(x => x is null)))
                throw new ContentException($"{ctx.Label}: shader '{n}': a pass or keyword is not a name");
            read.Add((n, mode, queue, program, passes, zwrite, variants));
        }
        var col = new ShaderVariantCollection { name = ctx.AssetName };
        // Nothing has been registered up to here; each Add returns the shader, to which its tag
        // and keyword variants are then attached.
        foreach (var r in read)
        {
            var shader = col.Add(r.name, r.mode, r.queue, r.program, r.passes);
            if (r.zwrite) shader.SetTag("ZWrite", "On");
            foreach (var k in r.variants) col.Add(new ShaderVariant(shader, PassType.ScriptableRenderPipeline, k));
        }
        // the shaders are known from here on; compiling their variants waits for the collection's own warm-up
        return new Object[] { col };
    }

    public static Object[] Scene(AssetImportContext ctx)
    {
        // checked now, built when the scene loads
        using var doc = Parse(ctx);
        // The document serves for this check only; the asset keeps the text, which is why the
        // document can be disposed on return.
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new ContentException($"{ctx.Label}: a scene must be a JSON object");
        return new Object[] { new SceneAsset(ctx.AssetName, ctx.Text) };
    }

    /// <summary>
    /// Passes on the raw bytes and not the decoded text, so nothing is checked or changed here.
    /// </summary>
    public static Object[] Text(AssetImportContext ctx) => new Object[] { new TextAsset(ctx.Data) { name = ctx.AssetName } };

    public static Object[] Font(AssetImportContext ctx)
    {
        // the font reader and the window backend read font files by path: keep one copy per content
        var dir = Path.Combine(Application.temporaryCachePath, "fonts");
        Directory.CreateDirectory(dir);
        // Named by a hash of the content, so equal fonts share one file and a changed font gets a
        // new one. The extension is .ttf for OpenType data too.
        var path = Path.Combine(dir, $"{Hash128.Compute(ctx.Data)}.ttf");
        // An existing file of that name stands for the same content, so it is reused without
        // writing.
        if (!File.Exists(path)) AtomicFile.WriteAllBytes(path, ctx.Data);
        var f = new Font(path) { name = ctx.AssetName };
        // The font is opened from its path, so it can be checked only after the file has been
        // written.
        if (!f.Files[0].IsValid) throw new ContentException($"{ctx.Label}: not a readable TrueType/OpenType font");
        return new Object[] { f };
    }

    public static Object[] Manifest(AssetImportContext ctx) => new Object[] { AssetBundleManifest.FromJson(ctx.Text, ctx.Label) };
}
