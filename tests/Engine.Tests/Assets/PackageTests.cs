/*
 * Writes packages with ContentKit, opens them through AssetBundle and checks what comes out, from
 * asset contents and name lookup to unloading and refusal of damaged data. WriteAllTypes supplies
 * one package that several tests share as input, while the damage tests build small packages and
 * change chosen bytes. A refused load is expected to answer null and leave a message in the
 * engine's log, so those tests check both. Loaded packages are registered by name, which is why
 * tests that open the same one twice unload it in between.
 */
using Engine;
using Fixtures;
using Xunit;

namespace Engine.Tests.Assets;

public class PackageTests
{
    const string RedMat = """{ "shader": "Unlit/Color", "color": [1, 0, 0, 1], "floats": { "_Glossiness": 0.25 }, "mainTexture": "textures/dot.png" }""";

    /// <summary>
    /// The folder lies under the engine's data directory, so the packages belong to the engine of
    /// the running test.
    /// </summary>
    static string Dir(TestEngine e) => Path.Combine(e.DataDir, "pkgs");

    /// <summary>One package holding every asset type the engine reads.</summary>
    static string WriteAllTypes(TestEngine e)
    {
        // The font may be absent on the machine. Its entry is then left out, and a test that loads
        // it must make the same check.
        var font = FontLocator.Find("DejaVuSans.ttf");
        return ContentKit.WritePackage(Dir(e), "all", w =>
        {
            // This is added first because a test expects it at index 0 of the asset names. Its 4
            // by 2 size also fixes the numbers expected of the atlas sprite.
            w.AddFile("textures/dot.png", ContentKit.Png(4, 2, new Color32(0, 255, 0, 255)));
            w.AddFile("materials/red.mat", RedMat);
            w.AddFile("prefabs/box.prefab", """{ "name": "Box", "components": [ { "component": "MeshFilter", "sharedMesh": "builtin:Cube" }, { "component": "MeshRenderer", "sharedMaterial": "materials/red.mat" } ] }""");
            w.AddFile("models/hero.glb", ContentKit.SkinnedGlb());
            // The motion names a clip inside the model file: the path comes before the # and the
            // clip name after it.
            w.AddFile("anim/hero.controller", """{ "parameters": [ { "name": "go", "type": "Bool" } ], "layers": [ { "states": [ { "name": "Idle" }, { "name": "Wave", "motion": "models/hero.glb#Wave" } ], "transitions": [ { "from": "Idle", "to": "Wave", "conditions": [ { "mode": "If", "parameter": "go" } ] } ] } ] }""");
            w.AddFile("anim/hero.overridecontroller", """{ "controller": "anim/hero.controller", "clips": { "Wave": null } }""");
            w.AddFile("ui/common.atlas", """{ "texture": "textures/dot.png", "sprites": [ { "name": "a", "x": 0, "y": 0, "width": 2, "height": 1, "borderLeft": 1 } ] }""");
            w.AddFile("ui/hud.uiatlas", """{ "texture": "textures/dot.png", "pixelSize": 2, "sprites": [ { "name": "b", "x": 2, "y": 0, "width": 2, "height": 2, "borderTop": 1 } ] }""");
            w.AddFile("shaders/game.shaders", """{ "shaders": [ { "name": "Custom/Glow", "mode": "Additive" }, { "name": "Custom/Glass", "mode": "Transparent", "program": "Unlit", "passes": ["TransparentSecondPass"], "variants": [["_RIM"], ["_RIM", "_FOG"]] } ] }""");
            w.AddFile("lua/main.lua", "print('héllo')");
            w.AddFile("data/table.bytes", new byte[] { 0, 1, 2, 255 });
            if (font != null) w.AddFile("fonts/ui.ttf", File.ReadAllBytes(font));
        });
    }

