/*
 * Runs the material operations (flash, ice, dissolve and weapon fade) through a
 * MaterialsOperationComp and checks their effect on three renderers. A test starts an operation on
 * k.Comp, fetches the running instance with k.Op, advances time with k.Step, then reads colours,
 * floats and keywords back from the renderers' property blocks and materials through LooksKit.
 * Operation instances come from the pools of MaterialsOperationBuilder.Instance and return to them
 * when the component is removed, so several tests check what an instance still holds after a stop
 * or a removal. The weapon list holds Weapon and Cloak and the body list holds Body and Cloak,
 * which is why the cloak shows whether shared renderers are handled once.
 */
using Engine;
using NS_Actor;
using Xunit;

namespace Game.Tests.presentation.render.material;

/// <summary>The four material operations on an actor with a weapon and two body renderers, one of them in both lists.</summary>
public sealed class MaterialsOperationTests : IDisposable
{
    /// <summary>
    /// A field initialiser builds the kit, and xUnit creates a new instance of the class for each
    /// test case, so every case gets its own actor and renderers and Dispose ends them.
    /// </summary>
    readonly LooksKit _kit = new();

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// Rounds to four places so that interpolated floats can be compared inside tuples, where
    /// Assert.Equal takes no precision.
    /// </summary>
    static float F(Renderer r, string name) => MathF.Round(LooksKit.F(r, name), 4);

