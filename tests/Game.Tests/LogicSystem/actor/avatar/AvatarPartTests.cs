/*
 * Checks two things: how equipment and outward ids become prefab paths, and how the loaded parts
 * reach a player's skeleton. The path theories call static AvatarUtils lookups and compare
 * strings, with tables supplied by the kit or loaded in the test. The swap tests register a
 * factory under a path in the kit's asset store, drive the avatar through a Refresh call,
 * ChangePart or ReplaceHairBones, then read renderers, bones and the records of objects given and
 * returned. A factory has to be registered before the call that loads its path. Where a test ends
 * in AssertBalanced, the avatar component is removed first, because its release hands back what
 * the actor still wears.
 */
using Engine;
using NS_Actor;
using Xunit;

namespace Game.Tests.LogicSystem.actor.avatar;

/// <summary>Part paths from the tables, and parts swapped into a skeleton built in code.</summary>
public sealed class AvatarPartTests : IDisposable
{
    /// <summary>
    /// Serves twice: as the path expected from row 11000201 and as the key its factory is
    /// registered under. If the lookup and this key drift apart, the swap tests find no part to
    /// load.
    /// </summary>
    const string Body02 = "Prefabs/Actor/Player/part/body/pfb_pmbody02";
    const string Body01 = "Prefabs/Actor/Player/part/body/pfb_pmbody01";
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no case sees another's
    /// actors, log or asset records, and Dispose tears the kit down after each one.
    /// </summary>
    readonly AvatarKit _kit = new();

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// Columns are part, id, weapon type, model and path. The weapon type supplies the middle of a
    /// weapon's file name: type 1 gives pfb_pjian_sword01 and type 2 gives pfb_pqiang_sword01 from
    /// the same row, 11000001. A body has its own folder and takes the role prefix instead, so
    /// without a prefix pfb_pmbody02 shrinks to body02.
    /// </summary>
    [Theory]
    [InlineData(ChangeEquipEnum.Body, 11000201u, 1u, 100000, Body02)]
    [InlineData(ChangeEquipEnum.Body, 11000301u, 1u, 100000, Body01)] // model "null": the default cloth's row
    [InlineData(ChangeEquipEnum.Body, 99999999u, 1u, 100000, Body01)] // no row: the same
    [InlineData(ChangeEquipEnum.Hand_R, 11000001u, 1u, 100000, "Prefabs/Actor/Player/part/pfb_pjian_sword01")] // adapting: shared prefix and weapon-type text
    [InlineData(ChangeEquipEnum.Back, 11000001u, 2u, 100001, "Prefabs/Actor/Player/part/pfb_pqiang_sword01")]
    [InlineData(ChangeEquipEnum.Hand_R, 11000001u, 5u, 100000, "Prefabs/Actor/Player/part/pfb_pjian_sword01")] // no text of its own: element 1's
    [InlineData(ChangeEquipEnum.Body, 11000201u, 1u, 100004, "Prefabs/Actor/Player/part/body/body02")] // no prefix for 100004
    [InlineData(ChangeEquipEnum.Body, 0u, 1u, 100000, "")]
    public void Equipment_paths_follow_the_part_the_role_prefix_and_the_row(int part, uint id, uint weaponType, int model, string expected)
    {
        // The actor argument is null: these lookups get by on the tables alone.
        Assert.Equal(expected, AvatarUtils.GetEquipPathByID(part, id, weaponType, model, null));
        var log = _kit.Actors.Engine.Log;
        // Comparing two booleans checks both directions: the row for model 100004 must log the
        // error, and the other rows must not.
        Assert.Equal(model == 100004, log.Contains("player config error. configID:100004"));
        // The expected text contains the part number, so it fits because the row with id 0 asks
        // for Body. A zero id for another part would need its own text.
        Assert.Equal(id == 0, log.Contains("The parameter name of equipID is 0! part = 2"));
    }

