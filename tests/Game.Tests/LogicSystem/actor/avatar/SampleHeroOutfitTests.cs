/*
 * Dresses the sample hero from real part prefabs and tables, draws him in a window and checks the
 * outfit by object names and by counting pixels of given colours. The test replaces shared state,
 * builds a player from a logic prefab and a model prefab, and fills in its data before the
 * components are refreshed. Four shots follow: the first body, the robe with the sword on the
 * back, the sword in hand, and the hidden model. The pixel checks at the end refer to them by
 * index, and the finally block puts the shared state back.
 */
using Engine;
using Fixtures;
using NS_Actor;
using Tools.SampleTables;
using Xunit;

namespace Game.Tests.LogicSystem.actor.avatar;

/// <summary>The sample hero dressed from the content folder's part prefabs and tables, on screen.</summary>
public sealed class SampleHeroOutfitTests
{
    static readonly string[] s_tables =
        { "dataconfig_systemequip", "dataconfig_professionstate", "dataconfig_occupmodule", "dataconfig_fashionconfig", "dataconfig_fashionprofession", "dataconfig_outwarddye",
          "dataconfig_animatorcontrollerconfig" };

    /// <summary>
    /// Red must be more than three times green and blue: (200, 40, 40) passes, while (90, 40, 20)
    /// fails because 90 is not above 120.
    /// </summary>
    static bool IsBody(Color32 c) => c.r > 60 && c.r > 3 * c.g && c.r > 3 * c.b;
    static bool IsRobe(Color32 c) => c.b > 90 && c.b > 2 * c.r;
    /// <summary>
    /// Bright red and green with little blue; g / 2 is an integer division, so for g = 101 blue
    /// must be below 50.
    /// </summary>
    static bool IsGold(Color32 c) => c.r > 120 && c.g > 100 && c.b < c.g / 2;
    static bool IsBackground(Color32 c) => c.b > 200 && c.r < 60 && c.g < 60;