    [Fact]
    public void Every_asset_type_round_trips_through_a_package()
    {
        using var e = new TestEngine();
        var b = AssetBundle.LoadFromFile(WriteAllTypes(e))!;
        Assert.NotNull(b);
        Assert.Equal("all", b.name);
        Assert.False(b.isStreamedSceneAssetBundle);
        Assert.Equal("textures/dot.png", b.GetAllAssetNames()[0]);

        var tex = b.LoadAsset<Texture2D>("textures/dot.png")!;
        Assert.Equal((4, 2), (tex.width, tex.height));
        Assert.Equal(new Color32(0, 255, 0, 255), tex.GetPixels32()[0]);

        // A short name without folder or extension is enough to find materials/red.mat.
        var mat = b.LoadAsset<Material>("red")!;
        Assert.Equal("Unlit/Color", mat.shader.name);
        Assert.Equal(Color.red, mat.color);
        Assert.Equal(0.25f, mat.GetFloat("_Glossiness"));
        // The material's texture path must resolve to the object already loaded, not to a second
        // texture with equal pixels.
        Assert.Same(tex, mat.mainTexture);

        var box = b.LoadAsset<GameObject>("prefabs/box")!;
        Assert.Same(mat, box.GetComponent<MeshRenderer>()!.sharedMaterial);
        Assert.Same(Primitives.Get(PrimitiveType.Cube), box.GetComponent<MeshFilter>()!.sharedMesh);

        var hero = b.LoadAsset<GameObject>("hero")!;
        Assert.NotNull(hero.transform.Find("Armature/Hips/Spine"));
        // Several entries share the short name hero, so the requested type decides: GameObject
        // gives the model's hierarchy and AnimationClip gives its clip.
        Assert.Equal("Wave", b.LoadAsset<AnimationClip>("hero")!.name);
        Assert.NotNull(b.LoadAsset<Mesh>("models/hero.glb"));

        // The extension is kept here because hero.controller and hero.overridecontroller differ in
        // nothing else once the folder is dropped.
        var ctl = (AnimatorController)b.LoadAsset<RuntimeAnimatorController>("hero.controller")!;
        Assert.Equal(new[] { "Idle", "Wave" }, ctl.layers[0].states.Select(s => s.name));
        // The JSON names no default state, so the first one listed is taken.
        Assert.Equal("Idle", ctl.layers[0].defaultState);
        Assert.Same(b.LoadAsset<AnimationClip>("hero"), ctl.layers[0].states[1].motion);
        var ov = b.LoadAsset<AnimatorOverrideController>("anim/hero.overridecontroller")!;
        Assert.Same(ctl, ov.runtimeAnimatorController);

        var atlas = b.LoadAsset<SpriteAtlas>("common")!;
        var sprite = atlas.GetSprite("a")!;
        // top-left pixel rectangle, measured from the bottom in the engine
        Assert.Equal(new Rect(0, 1, 2, 1), sprite.rect);
        // In a texture 4 wide and 2 high, y becomes 2 - 0 - 1 = 1. The uv is then 0/4, 1/2, 2/4,
        // 1/2, which gives 0, 0.5, 0.5, 0.5.
        Assert.Equal(new Rect(0, 0.5f, 0.5f, 0.5f), sprite.uv);
        Assert.Equal(1f, sprite.border.X);
        // Asking an atlas entry for a Sprite gives the sprite held by the atlas, here its single
        // one.
        Assert.Same(sprite, b.LoadAsset<Sprite>("common"));

        // a toolkit atlas over the package's own texture
        var ui = b.LoadAsset<UIAtlas>("hud")!;
        Assert.Same(b.LoadAsset<Texture2D>("dot"), ui.texture);
        Assert.Equal(2f, ui.pixelSize);
        Assert.Equal(new[] { "b" }, ui.spriteList.Select(x => x.name));
        Assert.Equal(1, ui.GetSprite("b")!.borderTop);

        var variants = b.LoadAsset<ShaderVariantCollection>("game")!;
        Assert.Equal(ShaderDrawMode.Additive, ShaderVariantCollection.DrawModeOf(Shader.Find("Custom/Glow")!));
        // a program, named passes and keyword sets from the list; the shaders are known on load, warmed up later
        var glass = Shader.Find("Custom/Glass")!;
        // The queue is not written in the shader list; 3000 follows from the Transparent mode.
        Assert.Equal(("Unlit", 3000), (glass.programName, glass.renderQueue));
        Assert.True(glass.HasPass("TransparentSecondPass"));
        // Index 1 shows that the named pass comes after the shader's main pass, which keeps index
        // 0.
        Assert.Equal(1, new Material(glass).FindPass("TransparentSecondPass"));
        // Glass lists two keyword sets and Glow lists none, so one of the three variants is
        // counted without a listed set.
        Assert.Equal((2, 3), (variants.shaderCount, variants.variantCount));
        Assert.False(variants.isWarmedUp);
        variants.WarmUp();
        Assert.True(variants.isWarmedUp);

        // The é takes two bytes in UTF-8, so a wrong decoding would show here and not in plain
        // ASCII text.
        Assert.Equal("print('héllo')", b.LoadAsset<TextAsset>("main")!.text);
        // The byte 255 cannot occur in UTF-8, so this fails if the data passes through text on its
        // way.
        Assert.Equal(new byte[] { 0, 1, 2, 255 }, b.LoadAsset<TextAsset>("table")!.bytes);
        if (FontLocator.Find("DejaVuSans.ttf") != null) Assert.True(b.LoadAsset<Font>("ui")!.HasCharacter('A'));
        Assert.Empty(e.Log.Errors);
    }

