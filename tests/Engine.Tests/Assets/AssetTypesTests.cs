/*
 * Checks how asset types, manifest suffixes and file extensions are tied together, and how the
 * readers behind them treat good and damaged input. The first three tests call AssetTypes
 * directly; the others open a TestEngine, since they load a package, create engine objects or look
 * at the log. Damaged packaged files are expected to end in null plus a logged error, while a
 * direct call to AssetTypes.Import is expected to throw. For those direct calls AnyTexture stands
 * behind the import context and answers texture references, so the JSON alone decides the outcome.
 */
using Engine;
using Fixtures;
using Xunit;
using Object = Engine.Object;

namespace Engine.Tests.Assets;

public class AssetTypesTests
{
    /// <summary>
    /// The base and the derived animator controller share the suffix "rac", so a suffix does not
    /// lead back to a single type.
    /// </summary>
    [Theory]
    [InlineData(typeof(GameObject), "GameObject")]
    [InlineData(typeof(Texture2D), "Texture2D")]
    [InlineData(typeof(RuntimeAnimatorController), "rac")]
    [InlineData(typeof(AnimatorController), "rac")]
    [InlineData(typeof(AnimationClip), "AnimationClip")]
    [InlineData(typeof(TextAsset), "TextAsset")]
    public void Short_names_are_the_manifest_suffixes(Type type, string shortName)
        => Assert.Equal(shortName, AssetTypes.ShortName(type));

    /// <summary>
    /// The extension is matched without regard to case and the format is normalised: "a/b.JPEG"
    /// gives "jpg". A prefab and a .glb are both GameObject entries, and only the format tells
    /// which reader applies.
    /// </summary>
    [Theory]
    [InlineData("a/b.prefab", "GameObject", "json")]
    [InlineData("a/b.glb", "GameObject", "glb")]
    [InlineData("a/b.JPEG", "Texture2D", "jpg")]
    [InlineData("a/b.controller", "rac", "json")]
    [InlineData("a/b.lua", "TextAsset", "text")]
    [InlineData("a/b.ogg", "AudioClip", "ogg")]
    public void Files_map_to_entry_types_by_extension(string path, string type, string format)
        => Assert.Equal((type, format), AssetTypes.ForFile(path));

    [Fact]
    public void Files_without_an_asset_extension_are_not_assets() => Assert.Null(AssetTypes.ForFile("notes.docx"));

    [Fact]
    public void Sound_files_in_packages_load_as_clips_and_a_broken_one_is_a_clear_error()
    {
        using var e = new TestEngine();
        // Four samples, one channel, 8000 a second: the same three numbers the loaded clip must
        // report below.
        var wav = Engine.Tests.Audio.AudioTests.Wav(new float[] { 0f, 0.5f, -0.5f, 0f }, 1, 8000, 16);
        // The package opens although one entry is only three bytes long; the damage shows when
        // that entry is loaded, and its neighbour stays usable.
        var b = AssetBundle.LoadFromMemory(ContentKit.Package("snd", w => w.AddFile("sfx/hit.wav", wav).AddFile("sfx/bad.wav", new byte[] { 1, 2, 3 })))!;
        var clip = b.LoadAsset<AudioClip>("hit");
        Assert.NotNull(clip);
        Assert.Equal((4, 1, 8000), (clip!.samples, clip.channels, clip.frequency));
        Assert.Null(b.LoadAsset("bad"));
        // The entry is asked for by its short name, but the error must carry its full path.
        Assert.Contains(e.Log.Errors, m => m.Contains("sfx/bad.wav"));
    }

    [Fact]
    public void Override_controllers_replace_clips_by_name()
    {
        using var e = new TestEngine();
        var idle = new AnimationClip { name = "Idle" };
        var run = new AnimationClip { name = "Run" };
        var baseCtl = new AnimatorController();
        // The override controller finds the clips it can replace through the motions of the base
        // controller's states, here only "Idle".
        baseCtl.layers.Add(new AnimatorControllerLayer { states = { new AnimatorState { name = "A", motion = idle } } });
        var ov = new AnimatorOverrideController(baseCtl);
        Assert.Same(idle, ov["Idle"]);
        ov["Idle"] = run;
        Assert.Same(run, ov["Idle"]);
        // The list holds the replacement in place of the base clip, not both.
        Assert.Equal(new[] { run }, ov.animationClips);
        // A name the base controller does not use is reported in the log and does not throw.
        ov["Missing"] = run;
        Assert.Contains(e.Log.Messages, m => m.message.Contains("no clip named 'Missing'"));
        // Assigning null removes the override, so the lookup falls back to the base clip.
        ov["Idle"] = null;
        Assert.Same(idle, ov["Idle"]);
    }

    sealed class AnyTexture : IAssetResolver
    {
        /// <summary>
        /// The size matters to the sprite that starts at x 60 with width 8: it ends at 68, past the
        /// 64 pixels, and is refused as outside its texture.
        /// </summary>
        public readonly Texture2D Texture = new(64, 64);

