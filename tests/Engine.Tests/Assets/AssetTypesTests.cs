using Engine;
using Fixtures;
using Xunit;

namespace Engine.Tests.Assets;

public class AssetTypesTests
{
    [Theory]
    [InlineData(typeof(GameObject), "GameObject")]
    [InlineData(typeof(Texture2D), "Texture2D")]
    [InlineData(typeof(RuntimeAnimatorController), "rac")]
    [InlineData(typeof(AnimatorController), "rac")]
    [InlineData(typeof(AnimationClip), "AnimationClip")]
    [InlineData(typeof(TextAsset), "TextAsset")]
    public void Short_names_are_the_manifest_suffixes(Type type, string shortName)
        => Assert.Equal(shortName, AssetTypes.ShortName(type));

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
        var wav = Engine.Tests.Audio.AudioTests.Wav(new float[] { 0f, 0.5f, -0.5f, 0f }, 1, 8000, 16);
        var b = AssetBundle.LoadFromMemory(ContentKit.Package("snd", w => w.AddFile("sfx/hit.wav", wav).AddFile("sfx/bad.wav", new byte[] { 1, 2, 3 })))!;
        var clip = b.LoadAsset<AudioClip>("hit");
        Assert.NotNull(clip);
        Assert.Equal((4, 1, 8000), (clip!.samples, clip.channels, clip.frequency));
        Assert.Null(b.LoadAsset("bad"));
        Assert.Contains(e.Log.Errors, m => m.Contains("sfx/bad.wav"));
    }

    [Fact]
    public void Override_controllers_replace_clips_by_name()
    {
        using var e = new TestEngine();
        var idle = new AnimationClip { name = "Idle" };
        var run = new AnimationClip { name = "Run" };
        var baseCtl = new AnimatorController();
        baseCtl.layers.Add(new AnimatorControllerLayer { states = { new AnimatorState { name = "A", motion = idle } } });
        var ov = new AnimatorOverrideController(baseCtl);
        Assert.Same(idle, ov["Idle"]);
        ov["Idle"] = run;
        Assert.Same(run, ov["Idle"]);
        Assert.Equal(new[] { run }, ov.animationClips);
        ov["Missing"] = run;
        Assert.Contains(e.Log.Messages, m => m.message.Contains("no clip named 'Missing'"));
        ov["Idle"] = null;
        Assert.Same(idle, ov["Idle"]);
    }
}
