/*
 * Checks the effect manager's rules without a window: which requests are forced past the limits,
 * how handles are counted in and out, how effects are made ahead, and where and how they are
 * placed, played and tinted. Tests about counts and handles run through a real cache in a
 * GlobalCacheWorld, while those on playing build a PauseEffectInfo by hand and those on placement
 * call the static helpers. The manager's limits, counts and in-use set are static, so its state is
 * reset before and after each test.
 */
using Engine;
using Game.Tests.BasicSystem.config;
using Game.Tests.BasicSystem.resource.cache;
using Game.Tests.dataconfig;
using Game.Tests.LogicSystem.actor;
using Game.Tests.presentation.render.lighting;
using NS_Actor;
using Xunit;

namespace Game.Tests.presentation.render;

/// <summary>The effect manager's limits, its forced requests, its counts through a real cache and its placement.</summary>
public sealed class NewEffectManagerTests : IDisposable
{
    public NewEffectManagerTests() => NewEffectManager.ResetState();

    // the program's value, put back after the test
    readonly Func<NS_Actor.IActor, ulong>? _beastOwner = LevelActorMgr.BeastOwner;

    public void Dispose()
    {
        NewEffectManager.ResetState();
        // The channel string and the beast owner are put back separately, since tests here assign
        // them directly.
        NewEffectManager.channelString_uc = "";
        LevelActorMgr.BeastOwner = _beastOwner;
    }

    /// <summary>
    /// A beast with no data that is no boss, so when its effect is forced the reason can only be
    /// its owner.
    /// </summary>
    sealed class Beast : NS_Beast.IBeast
    {
        public override ActorData? GetActorData() => null;
        public override object? GetMonsterData() => null;
        public override void Realive() { }
        public override bool IsBoss() => false;
    }

    /// <summary>
    /// Gives a monster with just the two properties the forcing rule is tested on, its type number
    /// and whether it is a boss.
    /// </summary>
    static TestMonster Monster(int type = 0, bool boss = false) => new() { Data = new TestMonsterData { Type = type }, Boss = boss };

    [Fact]
    public void Who_is_created_whatever_the_limits()
    {
        using var kit = new ActorKit();
        var reg = LevelActorMgr.Instance;
        var hero = kit.Actor("Player", 1);
        reg.AddActor(hero, 1);
        LevelActorMgr.HeroId = () => 1;
        var beast = new Beast { m_IsBeast = true };
        reg.AddActor(beast, 2);
        // The beast is tied to the hero by the owner id 1; for anyone else the lookup answers 0.
        LevelActorMgr.BeastOwner = b => ReferenceEquals(b, beast) ? 1UL : 0UL;
        var other = kit.Actor(id: 3);
        var demon = kit.Actor(id: 4);
        demon.m_IsSkillDemon = true;
        // Builds the record of a hit struck by the actor with the given id; the id 99 used below
        // belongs to no registered actor.
        var hit = (ulong by) => new EffectExtraData(true, by);
        var mgr = NewEffectManager.Instance;
        // The same owner can fall on either side. The hero's plain effect is forced, but a hit
        // landing on the hero is not. On another actor it is the striker that decides: the hero or
        // the hero's beast forces it, an unknown caster does not. Bosses, type-7 monsters and
        // skill demons are forced by what they are.
        var cases = new (string what, IActor? owner, EffectExtraData? extra, bool forced)[]
        {
            ("no owner", null, null, false),
            ("the hero's own effect", hero, null, true),
            ("the hero's beast's effect", beast, null, true),
            ("a hit on the hero", hero, hit(3), false),
            ("a hit the hero's beast struck on another", other, hit(2), true),
            ("a hit the hero struck on another", other, hit(1), true),
            ("a hit on another by nobody known", other, hit(99), false),
            ("another's plain effect", other, null, false),
            ("a boss", Monster(boss: true), null, true),
            ("a type-7 monster", Monster(type: 7), null, true),
            ("a plain monster", Monster(type: 3), null, false),
            ("a skill demon, hit or not", demon, hit(99), true),
        };
        foreach (var c in cases) Assert.True(c.forced == mgr.IsForceCreateEffect(c.owner, c.extra), c.what);
    }