        public Object? Resolve(string reference, Type type) => type == typeof(Texture2D) ? Texture : null;
    }

    // each case names where the fault lies; a damaged shader list registers none of its shaders
    [Theory]
    [InlineData("SpriteAtlas", """[1]""", "expected an object")]
    [InlineData("SpriteAtlas", """{ "texture": 3 }""", "texture: expected a path")]
    [InlineData("SpriteAtlas", """{ "texture": "t.png", "sprites": {} }""", "sprites: expected an array")]
    [InlineData("SpriteAtlas", """{ "texture": "t.png", "sprites": [ { "x": 1 } ] }""", "sprites[0] has no name")]
    [InlineData("SpriteAtlas", """{ "texture": "t.png", "sprites": [ { "name": 5 } ] }""", "sprites[0].name")]
    [InlineData("SpriteAtlas", """{ "texture": "t.png", "sprites": [ { "name": "a", "width": "wide" } ] }""", "sprites[0].width")]
    [InlineData("SpriteAtlas", """{ "texture": "t.png", "sprites": [ { "name": "a", "width": 1e39 } ] }""", "not a finite number")]
    [InlineData("SpriteAtlas", """{ "texture": "t.png", "sprites": [ { "name": "a", "x": 60, "width": 8 } ] }""", "lies outside its texture")]
    [InlineData("ShaderVariantCollection", """{ }""", "has no \"shaders\"")]
    [InlineData("ShaderVariantCollection", """{ "shaders": [ { "name": "Fuzz/Ok" }, { "mode": "Lit" } ] }""", "shaders[1] has no name")]
    [InlineData("ShaderVariantCollection", """{ "shaders": [ { "name": "Fuzz/Ok" }, { "name": "Fuzz/B", "queue": "high" } ] }""", "shaders[1].queue")]
    [InlineData("ShaderVariantCollection", """{ "shaders": [ { "name": "Fuzz/Ok" }, { "name": "Fuzz/B", "mode": "99" } ] }""", "unknown mode '99'")]
    [InlineData("ShaderVariantCollection", """{ "shaders": [ { "name": "Fuzz/Ok", "variants": [ [ "_A", 1 ] ] } ] }""", "variants[0][1]")]
    [InlineData("ShaderVariantCollection", """{ "shaders": [ { "name": "Fuzz/Ok", "passes": [ null ] } ] }""", "not a name")]
    [InlineData("TimelineAsset", """{ "tracks": {} }""", "tracks: expected an array")]
    [InlineData("TimelineAsset", """{ "tracks": [ { "type": "GroupTrack", "name": 5 } ] }""", "tracks[0].name")]
    [InlineData("TimelineAsset", """{ "tracks": [ { "type": "GroupTrack", "children": [ { "type": "AnimationTrack", "clips": [ { "start": {} } ] } ] } ] }""", "tracks[0].children[0].clips[0].start")]
    [InlineData("TimelineAsset", """{ "tracks": [ { "type": "AnimationTrack", "clips": [ 3 ] } ] }""", "clips[0]: expected an object")]
    [InlineData("TimelineAsset", """{ "tracks": [ { "type": "AnimationTrack", "clips": [ { "duration": 1e400 } ] } ] }""", "clips[0]")]
    [InlineData("AnimationClip", """{ "length": [1] }""", "length")]
    [InlineData("AnimationClip", """{ "curves": 2 }""", "curves: expected an array")]
    [InlineData("AnimationClip", """{ "curves": [ 7 ] }""", "curves[0]: expected an object")]
    [InlineData("AnimationClip", """{ "curves": [ { "property": "localScale", "keys": [ [0, 1, "a", 1] ] } ] }""", "curves[0].keys[0]: expected an array of 4 numbers")]
    [InlineData("Material", """{ "shader": "Standard", "color": [1, "x", 0] }""", "color")]
    public void Asset_readers_refuse_damage_with_a_content_error(string type, string json, string what)
    {
        using var e = new TestEngine();
        var ctx = new AssetImportContext("bad.json", "json", System.Text.Encoding.UTF8.GetBytes(json), new AnyTexture(), "content/bad.json");
        // Assert.Throws takes the exact type, so a parser or cast exception that escapes a reader
        // fails the case.
        var error = Assert.Throws<ContentException>(() => AssetTypes.Import(type, ctx));
        // With no inner exception, the reader must have found the fault itself instead of wrapping
        // a failure from below.
        Assert.Null(error.InnerException);
        Assert.StartsWith("content/bad.json: ", error.Message);
        // The expected text often holds the path to the fault, with indexes from zero through
        // nested arrays, as in tracks[0].children[0].clips[0].start. The width 1e39 is valid JSON
        // but exceeds the largest float, about 3.4e38, hence "not a finite number".
        Assert.Contains(what, error.Message);
        // In the lists whose second shader is damaged, "Fuzz/Ok" comes first and is sound, so a
        // reader that registered shaders as it went would leave it to be found here.
        Assert.Null(Shader.Find("Fuzz/Ok"));
    }
}