    // a weapon outward of level 2 (its star award weapons: level 2 with weapon type 5 for role type 3, level 1 with
    // type 2): the actor's current weapon, the weapon it keeps for level 2, its role type; the path
    [Theory]
    [InlineData(11000012u, 0u, 3, "Prefabs/Actor/Player/part/pfb_pm_axe05")] // current weapon of level 2: its type 5
    [InlineData(11000011u, 11000012u, 3, "Prefabs/Actor/Player/part/pfb_pm_axe05")] // of level 1: the kept level-2 weapon's type
    [InlineData(11000011u, 0u, 3, "Prefabs/Actor/Player/part/pfb_pjian_sword00")] // no level-2 weapon: no award, the default weapon
    [InlineData(11000012u, 0u, 4, "")] // no award element for role type 4
    public void A_star_award_weapon_outward_takes_the_weapon_type_of_its_level(uint current, uint keptForLevel, int roleType, string expected)
    {
        // The two weapons differ in level and type: 11000011 is level 1, type 2, and 11000012 is
        // level 2, type 5. The third case ends on the _sword00 row.
        AvatarKit.Load(new Tools.SampleTables.SampleTable("dataconfig_systemequip", "the weapons of two levels and the defaults",
            new[] { "ID=11000101", "Model=body01", "RoleType=[1]" }, new[] { "ID=11013191", "Model=_sword00", "RoleType=[0]" },
            new[] { "ID=11000011", "Model=_sword01", "RoleType=[0]", "LevelZhuan=1", "WeaponType=2" },
            new[] { "ID=11000012", "Model=_axe01", "RoleType=[0]", "LevelZhuan=2", "WeaponType=5" }));
        // The 2 in ZhuanAndLevel is the level the weapon must match. With 11000012 in hand the
        // level fits, its type 5 is used, and the award row for level 2 and type 5 is found.
        AvatarKit.Load(new Tools.SampleTables.SampleTable("dataconfig_fashionconfig", "a weapon outward of level 2",
            new[] { "OutWardID=40009", "OutWardType=2", "WeaponOrNot=1", "ZhuanAndLevel=[2,7]" }));
        // ModelFile is a whole file name, so the expected path is the part folder plus this text,
        // with no role prefix or weapon-type text added.
        AvatarKit.Load(new Tools.SampleTables.SampleTable("dataconfig_fashionprofession", "its model",
            new[] { "OutWardID=40009", "RoleType=0", "Gender=100000", "ModelFile=pfb_pm_axe05" }));
        // The level 1 row is a decoy. In the third case the current weapon is level 1, type 2, so
        // a lookup by that weapon's own level would find {3,901} and return the axe instead of the
        // default sword.
        AvatarKit.Load(new Tools.SampleTables.SampleTable("dataconfig_starawardweapon", "level 2 type 5 and level 1 type 2",
            new[] { "WeaponID=40009", "LevelZhuan=2", "WeaponType=5", "AwardWeapon=[{3,900}]" },
            new[] { "WeaponID=40009", "LevelZhuan=1", "WeaponType=2", "AwardWeapon=[{3,901}]" }));
        var p = _kit.Player();
        var data = p.GetActorData()!;
        data.m_weaponID = current;
        // Zero in the data means that no weapon is kept for level 2, so nothing is recorded.
        if (keptForLevel != 0) data.SetLevelZhuanWeaponData(2, keptForLevel);
        // The role type matched against the first number of an AwardWeapon element is read from
        // the value named U_ACTOR_WEAPON_TYPE. It is not the type of the weapon in hand: with 4
        // here, the element {3,900} does not match and the path is empty.
        data.SetIntValue(ActorData.U_ACTOR_WEAPON_TYPE, roleType);
        Assert.Equal(expected, AvatarUtils.GetOutwardPathByID(ChangeEquipEnum.Hand_R, 1, 40009, 100000, p));
    }