    [Fact]
    public void Counts_stay_within_their_limits_and_a_full_class_refuses()
    {
        // A limit of zero makes the class full from the start, and adding to a full class leaves
        // its count unchanged.
        NewEffectManager.HeroHitEffectLimit = 0;
        Assert.True(NewEffectManager.IsOutEffectNum(EffectLimitType.HeroHit));
        NewEffectManager.AddEffectNum(EffectLimitType.HeroHit);
        Assert.Equal(0, NewEffectManager.HeroHitEffectNum);

        for (int i = 0; i < 3; i++)
        {
            Assert.False(NewEffectManager.IsOutEffectNum(EffectLimitType.OtherHit));
            NewEffectManager.AddEffectNum(EffectLimitType.OtherHit);
        }
        Assert.True(NewEffectManager.IsOutEffectNum(EffectLimitType.OtherHit));
        // A fourth add without asking first must not push the count past 3.
        NewEffectManager.AddEffectNum(EffectLimitType.OtherHit);
        Assert.Equal(3, NewEffectManager.OtherHitEffectNum);
        // Taking away from an empty class stays at zero, so a surplus release cannot open room
        // beyond the limit.
        NewEffectManager.SubEffectNum(EffectLimitType.Normal);
        Assert.Equal(0, NewEffectManager.EffectNum);
        // A value outside the enum is reported as full, so an unknown class is refused and not let
        // through unlimited.
        Assert.True(NewEffectManager.IsOutEffectNum((EffectLimitType)7));

        // without a quality record both hit limits are 3; the normal one is left alone
        NewEffectManager.EffectLimit = 9;
        NewEffectManager.OnQualityChange();
        Assert.Equal((3, 3, 9), (NewEffectManager.HeroHitEffectLimit, NewEffectManager.OtherHitEffectLimit, NewEffectManager.EffectLimit));
    }

    [Fact]
    public void Handles_are_counted_out_by_the_class_they_were_counted_in()
    {
        using var g = new GlobalCacheWorld();
        var hero = new TestActor { m_IsHero = true };
        var mgr = NewEffectManager.Instance;
        // The last argument asks for a load at once, which is why the handles can be examined
        // without stepping the engine.
        var onHero = mgr.CreateEffect(EffectPosEnum.TO_POS, "P", hero, new ActorEffectCtrl.effectData { extraData = new EffectExtraData(true, 5) }, false, null, true)!;
        var plain = mgr.CreateEffect(EffectPosEnum.TO_POS, "P", hero, new ActorEffectCtrl.effectData(), false, null, true)!;
        var forced = mgr.CreateEffect(EffectPosEnum.TO_POS, "P", null, new ActorEffectCtrl.effectData { bForceCreate = true }, false, null, true)!;
        // Three handles are live but two are counted. CreateEffect goes by bForceCreate in the
        // data and does not force the plain effect merely because its owner is the hero.
        Assert.Equal((1, 1, 0), (NewEffectManager.HeroHitEffectNum, NewEffectManager.EffectNum, NewEffectManager.OtherHitEffectNum));
        Assert.Equal(EffectLimitType.HeroHit, onHero.limitType);
        Assert.True(forced.bForce);
        Assert.NotNull(plain.transform);

        // the name given back is not the key: the handle's own is
        mgr.RecoverEffect(onHero, "whatever");
        mgr.RecoverEffect(forced, "P");
        // The hit on the hero leaves its own class, and the forced handle changes no count because
        // it was never added to one.
        Assert.Equal((0, 1), (NewEffectManager.HeroHitEffectNum, NewEffectManager.EffectNum));
        Assert.True(onHero.bCache);

        // Giving back a handle that is already parked, or null, is logged and leaves the counts
        // alone; otherwise a double release would free a place still in use.
        mgr.RecoverEffect(onHero, "P");
        mgr.RecoverEffect(null, "P");
        Assert.Contains(g.E.Log.Messages, m => m.message == "Logic Error : Unkown source of PauseEffectInfo! Please check it!");
        Assert.Contains(g.E.Log.Messages, m => m.message == "Logic Error : The info is null ! Please check code!");
        Assert.Equal(1, NewEffectManager.EffectNum);

        // A refused name returns null and must not leave a place taken behind it.
        Assert.Null(mgr.CreateEffect(EffectPosEnum.TO_POS, "", hero, new ActorEffectCtrl.effectData(), false, null, true));
        Assert.Contains(g.E.Log.Messages, m => m.message == "The effect name '' is null, Please check it!");
        Assert.Equal(1, NewEffectManager.EffectNum);

        // a cleared cache drops what it held from the in-use set and counts it out
        g.Mgr.EffecetInfoCache = null;
        Assert.Equal(0, NewEffectManager.EffectNum);
        Assert.Empty(NewEffectManager.UseEffectSet);
        // The cleared cache has already counted this handle out, so giving it back late must not
        // subtract again.
        mgr.RecoverEffect(plain, "P");
        Assert.Equal(0, NewEffectManager.EffectNum);
    }