    [Fact]
    public void Lookups_by_name_and_type_and_caching()
    {
        using var e = new TestEngine();
        var b = AssetBundle.LoadFromFile(WriteAllTypes(e))!;
        Assert.True(b.Contains("materials/red.mat"));
        // Short names are matched without regard to case.
        Assert.True(b.Contains("RED"));
        Assert.False(b.Contains("blue"));
        // the same entry answers the same object; a wrong type answers null
        Assert.Same(b.LoadAsset("red", typeof(Material)), b.LoadAsset<Material>("materials/red"));
        Assert.Null(b.LoadAsset<Texture2D>("red"));
        Assert.Null(b.LoadAsset("nothing"));
        var textures = b.LoadAllAssets<Texture2D>();
        Assert.Single(textures);
        Assert.Contains(b, AssetBundle.GetAllLoadedAssetBundles());
        // A missing name or a wrong type is an ordinary null answer and must not be logged as an
        // error.
        Assert.Empty(e.Log.Errors);
    }

    [Fact]
    public void Only_the_entries_asked_for_are_read()
    {
        using var e = new TestEngine();
        var bytes = ContentKit.Package("many", w =>
        {
            for (int i = 0; i < 50; i++) w.AddFile($"t/{i}.txt", $"text {i}");
        });
        var b = AssetBundle.LoadFromMemory(bytes)!;
        // Opening reads the index and no entry data, so the count starts at zero.
        Assert.Equal(0, b.Reader.ReadCount);
        Assert.Equal("text 7", b.LoadAsset<TextAsset>("t/7.txt")!.text);
        // The short name must match the whole file name, so 7 finds t/7.txt and not t/17.txt. It
        // leads to the entry already loaded, and the read count stays at 1.
        Assert.Equal("text 7", b.LoadAsset<TextAsset>("7")!.text);
        Assert.Equal(1, b.Reader.ReadCount);
    }