    [Fact]
    public void Outward_paths_prefer_an_existing_new_model_and_names_and_points_follow_the_table()
    {
        Assert.Equal("Prefabs/Actor/Player/part/body/pfb_pm_body03", AvatarUtils.GetOutwardPathByID(ChangeEquipEnum.Body, 1, 40001, 100000, null));
        Assert.Equal("Prefabs/Actor/Player/part/waist/pfb_pm_waist01", AvatarUtils.GetOutwardPathByID(ChangeEquipEnum.Waist, 1, 40004, 100000, null));
        // The same call with the same arguments now gives the path ending in _new, because the
        // asset store knows that file. Before this line the plain name was the answer.
        _kit.Assets.Known.Add("Prefabs/Actor/Player/part/waist/pfb_pm_waist01_new");
        Assert.Equal("Prefabs/Actor/Player/part/waist/pfb_pm_waist01_new", AvatarUtils.GetOutwardPathByID(ChangeEquipEnum.Waist, 1, 40004, 100000, null));
        // An outward id without a row gives an empty path, not a default model as an equipment id
        // does.
        Assert.Equal("", AvatarUtils.GetOutwardPathByID(ChangeEquipEnum.Body, 1, 49999, 100000, null));
        Assert.Equal("Materials/Player/part/pfb_pm_body03", AvatarUtils.GetMatAppendPath(40001, 100000, 1));

        Assert.Equal("", AvatarUtils.GetPartName(ChangeEquipEnum.HeadWear));
        // The order counts: left comes before right, and a single weapon moved to Both_Hands goes
        // to the first point.
        Assert.Equal(new[] { EnumBone.eHand_L, EnumBone.eHand_R }, AvatarUtils.GetEnumBoneByPart(ChangeEquipEnum.Both_Hands));
        Assert.Empty(AvatarUtils.GetEnumBoneByPart(ChangeEquipEnum.HeadWear));
        Assert.Equal(0u, AvatarUtils.GetDefaultPartID(ChangeEquipEnum.Hair));
        Assert.Equal(AvatarUtils.DEFAULT_WEAPON_ID, AvatarUtils.GetDefaultPartID(ChangeEquipEnum.Back));
        // The names are indexed by the EnumBone value, so the enum and the array must change
        // together. The count catches an added or dropped name, and the lookup below catches one
        // that shifts that entry.
        Assert.Equal(35, AvatarUtils.ms_boneName.Length);
        Assert.Equal("ex_Bip001 Spine1", AvatarUtils.ms_boneName[(int)EnumBone.eExBipSpine]);
    }

    [Fact]
    public void A_body_swap_binds_the_new_mesh_to_the_actors_bones_refuses_the_same_path_and_release_restores_the_first_body()
    {
        _kit.Assets.Parts[Body02] = () => AvatarKit.Part("pfb_pmbody02", "body02");
        var p = _kit.Player();
        var avatar = p.AvatarDataCtrl!;
        var body = avatar.GetMeshrenderer(ChangeEquipEnum.Body)!;
        // Taken before the first swap, because releasing the avatar must bring back exactly this
        // mesh and these bones.
        var (firstMesh, firstBones) = (body.sharedMesh, body.bones);

        // Id 11000201 resolves to Body02, so this one call covers the path lookup, the load and
        // the swap.
        avatar.RefreshCloth(100000, 11000201, 0, false, false, false);
        Assert.Equal("body02_mesh", body.sharedMesh!.name);
        var skeleton = p.m_modelObj!.transform.Find("zhongxin")!;
        // The bones must be the actor's own transforms, found by name under zhongxin and in the
        // mesh's bone order. Bones left pointing into the loaded part would not follow the actor's
        // animation.
        Assert.Equal(AvatarKit.SkeletonBones.Select(n => AvatarKit.Find(skeleton, n)), body.bones);
        Assert.Equal("body02_mat", body.sharedMaterial!.name);
        Assert.Contains(body, avatar.LstSMRenderer);
        // The swap changes the mesh, bones and material of the existing renderer. The renderer
        // object stays the same, so references held to it remain valid.
        Assert.Same(body, avatar.BodySkinMeshRender);

        // The last argument is the force flag. Without it, a path that is already on is refused
        // with a log entry and nothing is loaded; with it, the same path loads again.
        avatar.ChangePart(ChangeEquipEnum.Body, Body02, true, 1, false);
        Assert.True(_kit.Actors.Engine.Log.Contains("The part name = " + Body02 + " has been loaded."));
        Assert.Single(_kit.Assets.Given);
        avatar.ChangePart(ChangeEquipEnum.Body, Body02, true, 1, true);
        Assert.Equal(2, _kit.Assets.Given.Count);
        Assert.Single(_kit.Assets.Returned); // the first object went back when the second took its place

        // Removing the component is what restores the first body and gives back the second object,
        // so it has to come before the balance check.
        p.RemoveComponent(ComponentType.COMP_AVATAR_DATA);
        Assert.Same(firstMesh, body.sharedMesh);
        Assert.Equal(firstBones, body.bones);
        _kit.Assets.AssertBalanced();
    }

