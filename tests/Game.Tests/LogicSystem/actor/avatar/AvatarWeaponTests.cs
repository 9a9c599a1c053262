/*
 * Follows a weapon from loading to its hang point, and the animator controller and dyed materials
 * that are loaded alongside. Weapons are moved between back and hand by the ready-to-fight state,
 * without a new load. Controllers and materials come through handles that stay pending until
 * CompleteLoads, which lets the tests change the actor in between and check that a late result is
 * given back. Handles and part objects are recorded separately, so a test that covers both
 * compares both before it ends.
 */
using Engine;
using NS_Actor;
using Xunit;

namespace Game.Tests.LogicSystem.actor.avatar;

/// <summary>Weapons on their hang points, the stance switch, the animator controller, and dyed materials.</summary>
public sealed class AvatarWeaponTests : IDisposable
{
    const string Sword = "Prefabs/Actor/Player/part/pfb_pjian_sword01";
    const string Body03 = "Prefabs/Actor/Player/part/body/pfb_pm_body03";
    readonly AvatarKit _kit = new();
    /// <summary>
    /// The hooks are static and shared by other tests. The field initializer runs before the test
    /// body, so it captures the value that Dispose puts back.
    /// </summary>
    readonly IActorHooks _hooksBefore = ActorHooks.Current;

    public void Dispose()
    {
        ActorHooks.Current = _hooksBefore;
        _kit.Dispose();
    }

    /// <summary>
    /// Neutral answers for what the stance test may ask: positions come back unchanged, there is no
    /// multi-player level, and animator settings count as hidden.
    /// </summary>
    sealed class HallHooks : IActorHooks
    {
        public void ReleaseBlackBoard(IActor actor, object tree) { }
        public Vector3 AdjustPosition(float x, float y, float z, float sampleDistance) => new(x, y, z);
        public bool HideAnimatorSetting => true;
        public bool IsInMultiPlayerLevel => false;
    }

    /// <summary>
    /// Gives a player who already wears the sword and its controller. The weapon id is written to
    /// the data before the refresh, and the callback must have fired exactly once with true, so the
    /// tests that use this helper start from a finished load.
    /// </summary>
    TestPlayer ArmedPlayer()
    {
        _kit.Assets.Parts[Sword] = () => AvatarKit.Weapon("sword01");
        var p = _kit.Player();
        p.Data.m_weaponID = 11000001;
        var finished = new List<bool>();
        p.AvatarDataCtrl!.RefreshWeaponAndChangeAnimator(11000001, false, false, false, finished.Add, 0);
        _kit.Assets.CompleteLoads();
        Assert.Equal(new[] { true }, finished);
        return p;
    }

    [Fact]
    public void The_weapon_hangs_on_the_back_in_town_and_in_the_right_hand_after_entering_ready_to_fight()
    {
        var p = ArmedPlayer();
        var w = p.weaponCtrl!;
        var sword = Assert.Single(w.WeaponList);
        Assert.Equal("back_R001", sword.transform.parent!.name);
        Assert.Equal(new Vector3(0, 0.1f, 0), sword.transform.localPosition);
        Assert.Equal("ctrl_fight", p.GetAnimator()!.runtimeAnimatorController!.name);
        Assert.Equal(1u, p.AvatarDataCtrl!.mCurWeaponType);
        // The weapon bone is found inside the weapon object itself, so it exists only while a
        // weapon is worn.
        Assert.Same(sword.transform.Find("E_weapon"), p.AvatarDataCtrl.GetTransformByEnum(EnumBone.eWeapon));

        // Setting the state bit is enough to move the sword; no weapon call is made here. Clearing
        // the bit moves it back.
        p.actorStateCtrl!.SetBitMaskState(EnumActorState.eReadyFight, true);
        Assert.Same(sword, Assert.Single(w.WeaponList));
        Assert.Equal("hand_R", sword.transform.parent!.name);
        Assert.Single(_kit.Assets.Given); // moved, not loaded again

        p.actorStateCtrl.SetBitMaskState(EnumActorState.eReadyFight, false);
        Assert.Equal("back_R001", sword.transform.parent!.name);

        // forced: loaded again, and the first object goes back
        p.AvatarDataCtrl.RefreshWeaponAndChangeAnimator(11000001, false, false, true, null, 0);
        Assert.Equal(2, _kit.Assets.Given.Count);
        Assert.Equal(new[] { Sword }, _kit.Assets.Returned);
        // Avatar and weapon control are both released before the balance is checked, so that
        // neither still holds the sword.
        p.RemoveComponent(ComponentType.COMP_AVATAR_DATA);
        p.RemoveComponent(ComponentType.COMP_WEAPON_CTRL);
        _kit.Assets.AssertBalanced();
        Assert.Single(_kit.Assets.Handles); // the weapon type did not change: the controller stays
    }