    [Fact]
    public void The_window_shows_the_second_body_the_sword_on_the_back_then_in_hand_then_the_model_hidden_with_its_effects()
    {
        var why = VirtualDisplay.Ensure();
        Assert.True(why == null, why);
        GameKit.ResetCore();
        using var e = new TestEngine(frameDelta: 1f / 30f, width: 320, height: 240, backend: new RaylibBackend());
        BaseComponent.dictPool.Clear();
        LevelActorMgr.Instance.UnInitialize();
        ComponentTypes.RegisterAssembly(typeof(MOCTrigger).Assembly);
        var cf = ContentFolder.Mount(RepoPaths.Content);
        AvatarKit.InstallTables(e.DataDir, SampleRows.Tables.Where(t => s_tables.Contains(t.Name)));
        // Remembered so that the finally block can restore it after the test has put in its own
        // provider.
        var assetsBefore = AvatarAssets.Current;
        AvatarAssets.Current = new ContentAssets(cf);
        try
        {
            var cam = new GameObject("cam").AddComponent<Camera>();
            cam.clearFlags = CameraClearFlags.SolidColor;
            cam.backgroundColor = new Color(0f, 0f, 1f, 1f);
            // three-quarters from behind, so that the back and the right hand both show
            cam.transform.position = new Vector3(-2.2f, 1.3f, -2.4f);
            cam.transform.LookAt(new Vector3(0, 1f, 0));
            var light = new GameObject("sun").AddComponent<Light>();
            light.type = LightType.Directional;
            light.transform.LookAt(new Vector3(0.3f, -1f, 0.6f));

            var logic = (GameObject)Engine.Object.Instantiate(cf.Load<GameObject>("actors/100000.prefab")!);
            var p = new TestPlayer();
            p.gameObject = logic;
            // The id, model, weapon and outward values are written before RefreshSelf, so the
            // components find them when they are refreshed.
            p.Data.Initialize(1, 100000, false);
            p.Data.SetIntValue(ActorData.U_ACTOR_BASE_MODE_ID_ATTR, 100000);
            p.Data.SetIntValue(ActorData.U_ACTOR_WEAPON_TYPE, 1);
            p.Data.m_weaponID = 11000001;
            p.Data.SetOutWardIdDict(4, 40102);
            var model = (GameObject)Engine.Object.Instantiate(cf.Load<GameObject>("actors/100000_mode.prefab")!);
            model.transform.SetParent(logic.transform, false);
            p.actorObjectData!.ModelRootGo = model;
            // A particle object below the model, there to show later whether hiding the model also
            // switches off an effect that hangs on it.
            var glow = new GameObject("glow");
            glow.transform.SetParent(model.transform, false);
            glow.AddComponent<ParticleSystem>();
            p.AddComponent(BaseComponentFactory.New_ActorStateComp());
            p.AddComponent(BaseComponentFactory.New_SkillCtrl());
            p.AddComponent(BaseComponentFactory.New_WeaponComp());
            p.AddComponent(BaseComponentFactory.New_AvatarData());
            p.RefreshSelf(true);
            var avatar = p.AvatarDataCtrl!;

            var shots = new List<Color32[]>();
            void Shot(string name)
            {
                // Steps a frame first, so that the picture shows what the calls just before it
                // changed. The shot's index in the list equals the digit in its name.
                e.Step();
                var tex = WindowShot.Take(e, "sample-hero-outfit-" + name);
                shots.Add(tex.GetPixels32());
            }

            Shot("0-first");
            avatar.RefreshCloth(100000, 11000201, 0, false, false, false);
            avatar.RefreshHair(100000, 40102, 0, true, false);
            avatar.RefreshWeaponAndChangeAnimator(11000001, false, false, false, null, 0);
            Shot("1-robe-back");
            // Single checks that there is exactly one weapon and also returns it. The same object
            // is looked at again after the fight state is set, so the later parent check proves
            // that this sword was moved and not replaced by a new one.
            var sword = Assert.Single(p.weaponCtrl!.WeaponList);
            Assert.Equal("back_R001", sword.transform.parent!.name);
            Assert.Equal("pfb_pm_hair02_01", avatar.GetMeshrenderer(ChangeEquipEnum.Hair)!.sharedMaterial!.name);

            // No weapon method is called between the two shots; setting this state bit is the only
            // change, and it brings the sword from the back to the hand.
            p.actorStateCtrl!.SetBitMaskState(EnumActorState.eReadyFight, true);
            Shot("2-robe-hand");
            Assert.Equal("hand_R", sword.transform.parent!.name);

            // After this call the particle object is still active and the effect flag still set,
            // while the last shot must show almost nothing but background.
            avatar.SetVisible(false, false, HideType.HideModelSkill, true, true);
            Shot("3-hidden");
            Assert.True(glow.activeSelf);
            Assert.True(avatar.m_effectVisible);

            int Count(int shot, Func<Color32, bool> f) => shots[shot].Count(f);
            Assert.True(Count(0, IsBody) > 500, $"first body: {Count(0, IsBody)} pixels");
            // Shot 0 had more than 500 pixels of this colour, so fewer than 20 here means that the
            // second body replaced the first and was not drawn along with it.
            Assert.True(Count(1, IsBody) < 20, $"the first body is gone: {Count(1, IsBody)} pixels left");
            Assert.True(Count(1, IsRobe) > 500, $"the robe: {Count(1, IsRobe)} pixels");
            Assert.True(Count(1, IsGold) > 20, $"the sword: {Count(1, IsGold)} pixels");
            Assert.True(Count(2, IsGold) > 20, $"the sword in hand: {Count(2, IsGold)} pixels");
            // Compares the shots pixel by pixel, because the two counts alone could be equal: a
            // sword of 30 gold pixels that moves clear of its old place gives 60 differences.
            Assert.True(shots[1].Zip(shots[2]).Count(x => IsGold(x.First) != IsGold(x.Second)) > 20, "the sword moved");
            Assert.True(Count(3, c => !IsBackground(c)) < 50, $"hidden: {Count(3, c => !IsBackground(c))} pixels of the figure left");
            Assert.Empty(e.Log.Errors);
        }
        finally
        {
            // Runs after a failed assertion too; the provider, tables and actor manager are shared
            // with other tests.
            AvatarAssets.Current = assetsBefore;
            AvatarKit.ReleaseTables();
            LevelActorMgr.Instance.UnInitialize();
            GameKit.ResetCore();
        }
    }
}