    [Fact]
    public void Pre_creation_parks_ready_instances_without_counting()
    {
        using var g = new GlobalCacheWorld();
        Assert.True(NewEffectManager.PreCreatePrefabs("P", true, NewEffectManager.EnumEfType.HERO, 2));
        // An empty name is reported as done, so a list with blank entries does not count as a
        // failed preparation.
        Assert.True(NewEffectManager.PreCreatePrefabs("", true, NewEffectManager.EnumEfType.HERO, 1));
        // Parked instances are neither in use nor counted, so preparing many cannot exhaust the
        // limits before a fight.
        Assert.Empty(NewEffectManager.UseEffectSet);
        Assert.Equal(0, NewEffectManager.EffectNum);
        var h = NewEffectManager.Instance.CreateEffect(EffectPosEnum.TO_POS, "P", null, new ActorEffectCtrl.effectData(), false, null, true)!;
        // a parked instance is handed out again, already made
        Assert.Equal("Spark(Clone)", h.transform!.name);
    }

    // what the fight's first effects would make is made with the effects made ahead, and made once: a handle out
    // stays known and a pending load's record comes back to a stock that did not grow meanwhile
    [Fact]
    public void Pre_creation_readies_the_first_uses_once_and_keeps_what_is_out()
    {
        using var g = new GlobalCacheWorld();
        var mgr = NewEffectManager.Instance;
        NewEffectManager.PrepareForFight();
        int free = NewEffectManager.FreeLoadRecords;
        Assert.True(free >= NewEffectManager.LoadsAhead);
        // EnsureCapacity(0) asks for no growth and returns the present capacity, which makes it a
        // way to read the room made ahead.
        Assert.True(NewEffectManager.UseEffectSet.EnsureCapacity(0) >= NewEffectManager.HandlesAhead);

        string? loaded = null;
        // With the last argument false the load is left pending: the handle exists at once, while
        // its asset and the callback come in a later step.
        var pending = mgr.CreateEffect(EffectPosEnum.TO_POS, "P", null, new ActorEffectCtrl.effectData(), false, p => loaded = p, false)!;
        Assert.Null(loaded);
        Assert.Equal(free - 1, NewEffectManager.FreeLoadRecords);
        // Preparing again while one record is out must not refill the stock; if it did, the record
        // coming back would leave one more than free.
        NewEffectManager.PrepareForFight();
        Assert.True(NewEffectManager.PreCreatePrefabs("P", true, NewEffectManager.EnumEfType.HERO, 1));
        Assert.Equal(free - 1, NewEffectManager.FreeLoadRecords);
        // Steps until the callback has run, with a bound of 30 frames so that a load that never
        // ends fails the test instead of hanging it.
        for (int i = 0; i < 30 && loaded == null; i++) g.E.Step();
        Assert.Equal("P", loaded);
        Assert.Equal(free, NewEffectManager.FreeLoadRecords);
        Assert.NotNull(pending.transform);

        Assert.Equal(1, NewEffectManager.EffectNum);
        mgr.RecoverEffect(pending, "P");
        Assert.Equal(0, NewEffectManager.EffectNum);
        // A handle forgotten by the second preparation would have been logged as unknown when it
        // was given back.
        Assert.DoesNotContain(g.E.Log.Messages, m => m.message.StartsWith("Logic Error", StringComparison.Ordinal));
    }

    // a record made ahead is handed to one caster only and says whose it is, as a record made at the hit does
    [Fact]
    public void A_hit_record_is_one_per_caster_whether_made_ahead_or_at_the_hit()
    {
        // The records are static and may already hold entries, so the reservation is worked out
        // from the present numbers and not from zero.
        var (casters, spare) = EffectExtraData.HitRecords;
        EffectExtraData.Reserve(casters + spare + 2, 0);
        Assert.True(EffectExtraData.HitRecords.spare >= 2);
        var ids = new ulong[] { 900_001, 900_002, 900_003, 900_004, 900_005 };
        // Five casters ask for a record while at least two spares are in stock, and the checks
        // below hold no matter which source a record came from.
        var records = ids.Select(EffectExtraData.ForHit).ToArray();
        Assert.Equal(ids.Length, records.Distinct().Count());
        for (int i = 0; i < ids.Length; i++)
        {
            Assert.Equal((true, ids[i]), (records[i].bHitEffect, records[i].casterID));
            // Asking again for the same caster returns the same object, so repeated hits by one
            // caster need no further record.
            Assert.Same(records[i], EffectExtraData.ForHit(ids[i]));
        }
    }