    [Fact]
    public void Two_handed_weapons_get_a_copy_per_hand_and_one_weapon_moves_to_the_first_point_only()
    {
        _kit.Assets.Parts[Sword] = () => AvatarKit.Weapon("sword01");
        var p = _kit.Player();
        var avatar = p.AvatarDataCtrl!;
        // Both_Hands has two points, left then right, and each gets its own sword object.
        avatar.ChangePart(ChangeEquipEnum.Both_Hands, Sword, true, 1, false);
        var w = p.weaponCtrl!;
        Assert.Equal(new[] { "hand_L", "hand_R" }, w.WeaponList.Select(x => x.transform.parent!.name));

        w.DeleteAllWeapon();
        avatar.ChangePart(ChangeEquipEnum.Hand_R, Sword, true, 1, true);
        // One sword is worn and two points are offered. It goes to the first, hand_L, and no
        // second copy is made.
        w.ChangeWeaponBattle(true, ChangeEquipEnum.Both_Hands);
        Assert.Equal("hand_L", Assert.Single(w.WeaponList).transform.parent!.name);
        p.RemoveComponent(ComponentType.COMP_WEAPON_CTRL);
        _kit.Assets.AssertBalanced();
    }

    [Fact]
    public void A_two_form_weapon_keeps_children_numbered_in_order()
    {
        var p = _kit.Player();
        var weapon = new GameObject("umbrella");
        // The order is deliberate: form3 stands where form2 is due, so it is passed over, and
        // form2 is then taken as number 2. The skipped child is not picked up later.
        foreach (var n in new[] { "form0", "form1", "form3", "form2" }) new GameObject(n).transform.SetParent(weapon.transform, false);
        var w = p.weaponCtrl!;
        w.RecordWeapon(weapon, (int)EnumBone.eHand_R, "u");
        Assert.Equal(new[] { "form0", "form1", "form2" }, w.WeaponChildGO.OrderBy(kv => kv.Key).Select(kv => kv.Value.name));
        // Turns on the child with this number and turns the others off.
        w.ChangeWeaponChild(0);
        Assert.True(w.WeaponChildGO[0].activeSelf);
        Assert.False(w.WeaponChildGO[1].activeSelf);
    }

    // the running stance skill, entering the fight stance or leaving it -> whether the weapon takes the twin's model
    [Theory]
    [InlineData(19969u, true, true)]
    [InlineData(19970u, true, false)]
    [InlineData(19998u, false, true)]
    [InlineData(19997u, false, false)]
    [InlineData(19971u, false, false)]
    [InlineData(19999u, true, false)]
    public void The_weapon_model_follows_the_stance_skill_by_its_id(uint commonSkill, bool entering, bool swapped)
    {
        // The hooks, the stance service and the emptied skill cache must be in place before the
        // rows are loaded and the player is armed. Initialize is paired with UnInitialize at the
        // end of the test.
        ActorHooks.Current = new HallHooks();
        NS_SkillSys.ReadyFightTrans.Initialize();
        NS_SkillSys.SkillData.ResetAll();
        AvatarKit.Load(new("dataconfig_skillconfig", "Stance skills whose rule opens no role's second form.",
            // every stance skill and its twin has a row, so that a swap is seen whichever id asks
            new uint[] { 19969, 19970, 19971, 19997, 19998, 19999, 20000 }.Select(id => new[] { $"nSkillID={id}", "uType=3", "nActionTime=100000", "weaponModelRule=0" }).ToArray()));
        var p = ArmedPlayer();
        var w = p.weaponCtrl!;
        // Leaving the stance needs an actor who is already in it, or the later change to false
        // would change nothing. This comes before the skill starts, so the preparation itself
        // causes no swap.
        if (!entering) p.actorStateCtrl!.SetBitMaskState(EnumActorState.eReadyFight, true);
        ActorKit.Running(p, commonSkill);
        Assert.Equal(commonSkill, p.skillCtrl!.GetCurCommonSkillID());
        // Type 5 and child 7 are marks set by hand. A swap resets the child type to 0, so 0 or 7
        // at the end tells whether it happened. Skill 19969 swaps on entering, for example, while
        // 19970 does not.
        w.mCurWeaponType = 5;
        w.weaponChildType = 7;
        p.actorStateCtrl!.SetBitMaskState(EnumActorState.eReadyFight, entering);
        Assert.Equal(swapped ? 0 : 7, w.weaponChildType);
        NS_SkillSys.ReadyFightTrans.UnInitialize();
    }

    [Fact]
    public void An_animator_change_before_the_model_waits_and_a_stale_one_goes_back()
    {
        var p = _kit.Player();
        var avatar = p.AvatarDataCtrl!;
        var model = p.m_modelObj;
        // With no model there is no animator to receive the controller. The arrival sets a flag,
        // and RefreshRender installs the controller once the model is back.
        p.m_modelObj = null;
        var finished = new List<bool>();
        avatar.ChangeAnimator("ctrl_fight", finished.Add);
        _kit.Assets.CompleteLoads();
        Assert.True(avatar.hadTriggerAnimatorErrorCreate);
        p.m_modelObj = model;
        avatar.RefreshRender(false);
        Assert.False(avatar.hadTriggerAnimatorErrorCreate);
        Assert.Equal("ctrl_fight", p.GetAnimator()!.runtimeAnimatorController!.name);

        // the avatar released before the controller arrived: the handle goes back
        avatar.ChangeAnimator("ctrl_ui", finished.Add);
        // The id is noted now because completing the load empties the pending list.
        var pending = _kit.Assets.PendingLoads[0].id;
        p.RemoveComponent(ComponentType.COMP_AVATAR_DATA);
        _kit.Assets.CompleteLoads();
        Assert.Contains(pending, _kit.Assets.Unloaded);
        // The callback fires with true for the stale load too, so callers waiting on it are not
        // left hanging after a release.
        Assert.Equal(new[] { true, true }, finished);
    }

