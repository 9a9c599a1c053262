/*
 * Plays the sample cut scene from its packaged prefab to its end in a real window and checks the
 * picture, the hero's copy and the script callback. The order of the setup matters: engine and
 * camera come first, then the hero with its model, the asset bundle and the Lua state, whose
 * script finally starts the scene. The script registers an item in the static timeline dictionary.
 * The test then steps the engine by that item's director time, takes four shots, and goes on
 * stepping until the item has left the dictionary.
 */
using Engine;
using Fixtures;
using Game.Tests.BasicSystem.core.lua;
using Game.Tests.LogicSystem.actor;
using Game.Tests.presentation.ui.core;
using TimeLineModule;
using Xunit;

namespace Game.Tests.LogicSystem.level.scenario;

/// <summary>The sample cut scene in the window, started by the sample script through the registry.</summary>
public sealed class CutsceneWindowTests : IDisposable
{
    const int W = 320, H = 180;

    /// <summary>
    /// The timeline dictionary, the main camera, the actor manager and the Lua client are reached
    /// through statics, so whatever is left in them would still be there for the next test.
    /// </summary>
    public void Dispose()
    {
        TimeLineCtrl.m_TimeLineDictionary.Clear();
        ThirdPersonCameraHall.mainCamera = null;
        LevelActorMgr.Instance.UnInitialize();
        LuaClient.Instance?.Destroy();
        GameKit.ResetCore();
    }

    static Texture2D Capture(TestEngine e)
    {
        var shot = WindowShot.Take(e);
        return shot!;
    }

    static string Content(string rel) => Path.Combine(UIKit.ContentDir(), rel);

    [Fact]
    public void The_sample_cut_scene_fades_turns_a_copy_of_the_hero_and_its_end_reaches_the_script()
    {
        // A null result means that a display is available; otherwise the returned text becomes the
        // failure message.
        var why = VirtualDisplay.Ensure();
        Assert.True(why == null, why);
        GameKit.ResetCore();
        TimelineTrackTypes.Register();
        // With 0.25 s a frame the probed times 0.5, 2, 3.5 and 4.5 s all fall on whole frames: 2,
        // 8, 14 and 18.
        using var e = new TestEngine(frameDelta: 0.25f, width: W, height: H, backend: new RaylibBackend());
        var cam = new GameObject("MainCamera").AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.6f, 0.6f, 0.6f, 1f);
        cam.transform.position = new Vector3(0, 1, -10);
        ThirdPersonCameraHall.mainCamera = cam;
        LevelActorMgr.Instance.UnInitialize();

        var hero = new TestActor { m_IsHero = true };
        var heroGo = new GameObject("hero");
        heroGo.transform.position = new Vector3(20, 0, 0);
        var model = GameObject.CreatePrimitive(PrimitiveType.Cube);
        model.name = "hero_model";
        model.transform.SetParent(heroGo.transform, false);
        model.transform.localScale = new Vector3(1, 2, 0.4f);
        model.AddComponent<Animator>();
        hero.SetObject(1, heroGo, 100000, new NS_Actor.ActorData());

        string[] files = { "prefabs/timeline/sample_cutscene.prefab", "prefabs/timeline/sample_cutscene.playable", "prefabs/timeline/hero_spin.anim" };
        // The prefab, its playable and its animation go through an in-memory bundle, while the
        // JSON data and the Lua script are read straight from the content directory.
        var bundle = AssetBundle.LoadFromMemory(ContentKit.Package("prefabs", w =>
        {
            foreach (var f in files) w.AddFile(f, File.ReadAllBytes(Content(f)));
        }))!;
        var root = (GameObject)Engine.Object.Instantiate(bundle.LoadAsset<GameObject>("prefabs/timeline/sample_cutscene.prefab")!);
        // The same name is the key under which the running item is looked up below, and the final
        // loop waits for that key to vanish.
        root.name = "sample_cutscene";
        var data = TimeLineData.FromJson(File.ReadAllText(Content("prefabs/timeline/sample_cutscene.json")))!;

        var lua = MemoryLuaClient.Start(("Main", "function Main() end"), ("sample/cutscene", File.ReadAllText(Content("lua/sample/cutscene.lua"))));
        LevelActorMgr.Instance.AddActor(hero, 1);
        { var levelHero = hero; LevelActorMgr.HeroId = () => levelHero?.GetID(); }
        // Both globals have to be set before the chunk below runs, because it passes them to
        // page.start. It keeps page global as well, so that page.ended can be read at the end.
        lua.State["root"] = root;
        lua.State["data"] = data;
        lua.State.DoString("page = require('sample.cutscene') page.start(root, data)");
        var item = TimeLineCtrl.m_TimeLineDictionary["sample_cutscene"];
        var copy = Assert.Single(item.timelineObj2HeroInstanceDict).Value;

        // the fade at 0.5, 2 and 3.5 s over the grey background, then the background alone at 4.5 s
        var seen = new List<(Color32 px, float yaw)>();
        // The loop stops one frame short of the labelled time, at 0.25 s for the first shot. The
        // yaw of 30 degrees expected there belongs to 0.5 s, so the capture has to run the
        // remaining frame. The 1e-6 absorbs rounding in the director's time.
        foreach (int frames in new[] { 2, 8, 14, 18 })
        {
            while (item.Director!.time < frames * 0.25 - 0.25 - 1e-6) e.Step();
            var shot = Capture(e);
            if (Environment.GetEnvironmentVariable("CUTSCENE_SHOTS") is { Length: > 0 } dir)
                File.WriteAllBytes(Path.Combine(dir, FormattableString.Invariant($"cutscene_{frames * 0.25:0.0}.png")), shot.EncodeToPNG());
            // The yaw is read after the capture, so that it belongs to the same moment as the
            // pixel.
            seen.Add((shot.GetPixel(4, 4), copy.transform.localEulerAngles.Y));
        }
        // The last shot has no overlay left, so its green is the reference. Black of alpha a over
        // it leaves baseline * (1 - a), which Alpha below solves for a: half the baseline gives
        // 0.5.
        int baseline = seen[3].px.g;
        Assert.InRange(baseline, 90, 220);
        // the black overlay's alpha read back from the probe: near 0.5, 1 and 0.5 (the curve's keys are smoothed)
        float Alpha(Color32 px) => 1f - px.g / (float)baseline;
        Assert.InRange(Alpha(seen[0].px), 0.35f, 0.65f);
        Assert.InRange(Alpha(seen[1].px), 0.97f, 1f);
        Assert.InRange(Alpha(seen[2].px), 0.35f, 0.65f);
        // the copy turns: a quarter turn every 1.5 s
        Assert.InRange(seen[0].yaw, 27f, 33f);
        // At 60 degrees a second, 3.5 s make 210 degrees.
        Assert.InRange(seen[2].yaw, 207f, 213f);
        Assert.True(copy.GetComponent<MeshRenderer>()!.enabled);

        // seen from the cut scene's own camera
        Assert.Equal(new Vector3(0, 1.6f, -4.5f), cam.transform.position);

        while (TimeLineCtrl.m_TimeLineDictionary.ContainsKey("sample_cutscene")) e.Step();
        Assert.Equal("sample_cutscene", lua.State.DoString("return page.ended")[0]);
        Assert.DoesNotContain(e.Log.Errors, m => m.Contains("timeline"));
    }
}
