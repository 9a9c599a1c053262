/*
 * Checks what shows on a player and when: the model under several hide reasons, its particles,
 * trails and weapon, fashion effects hung on bones, and the choice of model effects from the
 * table. SetVisible records reasons in m_hideTypes, and the model shows again once no reason is
 * left. Effects load asynchronously and arrive with CompleteEffects, so the tests can clear or
 * release the avatar while a request is under way and then count the references returned. The last
 * test goes through the same calls from a Lua script.
 */
using Engine;
using NS_Actor;
using Xunit;

namespace Game.Tests.LogicSystem.actor.avatar;

/// <summary>Hide reasons, the effects they keep, fashion effects, model effects, and the avatar reached from a script.</summary>
public sealed class AvatarVisibilityTests : IDisposable
{
    readonly AvatarKit _kit = new();

    public void Dispose() => _kit.Dispose();

    // each step: show (+) or hide (-), the reason, compulsory, show-effect; then the reasons left and whether visible
    [Theory]
    [InlineData("-1 -2 +1", "2", false)]
    [InlineData("-1 -2 +1 +2", "", true)]
    [InlineData("-0c", "999", false)]
    [InlineData("-0c -3", "3", false)]
    [InlineData("-1 -2 +0c", "", true)]
    [InlineData("-1 -1 +1", "", true)]
    public void Hide_reasons_are_counted_apart_and_the_compulsory_one_gives_way(string steps, string left, bool visible)
    {
        // Traces of the less obvious steps: "-0c" records key 999 and not 0, and an ordinary
        // reason then replaces it, so "-0c -3" leaves 3. "+0c" clears every reason at once. Hiding
        // twice for reason 1 records it once, so a single "+1" shows the model.
        var p = _kit.Player();
        var a = p.AvatarDataCtrl!;
        foreach (var s in steps.Split(' '))
            a.SetVisible(s[0] == '+', s.EndsWith('c'), int.Parse(s.TrimEnd('c')[1..]), false, false);
        // The keys are sorted because a dictionary promises no order.
        Assert.Equal(left, string.Join(",", a.m_hideTypes.Keys.Order()));
        Assert.Equal(visible, a.IsVisilbe());
        Assert.All(a.LstSMRenderer, r => Assert.Equal(visible, r!.enabled));
        Assert.Equal(!visible, p.IsModelHide());
    }

    [Fact]
    public void A_reason_that_keeps_effects_leaves_particles_and_trails_on_and_body_change_never_hides_them()
    {
        var p = _kit.Player();
        var sparks = new GameObject("sparks");
        sparks.transform.SetParent(p.m_modelObj!.transform, false);
        sparks.AddComponent<ParticleSystem>();
        var trail = new GameObject("trail").AddComponent<TrailRenderer>();
        trail.transform.SetParent(p.m_modelObj.transform, false);
        // The name decides here: an effect whose name starts with "high_" counts as high quality
        // and is hidden together with the model, even when the reason keeps effects.
        var high = new GameObject("high_glow");
        high.transform.SetParent(p.m_modelObj.transform, false);
        high.AddComponent<ParticleSystem>();
        var a = p.AvatarDataCtrl!;
        // The effects were added after the avatar was set up, so it has to collect them again
        // before SetVisible can switch them.
        a.RefreshRender(false);

        // The fourth argument keeps ordinary effects on, and the fifth marks the hide as made by a
        // skill.
        a.SetVisible(false, false, HideType.HideModelSkill, true, true);
        Assert.False(a.IsVisilbe());
        Assert.True(a.IsHideBySkill);
        Assert.True(sparks.activeSelf);
        Assert.True(trail.enabled);
        Assert.False(high.activeSelf); // the high-quality effects follow the model
        Assert.False(p.IsModelHide()); // hidden by a skill: still counts as shown for hits

        // Passes false for effects, yet the sparks stay on because the reason is BodyChange. The
        // same arguments with Scenario switch them off.
        a.SetVisible(false, false, HideType.BodyChange, false, false);
        Assert.True(sparks.activeSelf);
        a.SetVisible(false, false, HideType.Scenario, false, false);
        Assert.False(sparks.activeSelf);
        Assert.False(trail.enabled);
        // A compulsory show drops the three reasons together and clears the skill mark, so one
        // call is enough to bring back the model and its effects.
        a.SetVisible(true, true, HideType.Common, true, false);
        Assert.True(sparks.activeSelf && high.activeSelf && trail.enabled);
        Assert.False(a.IsHideBySkill);
    }

