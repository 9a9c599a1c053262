/*
 * Checks which effects, missiles, chains and monsters a walk over skill files queues, and how
 * Update hands them on in portions. The constructor loads small tables and writes skill files made
 * of single atoms; a Recorder takes the place of the real creation targets. A test walks a skill
 * with PreLoadSkill or a sibling, then steps the queues with Frames and compares what every frame
 * made. The preloader remembers walked skills and queued names until OnClearData or a scene load,
 * so repeated calls in a test build on each other.
 */
using dataconfig;
using Game.Tests.dataconfig;
using NS_SkillSys;
using Xunit;
using EnumEfType = NewEffectManager.EnumEfType;

namespace Game.Tests.LogicSystem.skill.input;

/// <summary>The skill preloader: what one walk of a scene's skills queues, and how the queues drain frame by frame.</summary>
public sealed class SkillPreLoadTests : IDisposable
{
    /// <summary>Keeps what the preloader creates, frame by frame.</summary>
    sealed class Recorder : ISkillPreloadTargets
    {
        public readonly List<string> Frame = new();
        public void PreCreateEffect(string path, EnumEfType efType) => Frame.Add($"effect {path} {efType}");
        public void PreCreateMissile(string name, int count) => Frame.Add($"missile {name} {count}");
        public void PreCreateChain(string name) => Frame.Add($"chain {name}");
        /// <summary>
        /// Notes the monster ids only; the values of the map are dropped.
        /// </summary>
        public void PreCreateMonsters(Dictionary<int, int> monsters) => Frame.Add("monsters " + string.Join(",", monsters.Keys));
    }

    /// <summary>
    /// The test framework makes a new instance of the class for each test, so the kit, the
    /// preloader and the recorder start fresh.
    /// </summary>
    readonly SkillKit _kit = new();
    readonly SkillPreLoad _pre = new();
    readonly Recorder _made = new();

    public SkillPreLoadTests()
    {
        _pre.Targets = _made;
        // The atoms name their visuals by these ids, while the recorder sees the paths: 900 comes
        // out as fx/orb.
        _kit.Tables.LoadRows(typeof(EffectConfig), "id=900 effectName=fx/orb", "id=901 effectName=fx/bolt", "id=902 effectName=fx/burst");
        // 702 and 703 reach monster 300 through the last place of EffectIDArray. The second entry
        // of 703 has 0 there and must add no monster.
        _kit.Tables.LoadRows(typeof(SkillConfig),
            "nSkillID=700 szSkillFileName=pre_main uType=1 nActionTime=1000",
            "nSkillID=701 szSkillFileName=pre_hit uType=1 nActionTime=1000",
            "nSkillID=702 szSkillFileName=pre_hit uType=1 nActionTime=1000 EffectIDArray=[{[],[],[],300}]",
            "nSkillID=703 szSkillFileName=pre_hit uType=1 nActionTime=1000 EffectIDArray=[{[],[],[],300},{[],[],[],0}]");
        // Closes a chain of references: walking 702 leads to monster 300 and from there to skill
        // 701.
        _kit.Tables.LoadRows(typeof(MonsterProperty), "id=300 type=1 skilllist=[701]");
        // fx/a is named by atoms of two types, to show that a path is queued once whatever atom
        // asks for it.
        var main = new List<string>
        {
            "type=\"4\" effectName=\"fx/a\"",
            "type=\"5\" effectName=\"fx/a\"",
            "type=\"4\" effectName=\"fx/x;y\"",
        };
        // three missiles of one visual, each naming the skill itself as its hit
        for (int i = 1; i <= 3; i++) main.Add($"type=\"400\" order=\"{i}\" hitSkillID=\"700\" bulletEffectId=\"900\" endEffectId=\"902\"");
        // six scopes of one chain, whose hit skill plays an effect of its own
        for (int i = 4; i <= 9; i++) main.Add($"type=\"150\" order=\"{i}\" hitSkillID=\"701\" chainEffectId=\"901\"");
        File("pre_main", main.ToArray());
        // 701, 702 and 703 share this file, so fx/b is the one effect any of them can add.
        File("pre_hit", "type=\"4\" effectName=\"fx/b\"");
    }

    public void Dispose()
    {
        // Runs for tests that never registered too. The resets after it clear shared state that
        // the shake test touches.
        _pre.UnRegisterEvent();
        NS_Battle.ShockScreenCtrl.ResetForTests();
        CameraEffectAssets.ResetForTests();
        _kit.Dispose();
    }