    [Fact]
    public void Unload_keeps_or_destroys_loaded_objects()
    {
        using var e = new TestEngine();
        var path = WriteAllTypes(e);
        var b = AssetBundle.LoadFromFile(path)!;
        var mat = b.LoadAsset<Material>("red")!;
        // False closes the package but leaves the objects loaded from it alive.
        b.Unload(false);
        Assert.True(mat);
        // The reference itself still points to an object. The engine's own equality reports an
        // unloaded package as null, which is why the next call can still be made on b.
        Assert.True(b == null);
        Assert.DoesNotContain(b, AssetBundle.GetAllLoadedAssetBundles());
        Assert.Null(b!.LoadAsset<Material>("red"));
        Assert.Contains(e.Log.Errors, m => m.Contains("has been unloaded"));

        // Unloading has freed the name, so the same file opens again and builds new objects
        // instead of handing back the old ones.
        var again = AssetBundle.LoadFromFile(path)!;
        var mat2 = again.LoadAsset<Material>("red")!;
        var prefab = again.LoadAsset<GameObject>("box")!;
        Assert.NotSame(mat, mat2);
        // True destroys what this opening of the package loaded, prefab template included. The
        // material from the first opening belongs to no open package and must survive.
        again.Unload(true);
        Assert.False(mat2);
        Assert.False(prefab);
        Assert.True(mat);
    }

    [Fact]
    public void A_package_with_the_name_of_a_loaded_one_is_refused()
    {
        using var e = new TestEngine();
        var path = WriteAllTypes(e);
        var first = AssetBundle.LoadFromFile(path);
        Assert.NotNull(first);
        Assert.Null(AssetBundle.LoadFromFile(path));
        Assert.Contains(e.Log.Errors, m => m.Contains("another package with the same name 'all'"));
        // Even Unload(false), which keeps the loaded objects, must release the name.
        first!.Unload(false);
        Assert.NotNull(AssetBundle.LoadFromFile(path));
    }

    [Fact]
    public void Opens_at_an_offset_and_from_a_stream()
    {
        using var e = new TestEngine();
        var pkg = ContentKit.Package("off", w => w.AddFile("a.txt", "A"));
        var path = Path.Combine(e.DataDir, "headed.bin");
        File.WriteAllBytes(path, new byte[] { 9, 8, 7, 6, 5 }.Concat(pkg).ToArray());
        // The arguments after the path are the expected CRC and the offset. A CRC of 0 asks for no
        // check, and 5 skips the bytes put in front.
        var b = AssetBundle.LoadFromFile(path, 0, 5)!;
        Assert.Equal("A", b.LoadAsset<TextAsset>("a")!.text);
        // The later openings use the same package name, so leaving this one open would get them
        // refused for the wrong reason.
        b.Unload(false);
        Assert.Null(AssetBundle.LoadFromFile(path));
        Assert.Contains(e.Log.Errors, m => m.Contains(path) && m.Contains("bad magic"));

        using var s = new MemoryStream(pkg);
        var fromStream = AssetBundle.LoadFromStream(s)!;
        Assert.Equal("A", fromStream.LoadAsset<TextAsset>("a")!.text);
        fromStream.Unload(false);

        // inside a larger file (an archive entry read in place): only the given bytes are the package's
        var inner = Path.Combine(e.DataDir, "inner.bin");
        File.WriteAllBytes(inner, new byte[] { 1, 2, 3 }.Concat(pkg).Concat(new byte[] { 4, 5 }).ToArray());
        var within = AssetBundle.LoadFromFile(inner, 0, 3, (ulong)pkg.Length)!;
        Assert.Equal("A", within.LoadAsset<TextAsset>("a")!.text);
        within.Unload(false);
        // The result is read at once without stepping the engine, so the request has to finish its
        // load when assetBundle is asked for.
        var later = AssetBundle.LoadFromFileAsync(inner, 0, 3, (ulong)pkg.Length).assetBundle!;
        Assert.Equal("A", later.LoadAsset<TextAsset>("a")!.text);
        later.Unload(false);
        // One byte too few cuts the package's data although the file itself is long enough.
        Assert.Null(AssetBundle.LoadFromFile(inner, 0, 3, (ulong)pkg.Length - 1));
        Assert.Contains(e.Log.Errors, m => m.Contains("corrupt or truncated"));
        // The file holds 3 + length + 2 bytes. Starting at 3 and taking length + 3 ends at length
        // + 6, one byte past the end.
        Assert.Null(AssetBundle.LoadFromFile(inner, 0, 3, (ulong)pkg.Length + 3));
        Assert.Contains(e.Log.Errors, m => m.Contains("run past the end of the file"));
    }

