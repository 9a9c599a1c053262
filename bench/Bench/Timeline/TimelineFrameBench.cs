/*
 * Times one host step while a timeline player loops, with or without the heavier tracks. Setup
 * builds the asset, binds scene objects to it, starts the player and runs 240 frames; Frame then
 * only advances the host. Tracks chooses the variant, and with false the timeline still has its
 * activation track. The controls and the orbit find their objects by string key, so each key set
 * on the player has to equal an exposed name.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using TimeLineModule;

namespace Bench.Timeline;

/// <summary>
/// One headless frame of a looping cut scene: a component track of 20 controls (light intensities) over 4 clips
/// and an orbit track moving an object around a centre. The reference is the same frame with the player on an
/// empty timeline. Goal: no bytes per frame.
/// </summary>
[MemoryDiagnoser]
public class TimelineFrameBench
{
    EngineHost _host = null!;

    [Params(false, true)]
    public bool Tracks;

    [GlobalSetup]
    public void Setup()
    {
        Engine.Debug.echoToConsole = false;
        _host = new EngineHost(new EngineOptions { Headless = true, Width = 1280, Height = 720, Clock = new TestClock(1f / 60f), PersistentDataPath = Path.Combine(Path.GetTempPath(), "bench-data") });
        var asset = new TimelineAsset();
        var player = new GameObject("cut").AddComponent<TimelinePlayer>();
        player.playableAsset = asset;
        player.extrapolationMode = DirectorWrapMode.Loop;
        var span = asset.CreateTrack<ActivationTrack>("span");
        // This clip is present in both variants and spans 0 to 4 s, so the loop has the same
        // length whether or not the other tracks exist.
        span.CreateClip(new ActivationPlayableAsset(), 0, 4);
        player.SetGenericBinding(span, new GameObject("shown"));
        if (Tracks)
        {
            var lights = asset.CreateTrack<ComponentPlayableTrack>("lights");
            // The clips start at 0, 0.9, 1.8 and 2.7 and last 1.2 each, so neighbours overlap by
            // 0.3 s and the final one ends at 3.9, inside the loop.
            for (int c = 0; c < 4; c++) lights.CreateClip(new ComponentPlayableAsset(), c * 0.9, 1.2);
            lights.template.controls = new ComponentControl[20];
            for (int i = 0; i < 20; i++)
            {
                var light = new GameObject("light" + i).AddComponent<Light>();
                // The key must be the one written to exposedName below: "l7" leads control 7 to
                // light 7.
                player.SetReferenceValue("l" + i, light);
                lights.template.controls[i] = new ComponentControl
                {
                    enabled = true,
                    targetComponent = new ExposedReference<Component> { exposedName = "l" + i },
                    propertyName = "intensity",
                    vector0 = Vector4.Zero,
                    vector1 = new Vector4(2, 0, 0, 0),
                    originValue = new Vector4(1, 0, 0, 0),
                };
            }
            var orbit = asset.CreateTrack<RotateAroundTrack>("orbit");
            orbit.CreateClip(new RotateAroundClip { template = new RotateAroundBehaviour { distance = 2f } }, 0, 2);
            // Starts at 1.5 while the first orbit clip runs until 2, which gives half a second
            // with both distances, 2 and 3, in play; it ends at 4 with the span.
            orbit.CreateClip(new RotateAroundClip { template = new RotateAroundBehaviour { distance = 3f } }, 1.5, 2.5);
            player.SetReferenceValue("t", new GameObject("target").transform);
            player.SetReferenceValue("a", new GameObject("centre").transform);
            player.SetReferenceValue("r", new GameObject("moved").transform);
            orbit.template.behaviour.targetTrans.exposedName = "t";
            orbit.template.behaviour.aroundTrans.exposedName = "a";
            orbit.template.behaviour.rotateTrans.exposedName = "r";
        }
        // Started only after the tracks, bindings and references are in place. The 240 frames that
        // follow are 4 s of the test clock, one pass of the loop, so every clip has been entered
        // before measuring.
        player.Play();
        for (int i = 0; i < 240; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "a frame: 20 component controls over 4 clips and an orbit mixer (false: an empty timeline)")]
    public void Frame() => _host.Step(1);
}