    /// <summary>
    /// Each string holds the attributes of one atom. It is parsed as XML, loaded into the atom
    /// class its type selects, and stored in binary, so the walk reads files in the form the loader
    /// expects.
    /// </summary>
    void File(string name, params string[] atoms)
    {
        var data = new SkillConfData();
        foreach (var a in atoms)
        {
            var doc = new System.Xml.XmlDocument();
            doc.LoadXml($"<Atom {a} />");
            var kind = int.Parse(doc.DocumentElement!.GetAttribute("type"));
            var atom = SkillProperty.CreateSkillPropertyByType(kind)!;
            atom.Load(doc.DocumentElement!);
            data.AddProperty(atom);
        }
        _kit.Resource(SkillConfData.BinFolder + name + ".bytes", data.ToBin());
    }

    /// <summary>What each of <paramref name="count"/> frames created.</summary>
    List<string> Frames(int count)
    {
        var frames = new List<string>();
        for (int i = 0; i < count; i++)
        {
            // Cleared before each Update, so an entry holds one frame's work in the order it was
            // made; an idle frame gives an empty string.
            _made.Frame.Clear();
            _pre.Update();
            frames.Add(string.Join(" | ", _made.Frame));
        }
        return frames;
    }

    [Fact]
    public void One_walk_queues_each_name_once_and_the_queues_drain_four_effects_all_missiles_and_four_chains_a_frame()
    {
        _pre.PreLoadSkill(700, EnumEfType.MONSTER);
        _pre.PreLoadSkill(700, EnumEfType.MONSTER);
        // 701 is reached as a hit skill. The missiles of 700 name 700 itself, so the walk has to
        // stop at a skill it has already marked.
        Assert.Equal(new uint[] { 700, 701 }, _pre.m_dictSkill.Keys.Order());
        // The three missiles become one entry with count 3. The six chains stay separate and split
        // into 4 and 2, and the second walk of 700 adds nothing.
        Assert.Equal(new[]
        {
            // the attack atoms' hit effects are empty: queued once, never loaded; the path with ";" never; hit skills walk as
            // the hero's
            "effect fx/a MONSTER | effect fx/burst HERO | effect fx/b HERO | missile fx/orb 3 | chain fx/bolt | chain fx/bolt | chain fx/bolt | chain fx/bolt",
            "chain fx/bolt | chain fx/bolt",
            "",
        }, Frames(3));
    }

    [Fact]
    public void Everything_waiting_is_created_at_once_in_the_frames_order()
    {
        _pre.PreLoadSkill(700, EnumEfType.MONSTER);
        // Three frames are enough to empty the queues; the idle last one is left out of the joined
        // text.
        var byFrames = string.Join(" | ", Frames(3).Where(f => f.Length > 0));
        // Without this 700 would still count as walked and the second walk would queue nothing.
        _pre.OnClearData();
        _pre.PreLoadSkill(700, EnumEfType.MONSTER);
        _made.Frame.Clear();
        // Ignores the limits per frame, so the six chains come in one go and the order matches the
        // joined frames.
        _pre.CreateAllWaiting();
        Assert.Equal(byFrames, string.Join(" | ", _made.Frame));
        // nothing is left for the frames after
        Assert.Equal(new[] { "" }, Frames(1));
    }

    [Fact]
    public void A_walk_pools_a_wide_hit_s_copies_of_each_hit_skill()
    {
        _pre.PreLoadSkill(700, EnumEfType.MONSTER);
        var mgr = SkillCfgDataMgr.Instance;
        // A copy of the pool as the walk left it; the containers taken below must all come from
        // this list.
        var pooled = mgr.m_skillConfDatabuilder.ToList();
        Assert.True(pooled.Count >= SkillPreLoad.HitCopies);
        // a hit on that many targets at once takes pooled containers holding atoms made ahead, each its own
        var row = NS_DataCenter.ResBinData.Instance.GetSkillXlsData(701);
        var copies = Enumerable.Range(0, SkillPreLoad.HitCopies).Select(_ => mgr.CreateSkillConfDataByPath(row, null)).ToList();
        Assert.All(copies, c => Assert.Contains(c, pooled));
        // The file pre_hit holds one atom, so each container must carry exactly one.
        var atoms = copies.Select(c => Assert.Single(c.m_lstSkillProperty)).ToList();
        Assert.All(atoms, a => Assert.True(a.isPreCreate));
        // As many distinct atoms as containers: no two targets share one.
        Assert.Equal(atoms.Count, atoms.Distinct().Count());
        // Gives the containers back, so the next walk finds them in the pool and the count below
        // can stay level.
        foreach (var c in copies) c.Recovery();
        // the next scene's walk takes the pooled ones again: no more than a wide hit's containers
        _pre.OnClearData();
        int held = mgr.m_skillConfDatabuilder.Count;
        _pre.PreLoadSkill(700, EnumEfType.MONSTER);
        Assert.Equal(held, mgr.m_skillConfDatabuilder.Count);
    }