    /// <summary>
    /// Each row gives a name, a way to damage the bytes and the expected message. The header is 32
    /// bytes, so 20 cut it short, while 40 leave it whole with 8 bytes of index. Byte 9 is past the
    /// four magic bytes but under the header checksum. Byte 36 is the fifth index byte, the g of
    /// the name dmg after its two length bytes, so the header still passes and the index checksum
    /// must catch it.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damage => new()
    {
        { "empty file", _ => Array.Empty<byte>(), "shorter than a package header" },
        { "not a package", b => b.Select((x, i) => i < 4 ? (byte)'X' : x).ToArray(), "bad magic" },
        { "header cut", b => b[..20], "shorter than a package header" },
        { "index cut", b => b[..40], "index runs past the end" },
        { "data cut", b => b[..^3], "cut short" },
        { "header byte changed", b => Flip(b, 9), "header checksum mismatch" },
        { "index byte changed", b => Flip(b, 36), "index checksum mismatch" },
    };

    /// <summary>
    /// Works on a copy, leaving the caller's array alone. XOR with a value other than zero is
    /// certain to change the byte.
    /// </summary>
    static byte[] Flip(byte[] b, int at)
    {
        var c = (byte[])b.Clone();
        c[at] ^= 0x5A;
        return c;
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void Damaged_packages_are_refused_with_a_message_naming_the_file(string what, Func<byte[], byte[]> damage, string message)
    {
        using var e = new TestEngine();
        var good = ContentKit.Package("dmg", w => w.AddFile("a.txt", new string('x', 300)).AddFile("b.txt", "b"));
        var path = Path.Combine(e.DataDir, $"dmg-{what.Replace(' ', '-')}");
        File.WriteAllBytes(path, damage(good));
        Assert.Null(AssetBundle.LoadFromFile(path));
        Assert.Contains(e.Log.Errors, m => m.Contains(path) && m.Contains(message));
        // A refused package must not stay registered, or its name would block a later good one.
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }

    [Fact]
    public void A_damaged_entry_fails_alone_and_a_wrong_crc_refuses_the_package()
    {
        using var e = new TestEngine();
        var bytes = ContentKit.Package("entry", w => w.AddFile("a.txt", new string('a', 400)).AddFile("b.txt", "bee"));
        var path = Path.Combine(e.DataDir, "entry");
        // the last byte belongs to entry b's data
        bytes[^1] ^= 0x20;
        // The index and header checksums do not cover entry data, so the package still opens and
        // the damage shows when b is loaded.
        File.WriteAllBytes(path, bytes);
        var b = AssetBundle.LoadFromFile(path)!;
        Assert.NotNull(b.LoadAsset<TextAsset>("a"));
        Assert.Null(b.LoadAsset<TextAsset>("b"));
        Assert.Contains(e.Log.Errors, m => m.Contains(path) && m.Contains("entry 'b.txt' is corrupt"));
        // The file is opened again below under the same name, so it has to be released first.
        b.Unload(false);

        Assert.Null(AssetBundle.LoadFromFile(path, 12345));
        Assert.Contains(e.Log.Errors, m => m.Contains("CRC mismatch"));
        // The CRC is taken over the whole file as it stands, damage included, so the matching
        // value lets it open.
        Assert.NotNull(AssetBundle.LoadFromFile(path, Crc32.Compute(bytes)));
    }

    [Fact]
    public void A_missing_file_is_a_clear_error()
    {
        using var e = new TestEngine();
        var path = Path.Combine(e.DataDir, "nope");
        Assert.Null(AssetBundle.LoadFromFile(path));
        Assert.Contains(e.Log.Errors, m => m.Contains($"Unable to open package file '{path}'"));
        var req = AssetBundle.LoadFromFileAsync(path);
        // The asynchronous form reports failure as a finished request with a null package; a step
        // lets it complete.
        e.Step();
        Assert.True(req.isDone);
        Assert.Null(req.assetBundle);
    }

    [Fact]
    public void A_broken_asset_leaves_nothing_half_built()
    {
        using var e = new TestEngine();
        var b = AssetBundle.LoadFromMemory(ContentKit.Package("bad", w => w
            .AddFile("p.prefab", """{ "name": "P", "children": [ { "name": "C", "components": [ { "component": "NoSuchThing" } ] } ] }""")))!;
        var templates = AssetState.Current.TemplateRoot;
        // The bad component sits on a child, so the build fails after the root has been described.
        // The count shows whether a partial template was left behind.
        int before = templates.childCount;
        Assert.Null(b.LoadAsset<GameObject>("p"));
        Assert.Contains(e.Log.Errors, m => m.Contains("unknown component type 'NoSuchThing'") && m.Contains("p.prefab"));
        Assert.Equal(before, templates.childCount);
    }

    // header 32, package name 2+1, entry name 2+5, type 1+9, format 1+4, then offset 8, stored 4, raw 4
    const int IndexAt = 32, OffsetAt = IndexAt + 3 + 7 + 10 + 5, RawAt = OffsetAt + 12;

    /// <summary>The index and header checksums made right again after an index field was forged.</summary>
    static void Reseal(byte[] bytes)
    {
        int indexLen = (int)ContentKit.ReadU32(bytes, 12);
        // The index checksum is stored at byte 16, inside the 28 bytes the header checksum covers,
        // so it must be written before the header's is computed.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(16), Crc32.Compute(bytes.AsSpan(IndexAt, indexLen)));
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(28), Crc32.Compute(bytes.AsSpan(0, 28)));
    }