    static Vector4 Round(Vector4 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4), MathF.Round(v.W, 4));

    /// <summary>
    /// The times in the remarks below are what the flash sees when it runs: the sum of the earlier
    /// steps, without the current one. Steps of 0.25, 0.2, 0.1 and 0.1 therefore run it at 0, 0.25,
    /// 0.45 and 0.55 s.
    /// </summary>
    [Fact]
    public void A_flash_waits_for_its_delay_blends_its_keys_and_ends_after_the_last()
    {
        var k = _kit;
        k.Comp.SetModelFlashID(null!, 10);
        var flash = (MaterialsOperationFlash)k.Op(MaterialOperation.Flash);
        Assert.True(flash.beRunning);
        // the cloak is in both lists and is collected once
        Assert.Equal(new Renderer[] { k.Weapon, k.Cloak, k.Body }, flash.renderList);
        // The rim shape values, the effect-type floats and the keyword are set by the start
        // itself, before any step, while the blended values wait for the delay.
        foreach (var r in k.All)
        {
            Assert.Equal((0.5f, 2f, -0.1f, 0.25f, 0.3f, 0.05f), (F(r, "_normalz"), F(r, "_Buff_RimPower"), F(r, "_Buff_RimStep"),
                F(r, "_Buff_Rimfeather"), F(r, "_Buff_RimStepOut"), F(r, "_Buff_RimfeatherOut")));
            Assert.Equal((1f, 0f), (F(r, "_EffectType_Flash"), F(r, "_EffectType_Ice")));
            Assert.Equal("flash", LooksKit.Keys(r));
        }

        k.Step(0.25f); // at 0 s: still in the delay
        // The check is for a missing property, not for zero: during the delay the flash must not
        // write the blended value at all.
        Assert.False(LooksKit.Block(k.Body).HasProperty("_Buff_Rim_ref"));
        k.Step(0.2f); // at 0.25 s: first segment, t 0.5
        Assert.Equal(0.5f, flash.mFlashLerpTime, 4);
        Assert.Equal(0.5f, F(k.Body, "_Buff_Rim_ref"), 4);
        Assert.Equal(new Vector4(0.5f, 0, 0, 1), Round(LooksKit.Block(k.Weapon).GetVector("_Buff_RimColor")));
        k.Step(0.1f); // at 0.45 s: second segment, t 0.75
        Assert.Equal(0.75f, flash.mFlashLerpTime, 4);
        // A segment blends linearly between two keys: 0.625 is three quarters of the way from 1
        // down to 0.5, and the colour's green has risen to 0.75 while its red has dropped to 0.25.
        Assert.Equal(0.625f, F(k.Cloak, "_Buff_Rim_ref"), 4);
        Assert.Equal(new Vector4(0.25f, 0.75f, 0f, 0.625f), Round(LooksKit.Block(k.Cloak).GetVector("_Buff_RimColor")));
        k.Step(0.1f); // at 0.55 s: over
        Assert.False(flash.beRunning);
        Assert.Empty(flash.renderList);
        // The effect type is the key of this dictionary. A flash that runs out must free its type,
        // or a later weaker request would still be measured against it.
        Assert.False(k.Monster.modelEffectCfgCtrl!.m_modeEffectDic.ContainsKey(1));
        foreach (var r in k.All)
        {
            Assert.Equal(("", 0f), (LooksKit.Keys(r), F(r, "_EffectType_Flash")));
            Assert.Equal(2f, F(r, "_Buff_RimPower")); // the rim values stay
        }
    }

    /// <summary>
    /// A lower priority number wins. The order matters: request 12 is refused while the first flash
    /// is registered, but accepted after 11 has replaced 10, because the replacement leaves type 1
    /// without an entry to compare with.
    /// </summary>
    [Fact]
    public void A_flash_replacing_one_of_its_type_loses_the_registration_so_any_request_of_the_type_replaces_it()
    {
        var k = _kit;
        var effects = k.Monster.modelEffectCfgCtrl!;
        k.Comp.SetModelFlashID(null!, 10);
        var flash = (MaterialsOperationFlash)k.Op(MaterialOperation.Flash);
        // a flash that started alone stays registered: a weaker request of its type may not replace it
        Assert.Same(flash.modelEffectData, effects.m_modeEffectDic[1]);
        k.Comp.SetModelFlashID(null!, 12); // priority 5 may not replace 2
        Assert.Equal(10u, flash.modelEffectData!.modelEffect.id);

        k.Comp.SetModelFlashID(null!, 11); // priority 1 beats 2, same effect type
        Assert.Equal(11u, flash.modelEffectData!.modelEffect.id);
        // ending the replaced flash forgot the type that the new record had just taken
        Assert.False(effects.m_modeEffectDic.ContainsKey(1));
        // the new one takes only the body renderers
        Assert.Equal(new Renderer[] { k.Body, k.Cloak }, flash.renderList);
        // The weapon belonged only to the replaced flash, so its cleared keyword and zero float
        // show that the old flash was ended on its own renderers before the new one collected
        // others.
        Assert.Equal(("", 0f), (LooksKit.Keys(k.Weapon), F(k.Weapon, "_EffectType_Flash")));

        k.Comp.SetModelFlashID(null!, 12); // so priority 5 now replaces 1
        Assert.Equal(12u, flash.modelEffectData!.modelEffect.id);
        k.Comp.SetModelFlashID(null!, 99); // no row: the flash goes on
        Assert.True(flash.beRunning);
        Assert.Equal(12u, flash.modelEffectData!.modelEffect.id);
    }

    /// <summary>
    /// Both looks use the keyword "flash" and write the same two effect-type floats, so the outcome
    /// depends on which one started or stopped last. The steps below run through both orders of
    /// ending.
    /// </summary>
    [Fact]
    public void A_flash_and_the_ice_look_do_not_coordinate_and_the_ice_puts_back_one_factor_on_all()
    {
        var k = _kit;
        // only the body, the last renderer collected, carries an ice factor before the look
        var bodyBlock = LooksKit.Block(k.Body);
        // Renderers are collected as weapon, cloak, body. Seeding just the body with 0.3 makes the
        // last one differ from the rest, and the end of the test expects that value on all three.
        bodyBlock.SetFloat("_IceFactory", 0.3f);
        k.Body.SetPropertyBlock(bodyBlock);

        k.Comp.StartFreeze();
        foreach (var r in k.All)
        {
            Assert.Equal(new Color(0.5f, 0.8f, 1f, 1f), LooksKit.Block(r).GetColor("_EffectColor"));
            Assert.Equal((1.5f, 0.3f, 0.3f, 1f, 0f), (F(r, "_Buff_RimPower"), F(r, "_IceFactory"), F(r, "_EffectTexScale"),
                F(r, "_EffectType_Ice"), F(r, "_EffectType_Flash")));
            Assert.Equal("flash", LooksKit.Keys(r));
        }
        // the last start sets the two effect-type floats; ending the flash turns the shared keyword off
        k.Comp.SetModelFlashID(null!, 10);
        Assert.Equal((1f, 0f), (F(k.Body, "_EffectType_Flash"), F(k.Body, "_EffectType_Ice")));
        k.Comp.StopMaterialsOperation(MaterialOperation.Flash);
        // The ice look has not been stopped at this point, yet its keyword and its float are
        // already off.
        foreach (var r in k.All) Assert.Equal(("", 0f, 0f), (LooksKit.Keys(r), F(r, "_EffectType_Flash"), F(r, "_EffectType_Ice")));

        // the ice look's end turns it off under a running flash too
        k.Comp.SetModelFlashID(null!, 10);
        k.Comp.StopFreeze();
        // Here the flash is the one left running: its float stays 1, but the keyword it needs has
        // gone with the ice look.
        Assert.Equal(("", 1f, 0f), (LooksKit.Keys(k.Body), F(k.Body, "_EffectType_Flash"), F(k.Body, "_EffectType_Ice")));
        foreach (var r in k.All) Assert.Equal(0.3f, F(r, "_IceFactory"));
    }

    /// <summary>
    /// Alpha falls linearly with dissolveTime, so 0.5 s of a one-second dissolve leaves 0.5. Unlike
    /// the flash, the dissolve counts the current step before it writes the colour.
    /// </summary>
    [Fact]
    public void A_dissolve_fades_the_monsters_colour_ignores_a_second_start_and_keeps_the_colour_when_stopped()
    {
        var k = _kit;
        var effects = (NS_Actor.ActorEffectCtrl)k.Monster.actorEffectCtrl!;
        // a walk near the hero, so that its effects show
        k.Monster.UpdateComponents(0f);
        effects.AddEffect2Actor(7, 5f, 0f, "fx", NS_Actor.EnumBone.eNone, true, 0f, false, null, null);
        // Guards the later Assert.Empty: without a live effect here, that check would pass even if
        // the dissolve removed nothing.
        Assert.NotEmpty(effects.m_lstEffectInfo);
        k.Comp.StartDissolve();
        var d = (MaterialsOperationDissolve)k.Op(MaterialOperation.Disslove);
        foreach (var r in k.All)
        {
            Assert.Equal(new Color(1f, 0.5f, 0f, 1f), LooksKit.Block(r).GetColor("_EffectColor"));
            Assert.Equal("dead", LooksKit.Keys(r));
        }
        // a dissolving actor's effects go
        Assert.Empty(effects.m_lstEffectInfo);
        k.Step(0.25f);
        k.Comp.StartDissolve();
        // The second start must leave the time alone. Had it begun again, the next quarter second
        // would give an alpha of 0.75 instead of 0.5.
        Assert.Equal(0.25f, d.dissolveTime);
        k.Step(0.25f);
        Assert.Equal(0.5f, LooksKit.Block(k.Body).GetColor("_EffectColor").a, 4);
        k.Step(0.6f);
        // The time is now 0.25 + 0.25 + 0.6 = 1.1 s, past the end. The final alpha may be zero or
        // below, so it is stored and compared exactly after one more step, which must not change
        // it.
        Assert.True(d._bComplete);
        float last = LooksKit.Block(k.Body).GetColor("_EffectColor").a;
        Assert.True(last <= 0f);
        k.Step(0.1f);
        Assert.Equal(last, LooksKit.Block(k.Body).GetColor("_EffectColor").a);

        k.Comp.StopDissolve();
        // Stopping clears the keyword but leaves the last written colour in the block.
        foreach (var r in k.All) Assert.Equal(("", last), (LooksKit.Keys(r), LooksKit.Block(r).GetColor("_EffectColor").a));
    }

    /// <summary>
    /// With a total of 1, a quarter second leaves 1 - 0.25 = 0.75. The row with a total of 0 has no
    /// duration to divide by and must give exactly 0 rather than a non-number.
    /// </summary>
    [Theory]
    // a dissolve time of 0 dissolves on the first step
    [InlineData(305, 0f, 0f, 0f, 0f)]
    [InlineData(300, 1f, 1f, 0.5f, 0.75f)]
    public void The_dissolve_colour_and_time_come_from_the_tables(int monster, float total, float r, float g, float alphaAfterQuarter)
    {
        // This kit lives beside the class's own _kit and is disposed when the method returns,
        // before Dispose runs for the other.
        using var kit = new LooksKit(monster);
        // The total is a static field, so it applies to every dissolve; it is set after the kit is
        // built and before the start.
        MaterialsOperationDissolve.totalDissolveTime = total;
        kit.Comp.StartDissolve();
        kit.Step(0.25f);
        var c = LooksKit.Block(kit.Body).GetColor("_EffectColor");
        Assert.Equal((r, g, 0f), (c.r, c.g, c.b));
        Assert.Equal(alphaAfterQuarter, c.a, 4);
    }

    /// <summary>
    /// The two walks run while there is nothing to update, which lets the component fall idle. Time
    /// must still reach the dissolve started afterwards, so the start has to undo that idling.
    /// </summary>
    [Fact]
    public void A_component_with_no_operation_dozes_in_the_actors_walk_and_the_first_operation_wakes_it()
    {
        var k = _kit;
        k.Monster.UpdateComponents(1f);
        k.Monster.UpdateComponents(1f);
        k.Comp.StartDissolve();
        var d = (MaterialsOperationDissolve)k.Op(MaterialOperation.Disslove);
        k.Actors.Engine.Step();
        k.Monster.UpdateComponents(1f);
        Assert.True(d.dissolveTime > 0f);
    }

    /// <summary>
    /// The request still creates the operation's entry, which is read by its key here; it is the
    /// start that does not take effect for an actor that is not a monster.
    /// </summary>
    [Fact]
    public void Only_a_monster_dissolves()
    {
        var player = _kit.Actors.Actor();
        var comp = (MaterialsOperationComp)player.AddComponent(BaseComponentFactory.New_MaterialsOperationComp());
        comp.StartDissolve();
        Assert.False(comp.materialsOperationDic[(int)MaterialOperation.Disslove].beRunning);
    }

    /// <summary>
    /// The string holds a frame count and three colour parts: "5,100,0,0" gives five frames and a
    /// red of 1. The flag picks the direction, true for alpha going down and false for alpha going
    /// up.
    /// </summary>
    [Fact]
    public void A_weapon_fade_counts_frames_and_a_string_of_another_shape_takes_white_with_the_same_count()
    {
        var k = _kit;
        k.Comp.StartWeaponDissolve(true, "5,100,0,0");
        var w = (MaterialsOperationWeapon)k.Op(MaterialOperation.WeaponDisslove);
        Assert.Equal(new Renderer[] { k.Weapon, k.Cloak }, w.renderList);
        Assert.Equal((1f, "dead"), (F(k.Weapon, "_UseObjPos"), LooksKit.Keys(k.Weapon)));
        Assert.Equal("", LooksKit.Keys(k.Body));
        var alphas = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            // Each step passes a whole second, yet alpha moves by 1/5 = 0.2, so the fade depends
            // on the number of updates and not on the time. The sixth step shows that it stays at
            // 0.
            k.Step(1f);
            alphas.Add(MathF.Round(LooksKit.Block(k.Weapon).GetColor("_EffectColor").a, 4));
        }
        Assert.Equal(new[] { 0.8f, 0.6f, 0.4f, 0.2f, 0f, 0f }, alphas);
        Assert.Equal(new Color(1, 0, 0, 0), LooksKit.Block(k.Cloak).GetColor("_EffectColor"));

        // The first text has too few parts and the second has a part that is not a number. Both
        // give white over five frames, and each start begins its count again after the fade before
        // it has finished.
        foreach (var s in new[] { "fade in", "5,1,2,x" })
        {
            k.Comp.StartWeaponDissolve(false, s);
            alphas.Clear();
            for (int i = 0; i < 5; i++)
            {
                k.Step(1f);
                alphas.Add(MathF.Round(LooksKit.Block(k.Weapon).GetColor("_EffectColor").a, 4));
            }
            Assert.Equal(new[] { 0.2f, 0.4f, 0.6f, 0.8f, 1f }, alphas);
            Assert.Equal(Color.white, LooksKit.Block(k.Weapon).GetColor("_EffectColor"));
        }
        k.Comp.StopWeaponDissolve();
        Assert.Equal("", LooksKit.Keys(k.Weapon));
    }

    /// <summary>
    /// The weapon's object is destroyed between collecting and restoring, so the list still holds a
    /// dead renderer when the look ends. The end must pass over it, reach the body and empty the
    /// list.
    /// </summary>
    [Fact]
    public void A_renderer_destroyed_while_a_look_runs_is_skipped_and_the_others_are_restored()
    {
        var k = _kit;
        k.Comp.StartFreeze();
        Engine.Object.DestroyImmediate(k.Weapon.gameObject);
        k.Comp.StopFreeze();
        Assert.Equal(("", 0f), (LooksKit.Keys(k.Body), F(k.Body, "_EffectType_Ice")));
        Assert.Empty(((MORenders)k.Op(MaterialOperation.Freeze)).renderList);
    }

    [Fact]
    public void Stopping_keeps_the_instance_idle_and_uninitialising_pools_it()
    {
        var k = _kit;
        k.Comp.StopMaterialsOperation(MaterialOperation.Freeze); // never requested
        // Stopping an operation that was never requested must not create an entry for it.
        Assert.Empty(k.Comp.materialsOperationDic);
        k.Comp.StartFreeze();
        var freeze = k.Op(MaterialOperation.Freeze);
        k.Comp.StopFreeze();
        // A stop keeps the instance in the component for the next start but drops its owner and
        // its variables, so an idle operation holds no reference to the actor.
        Assert.Same(freeze, k.Op(MaterialOperation.Freeze));
        Assert.Null(freeze._mOwner);
        Assert.Empty(freeze.LstVar);
        k.Comp.StartFreeze();
        k.Monster.RemoveComponent(ComponentType.COMP_MAT_OPERA_CTRL);
        Assert.Null(k.Monster.matOperationCtrl);
        Assert.False(freeze.beRunning);
        Assert.Equal("", LooksKit.Keys(k.Body));
        // Getting the same object back from the builder shows that removing the component ended
        // the running look and put its instance in the pool.
        Assert.Same(freeze, MaterialsOperationBuilder.Instance.CreateComp(MaterialOperation.Freeze));
    }

    [Fact]
    public void A_pooled_look_taken_by_another_actor_holds_only_that_actors_renderers()
    {
        var k = _kit;
        k.Comp.StartFreeze();
        var freeze = (MORenders)k.Op(MaterialOperation.Freeze);
        // The renderers are copied before NewMonster, because the kit's properties refer to the
        // second monster afterwards and the first one's renderers could not be reached through
        // them.
        var first = k.All.ToArray();
        k.Monster.RemoveComponent(ComponentType.COMP_MAT_OPERA_CTRL);
        var second = k.NewMonster(300);
        k.Comp.StartFreeze();
        Assert.Same(freeze, k.Op(MaterialOperation.Freeze));
        Assert.Same(second, freeze._mOwner);
        // A list not emptied on the way through the pool would show the first monster's renderers
        // ahead of these three.
        Assert.Equal(new Renderer[] { k.Weapon, k.Cloak, k.Body }, freeze.renderList);
        Assert.All(first, r => Assert.Equal(("", 0f), (LooksKit.Keys(r), F(r, "_EffectType_Ice"))));
        Assert.All(k.All, r => Assert.Equal(("flash", 1f), (LooksKit.Keys(r), F(r, "_EffectType_Ice"))));
    }

    /// <summary>
    /// The builder is shared by all tests, so the pool is emptied first to make the count start at
    /// zero and again at the end to leave none of these instances behind. Of eleven returned
    /// flashes ten are kept.
    /// </summary>
    [Fact]
    public void A_pool_keeps_ten_and_an_instance_of_the_wrong_kind_or_none_is_refused_with_a_log()
    {
        _kit.Actors.Engine.Manifest("{\"IsReleaseVer\":false}");
        var builder = MaterialsOperationBuilder.Instance;
        var pool = builder.m_factory[(int)MaterialOperation.Flash].m_bulder;
        pool.ClearPool();
        for (int i = 0; i < 11; i++) builder.RecoverComp(new MaterialsOperationFlash { type = 1 });
        Assert.Equal(10, pool.Length());
        // Three refusals follow: an instance whose class does not match its type number, a null,
        // and a type number that has no pool. None may throw, and the two messages are checked in
        // the log.
        builder.RecoverComp(new MaterialsOperationDissolve { type = 1 });
        builder.RecoverComp(null);
        builder.RecoverComp(new MaterialsOperationFlash { type = 9 });
        Assert.Equal(10, pool.Length());
        Assert.True(_kit.Actors.Engine.Log.Contains("MaterialsOperation RecoverComponet error:1"));
        Assert.True(_kit.Actors.Engine.Log.Contains("MaterialsOperation mo null or mo typeErorr"));
        Assert.Null(builder.CreateComp(MaterialOperation.None));
        pool.ClearPool();
    }
    /// <summary>
    /// Lua calls with a colon pass the component as self, and nil stands where the C# tests pass
    /// null. The list index starts at 0 because ScenarioMatList is a C# list, not a Lua table.
    /// </summary>
    [Fact]
    public void The_scripts_start_and_stop_looks_and_edit_materials_through_the_actor()
    {
        var k = _kit;
        var lua = k.Actors.Lua.State;
        var data = new GameObject("scenario").AddComponent<MaterialsData>();
        data.ScenarioMatList.Add(Game.Tests.LogicSystem.actor.avatar.AvatarKit.Mat("scenario_glow"));
        lua["monster"] = k.Monster;
        lua["data"] = data;
        lua.DoString("""
            local ops = monster.matOperationCtrl
            ops:StartFreeze()
            ops:SetModelFlashID(nil, 10)
            ops:StopFreeze()
            ops:StartWeaponDissolve(true, '5,100,0,0')
            ops:AddMaterials(0, data.ScenarioMatList[0])
            ops:OperaMatParam('body', '_Cut', 1)
            ops:InitPartClr()
            """);
        Assert.True(k.Op(MaterialOperation.Flash).beRunning && k.Op(MaterialOperation.WeaponDisslove).beRunning);
        Assert.False(k.Op(MaterialOperation.Freeze).beRunning);
        // The added material comes after the body's own, and the suffix in both names shows that
        // the renderer holds instances rather than the materials handed in.
        Assert.Equal("body_mat (Instance),scenario_glow (Instance)", string.Join(",", k.Body.sharedMaterials.Select(m => m!.name)));
        Assert.Equal(Color.red, LooksKit.Block(k.Body).GetColor("_MaskColor_1"));
        lua.DoString("monster.matOperationCtrl:Reset()");
        // The flash and the weapon fade were still running, so the empty keywords show that Reset
        // ends running operations too.
        Assert.All(k.All, r => Assert.Equal("", LooksKit.Keys(r)));
    }
}