    [Fact]
    public void Clearing_an_avatar_s_effects_releases_the_parked_effects_nobody_holds()
    {
        using var g = new GlobalCacheWorld();
        Assert.True(NewEffectManager.PreCreatePrefabs("P", true, NewEffectManager.EnumEfType.HERO, 2));
        // The bucket without references holds the parked effects; finding P there first proves
        // that the later absence is due to the clearing.
        var cache = NewEffectManager.EffectCache!;
        Assert.Contains("P", cache.GetClientNoRefBucket().Keys);
        int loaded = g.W.Count("p.ab");

        // A newly made avatar has no effects of its own, so what disappears here is what the
        // shared cache had parked.
        new AvatarData().ClearAllActorEffect();
        Assert.DoesNotContain("P", cache.GetClientNoRefBucket().Keys);
        // Leaving the bucket is not enough: the count for the bundle must fall too, which shows
        // that its hold was released.
        Assert.True(g.W.Count("p.ab") < loaded);
    }

    [Fact]
    public void With_effects_switched_off_nothing_starts_or_resumes_but_stopping_and_pausing_work()
    {
        using var e = new Fixtures.TestEngine();
        // The handle is filled by hand from a small object tree, a mesh on the root and particles
        // on a child, so no cache or load takes part.
        var h = new NewEffectManager.PauseEffectInfo();
        var go = new GameObject("fx");
        var mesh = go.AddComponent<MeshRenderer>();
        var spark = new GameObject("spark");
        spark.transform.SetParent(go.transform);
        spark.AddComponent<ParticleSystem>();
        h.AssignAsset(go);
        var mgr = NewEffectManager.Instance;
        NewEffectManager.ShowEffetct = false;
        // The second argument is the pause flag: true must hide the mesh even while effects are
        // switched off.
        mgr.RefreshEffectObj(h, true, true);
        Assert.False(mesh.enabled);
        // Neither a start nor a resume may bring anything back while the switch is off. The mesh
        // is judged by its renderer, the particles by their object's active flag.
        mgr.PlayEffect(h, true);
        mgr.RefreshEffectObj(h, false, true);
        Assert.False(mesh.enabled);
        Assert.False(spark.activeSelf);
        NewEffectManager.ShowEffetct = true;
        mgr.RefreshEffectObj(h, false, true);
        Assert.True(mesh.enabled && spark.activeSelf);
        NewEffectManager.ShowEffetct = false;
        // Stopping has to work with the switch off, or effects already showing when it is turned
        // off would stay on screen.
        mgr.PlayEffect(h, false);
        Assert.False(mesh.enabled || spark.activeSelf);
    }

    [Fact]
    public void Playing_switches_on_a_skinned_part_the_asset_keeps_off_and_stopping_only_disables_it()
    {
        using var e = new Fixtures.TestEngine();
        var h = new NewEffectManager.PauseEffectInfo();
        var go = new GameObject("fx");
        var cloth = new GameObject("cloth");
        cloth.transform.SetParent(go.transform);
        var skin = cloth.AddComponent<SkinnedMeshRenderer>();
        // The part is inactive before the asset is assigned, so enabling its renderer alone would
        // not show it; playing has to activate the object as well.
        cloth.SetActive(false);
        h.AssignAsset(go);
        var mgr = NewEffectManager.Instance;
        mgr.PlayEffect(h, true);
        Assert.True(cloth.activeSelf && skin.enabled);
        mgr.PlayEffect(h, false);
        // Unlike the particle child, the skinned part keeps its object active when stopped and
        // loses just its renderer.
        Assert.True(cloth.activeSelf);
        Assert.False(skin.enabled);
    }

