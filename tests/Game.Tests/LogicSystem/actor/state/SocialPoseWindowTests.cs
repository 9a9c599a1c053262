using Engine;
using Fixtures;
using NS_Actor;
using Tools.SampleTables;
using Game.Tests.dataconfig;
using Xunit;

namespace Game.Tests.LogicSystem.actor.state;

/// <summary>
/// The poses on screen under Xvfb with the sample hero: a princess hug staged by the real states (the partner under
/// the carrier's root bone), the hero seated in "hudong_sit", and a dragged object over a crafting item.
/// </summary>
public sealed class SocialPoseWindowTests
{
    const int W = 320, H = 240;

    /// <summary>A carrier whose controller switches load the pair's controllers from the content folder at once.</summary>
    sealed class ContentHug(ContentFolder cf) : PrincessHugState
    {
        protected override void ChangeAnimator(IActor actor, string controller, Action<bool> done)
        {
            var c = cf.Load<RuntimeAnimatorController>("actors/" + controller + ".controller");
            actor.GetAnimator()!.runtimeAnimatorController = c;
            actor.UninitAnimator();
            done(c != null);
        }
    }

    static ContentFolder Content()
    {
        ComponentTypes.RegisterAssembly(typeof(MOCTrigger).Assembly);
        return ContentFolder.Mount(RepoPaths.Content);
    }

