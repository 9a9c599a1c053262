/*
 * Checks how a .anim JSON file in a content package becomes an AnimationClip, and what is reported
 * when the JSON is wrong. Bundle packs the given text beside a skinned model, so a clip's "source"
 * can name the model's Wave clip, and loads the package from memory. The first test reads the
 * built clip back directly, without playing it. The second feeds broken files through the same
 * path and looks at the engine's error log.
 */
using System.Text;
using Fixtures;
using Xunit;

namespace Engine.Tests.Animation;

public class ClipFileTests
{
    /// <summary>
    /// The model is packed under the path that the "source" values use; a source naming another
    /// model has nothing to resolve to.
    /// </summary>
    static AssetBundle Bundle(params (string path, string text)[] files) => AssetBundle.LoadFromMemory(ContentKit.Package("clips", w =>
    {
        w.AddFile("models/hero.glb", ContentKit.SkinnedGlb());
        foreach (var (p, t) in files) w.AddFile(p, Encoding.UTF8.GetBytes(t));
    }))!;

    [Fact]
    public void A_clip_file_gives_curves_and_events_on_top_of_a_model_clip()
    {
        using var e = new TestEngine();
        var b = Bundle(("anim/wave.anim", """
            { "source": "models/hero.glb#Wave", "wrapMode": "Loop",
              "curves": [ { "path": "Armature/Hips", "property": "localEulerAngles", "keys": [ [0, 0, 0, 0], [1, 0, 90, 0] ] },
                          { "path": "Armature/Hips", "property": "localPosition", "interpolation": "Step", "keys": [ [0, 0, 1, 0], [0.5, 0, 2, 0] ] } ],
              "events": [ { "time": 0.25, "functionName": "TakeFootstep", "intParameter": 1 },
                          { "time": 0.75, "functionName": "HideWeapon", "stringParameter": "255,0,0" } ] }
            """));
        var clip = b.LoadAsset<AnimationClip>("anim/wave.anim")!;
        Assert.Equal("wave", clip.name);
        Assert.Equal(WrapMode.Loop, clip.wrapMode);
        Assert.Equal(1f, clip.length, 4);
        // The source clip's own curve on Spine comes first and the file's two curves follow in
        // file order, so the indexes 1 and 2 below are the Euler and the position curve.
        Assert.Equal(new[] { "Armature/Hips/Spine", "Armature/Hips", "Armature/Hips" }, clip.curves.Select(c => c.path));
        Assert.Equal(new[] { "TakeFootstep", "HideWeapon" }, clip.events.Select(x => x.functionName));
        Assert.Equal(1, clip.events[0].intParameter);

        // Euler keys are evaluated as a quaternion: halfway from 0 to 90 degrees is a 45 degree
        // yaw, which turns +Z to an X of sin 45, about 0.707.
        var rot = clip.curves[1].Evaluate(0.5f);
        var yaw = Vector3.Transform(Vector3.UnitZ, new Quaternion(rot.X, rot.Y, rot.Z, rot.W));
        Assert.Equal(MathF.Sin(MathF.PI / 4), yaw.X, 3);
        // Step holds the earlier key's value right up to the next key's time, then jumps: Y is 1
        // at 0.49 and 2 at exactly 0.5.
        Assert.Equal(1f, clip.curves[2].Evaluate(0.49f).Y);
        Assert.Equal(2f, clip.curves[2].Evaluate(0.5f).Y);
        // the model's own clip is untouched
        Assert.Single(b.LoadAssetWithSubAssets("hero").OfType<AnimationClip>().Single().curves);
        Assert.Empty(e.Log.Errors);
    }

    [Theory]
    [InlineData("""{ "curves": [ { "path": "a", "property": "localColor", "keys": [] } ] }""", "unknown property 'localColor'")]
    [InlineData("""{ "curves": [ { "path": "a", "property": "localPosition", "keys": [ [0, 1, 2] ] } ] }""", "expected 4 numbers, got 3")]
    [InlineData("""{ "curves": [ { "path": "a", "property": "localPosition", "keys": [ [1, 0, 0, 0], [0, 0, 0, 0] ] } ] }""", "key times must not decrease")]
    [InlineData("""{ "length": 1, "events": [ { "time": 2, "functionName": "Late" } ] }""", "lies outside the clip")]
    [InlineData("""{ "events": [ { "time": 0 } ] }""", "an event needs a functionName")]
    [InlineData("""{ "speed": 2 }""", "unknown clip key 'speed'")]
    [InlineData("""{ "source": "models/none.glb#Run" }""", "was not found")]
    public void A_bad_clip_file_is_a_clear_error(string json, string message)
    {
        using var e = new TestEngine();
        var b = Bundle(("anim/bad.anim", json));
        Assert.Null(b.LoadAsset<AnimationClip>("anim/bad.anim"));
        // The load gives null instead of throwing, so the log has to name both the file and the
        // fault in one message.
        Assert.Contains(e.Log.Errors, m => m.Contains("anim/bad.anim") && m.Contains(message));
    }
}