    [Fact]
    public void An_upper_spine_effect_falls_back_to_the_root_raised_and_a_position_effect_looks_along_its_direction()
    {
        using var kit = new ActorKit();
        var actor = kit.Actor(id: 1);
        actor.m_isResReady = true;
        var avatar = BaseComponentFactory.New_AvatarData();
        actor.AddComponent(avatar);
        var root = new GameObject("Bip001");
        root.transform.SetParent(actor.m_transform, false);
        // Just the root bone is entered, so the request for the upper spine below has to fall back
        // to it.
        avatar.m_grpBone[(int)EnumBone.eRoot] = root.transform;
        avatar.m_dictChangePart["body"] = root.transform;
        actor.m_transform!.position = new Vector3(2, 0, 0);
        actor.m_transform.localScale = new Vector3(2, 2, 2);
        // Position, scale and rotation are all set away from their defaults, so an offset that
        // ignored one of them would miss the expected value.
        actor.m_transform.eulerAngles = new Vector3(0, 0, 90);

        var fx = new GameObject("fx").transform;
        NewEffectManager.RefreshEffect2Actor(fx, actor, new ActorEffectCtrl.effectData { hangPoint = EnumBone.eBipSpine1 });
        Assert.Same(root.transform, fx.parent);
        // 1.5 up the caster's own vertical axis (turned onto -x, doubled), measured from the caster
        var expect = actor.m_transform.TransformPoint(new Vector3(0, 1.5f, 0)) - actor.m_transform.position;
        // Scaling 1.5 by 2 gives 3 up, and the quarter turn about z carries that to (-3, 0, 0).
        // The caster's place at x = 2 is subtracted and must not show in the offset.
        Assert.True(Vector3.Distance(expect, fx.localPosition) < 1e-4f, fx.localPosition.ToString());
        Assert.True(Math.Abs(fx.localPosition.X + 3f) < 1e-4f);

        // without a root bone as well the effect hangs in the effects' parent, still raised
        avatar.m_grpBone[(int)EnumBone.eRoot] = null;
        var loose = new GameObject("loose").transform;
        NewEffectManager.RefreshEffect2Actor(loose, actor, new ActorEffectCtrl.effectData { hangPoint = EnumBone.eBipSpine1 });
        Assert.Same(NewEffectManager.EffectParent, loose.parent);
        Assert.True(Vector3.Distance(expect, loose.localPosition) < 1e-4f, loose.localPosition.ToString());

        var atPos = new GameObject("pos").transform;
        // The direction along x differs from an object's default forward along z, so the check
        // fails if the rotation is never set.
        NewEffectManager.RefreshEffect2Pos(atPos, new ActorEffectCtrl.effectData { pos = new Vector3(1, 0, 1), dir = new Vector3(1, 0, 0) });
        Assert.Same(NewEffectManager.EffectParent, atPos.parent);
        Assert.True(Vector3.Distance(Vector3.UnitX, atPos.forward) < 1e-4f);
    }

    [Fact]
    public void Kinds_and_the_green_tint_of_a_channel_build()
    {
        using var kit = new ActorKit();
        var hero = kit.Actor("Player", 1);
        Assert.Equal(NewEffectManager.EnumEfType.HERO, NewEffectManager.GetEfType(hero));
        // No owner at all is classed as a monster, so callers get a kind even without an actor.
        Assert.Equal(NewEffectManager.EnumEfType.MONSTER, NewEffectManager.GetEfType(null));
        Assert.Equal(NewEffectManager.EnumEfType.MONSTER, NewEffectManager.GetEfType(Monster()));

        using var tables = new TableKit(kit.Engine);
        // The same row is loaded twice, so the table must cope with a repeated name; the material
        // below is matched by that name.
        tables.LoadRows(typeof(global::dataconfig.ModifyColorEffectConfig), "info=fxmat", "info=fxmat");
        var go = new GameObject("fx");
        var mat = new Material((Shader?)null) { name = "fxmat" };
        go.AddComponent<MeshRenderer>().sharedMaterial = mat;

        // the desktop build matches neither identifier
        Assert.False(NewEffectManager.IsGreenChannel());
        NewEffectManager.ChangeEffectColorByChannel(go);
        // The tint is read from the shared material itself, which the renderer was given and which
        // a recolouring would change.
        Assert.NotEqual(new Color(0f, 1f, 0f, 0.5f), mat.GetColor("_TintColor"));

        // State is reset before the channel string changes, so nothing kept from the first answer
        // can decide the second.
        NewEffectManager.ResetState();
        // Using the running program's own identifier makes the channel match on whatever machine
        // runs the test.
        NewEffectManager.channelString_uc = Application.identifier;
        Assert.True(NewEffectManager.IsGreenChannel());
        NewEffectManager.ChangeEffectColorByChannel(go);
        Assert.Equal(new Color(0f, 1f, 0f, 0.5f), mat.GetColor("_TintColor"));
    }
}
