/*
 * Runs an animation chain built only from packaged content: a prefab names a controller by path,
 * the controller's state names a clip file, and the clip file takes its curves from a model. The
 * test instantiates the prefab, hangs the model's nodes under it, fires the trigger and steps the
 * engine. It then reads the animator's state, a bone's rotation and the calls the clip's event
 * made on Hand.
 */
using System.Text;
using Fixtures;
using Xunit;

namespace Engine.Tests.Animation;

public class ContentAnimatorTests
{
    sealed class Hand : MonoBehaviour
    {
        public int Waves;
        /// <summary>
        /// A call with the wrong string adds 100 instead of 1, so the one count shows both how
        /// often the event fired and whether its parameter arrived.
        /// </summary>
        void Wave(string how) => Waves += how == "big" ? 1 : 100;
    }

    [Fact]
    public void A_prefab_animator_runs_a_controller_from_content_with_clip_file_events()
    {
        using var e = new TestEngine(frameDelta: 0.25f);
        var b = AssetBundle.LoadFromMemory(ContentKit.Package("actors", w =>
        {
            w.AddFile("models/hero.glb", ContentKit.SkinnedGlb());
            w.AddFile("anim/wave.anim", Encoding.UTF8.GetBytes("""
                { "source": "models/hero.glb#Wave", "events": [ { "time": 0.5, "functionName": "Wave", "stringParameter": "big" } ] }
                """));
            w.AddFile("anim/hero.controller", Encoding.UTF8.GetBytes("""
                { "parameters": [ { "name": "go", "type": "Trigger" } ],
                  "layers": [ { "name": "Base Layer", "defaultState": "Idle",
                                "states": [ { "name": "Idle" }, { "name": "Wave", "motion": "anim/wave.anim", "loop": true, "tag": "Busy" } ],
                                "transitions": [ { "from": "Idle", "to": "Wave", "duration": 0, "conditions": [ { "mode": "If", "parameter": "go" } ] } ] } ] }
                """));
            w.AddFile("prefabs/actor.prefab", Encoding.UTF8.GetBytes("""
                { "name": "Actor", "components": [ { "component": "Animator", "runtimeAnimatorController": "anim/hero.controller", "speed": 1 } ] }
                """));
        }))!;
        var actor = (GameObject)Object.Instantiate(b.LoadAsset<GameObject>("prefabs/actor")!);
        // Clip paths such as Armature/Hips/Spine start at the animator's object, so the model's
        // children must sit directly under the actor. They are copied to an array first because
        // SetParent changes the child list being walked.
        var hero = (GameObject)Object.Instantiate(b.LoadAsset<GameObject>("hero")!);
        // the model's node tree goes under the actor that carries the animator
        foreach (var child in hero.transform.Cast<Transform>().ToArray()) child.SetParent(actor.transform, false);
        var hand = actor.AddComponent<Hand>();
        var a = actor.GetComponent<Animator>()!;
        Assert.Equal("hero", a.runtimeAnimatorController!.name);

        e.Step();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        a.SetTrigger("go");
        // Four steps of 0.25 s play one second of the state, which passes the event at 0.5 s once.
        e.Step(4);
        var info = a.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Wave"));
        Assert.True(info.IsTag("Busy"));
        Assert.True(info.loop);
        Assert.Equal(1, hand.Waves);
        var spine = actor.transform.Find("Armature/Hips/Spine")!;
        // A rotation other than identity shows that the source model's Spine curve reached the
        // bone through the clip file.
        Assert.NotEqual(Quaternion.Identity, spine.localRotation);
        // the looping state passes its event again a second later
        e.Step(4);
        Assert.Equal(2, hand.Waves);
        Assert.Empty(e.Log.Errors);
    }
}