    [Fact]
    public void A_late_asynchronous_part_goes_back_unused_and_parts_with_nowhere_to_go_are_not_loaded()
    {
        _kit.Assets.Parts[Body02] = () => AvatarKit.Part("pfb_pmbody02", "body02");
        _kit.Assets.Parts[Body01] = () => AvatarKit.Part("pfb_pmbody01", "body01");
        var p = _kit.Player();
        var avatar = p.AvatarDataCtrl!;
        // From here a part request waits in PendingParts until CompletePart is called with its
        // index, which lets the test choose the order of arrival.
        _kit.Assets.PartsAsyncAtOnce = false;
        avatar.RefreshCloth(100000, 11000201, 0, false, false, false);
        avatar.RefreshCloth(100000, 11000101, 0, false, false, false);
        // Index 1 is the newer request, body01, and it is put on. The older request is then the
        // only one left, at index 0. When it arrives it no longer matches what the actor wants, so
        // body02 goes straight back and body01 stays.
        _kit.Assets.CompletePart(1);
        _kit.Assets.CompletePart(0);
        Assert.Equal("body01_mesh", avatar.GetMeshrenderer(ChangeEquipEnum.Body)!.sharedMesh!.name);
        Assert.Equal(new[] { Body02 }, _kit.Assets.Returned);

        // held back by the actor's value 65: the part goes back at once
        p.Data.SetIntValue(65, 16);
        avatar.RefreshCloth(100000, 11000201, 0, false, false, false);
        _kit.Assets.CompletePart(0);
        Assert.Equal("body01_mesh", avatar.GetMeshrenderer(ChangeEquipEnum.Body)!.sharedMesh!.name);

        // Loading is still held back here, so a request for either part would show up in
        // PendingParts. An empty list proves that none was made.
        foreach (var part in new[] { ChangeEquipEnum.Foot, ChangeEquipEnum.HeadWear })
            avatar.ChangePart(part, Body02, true, 1, false);
        Assert.Empty(_kit.Assets.PendingParts);
        p.RemoveComponent(ComponentType.COMP_AVATAR_DATA);
        _kit.Assets.AssertBalanced();
    }

