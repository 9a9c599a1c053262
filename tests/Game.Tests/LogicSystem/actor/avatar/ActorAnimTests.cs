/*
 * Tests what is attached to or moves with an actor's model: the hit shake, pooled weapons, tails,
 * body module animators and layer weight blends. An AvatarKit supplies the world, the tables and
 * the counting assets, and the expected numbers come from its table rows, such as model effect 6
 * and body module 7. Time is driven by hand, either by stepping the engine or by passing a time
 * step straight to the update method. Effect requests wait until a test completes them, which lets
 * a test remove a tail before its object arrives.
 */
using Engine;
using NS_Actor;
using Xunit;

namespace Game.Tests.LogicSystem.actor.avatar;

/// <summary>The hit shake, the weapon pool and tails hung on body points.</summary>
public sealed class ActorAnimTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one gets its own world and
    /// asset counts.
    /// </summary>
    readonly AvatarKit _kit = new();

    public void Dispose()
    {
        // The weapon pool is a singleton that outlives the test, so its objects are destroyed
        // while the kit's engine still exists.
        WeaponPool.Instance.DestroyAllWeapon();
        _kit.Dispose();
    }

    // a monster with a model under it and the shake's components, the shake's dice fixed
    (TestActor, ActorAnimComp, GameObject) ShakingMonster()
    {
        // Dice is static; seeding it makes the shake the same on each run, which the exact
        // positions below depend on.
        ActorAnimComp.Dice = Engine.Random.Create(1);
        var a = _kit.Actors.Actor(tag: "Monster");
        var model = a.m_modelObj = new GameObject("model");
        model.transform.SetParent(a.m_transform, false);
        // The model effect component is added ahead of the animation component, since the shake's
        // running effect is recorded in it.
        a.AddComponent(BaseComponentFactory.New_ModelEffectCfgComp());
        return (a, (ActorAnimComp)a.AddComponent(BaseComponentFactory.New_ActorAnimComp()), model);
    }

    [Fact]
    public void A_shake_that_comes_after_idle_frames_moves_the_model_in_the_actor_s_walk()
    {
        var (a, anim, model) = ShakingMonster();
        for (int i = 0; i < 3; i++) a.UpdateComponents(0);
        anim.SetModelShakeID(a, 6);
        bool moved = false;
        // Stops at the first frame that moves the model. The bound of 300 turns a shake that never
        // starts into a failure instead of an endless loop.
        for (int i = 0; i < 300 && !moved; i++)
        {
            _kit.Actors.Engine.Step();
            a.UpdateComponents(0);
            moved = model.transform.localPosition.X != 0f;
        }
        Assert.True(moved);
    }

    [Fact]
    public void A_shake_waits_for_its_delay_swings_with_a_shrinking_range_and_puts_the_model_back()
    {
        var (a, anim, model) = ShakingMonster();
        anim.SetModelShakeID(a, 6);
        Assert.True(anim.m_activeShake);
        // Row 6 has shakeRange 100, which is read as hundredths: a range of 1.
        Assert.Equal(1f, anim.m_shakeMaxRange, 5);

        // range x axis (camera forward x down: +X with no camera) x change of sin(2 pi t), steps of 0.25 s
        float[] expected = { 0, 0, 0, -0.75f, -0.25f, 0, 0 };
        // The row's 500 ms delay takes up two of the quarter-second steps, and its 1000 ms run
        // four. As the range shrinks by 0.25 a step, the moves are -0.75, +0.5, +0.25 and 0, so X
        // reads -0.75, then -0.25, then 0 and 0.
        foreach (var x in expected)
        {
            anim.UpdateShake(0.25f);
            Assert.Equal(x, model.transform.localPosition.X, 4);
            Assert.Equal(0f, model.transform.localPosition.Y);
        }
        // One step past the listed ones ends the shake: the flag drops, the model is back at its
        // origin and the effect's entry is gone. The entry is looked up by 4, the effectType of
        // row 6, not by the row's id.
        anim.UpdateShake(0.25f);
        Assert.False(anim.m_activeShake);
        Assert.Equal(Vector3.Zero, model.transform.localPosition);
        Assert.False(a.modelEffectCfgCtrl!.m_modeEffectDic.ContainsKey(4));

        // The kit's player already carries the model effect component, so only the animation
        // component has to be added.
        var player = _kit.Player();
        player.AddComponent(BaseComponentFactory.New_ActorAnimComp());
        player.actorAnimCtrl!.SetModelShakeID(player, 6);
        Assert.False(player.actorAnimCtrl.m_activeShake); // players are not shaken
    }

    [Fact]
    public void The_weapon_pool_keeps_fifteen_per_path_and_destroys_the_sixteenth()
    {
        var pool = WeaponPool.Instance;
        var made = Enumerable.Range(0, 16).Select(i => new GameObject("w" + i)).ToArray();
        foreach (var w in made) pool.AddWeapon("sword", w);
        Assert.Equal(15, pool.dictWeapon["sword"].Count);
        // A surplus weapon is destroyed with the frame, so a step is needed before it tests as
        // false through the engine's object-to-bool conversion.
        _kit.Actors.Engine.Step();
        Assert.False(made[15]);
        Assert.Equal("weaponRoot", made[0].transform.parent!.name);
        // The weapon that went in first comes out first, and a path with nothing pooled gives null
        // rather than a new object.
        Assert.Same(made[0], pool.GetWeapon("sword"));
        Assert.Null(pool.GetWeapon("spear"));
        pool.DestroyAllWeapon();
        Assert.Empty(pool.dictWeapon);
        // the emptied list serves the next path with nothing of the swords
        var spear = new GameObject("spear");
        pool.AddWeapon("spear", spear);
        Assert.Equal(new[] { spear }, pool.dictWeapon["spear"]);
    }

    static GameObject TailModel()
    {
        var t = new GameObject("tail");
        // The animator sits on a child, not on the root, so the tail code has to search below the
        // object it receives.
        new GameObject("bones").AddComponent<Animator>().transform.SetParent(t.transform, false);
        return t;
    }

    [Fact]
    public void A_tail_hangs_on_its_point_with_its_animator_and_a_late_one_goes_back()
    {
        // Tail 7 leads through its offset row to resource 9001 and so to this path. The same row
        // gives the head's top point and the offset of one metre up.
        _kit.Assets.Effects["tails/t1"] = TailModel;
        var p = _kit.Player();
        var tails = (ActorTailComp)p.AddComponent(BaseComponentFactory.New_ActorTailCtrl());
        tails.AddTail(7);
        // AddTail merely requests the object; m_tailPrefab is filled when the request completes.
        _kit.Assets.CompleteEffects();
        var obj = tails.m_TailDic[7].m_tailPrefab!;
        Assert.Equal("E_top", obj.transform.parent!.name);
        Assert.Equal(new Vector3(0, 1, 0), obj.transform.localPosition);
        Assert.Equal(1, p.RuntimeAnimator.BodyModuleCount);
        tails.RemoveTail(7);
        Assert.Equal(0, p.RuntimeAnimator.BodyModuleCount);
        Assert.Equal(new[] { "tails/t1" }, _kit.Assets.EffectsReturned);

        // Two requests are now waiting, the first for a tail already removed. Completing both must
        // send the first object back and hang the second, so returns go from one to two, and the
        // last removal makes them three, level with the three taken.
        tails.AddTail(7);
        tails.RemoveTail(7);
        tails.AddTail(7); // the pooled record reused before the first request arrives
        _kit.Assets.CompleteEffects();
        Assert.Equal(2, _kit.Assets.EffectsReturned.Count); // the stale arrival went back
        Assert.NotNull(tails.m_TailDic[7].m_tailPrefab);
        tails.RemoveTail(7);
        Assert.Equal(_kit.Assets.EffectsTaken.Count, _kit.Assets.EffectsReturned.Count);
    }

    [Fact]
    public void A_body_module_plays_the_module_state_of_its_owners_state_else_its_first_and_a_mounted_object_keeps_still()
    {
        // Load adds the table to the store the kit has installed; InstallTables would release the
        // others first.
        AvatarKit.Load(new("dataconfig_bodymoduleaction", "The tail's states for its owner's.",
            new[] { "ModuleID=7", "MasterAction=Run", "ModuleAction=tail_run" },
            new[] { "ModuleID=7", "MasterAction=Stand", "ModuleAction=tail_idle" },
            new[] { "ModuleID=8", "MasterAction=Stand", "ModuleAction=wing_fold" },
            new[] { "ModuleID=8", "MasterAction=Fly", "ModuleAction=wing_flap" }));
        var module = new NS_Battle.BodyModuleAnimatorComponent();
        module.Init(7, new GameObject("tail").AddComponent<Animator>());
        Assert.Equal("tail_run", module.m_FirstStateName);
        module.CrossFadeAnimation("Stand", 0.1f, 0, 0f);
        Assert.Equal("tail_idle", module.m_CurStateName);
        // Module 7 has no row for "Jump", so it falls back to the state of its first row,
        // tail_run.
        module.CrossFadeAnimation("Jump", 0.1f, 0, 0f);
        Assert.Equal("tail_run", module.m_CurStateName);
        // The miss is remembered as well. The key pairs the module id with the owner's state, so
        // that modules sharing the static dictionary don't get each other's answers.
        Assert.Equal("", NS_Battle.BodyModuleAnimatorComponent.m_ActionDic[(7u, "Jump")]);
        // a second module asks the same owner states: it plays its own module's states, not the tail's
        var wing = new NS_Battle.BodyModuleAnimatorComponent();
        wing.Init(8, new GameObject("wing").AddComponent<Animator>());
        wing.CrossFadeAnimation("Stand", 0.1f, 0, 0f);
        Assert.Equal("wing_fold", wing.m_CurStateName);
        wing.CrossFadeAnimation("Jump", 0.1f, 0, 0f);
        Assert.Equal(wing.m_FirstStateName, wing.m_CurStateName);
        module.CrossFadeAnimation("Stand", 0.1f, 0, 0f);
        Assert.Equal("tail_idle", module.m_CurStateName);
        // The dictionary is static, so it has to be empty once both modules are released, or the
        // next test would find these answers.
        wing.UnInit();
        module.UnInit();
        Assert.Empty(NS_Battle.BodyModuleAnimatorComponent.m_ActionDic);

        var mount = new GameObject("mount");
        mount.transform.rotation = Quaternion.Euler(0, 90, 0);
        var rider = new GameObject("seat");
        rider.transform.SetParent(mount.transform, false);
        rider.AddComponent<RideNoSpin>();
        _kit.Actors.Engine.Step();
        // The mount is turned by 90 degrees. A seat that turned with it would give a dot product
        // of about 0.71, so the threshold passes only if the world rotation stays at identity.
        Assert.True(Quaternion.Dot(Quaternion.Identity, rider.transform.rotation) > 0.9999f);
    }

    [Fact]
    public void A_layer_blend_moves_by_speed_and_lands_exactly_on_its_target()
    {
        var p = _kit.Player();
        var c = new AnimatorController { name = "two layers" };
        c.layers.Add(new AnimatorControllerLayer { name = "Base Layer" });
        c.layers.Add(new AnimatorControllerLayer { name = "Upper", defaultWeight = 0f });
        var animator = p.GetAnimator()!;
        animator.runtimeAnimatorController = c;
        _kit.Actors.Engine.Step();
        var rt = p.RuntimeAnimator;
        rt.SetLayerWeight(1, 1f, 5f);
        var seen = new List<float>();
        // The entry leaves the list once its target is reached, which ends the loop; ten rounds
        // are the limit if it never does.
        for (int i = 0; i < 10 && rt.m_weightLayerList.Count > 0; i++)
        {
            // Speed 5 over 0.1 s covers half of the remaining distance. From 0.875 the next value
            // would be 0.9375, which is close enough to be set to the target.
            rt.UpdateWeightLayer(0.1f);
            seen.Add(animator.GetLayerWeight(1));
        }
        // 0.5, 0.75, 0.875, then within 0.1 of 1: exactly 1
        Assert.Equal(new[] { 0.5f, 0.75f, 0.875f, 1f }, seen);
        rt.Update();
        Assert.False(rt.IsNeedUpdate());
    }
}