    [Fact]
    public void A_forged_unpacked_size_is_refused_before_anything_is_allocated()
    {
        using var e = new TestEngine();
        var bytes = ContentKit.Package("f", w => w.AddFile("a.txt", new string('z', 1000)));
        int stored = (int)ContentKit.ReadU32(bytes, RawAt - 4);
        // Repeated letters must have been packed smaller, or the entry would not go through the
        // unpacked size check in question.
        Assert.True(stored < 1000);
        // The claim is more than 255 times the stored size: 20 stored bytes would claim 6100.
        // Without resealing, the index checksum would refuse the package first.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(RawAt), stored * 255 + 1000);
        Reseal(bytes);
        Assert.Null(AssetBundle.LoadFromMemory(bytes));
        Assert.Contains(e.Log.Errors, m => m.Contains("entry 'a.txt' claims an impossible unpacked size"));
    }

    /// <summary>An offset whose sum with the entry's size wraps past the top of the range is outside the data
    /// area like any other; it let an argument error out of the load.</summary>
    [Theory]
    [InlineData(long.MaxValue)]
    [InlineData(long.MaxValue - 10)]
    [InlineData(1L << 40)]
    public void A_forged_entry_offset_is_refused_when_the_package_opens(long offset)
    {
        using var e = new TestEngine();
        var bytes = ContentKit.Package("o", w => w.AddFile("a.txt", new string('z', 1000)));
        // Adding an entry size to long.MaxValue wraps to a negative number, which would pass a
        // plain comparison of the sum with the length. 1L << 40 does not wrap and is simply far
        // past the end.
        System.Buffers.Binary.BinaryPrimitives.WriteInt64LittleEndian(bytes.AsSpan(OffsetAt), offset);
        Reseal(bytes);
        Assert.Null(AssetBundle.LoadFromMemory(bytes));
        Assert.Contains(e.Log.Errors, m => m.Contains("entry 'a.txt' lies outside the data area"));
    }
}