    [Fact]
    public void The_weapon_shows_only_with_its_flag_and_the_model_and_a_mount_copies_its_riders_reasons()
    {
        const string Sword = "Prefabs/Actor/Player/part/pfb_pjian_sword01";
        _kit.Assets.Parts[Sword] = () => AvatarKit.Weapon("sword01");
        var p = _kit.Player();
        var a = p.AvatarDataCtrl!;
        a.ChangePart(ChangeEquipEnum.Hand_R, Sword, true, 1, false);
        var sword = p.weaponCtrl!.WeaponList[0];
        a.SetVisible(false, false, HideType.NPCDialog, false, false);
        Assert.False(sword.activeSelf);
        // The weapon needs two things at once: its own flag and a visible model. Setting the flag
        // while the dialog reason stands changes nothing yet.
        a.SetWeaponVisible(true);
        Assert.False(sword.activeSelf);
        a.SetVisible(true, false, HideType.NPCDialog, false, false);
        Assert.True(sword.activeSelf);
        a.SetWeaponVisible(false);
        // The reverse case: the model is visible, but the flag is off, so showing the model does
        // not bring the sword back.
        a.SetVisible(true, false, HideType.Common, false, false);
        Assert.False(sword.activeSelf);

        var mount = _kit.Player(id: 8);
        a.SetVisible(false, false, HideType.Scenario, false, false);
        a.SetVisible(false, false, HideType.HideModelSkill, true, true);
        mount.AvatarDataCtrl!.CloneVisible(p);
        Assert.Equal(new[] { HideType.Scenario, HideType.HideModelSkill }, mount.AvatarDataCtrl.m_hideTypes.Keys.Order());
        // The copied entries hold false, including the one for the skill hide, although the
        // rider's call passed true for effects. The skill mark is carried over separately.
        Assert.All(mount.AvatarDataCtrl.m_hideTypes.Values, v => Assert.False(v));
        Assert.True(mount.AvatarDataCtrl.IsHideBySkill);
    }

    [Fact]
    public void Fashion_effects_hang_on_their_points_and_every_reference_goes_back()
    {
        const string Fx = "Prefabs/Actor/Player/part/pfb_pmfx_wing";
        // The template holds its effect under a node named after a bone, Bip001 Spine1/effectObjH.
        // A point is served when the template has a node at that point's path, so the spine gets
        // an effect and E_top gets none.
        _kit.Assets.Effects[Fx] = () =>
        {
            var t = new GameObject("fx_template");
            var at = new GameObject("Bip001 Spine1").transform;
            at.SetParent(t.transform, false);
            new GameObject("effectObjH").transform.SetParent(at, false);
            return t;
        };
        var p = _kit.Player();
        var a = p.AvatarDataCtrl!;
        a.RefreshOWEffect(100000, "fx_wing", new[] { (int)EnumBone.eBipSpine1, (int)EnumBone.eE_top });
        _kit.Assets.CompleteEffects();
        var effect = Assert.Single(a.m_avatarEffect.m_effectList); // the second point's copy has no node at its path
        Assert.Equal("effectObjH", effect.name);
        Assert.Equal("Bip001 Spine1", effect.transform.parent!.name);

        a.RemoveOWEffect();
        // References are counted per request, not per effect made. Two points were asked for, so
        // two go back although one effect was hung.
        Assert.Equal(2, _kit.Assets.EffectsReturned.Count);
        _kit.Actors.Engine.Step();
        // An engine object converts to false once it has been destroyed, even while a C# reference
        // to it remains.
        Assert.False(effect); // destroyed at the end of the frame

        // three requests cleared before their assets arrive: each goes back as it arrives and makes nothing
        for (int i = 0; i < 3; i++) a.m_avatarEffect.CreateEffect(p.m_transform!, "fx_wing", 100000, "none");
        a.RemoveOWEffect();
        // Still 2: a request that has not arrived has nothing to give back yet. After arrival the
        // count is 2 + 3 = 5.
        Assert.Equal(2, _kit.Assets.EffectsReturned.Count);
        _kit.Assets.CompleteEffects();
        Assert.Equal(5, _kit.Assets.EffectsReturned.Count);
        Assert.Empty(a.m_avatarEffect.m_effectList);

        // released with a request on its way: that one too
        a.m_avatarEffect.CreateEffect(p.m_transform!, "fx_wing", 100000, "none");
        p.RemoveComponent(ComponentType.COMP_AVATAR_DATA);
        _kit.Assets.CompleteEffects();
        // Covers the whole test, 2 + 3 + 1 = 6 requests, the last of which arrived after the
        // avatar was gone.
        Assert.Equal(_kit.Assets.EffectsTaken, _kit.Assets.EffectsReturned);
    }