    static Camera Stage(Vector3 at, Vector3 lookAt)
    {
        var cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0f, 0f, 1f, 1f);
        cam.transform.position = at;
        cam.transform.LookAt(lookAt);
        var light = new GameObject("sun").AddComponent<Light>();
        light.type = LightType.Directional;
        light.transform.LookAt(new Vector3(0.3f, -1f, -1f));
        return cam;
    }

    static Texture2D Shot(TestEngine e, string file)
    {
        var shot = WindowShot.Take(e);
        File.WriteAllBytes(Path.Combine(AppContext.BaseDirectory, file), shot!.EncodeToPNG());
        return shot;
    }

    static bool IsBackground(Color32 c) => c.b > 200 && c.r < 60 && c.g < 60;

    // the figure's pixel rows, lowest and highest (texture rows run up from the bottom)
    static (int low, int high) Rows(Texture2D t)
    {
        int low = H, high = -1;
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                if (IsBackground(t.GetPixel(x, y))) continue;
                low = Math.Min(low, y);
                high = Math.Max(high, y);
                break;
            }
        return (low, high);
    }

    PosePlayer Hero(PairKit pair, ContentFolder cf, ulong id, bool hero, Vector3 at)
    {
        var p = pair.Player(id, 100000, hero);
        p.Animated = true;
        UnityEngine_Destroy(p.m_modelObj!);
        var model = (GameObject)Engine.Object.Instantiate(cf.Load<GameObject>("actors/100000_mode.prefab")!);
        model.transform.SetParent(p.m_transform, false);
        p.m_modelObj = model;
        p.AvatarDataCtrl!.m_grpBone[(int)EnumBone.eRoot] = model.transform.Find("zhongxin") ?? model.transform;
        p.m_transform!.position = at;
        return p;
    }

    static void UnityEngine_Destroy(GameObject go) => Engine.Object.DestroyImmediate(go);

    [Fact]
    public void The_window_shows_the_princess_hug_the_seated_hero_and_the_crafting_tint()
    {
        var why = VirtualDisplay.Ensure();
        Assert.True(why == null, why);
        using var pair = new PairKit(new RaylibBackend(), W, H);
        var e = pair.Kit.Engine;
        var cf = Content();
        pair.Tables.LoadRows(typeof(global::dataconfig.DoubleAction),
            "ID=1 CanMove=true ActionData=[{[100000,100000],[\"pair_hug_hold\",\"pair_hug_carried\"],[\"hug_hold_run\",\"hug_carried_run\"],[\"hug_hold_stand\",\"hug_carried_stand\"]}]");
        Stage(new Vector3(2.6f, 1.3f, 2.6f), new Vector3(0, 1f, 0));

        // the hug: the carried partner hangs under the carrier's root bone, lifted into its arms
        var carrier = Hero(pair, cf, 1, true, Vector3.Zero);
        var partner = Hero(pair, cf, 2, false, new Vector3(1.5f, 0, 0));
        var hug = PairKit.Swap(carrier, new ContentHug(cf));
        carrier.Data.SetUlongValue(118, 2);
        carrier.behaviourCtrl!.ChangeState(enumBehaviourType.ePrincessHug);
        partner.Data.SetUlongValue(118, 1);
        partner.behaviourCtrl!.ChangeState(enumBehaviourType.eBePrincessHug);
        carrier.behaviourCtrl.Update();
        Assert.True(hug.m_bComplete);
        Assert.Same(carrier.AvatarDataCtrl!.GetTransformByEnum(EnumBone.eRoot), partner.m_transform!.parent);
        e.Step(10);
        var hugShot = Shot(e, "pose-princess-hug.png");
        Assert.True(partner.GetAnimator()!.GetCurrentAnimatorStateInfo(0).IsName("hug_carried_stand"));

        // seated: the sit motion on the sample hero's own controller
        carrier.behaviourCtrl.ChangeState(enumBehaviourType.eIdle);
        partner.behaviourCtrl.ChangeState(enumBehaviourType.eIdle);
        Engine.Object.DestroyImmediate(partner.gameObject!);
        carrier.GetAnimator()!.runtimeAnimatorController = cf.Load<RuntimeAnimatorController>("actors/hero100000.controller");
        carrier.UninitAnimator();
        e.Step(5);
        var standShot = Shot(e, "pose-stand.png");
        carrier.behaviourCtrl.ChangeState(enumBehaviourType.eInteractSit);
        e.Step(10);
        var sitShot = Shot(e, "pose-hudong-sit.png");
        Assert.True(carrier.GetAnimator()!.GetCurrentAnimatorStateInfo(0).IsName(InteractSitState.SitMotion));
        // seated, the figure's top comes down by a good part of its height
        Assert.True(Rows(standShot).high - Rows(sitShot).high > 15, $"stand {Rows(standShot)} sit {Rows(sitShot)}");
        Assert.True(Rows(hugShot).high > Rows(standShot).high - 5, $"hug {Rows(hugShot)}");
        // the test loads only the pair rows, not the controllers' settings table
        Assert.DoesNotContain(e.Log.Errors, m => !m.Contains("的数据没找到", StringComparison.Ordinal));

        // a dragged piece over a crafting item turns red, and white once it has left
        Engine.Object.DestroyImmediate(carrier.gameObject!);
        var piece = GameObject.CreatePrimitive(PrimitiveType.Cube);
        piece.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find("Unlit/Color")) { color = Color.white };
        piece.AddComponent<BoxCollider>();
        var drag = piece.AddComponent<MouseDragObject>();
        var item = new GameObject("craft") { tag = MouseDragObject.CraftItemTag };
        item.transform.position = new Vector3(0, 0.5f, 0);
        item.AddComponent<Rigidbody>().isKinematic = true;
        item.AddComponent<BoxCollider>().isTrigger = true;
        piece.transform.position = new Vector3(0, 0.5f, -1.5f);
        e.Step(2);
        piece.transform.position = new Vector3(0, 0.5f, 0);
        e.Step(2);
        var red = Shot(e, "drag-over-craft-item.png");
        Assert.True(drag.IsCollided);
        piece.transform.position = new Vector3(0, 0.5f, -1.5f);
        e.Step(2);
        var white = Shot(e, "drag-left-craft-item.png");
        Assert.False(drag.IsCollided);
        Assert.Contains(red.GetPixels32(), c => c.r > 200 && c.g < 60 && c.b < 60);
        Assert.DoesNotContain(white.GetPixels32(), c => c.r > 200 && c.g < 60 && c.b < 60);
        Assert.Contains(white.GetPixels32(), c => c.r > 200 && c.g > 200 && c.b > 200);
    }
}