    [Fact]
    public void The_skill_debug_switch_keeps_parts_from_loading()
    {
        _kit.Assets.Parts[Body02] = () => AvatarKit.Part("pfb_pmbody02", "body02");
        var avatar = _kit.Player().AvatarDataCtrl!;
        // The flags are static and outlive this test, so they are saved here and put back in the
        // finally block even when an assertion fails.
        var flags = NS_SkillSys.SkillSys.DebugFalg;
        try
        {
            // PartDebugSwitch is a bit number, not a mask, hence the shift.
            NS_SkillSys.SkillSys.DebugFalg = 1 << AvatarData.PartDebugSwitch;
            avatar.ChangePart(ChangeEquipEnum.Body, Body02, true, 1, false);
            Assert.Empty(_kit.Assets.Given);
            NS_SkillSys.SkillSys.DebugFalg = 1 << 6; // another switch loads as usual
            // This repeats the refused call without the force flag. It loads, so the refusal did
            // not record the path as already on.
            avatar.ChangePart(ChangeEquipEnum.Body, Body02, true, 1, false);
            Assert.Single(_kit.Assets.Given);
        }
        finally { NS_SkillSys.SkillSys.DebugFalg = flags; }
    }

    // (skill demon, the demon service's refresh flag, part, new mesh, old mesh) -> the animator is refreshed
    [Theory]
    [InlineData(false, false, ChangeEquipEnum.Hand_R, "a", "b", true)]
    [InlineData(true, false, ChangeEquipEnum.Hand_R, "a", "b", false)]
    [InlineData(true, true, ChangeEquipEnum.Hand_R, "a", "b", true)]
    [InlineData(false, false, ChangeEquipEnum.Body, "body02_mesh", "body02", false)]
    [InlineData(false, false, ChangeEquipEnum.Hair, "hair01", "hair02", true)]
    [InlineData(true, true, ChangeEquipEnum.Body, "body02_mesh", "body02", false)]
    public void The_animator_is_refreshed_unless_the_demon_service_or_the_mesh_names_say_not(
        bool demon, bool demonRefresh, int part, string newMesh, string oldMesh, bool refresh)
    {
        // The demon service and the mesh names must both agree to a refresh. In the last row the
        // service's flag allows it, but body02_mesh begins with the old name body02 and the answer
        // is still no.
        var p = _kit.Player();
        p.m_IsSkillDemon = demon;
        var demons = NS_SkillSys.SkillDemonSys.Instance;
        try
        {
            // The factory returns null, so no demon player is made and the call below has no
            // effect beyond the flag. Instance is shared between tests, which is why the finally
            // block resets it.
            demons.Factory = () => null;
            demons.CreateDemonPlayer(100000, null, null, 1, demonRefresh); // only remembers the flag here
            Assert.Equal(refresh, p.AvatarDataCtrl!.ShouldRefreshAnimator(part, new Mesh { name = newMesh }, new Mesh { name = oldMesh }));
        }
        finally { NS_SkillSys.SkillDemonSys.ResetForTests(); }
    }

    /// <summary>
    /// Builds a hair part with two bones: index 0 is the head, which the actor has too, and index 1
    /// is a hair bone that exists in the part alone. The tests read the bones by these indices, so
    /// keep the order.
    /// </summary>
    static GameObject HairPart(string obj, string renderer, string hairBone)
    {
        var go = AvatarKit.Part(obj, renderer, new[] { "Bip001 Head", hairBone });
        var head = AvatarKit.Find(go.transform, "Bip001 Head")!;
        var bone = new GameObject(hairBone).transform;
        bone.SetParent(head, false);
        bone.localPosition = new Vector3(0, 0.2f, 0);
        // the renderer was made before its hair bone existed: bind it now
        var r = go.GetComponentInChildren<SkinnedMeshRenderer>()!;
        r.bones = new[] { head, bone };
        return go;
    }

