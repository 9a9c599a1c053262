/*
 * Times a frame with 100 damage tips, either playing or stopped. Setup builds the cameras, a
 * shared digit atlas and the tips, each with a mesh text on a child object and a looping
 * animation, then starts or stops them according to Live. Frame restarts one tip on every third
 * call when Live is true and steps the host in both variants, so the difference between the two is
 * the cost of the live tips.
 */
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench.UI;

/// <summary>
/// Damage-number tips, headless: one frame with 100 live tips following their world points (a new number every third
/// frame, 20 a second at 60 frames a second), beside the same frame with the tips parked (the engine's own frame).
/// </summary>
[MemoryDiagnoser]
public class HurtTipsBench
{
    public const int Tips = 100;

    EngineHost _host = null!;
    readonly List<HurtUpdater> _tips = new();
    int _frame;

    [Params(false, true)]
    public bool Live;

    [GlobalSetup]
    public void Setup()
    {
        Engine.Debug.echoToConsole = false;
        _host = new EngineHost(new EngineOptions { Headless = true, Width = 1280, Height = 720, Clock = new TestClock(1f / 60f), PersistentDataPath = Path.Combine(Path.GetTempPath(), "bench-data") });
        ThirdPersonCameraHall.mainCamera = new GameObject("game camera").AddComponent<Camera>();
        var root = new GameObject("uiroot");
        var sys = root.AddComponent<UISys>();
        var ui = new GameObject("ui camera").AddComponent<Camera>();
        ui.orthographic = true;
        sys.m_UICamera = ui;
        var atlas = UIHudSample.Digits();
        for (int i = 0; i < Tips; i++)
        {
            var go = new GameObject("tip" + i);
            var num = new GameObject("num");
            num.transform.SetParent(go.transform, false);
            num.AddComponent<MeshFilter>();
            num.AddComponent<MeshRenderer>().sharedMaterial = atlas.spriteMaterial;
            var text = num.AddComponent<MeshText>();
            text.uiAtlas = atlas;
            text.Prefix = "r_";
            var anim = go.AddComponent<Animation>();
            anim.playAutomatically = false;
            // long enough that no tip ends during a run
            anim.AddClip(new AnimationClip { legacy = true, length = 1e6f, wrapMode = WrapMode.Loop }, "rise");
            var tip = go.AddComponent<HurtUpdater>();
            // The text has to be assigned before Play, which hands the tip a number to show.
            tip.meshText = text;
            // Both variants hold the same objects and differ only in this call, so the parked one
            // is a fair reference.
            if (Live) Play(tip, i);
            else tip.StopTipAinm();
            _tips.Add(tip);
        }
        _host.Step(3);
    }

    /// <summary>
    /// Derives varied but repeatable arguments from n: the first runs from -5 to 4, the second from
    /// 1 to 3. The remainder is taken before the 100 is added, so the number always has three
    /// digits: n = 200 gives 1400 % 900 + 100 = 600.
    /// </summary>
    static void Play(HurtUpdater tip, int n)
    {
        tip.PlayTipAnim(n % 10 - 5, 1 + n % 3, 10, 0, (100 + n * 7 % 900).ToString(), 100f);
        tip.PlayAnimationByIndex(0);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "a frame with the tips (live: 100 following, a new number every third frame)")]
    public int Frame()
    {
        _frame++;
        // Goes round the tips in order: frame 300 restarts tip 0, frame 303 tip 1, and each tip
        // comes up again after 300 frames.
        if (Live && _frame % 3 == 0) Play(_tips[_frame / 3 % Tips], _frame);
        _host.Step(1);
        return _frame;
    }
}