    [Fact]
    public void Ten_effects_take_three_frames_and_a_scene_load_forgets_what_was_walked_and_queued()
    {
        for (int i = 0; i < 10; i++) _pre.Add2LoadEffect("fx/e" + i, EnumEfType.PLAYER);
        _pre.Add2LoadEffect("fx/e3", EnumEfType.PLAYER);
        // Four a frame turns ten effects into 4, 4 and 2; the second fx/e3 is not counted.
        // Dropping empty entries makes an idle frame count as 0 and not 1.
        Assert.Equal(new[] { 4, 4, 2 }, Frames(3).Select(f => f.Split(" | ", StringSplitOptions.RemoveEmptyEntries).Length));

        // a skill without a row is not marked; a walked one is walked again only after the scene changes
        _pre.PreLoadSkill(999, EnumEfType.HERO);
        _pre.PreLoadSkill(701, EnumEfType.HERO);
        Assert.Equal(new uint[] { 701 }, _pre.m_dictSkill.Keys);
        Assert.Equal(new[] { "effect fx/b HERO" }, Frames(1));
        // fx/b has already been created, yet neither a second walk nor a direct request queues it
        // again: names are remembered after the queue is empty.
        _pre.PreLoadSkill(701, EnumEfType.HERO);
        _pre.Add2LoadEffect("fx/b", EnumEfType.HERO);
        Assert.Equal(new[] { "" }, Frames(1));

        // The scene message reaches the preloader only once it is registered; Dispose takes it off
        // again.
        _pre.RegisterEvent();
        Messenger.Broadcast(MSG_DEFINE.MSG_SCENE_LOAD_START, "5");
        _pre.PreLoadSkill(701, EnumEfType.HERO);
        Assert.Equal(new[] { "effect fx/b HERO" }, Frames(1));
    }

    [Fact]
    public void A_skill_that_shakes_the_screen_makes_the_camera_s_shake_object_in_the_walk_and_the_shake_reads_nothing()
    {
        var reads = new List<string>();
        var template = new Engine.GameObject(CameraEffectAssets.EffectObjectName);
        // Replaces the asset loader with one that notes every path, so the list shows when
        // something is read.
        CameraEffectAssets.Load = path =>
        {
            reads.Add(path);
            return (0u, template);
        };
        // The camera has to exist before the walk, because the shake object is hung below it.
        var camera = new Engine.GameObject(NS_Battle.ShockScreenCtrl.CameraObjectName);
        _kit.Tables.LoadRows(typeof(SkillConfig),
            "nSkillID=710 szSkillFileName=pre_shake uType=1 nActionTime=1000");
        File("pre_shake", "type=\"30\" shockType=\"1\"");

        // a skill without a shake makes nothing
        _pre.PreLoadSkill(701, EnumEfType.HERO);
        Assert.Empty(reads);
        _pre.PreLoadSkill(710, EnumEfType.HERO);
        Assert.Equal(new[] { NS_Battle.ShockScreenCtrl.EffectPrefabsPath }, reads);
        Assert.NotNull(camera.transform.Find(CameraEffectAssets.EffectObjectName));
        // A shake during play finds the object already made, so the list of reads stays at one.
        NS_Battle.ShockScreenCtrl.Instance.AddShock(1, 1, 0.5f, null);
        Assert.Single(reads);
    }

    [Fact]
    public void A_monster_summoned_by_two_skills_is_walked_once_and_handed_over_once()
    {
        _pre.PreLoadRobotSkills(new List<uint> { 702, 703 });
        // A null list is accepted and changes nothing.
        _pre.PreLoadRobotSkills(null);
        Assert.Equal(new uint[] { 701, 702, 703 }, _pre.m_dictSkill.Keys.Order());
        // The monsters are handed over ahead of the effects. All three skills play fx/b, so it
        // appears once, as PLAYER.
        Assert.Equal(new[] { "monsters 300 | effect fx/b PLAYER", "" }, Frames(2));
        Assert.Equal(new[] { 300 }, _pre.m_dictNpcSkill.Keys);
    }

    [Fact]
    public void Scripts_walk_a_monster_s_skills_through_the_preloader_and_step_it()
    {
        // Scripts reach the preloader through its shared instance, so this test borrows that one
        // and puts its targets back at the end.
        var pre = SkillPreLoad.Instance;
        var targets = pre.Targets;
        pre.Targets = _made;
        var lua = Game.Tests.BasicSystem.core.lua.MemoryLuaClient.Start(("Main", "function Main() end"));
        try
        {
            // The argument is a monster id, not a skill id: 300 leads to its skill 701, whose
            // effect is then made as MONSTER.
            lua.State.DoString("""
                local pre = NS_SkillSys.SkillPreLoad.Instance
                pre:PreLoadSingleSkill(300)
                pre:Update()
                pre:OnClearData()
                """);
            Assert.Equal(new[] { "effect fx/b MONSTER" }, _made.Frame);
            // Emptied by the script's OnClearData; the recorder keeps what Update made before it.
            Assert.Empty(pre.m_dictSkill);
        }
        finally
        {
            pre.Targets = targets;
            LuaClient.Instance?.Destroy();
        }
    }
}
