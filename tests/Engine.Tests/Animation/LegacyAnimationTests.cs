/*
 * Drives the Animation component by clip name, without a controller, at eight frames to the
 * second. The first test follows one door through playing, queueing, running out, looping and
 * stopping, so each part starts from the state the last one left. The second counts the events of
 * a looping clip.
 */
using Fixtures;
using Xunit;

namespace Engine.Tests.Animation;

public class LegacyAnimationTests
{
    [Fact]
    public void Clips_play_by_name_once_or_queued_and_enumerate_in_order()
    {
        using var e = new TestEngine(frameDelta: 0.125f);
        var go = new GameObject("door");
        var hips = new GameObject("Hips").transform;
        hips.SetParent(go.transform, false);
        var anim = go.AddComponent<Engine.Animation>();
        // The number given to Hold shows up as the X of Hips while the clip plays, so the position
        // tells which clip posed it: 1 for open, 2 for close.
        anim.AddClip(Rig.Hold("open", 1f, loop: false), "open");
        anim.AddClip(Rig.Hold("close", 2f, length: 0.5f, loop: false), "close");
        anim.AddClip(Rig.Hold("idle", 3f), "idle");
        Assert.Equal(new[] { "open", "close", "idle" }, anim.Cast<AnimationState>().Select(s => s.name));
        Assert.Equal(0.5f, anim["close"]!.length);
        Assert.False(anim.Play("missing"));

        Assert.True(anim.Play("open"));
        e.Step();
        Assert.True(anim.IsPlaying("open"));
        Assert.Equal(1f, hips.localPosition.X);
        Assert.Equal(0.125f, anim["open"]!.time);
        anim.PlayQueued("close");
        // Seven steps in all bring open to 0.875 s, still short of its end; the next step reaches
        // 1 s and hands over to the queued clip.
        e.Step(6);
        Assert.True(anim.IsPlaying("open"));
        e.Step();
        Assert.False(anim.IsPlaying("open"));
        Assert.True(anim.IsPlaying("close"));
        // Five more steps outlast the half-second close clip. Playback ends, but the last pose
        // stays on Hips.
        e.Step(5);
        Assert.Equal(2f, hips.localPosition.X);
        Assert.False(anim.isPlaying);

        anim.Play("idle");
        anim["idle"]!.speed = 2f;
        // One second at double speed covers two seconds of clip time, and the looping clip is
        // still playing.
        e.Step(8);
        Assert.True(anim.IsPlaying("idle"));
        anim.Stop();
        Assert.False(anim.isPlaying);
    }

    sealed class Door : MonoBehaviour
    {
        public int Clicks;
        void Click() => Clicks++;
    }

    [Fact]
    public void A_played_clip_fires_its_events_once_per_pass()
    {
        using var e = new TestEngine(frameDelta: 0.125f);
        var go = new GameObject("door");
        var door = go.AddComponent<Door>();
        var anim = go.AddComponent<Engine.Animation>();
        var loop = Rig.Hold("swing", 0f);
        loop.AddEvent(new AnimationEvent { time = 0.5f, functionName = "Click" });
        anim.AddClip(loop, "swing");
        anim.Play("swing");
        e.Step(20);
        // Twenty steps make 2.5 s, which reaches the event at 0.5, 1.5 and 2.5 s.
        Assert.Equal(3, door.Clicks);
    }
}
