/*
 * Takes the sample hero with id 100000 from the content folder through three checks: a full actor
 * life, the make-up of its two models, and its picture in a window. Content mounts the folder and
 * Model instantiates a model prefab from it for each test. Life runs twice in the first test
 * against one ActorKit: the first pass fills the component pools and the second must leave the
 * counts of Pools unchanged. That test swaps the static asset provider and the config tables, so
 * both are put back in its finally block. The window test compares two screenshots pixel by pixel
 * instead of looking at bones.
 */
using Engine;
using Fixtures;
using Game.Tests.LogicSystem.actor.avatar;
using NS_Actor;
using Tools.SampleTables;
using Xunit;

namespace Game.Tests.LogicSystem.actor;

/// <summary>The sample hero of the content folder through an actor's whole life, and on screen.</summary>
public sealed class SampleHeroTests
{
    /// <summary>
    /// Node names that must exist somewhere in both models. They are compared as a subset, so a
    /// model may have more nodes, but renaming or dropping one of these fails the test.
    /// </summary>
    static readonly string[] s_bodyPoints = { "zhongxin", "Bip001 Pelvis", "Bip001 Spine1", "Bip001 Head", "hand_L", "hand_R", "E_top", "Bip001 L Foot", "Bip001 R Foot" };

    /// <summary>
    /// The component types of the assembly that holds MOCTrigger are registered before the mount,
    /// ahead of any prefab load; Life expects that component on the "MOC" child.
    /// </summary>
    static ContentFolder Content()
    {
        ComponentTypes.RegisterAssembly(typeof(MOCTrigger).Assembly);
        return ContentFolder.Mount(RepoPaths.Content);
    }

    /// <summary>
    /// The suffix picks the variant: "_mode_g" gives actors/100000_mode_g.prefab. Each call makes a
    /// new instance, which the caller has to parent or destroy.
    /// </summary>
    static GameObject Model(ContentFolder cf, string suffix = "_mode")
        => (GameObject)Engine.Object.Instantiate(cf.Load<GameObject>("actors/100000" + suffix + ".prefab")!);

    /// <summary>Every pool's count by type, the state values' and the tails' pools too.</summary>
    static string Pools()
        => string.Join(" ", BaseComponent.dictPool.OrderBy(p => p.Key).Select(p => $"{(int)p.Key}:{p.Value.Length()}"))
           + $" var:{StateVar.s_builder.Length()} tail:{ActorTailComp.TailPool.Length()}";