    /// <summary>
    /// The names become the part's materials in order, and the dye paths are worked out from them.
    /// </summary>
    static GameObject DyedBody(params string[] mats) => AvatarKit.Part("pfb_pm_body03", "body03", null, mats);

    [Theory]
    [InlineData("a_o_1", "Materials/Player/part/pfb_pm_body03_o_03")]
    [InlineData("skin_s_", "Materials/Player/part/pfb_pmbody000_s_01")]
    [InlineData("b_d_", "Materials/Player/part/pfb_pm_body03_d_03")]
    [InlineData("c_w_", "Materials/Player/part/pfb_pm_body03_w_03")]
    [InlineData("plain", "Materials/Player/part/pfb_pm_body03_03")]
    public void Dye_material_paths_follow_the_marker_in_the_material_name(string material, string path)
    {
        _kit.Assets.Parts[Body03] = () => DyedBody(material);
        var p = _kit.Player();
        // The worn outward is written to the actor's data first, because the dye is resolved from
        // there.
        p.Data.SetOutWardIdDict(1, 40001);
        p.AvatarDataCtrl!.RefreshCloth(100000, 40001, 0, true, true, false);
        // Loads are not completed here, so this checks the path requested and not an installed
        // material. The marker _o_, _d_ or _w_ moves into the file name before the number; _s_
        // leads to a skin material that does not depend on the body; a name without a marker gets
        // the number alone.
        Assert.Equal(new[] { path }, _kit.Assets.Loaded);
    }

    [Fact]
    public void A_dye_batch_is_installed_whole_skipped_when_on_and_dropped_when_the_dye_changes()
    {
        _kit.Assets.Parts[Body03] = () => DyedBody("a_o_1", "plain");
        var p = _kit.Player();
        p.Data.SetOutWardIdDict(1, 40001);
        var avatar = p.AvatarDataCtrl!;
        avatar.RefreshCloth(100000, 40001, 0, true, true, false);
        Assert.Equal(2, _kit.Assets.PendingLoads.Count);
        // Each material is named after the last segment of its path, so the names read back below
        // show which file landed in which slot.
        foreach (var (path, _, _) in _kit.Assets.PendingLoads) _kit.Assets.Materials[path] = () => AvatarKit.Mat(path.Split('/').Last());
        // Completes one of the two loads, leaving the batch half arrived.
        _kit.Assets.CompleteLoads(1);
        var body = avatar.GetMeshrenderer(ChangeEquipEnum.Body)!;
        Assert.Equal("a_o_1", body.sharedMaterials[0]!.name); // nothing until every material arrived
        _kit.Assets.CompleteLoads();
        Assert.Equal(new[] { "pfb_pm_body03_o_03", "pfb_pm_body03_03" }, body.sharedMaterials.Select(m => m!.name));
        Assert.Equal(2, avatar.m_mat2resUID.Count);

        // a dye already on loads nothing
        int loads = _kit.Assets.Loaded.Count;
        avatar.ReplaceMaterials(ChangeEquipEnum.Body, body.gameObject, "body");
        Assert.Equal(loads, _kit.Assets.Loaded.Count);

        // the dye changes while a batch loads: every id of the batch goes back once, late ones too
        p.Data.SetOutWardDyeIdDict(1, 502);
        avatar.RefreshCloth(100000, 40001, 502, true, true, true);
        var batch = _kit.Assets.PendingLoads.Select(l => l.id).ToArray();
        Assert.Equal(2, batch.Length);
        // The data now says 501 while the batch for 502 is still loading. On arrival the batch no
        // longer matches, so it is dropped and the materials already on stay.
        p.Data.SetOutWardDyeIdDict(1, 501);
        _kit.Assets.CompleteLoads();
        // Intersect removes duplicates, so this shows that both ids went back but not how often.
        // The comparison with Handles at the end would reveal an id returned twice.
        Assert.Equal(batch.Order(), _kit.Assets.Unloaded.Intersect(batch).Order());
        Assert.Equal(new[] { "pfb_pm_body03_o_03", "pfb_pm_body03_03" }, body.sharedMaterials.Select(m => m!.name));

        p.RemoveComponent(ComponentType.COMP_AVATAR_DATA);
        Assert.Equal(_kit.Assets.Handles.Order(), _kit.Assets.Unloaded.Order());
        _kit.Assets.AssertBalanced();
    }
}