    [Fact]
    public void Model_effects_take_the_first_row_passing_the_tests_and_replace_by_priority()
    {
        var p = _kit.Player();
        var m = p.modelEffectCfgCtrl!;
        var first = m.GetModelEffectData(p, 1)!;
        Assert.Equal(0u, first.modelEffect.qualityID[0]); // the first row asks for quality 9
        // Ids 1, 2 and 3 compete for the same slot, key 1. A weaker one gets null and leaves the
        // holder in place; a stronger one takes the slot over.
        Assert.Null(m.GetModelEffectData(p, 3)); // weaker
        Assert.Same(first, m.m_modeEffectDic[1]);
        var stronger = m.GetModelEffectData(p, 2)!;
        Assert.Same(stronger, m.m_modeEffectDic[1]);

        var timed = m.GetModelEffectData(p, 4)!;
        timed.curTime = 0.5f;
        // A running effect refuses a repeat of itself. It still holds the slot at 0.5 and has
        // given way by 0.51.
        Assert.Null(m.GetModelEffectData(p, 4));
        timed.curTime = 0.51f;
        Assert.NotNull(m.GetModelEffectData(p, 4));

        // visible target 0 shows only for the hero, monsters and skill demons; super armour 1 only when set
        var other = _kit.Player(id: 9);
        Assert.Null(m.GetModelEffectData(other, 5));
        // The armour state is set on p, who owns the controller, while the visibility test looks
        // at the actor passed in. That is why the next call still gives null, and why making the
        // other actor a skill demon is enough afterwards.
        p.actorStateCtrl!.SetBitMaskState(EnumActorState.eBaTi, true);
        Assert.Null(m.GetModelEffectData(other, 5));
        other.m_IsSkillDemon = true;
        Assert.NotNull(m.GetModelEffectData(other, 5));

        m.Reset();
        // Reset keeps the three slots filled by ids 2, 4 and 5. RecoveryModelEffect frees one slot
        // by its key, and removing the component clears the rest.
        Assert.Equal(3, m.m_modeEffectDic.Count);
        m.RecoveryModelEffect(1);
        Assert.Equal(2, m.m_modeEffectDic.Count);
        p.RemoveComponent(ComponentType.COMP_MODEL_EFFECT_CFG);
        Assert.Empty(m.m_modeEffectDic);
        Assert.Null(p.modelEffectCfgCtrl);
    }

    [Fact]
    public void Scripts_hide_the_model_ask_its_points_and_change_its_parts()
    {
        const string Body02 = "Prefabs/Actor/Player/part/body/pfb_pmbody02";
        _kit.Assets.Parts[Body02] = () => AvatarKit.Part("pfb_pmbody02", "body02");
        var p = _kit.Player(id: 41);
        // The script finds its actor through the manager, so the player must be registered under
        // the number the script asks for.
        LevelActorMgr.Instance.AddActor(p, 41);
        // Lua passes plain numbers for enums: Body + 1 is taken as a bone number and lands on
        // E_top. The variables hidden and head are globals so that the test can read them
        // afterwards; av and path are local.
        _kit.Actors.Lua.State.DoString("""
            local a = LevelActorMgr.Instance:GetActor(41)
            local av = a.AvatarDataCtrl
            av:SetVisible(false, false, NS_Actor.HideType.Scenario, false, false)
            hidden = not av:IsVisilbe()
            head = av:GetTransformByEnum(NS_Actor.ChangeEquipEnum.Body + 1).name
            local path = NS_Actor.AvatarUtils.GetEquipPathByID(NS_Actor.ChangeEquipEnum.Body, 11000201, 1, 100000, a)
            av:ChangePart(NS_Actor.ChangeEquipEnum.Body, path, true, 1, false)
            """);
        Assert.Equal(true, _kit.Actors.Lua.State["hidden"]);
        Assert.Equal("E_top", _kit.Actors.Lua.State["head"]);
        Assert.Equal("body02_mesh", p.AvatarDataCtrl!.GetMeshrenderer(ChangeEquipEnum.Body)!.sharedMesh!.name);
        Assert.False(p.AvatarDataCtrl.GetMeshrenderer(ChangeEquipEnum.Body)!.enabled); // swapped in hidden, it stays hidden
    }
}