    // One life: bound to the logic object, equipped, given its model, refreshed with its resources, a few frames,
    // recycled and cleared. Returns the first bone's rotations at two frames of "Stand".
    static (Quaternion early, Quaternion late) Life(ActorKit kit, ContentFolder cf)
    {
        var logic = (GameObject)Engine.Object.Instantiate(cf.Load<GameObject>("actors/100000.prefab")!);
        Assert.NotNull(logic.GetComponent<CapsuleCollider>());
        Assert.NotNull(logic.transform.Find("MOC")!.GetComponent<MOCTrigger>());
        var actor = new TestActor();
        // The actor is bound to its logic object and data before components are added, and tail 7
        // is asked for while there is still no model to hang it on.
        actor.SetObject(0, logic, 100000, new ActorData());
        BaseComponentFactory.AddComp2Actor(actor, BaseComponentFactory.ActorType4Comp.HALL_PLAYER);
        actor.AddComponent(BaseComponentFactory.New_BehaviourStateComp());
        actor.ActorTailCtrl!.AddTail(7);
        LevelActorMgr.Instance.AddActor(actor, actor.GetID());

        var model = Model(cf);
        model.transform.SetParent(logic.transform, false);
        actor.actorObjectData!.ModelRootGo = model;
        // Both lives share one kit, so the notices are emptied here; otherwise the first life's
        // completion notice could satisfy the check in the second.
        kit.ClearNotices();
        IActor? heard = null;
        Callback<IActor> onComplete = a => heard = a;
        // The listener is attached just around RefreshSelf, so the completion message has to
        // arrive during that call, and with this very actor as its argument.
        Messenger.AddListener(IActor.MSG_ACTOR_RES_COMPLETE, onComplete);
        actor.RefreshSelf(true);
        Messenger.RemoveListener(IActor.MSG_ACTOR_RES_COMPLETE, onComplete);
        Assert.Same(actor, heard);
        Assert.Contains("MSG_ACTOR_RES_COMPLETE obj", kit.Notices);
        Assert.True(actor.m_isResReady);
        Assert.NotNull(actor.GetAmoralCore());
        Assert.Same(actor, actor.mocTrigger!.mOwnerAcotr);

        // The forearm is read after one frame and again after five more. The caller asserts that
        // the two rotations differ, which shows that the "Stand" clip really turns the bones.
        var arm = model.transform.Find("zhongxin/Bip001 Pelvis/Bip001 Spine/Bip001 Spine1/Bip001 L Forearm")!;
        kit.Engine.Step();
        LevelActorMgr.Instance.Update();
        var early = arm.localRotation;
        kit.Engine.Step(5);
        LevelActorMgr.Instance.Update();
        var late = arm.localRotation;
        Assert.True(actor.GetAnimator()!.GetCurrentAnimatorStateInfo(0).IsName("Stand"));
        // "Run" is not among the clips the model's controller ships with, so this play has to
        // fetch its clip, and the caller counts that load once per life.
        Assert.True(actor.PlayAction("Run", 0f, -1, 0f));
        kit.Engine.Step();
        Assert.True(actor.GetAnimator()!.GetCurrentAnimatorStateInfo(0).IsName("Run"));

        // Clearing has to empty the component list and drop the runtime animator. Whatever is not
        // handed back here shows up as a changed pool count in the second life.
        actor.Reset();
        actor.ClearData();
        LevelActorMgr.Instance.RemoveActor(actor.GetID());
        Assert.Empty(actor.m_components);
        Assert.Null(actor.runtimeAnimator);
        // The model is a child of the logic object and goes with it. Destruction is deferred, so
        // one more frame is stepped before the pools are counted.
        Engine.Object.Destroy(logic);
        kit.Engine.Step();
        return (early, late);
    }

    [Fact]
    public void A_test_kind_takes_the_sample_hero_through_its_life_and_every_pool_balances()
    {
        using var kit = new ActorKit();
        // the manifest a missing one stands for, shipped: its first reader (whichever pool is made first) logs nothing
        kit.Engine.Manifest($"{{\"IsReleaseVer\":{(BuildConfiguration.Current != BuildConfiguration.Build.Development ? "true" : "false")}}}");
        var cf = Content();
        // Just the animator controller table is installed; it holds the rows by which the actor's
        // states are played.
        AvatarKit.InstallTables(kit.Engine.DataDir, SampleRows.Tables.Where(t => t.Name == "dataconfig_animatorcontrollerconfig"));
        var assetsBefore = AvatarAssets.Current;
        var assets = new ContentAssets(cf);
        AvatarAssets.Current = assets;
        try
        {
            BaseComponentFactory.PreCreateComp();
            // the first life fills the pools of the kinds not made in advance; the second must leave them as it found them
            Life(kit, cf);
            var before = Pools();
            var (early, late) = Life(kit, cf);
            Assert.Equal(before, Pools());
            Assert.NotEqual(early, late);
            // "Run" came on demand in each life, and each life gave its clip back
            Assert.Equal(2, assets.Loaded.Count(p => p == "actors/anim/hero100000_run"));
            // Two unloads over two lives match the two loads of the run clip, so no other handle
            // may be unloaded through this provider.
            Assert.Equal(2, assets.Unloaded.Count);
            Assert.Empty(kit.Engine.Log.Errors);
        }
        finally
        {
            // The provider and the table store are static, so they are restored even when an
            // assertion fails; later tests would otherwise run on this content.
            AvatarAssets.Current = assetsBefore;
            AvatarKit.ReleaseTables();
        }
    }