    [Fact]
    public void Hair_bone_groups_are_made_once_per_hair_and_reused_on_switching_back()
    {
        const string Hair02 = "Prefabs/Actor/Player/part/hair/pfb_pm_hair02", Hair03 = "Prefabs/Actor/Player/part/hair/pfb_pm_hair03";
        _kit.Assets.Parts[Hair02] = () => HairPart("pfb_pm_hair02", "hair_long", "hair_a1");
        _kit.Assets.Parts[Hair03] = () => HairPart("pfb_pm_hair03", "hair_short", "hair_b1");
        var p = _kit.Player();
        var avatar = p.AvatarDataCtrl!;
        var head = AvatarKit.Find(p.m_modelObj!.transform, "Bip001 Head")!;
        var hair = avatar.GetMeshrenderer(ChangeEquipEnum.Hair)!;

        avatar.RefreshHair(100000, 40002, 0, false, false);
        // The group takes its name from the renderer's name after "hair_": hair_long gives
        // [HairBoneCache_long]. Two hairs with the same ending would therefore ask for the same
        // group.
        var longGroup = head.Find("[HairBoneCache_long]")!;
        // The hair bone now lives in the group under the actor's head, while the bone shared with
        // the skeleton resolves to the actor's own head.
        Assert.Same(longGroup.Find("hair_a1"), hair.bones[1]);
        Assert.Same(head, hair.bones[0]);
        avatar.RefreshHair(100000, 40003, 0, false, false);
        // Switching hair turns the old group off but keeps it, which is what lets the third
        // refresh find the same bones again.
        Assert.False(longGroup.gameObject.activeSelf);
        Assert.Same(head.Find("[HairBoneCache_short]")!.Find("hair_b1"), hair.bones[1]);
        avatar.RefreshHair(100000, 40002, 0, false, false);
        Assert.True(longGroup.gameObject.activeSelf);
        Assert.Same(longGroup.Find("hair_a1"), hair.bones[1]);
        // Three refreshes with two different hairs leave two groups. A third group would mean that
        // switching back had built the bones anew.
        Assert.Equal(2, Enumerable.Range(0, head.childCount).Count(i => head.GetChild(i).name.StartsWith("[HairBoneCache_", StringComparison.Ordinal)));
        p.RemoveComponent(ComponentType.COMP_AVATAR_DATA);
        _kit.Assets.AssertBalanced();
    }

    [Fact]
    public void Hair_bones_are_left_alone_for_short_renderer_names_and_a_missing_head()
    {
        var p = _kit.Player();
        var avatar = p.AvatarDataCtrl!;
        var target = avatar.GetMeshrenderer(ChangeEquipEnum.Hair)!;
        var before = target.bones;
        // The renderer name "hair5" has five characters, too few to take a group name from, so the
        // call logs the name and leaves the target's bones as they were.
        var shortName = HairPart("x", "hair5", "hair_c1").GetComponentInChildren<SkinnedMeshRenderer>()!;
        avatar.ReplaceHairBones(shortName, target);
        Assert.Equal(before, target.bones);
        Assert.True(_kit.Actors.Engine.Log.Contains("renderer name too short: hair5"));

        // DestroyImmediate takes the head away before the next call looks for it. An ordinary
        // Destroy would wait for the end of the frame.
        Engine.Object.DestroyImmediate(AvatarKit.Find(p.m_modelObj!.transform, "Bip001 Head")!.gameObject);
        var fine = HairPart("y", "hair_long", "hair_a1").GetComponentInChildren<SkinnedMeshRenderer>()!;
        avatar.ReplaceHairBones(fine, target);
        Assert.Equal(before.Length, target.bones.Length);
        Assert.True(_kit.Actors.Engine.Log.Contains("no \"Bip001 Head\""));
    }

    /// <summary>
    /// Gives each layer one state, which is its default, and names state and clip alike. Overrides
    /// are looked up by clip name, so the clip names within one controller should differ.
    /// </summary>
    static AnimatorController Controller(params (string layer, string clip)[] layers)
    {
        var c = new AnimatorController { name = "ctl" };
        foreach (var (layer, clip) in layers)
        {
            var l = new AnimatorControllerLayer { name = layer, defaultState = clip };
            l.states.Add(new AnimatorState { name = clip, motion = new AnimationClip { name = clip } });
            c.layers.Add(l);
        }
        return c;
    }

    // (both models flagged for destroy mode, the new model plays a clip) -> the clip the actor's "Hair" layer plays
    [Theory]
    [InlineData(true, true, "hair_swing")]
    [InlineData(true, false, "comstate_hair")]
    [InlineData(false, true, null)]
    public void In_destroy_mode_the_actors_hair_layer_plays_the_clip_of_the_new_hair_model(bool flagged, bool playing, string? played)
    {
        var p = _kit.Player();
        var avatar = p.AvatarDataCtrl!;
        var target = avatar.GetMeshrenderer(ChangeEquipEnum.Hair)!;
        var model = target.transform.parent!.gameObject;
        var actorAnim = model.GetComponent<Animator>() ?? model.AddComponent<Animator>();
        // The Hair layer's comstate_hair is the slot to be replaced. The idle clip is there to
        // show that the override leaves other layers alone.
        var ctrl = Controller(("Base Layer", "idle"), ("Hair", "comstate_hair"));
        actorAnim.runtimeAnimatorController = ctrl;
        // The flag is a child object with this name, and both the actor's model and the new part
        // carry it. In the unflagged case the controller must stay the very same instance.
        if (flagged) new GameObject("Flag_R7_New").transform.SetParent(model.transform, false);

        // the second hair finds the override the first installed and replaces its slot again
        foreach (var hairName in new[] { "hair_long", "hair_short" })
        {
            var part = HairPart("pfb_" + hairName, hairName, "hair_a1");
            if (flagged) new GameObject("Flag_R7_New").transform.SetParent(part.transform, false);
            // A hair part without an animator offers no clip, so the slot goes on playing its own
            // comstate_hair.
            if (playing) part.AddComponent<Animator>().runtimeAnimatorController = Controller(("Base Layer", "hair_swing"));
            _kit.Actors.Engine.Step(1);
            avatar.ReplaceHairBones(part.GetComponentInChildren<SkinnedMeshRenderer>()!, target);
            if (played == null) Assert.Same(ctrl, actorAnim.runtimeAnimatorController);
            else
            {
                var over = Assert.IsType<AnimatorOverrideController>(actorAnim.runtimeAnimatorController);
                // On the second round the actor already has an override. It must still wrap the
                // first controller directly, or overrides would nest one deeper with every change
                // of hair.
                Assert.Same(ctrl, over.runtimeAnimatorController);
                Assert.Equal(played, over["comstate_hair"]!.name);
                Assert.Equal("idle", over["idle"]!.name);
            }
        }
    }

    [Fact]
    public void A_waist_hangs_on_its_point_and_drops_off_back_to_the_cache()
    {
        const string Waist = "Prefabs/Actor/Player/part/waist/pfb_pm_waist01";
        _kit.Assets.Parts[Waist] = () => AvatarKit.Part("pfb_pm_waist01", "waist01");
        var p = _kit.Player();
        var avatar = p.AvatarDataCtrl!;
        // Unlike a body, a waist keeps its own object, which is hung under the pelvis. Its
        // renderer has to join LstSMRenderer, the list whose renderers are switched when the actor
        // is hidden.
        avatar.RefreshWaist(100000, 40004, 0, false, false);
        var obj = avatar.m_partObjDic[ChangeEquipEnum.Waist]!;
        Assert.Equal("Bip001 Pelvis", obj.transform.parent!.name);
        Assert.Contains(obj.GetComponentInChildren<SkinnedMeshRenderer>(), avatar.LstSMRenderer);
        // Id 0 takes the waist off. The object goes back to the cache and is not destroyed, so its
        // renderer can still be looked up below.
        avatar.RefreshWaist(100000, 0, 0, false, false);
        Assert.DoesNotContain(obj.GetComponentInChildren<SkinnedMeshRenderer>(), avatar.LstSMRenderer);
        Assert.Equal(new[] { Waist }, _kit.Assets.Returned);
        p.RemoveComponent(ComponentType.COMP_AVATAR_DATA);
        _kit.Assets.AssertBalanced();
    }
}