    [Fact]
    public void The_sample_model_has_its_parts_body_points_clips_and_rows()
    {
        using var kit = new ActorKit();
        var cf = Content();
        foreach (var suffix in new[] { "_mode", "_mode_g" })
        {
            var model = Model(cf, suffix);
            var renderers = model.GetComponentsInChildren<SkinnedMeshRenderer>();
            // Names are sorted ordinally, so the order of the parts in the hierarchy does not
            // matter, but an extra or missing renderer fails.
            Assert.Equal(new[] { "body", "face", "hair" }, renderers.Select(r => r.gameObject.name).Order(StringComparer.Ordinal));
            Assert.All(renderers, r => Assert.All(r.bones, b => Assert.NotNull(b)));
            var names = model.GetComponentsInChildren<Transform>().Select(t => t.name).ToHashSet();
            Assert.Superset(s_bodyPoints.ToHashSet(), names);
            var animator = model.GetComponent<Animator>()!;
            // The list is exact. Ordinal order puts capitals first, which is why "hudong_sit"
            // comes last.
            Assert.Equal(new[] { "AgentAnimationClip_1", "Attack01", "Death", "Hit", "Stand", "hudong_sit" }, animator.runtimeAnimatorController!.animationClips.Select(c => c.name).Order(StringComparer.Ordinal));
        }
        var tables = Path.Combine(RepoPaths.Content, "tables");
        Assert.Contains("100000\tsample hero\tactors/100000\t100", File.ReadAllText(Path.Combine(tables, "dataconfig_resconfig.txt")));
        Assert.Contains("\n100000\t", File.ReadAllText(Path.Combine(tables, "dataconfig_heroproperty.txt")));
    }

    /// <summary>
    /// Matches the blue handed to WindowShot.Stage with some margin: (0, 0, 255) is background,
    /// while (60, 0, 255) already counts as figure.
    /// </summary>
    static bool IsBackground(Color32 c) => c.b > 200 && c.r < 60 && c.g < 60;

    [Fact]
    public void The_window_draws_the_sample_hero_skinned_in_two_poses_of_Stand()
    {
        // Ensure gives null on success and otherwise the reason, which becomes the failure
        // message.
        var why = VirtualDisplay.Ensure();
        Assert.True(why == null, why);
        using var e = new TestEngine(frameDelta: 1f / 30f, width: 320, height: 240, backend: new RaylibBackend());
        var cf = Content();
        var cam = WindowShot.Stage(new Vector3(0, 1.1f, 3.2f), new Vector3(0, 1f, 0), new Color(0f, 0f, 1f, 1f), new Vector3(0.3f, -1f, -1f));
        var model = Model(cf);

        Texture2D? early = null, late = null;
        // A capture is delivered through a callback, so a step follows each request before its
        // texture is used. With 1/30 s frames, the 1 + 29 steps between the requests make one
        // second.
        e.Step();
        ScreenCapture.CaptureScreenshotAsTexture(t => early = t);
        e.Step();
        // a second on: the arms stand out furthest
        e.Step(29);
        ScreenCapture.CaptureScreenshotAsTexture(t => late = t);
        e.Step();
        Assert.NotNull(early);
        Assert.NotNull(late);
        // The pictures are saved before the pixel checks, so a failed check leaves both to look
        // at.
        File.WriteAllBytes(Path.Combine(AppContext.BaseDirectory, "sample-hero-stand-0.png"), early!.EncodeToPNG());
        File.WriteAllBytes(Path.Combine(AppContext.BaseDirectory, "sample-hero-stand-1.png"), late!.EncodeToPNG());

        var a = early.GetPixels32();
        var b = late.GetPixels32();
        int figure = a.Count(c => !IsBackground(c));
        // Counts pixels that switch between figure and background, so a moved outline counts but a
        // mere change of shading inside the figure does not.
        int changed = a.Zip(b).Count(p => IsBackground(p.First) != IsBackground(p.Second));
        Assert.True(figure > 2000, $"the figure covers {figure} pixels");
        Assert.True(changed > 150, $"{changed} pixels changed between the poses");
        Assert.Empty(e.Log.Errors);
        Engine.Object.Destroy(model);
    }
}
