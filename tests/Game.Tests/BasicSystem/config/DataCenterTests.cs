/*
 * Drives a DataCenter through creation, hero building, messages, quality changes and shutdown,
 * with recording fakes installed as DataCenterHooks.Current. The constructor installs the fakes,
 * Start returns an initialised centre, and the fakes append to one step list whose order the tests
 * compare. A static name picks one step that throws, so a theory can break each shutdown step in
 * turn. Hooks, memory log and texture streaming are static state, which Dispose resets; a test
 * that starts a centre ends it with UnInitialize, which drops its message listeners.
 */
using Engine;
using NS_Actor;
using NS_DataCenter;
using NS_Player;
using Xunit;

namespace Game.Tests.BasicSystem.config;

public sealed class DataCenterTests : IDisposable
{
    /// <summary>Every step the service takes through its hooks and data objects, in order.</summary>
    readonly List<string> _steps = new();

    sealed class Player : IPlayerData
    {
        /// <summary>
        /// The same list instance as the test's own, so steps from the fakes and the hooks fall
        /// into one sequence.
        /// </summary>
        readonly List<string> _steps;
        public Player(List<string> steps) => _steps = steps;
        public override void UnInitialize() => Step(_steps, "player data");
    }

    sealed class Hero : Game.Tests.LogicSystem.actor.TestPlayer
    {
        readonly List<string> _steps;
        public Hero(ActorData data, List<string> steps) => (Data, _steps) = (data, steps);
        public override void Stand() => _steps.Add("stand");
        /// <summary>
        /// The last value records whether the callback was null: "exterior True True True" means
        /// both flags were set and no callback was passed.
        /// </summary>
        public override void RefreshExterior(bool isBattle, bool isForce, Action<bool>? finishAction) => _steps.Add($"exterior {isBattle} {isForce} {finishAction == null}");
    }

    /// <summary>
    /// Empty, but distinct types: GetDataType looks a data object up by its type, so each fake
    /// component needs a class of its own.
    /// </summary>
    sealed class Equip2SkillPerf { }
    sealed class AttrCalc { }

    /// <summary>The step named here throws instead of running.</summary>
    static string? s_throwAt;

    /// <summary>
    /// Records the name before throwing, so a failing step still shows in the list. With s_throwAt
    /// null no name matches and nothing throws.
    /// </summary>
    static void Step(List<string> steps, string name)
    {
        steps.Add(name);
        if (name == s_throwAt) throw new InvalidOperationException("broken " + name);
    }

    sealed class Hooks : IDataCenterHooks
    {
        readonly List<string> _s;
        public Hooks(List<string> steps) => _s = steps;
        /// <summary>
        /// Handed out by CreateData when the centre initialises. Null stands for a centre without
        /// player data.
        /// </summary>
        public Player? PlayerData;
        public bool BuildsHero = true;
        public readonly List<(IActor actor, ulong id)> Registry = new();
        public readonly List<(int? limit, int? budget)> Streaming = new();
        /// <summary>
        /// Actions queued by NextFrame. They run only when a test invokes them, which separates
        /// "scheduled" from "done".
        /// </summary>
        public readonly List<Action> Pending = new();
        public int Resets;

        /// <summary>
        /// A type outside these three raises an exception instead of returning null, so an
        /// unexpected request is not mistaken for an absent object.
        /// </summary>
        public object? CreateData(VLDataType type, IDataCenter parent) => type switch
        {
            VLDataType.PLAYER_DATA => PlayerData,
            VLDataType.EQUIP2SKILL_DATA => new Equip2SkillPerf(),
            VLDataType.ATTR_CALC_DATA => new AttrCalc(),
            _ => throw new InvalidOperationException("asked for " + type),
        };
        /// <summary>
        /// The enum's numeric value goes into the name, so renumbering VLDataType changes the
        /// strings that ReleaseOrder must hold.
        /// </summary>
        public void UninitializeComponent(VLDataType type, object component) => Step(_s, "component " + (int)type);
        public void UnInitializeSkillPreLoad() => Step(_s, "skill preload");
        public void UnInitializeSkillData() => Step(_s, "skill data");
        /// <summary>
        /// The step is logged before BuildsHero is read, so a refused build still leaves a
        /// "factory" entry. Its last value tells whether the centre passed on the very PlayerData
        /// object it was given.
        /// </summary>
        public IPlayer? CreateHeroActor(ulong gid, int configId, IPlayerData data)
        {
            _s.Add($"factory {gid} {configId} {ReferenceEquals(data, PlayerData)}");
            return BuildsHero ? new Hero(data, _s) : null;
        }
        public void AddLevelActor(IActor actor, ulong id) => Registry.Add((actor, id));
        public void ClearLevel() => Step(_s, "level");
        public void QualityChanged(int last, int current) => _s.Add($"quality {last} {current}");
        public void ApplyTextureStreaming(int? textureLimit, int? budgetMB) => Streaming.Add((textureLimit, budgetMB));
        public void NextFrame(Action action) => Pending.Add(action);
        public void ResetSceneMaterials() => Resets++;
        public IEnumerable<Light> DirectionalLights() => Array.Empty<Light>();
    }

    readonly TableKit _kit = new();
    readonly Hooks _hooks;

    /// <summary>
    /// The hooks must be current before Start runs, because initialisation already asks them for
    /// data objects.
    /// </summary>
    public DataCenterTests()
    {
        _hooks = new Hooks(_steps) { PlayerData = new Player(_steps) };
        DataCenterHooks.Current = _hooks;
        MemCostLog.ResetForTests();
        s_throwAt = null;
    }

    public void Dispose()
    {
        DataCenterHooks.Current = new GameDataCenterHooks();
        MemCostLog.ResetForTests();
        TextureStreaming.ResetForTests();
        s_throwAt = null;
        _kit.Dispose();
    }

    /// <summary>
    /// Set up _hooks and its PlayerData before calling this: the centre fetches its data objects
    /// during Initialize.
    /// </summary>
    DataCenter Start()
    {
        var dc = new DataCenter();
        dc.Initialize();
        return dc;
    }

    [Fact]
    public void DataObjectsAreRegisteredOnceUnderTheirTypes()
    {
        var dc = Start();
        Assert.Same(ResBinData.Instance, dc.GetResBinData());
        Assert.Same(ResBinData.Instance, dc.GetDataType<IResBinData>());
        var loader = Assert.IsType<VLResLoad>(dc.GetDataType<IVLResLoad>());
        Assert.Same(dc, loader.m_Parent);
        Assert.Same(_hooks.PlayerData, dc.GetDataType<IPlayerData>());
        Assert.Same(_hooks.PlayerData, dc.GetPlayerData());
        Assert.Same(dc.GetDataType<Equip2SkillPerf>(), dc.GetEquip2SkillPerfCompData());
        Assert.IsType<AttrCalc>(dc.GetAttrCalcCtrlData());
        // a second creation keeps the first object; nothing is made for the anger data
        dc.CreateDataType(VLDataType.RES_LOAD);
        // Still the loader fetched earlier, so creating a registered type again does not replace
        // the object.
        Assert.Same(loader, dc.GetDataType<IVLResLoad>());
        dc.CreateDataType(VLDataType.ANGER2SKILL_DATA);
        Assert.Null(dc.GetData(VLDataType.ANGER2SKILL_DATA));

        dc.UnInitialize();
        Assert.Null(loader.m_Parent);
        Assert.Null(dc.GetResBinData());
        Assert.Null(dc.GetDataType<IVLResLoad>());
        Assert.Null(dc.GetPlayerData());
    }

    [Fact]
    public void TheFirstTwoDataTypesAreMeasuredInsideTheWholeCreation()
    {
        // each heap reading is one more than the last, so the figures tell the order of the records
        long reading = 0;
        MemCostLog.Instance.UsedHeap = () => ++reading;
        MemCostLog.Instance.ReservedHeap = () => 1000;
        Start().UnInitialize();

        var d = MemCostLog.Instance.dict;
        // The outer record opens at reading 1 and closes at 6, giving a total of 6 - 1 = 5. The
        // eBin record (2 to 3) and the eResLoad record (4 to 5) lie inside it, one after the
        // other.
        Assert.Equal((1u, 6u, 5u, 1u), (d[MemCostLog.eTM.eQuorlBin].before, d[MemCostLog.eTM.eQuorlBin].after, d[MemCostLog.eTM.eQuorlBin].totle, d[MemCostLog.eTM.eQuorlBin].num));
        Assert.Equal((2u, 3u, 1u), (d[MemCostLog.eTM.eBin].before, d[MemCostLog.eTM.eBin].after, d[MemCostLog.eTM.eBin].num));
        Assert.Equal((4u, 5u, 1u), (d[MemCostLog.eTM.eResLoad].before, d[MemCostLog.eTM.eResLoad].after, d[MemCostLog.eTM.eResLoad].num));
        // Both heap figures come from ReservedHeap, which is constant here, and not from the
        // rising UsedHeap counter.
        Assert.Equal((1000u, 1000u), (d[MemCostLog.eTM.eBin].beforeHeap, d[MemCostLog.eTM.eBin].curHeap));
        Assert.False(d.ContainsKey(MemCostLog.eTM.eGameStart));
    }

    static readonly string[] ReleaseOrder =
    {
        "level", "skill preload", "player data", "skill data", "component 5", "component 6",
    };

    /// <summary>
    /// Seven cases: null for a shutdown without a failure, then each name in ReleaseOrder as the
    /// step that throws.
    /// </summary>
    public static TheoryData<string?> Throwers()
    {
        var data = new TheoryData<string?> { (string?)null };
        foreach (var s in ReleaseOrder) data.Add(s);
        return data;
    }

    [Theory]
    [MemberData(nameof(Throwers))]
    public void ShutdownRunsEveryReleaseStepInOrderWhicheverFails(string? failing)
    {
        var dc = Start();
        var loader = (VLResLoad)dc.GetDataType<IVLResLoad>()!;
        var localisation = LocalizationMgr.Instance();
        // Drops what start-up recorded. The failure is armed only after this, so it can hit
        // nothing but the shutdown.
        _steps.Clear();
        s_throwAt = failing;

        dc.UnInitialize();

        // The full list is expected in the failing cases too, since a step is recorded before it
        // throws and the later ones must still run.
        Assert.Equal(ReleaseOrder, _steps);
        Assert.NotSame(localisation, LocalizationMgr.Instance());
        Assert.Null(loader.m_Parent);
        // A failing step is logged, not passed to the caller: UnInitialize returns normally and
        // leaves one error carrying the exception's text, such as "broken level".
        var failures = _kit.Engine.Log.Errors.Where(m => m.Contains("Error when UnInitialize data")).ToList();
        if (failing == null) Assert.Empty(failures);
        else Assert.Contains("broken " + failing, Assert.Single(failures));
        // the listeners went too
        Messenger.Broadcast(DataCenter.MSG_CURRENT_MAP_TYPE, 9);
        Assert.Equal(0, dc.mapType);
    }

    [Fact]
    public void ShutdownEmptiesThePlayerObject()
    {
        var player = new GameObject("Player");
        new GameObject("a").transform.SetParent(player.transform);
        new GameObject("b").transform.SetParent(player.transform);
        Start().UnInitialize();
        // Runs one engine step before counting, so that children whose destruction waits for the
        // frame are gone.
        _kit.Engine.Step();
        Assert.Equal(0, player.transform.childCount);
        Assert.True(player.IsAlive());
    }

    [Fact]
    public void TheHeroIsBuiltFromThePlayerDataAndRegistered()
    {
        var data = _hooks.PlayerData!;
        // Larger than 32 bits can hold (4294967295), so an id cut short on its way to the factory
        // or the registry would show.
        data.m_ulGID = 7_000_000_001;
        // The value under index 25 is what the factory receives as configId.
        data.SetIntValue(25, 100123);
        var dc = Start();
        _steps.Clear();

        var hero = dc.CreateHero();

        Assert.NotNull(hero);
        Assert.Equal(new[] { "factory 7000000001 100123 True", "exterior True True True", "stand" }, _steps);
        Assert.Same(hero, dc.GetHero());
        Assert.Equal((hero, 7_000_000_001UL), _hooks.Registry.Single());
        dc.ClearHero();
        Assert.Null(dc.GetHero());

        // Builds a hero again after ClearHero, so that UnInitialize has one to let go.
        dc.CreateHero();
        dc.UnInitialize();
        Assert.Null(dc.GetHero());
    }

    [Fact]
    public void NoHeroWithoutPlayerDataOrWhenTheFactoryBuildsNone()
    {
        _hooks.BuildsHero = false;
        var dc = Start();
        Assert.Null(dc.CreateHero());
        Assert.Empty(_hooks.Registry);
        Assert.Null(dc.GetHero());
        dc.UnInitialize();

        _hooks.PlayerData = null;
        // A new centre is needed, as the earlier one was initialised with player data.
        dc = Start();
        _steps.Clear();
        Assert.Null(dc.CreateHero());
        // Without player data the factory is not even called, whereas a factory that builds
        // nothing has been asked first.
        Assert.Empty(_steps);
        // One error from each of the two refused calls.
        Assert.Equal(2, _kit.Engine.Log.Errors.Count(m => m.Contains("CreateHero")));
        dc.UnInitialize();
    }

    [Fact]
    public void UnInitializeRemovesEveryListener()
    {
        var dc = Start();
        Messenger.Broadcast(DataCenter.MSG_CURRENT_MAP_TYPE, 4);
        Messenger.Broadcast(DataCenter.MSG_SCENE_LOAD_START, "s");
        Assert.Equal((4, 1), (dc.mapType, _hooks.Resets));
        dc.UnInitialize();
        Messenger.Broadcast(DataCenter.MSG_CURRENT_MAP_TYPE, 9);
        Messenger.Broadcast(DataCenter.MSG_SCENE_LOAD_START, "s");
        Messenger.Broadcast(DataCenter.MSG_SCENE_LOAD_COMPLETE, "s");
        Messenger.Broadcast(DataCenter.MSG_QUALITY_SETTING_CHANGE, 1, 2);
        // The values from before the shutdown stand: a listener left behind would have moved
        // mapType to 9, for example.
        Assert.Equal((4, 1, 0), (dc.mapType, _hooks.Resets, dc.GetLuaQualityLevel()));
    }

    /// <summary>
    /// Levels 1 to 5 carry a limit and a budget, with 4 and 5 sharing theirs. Levels 0 and 6 still
    /// reach the hook, but with null for both.
    /// </summary>
    [Theory]
    [InlineData(0, null, null)]
    [InlineData(1, 1, 180)]
    [InlineData(2, 1, 220)]
    [InlineData(3, 0, 260)]
    [InlineData(4, 0, 320)]
    [InlineData(5, 0, 320)]
    [InlineData(6, null, null)]
    public void AQualityChangeSetsTextureStreamingOnTheNextFrame(int level, int? limit, int? budget)
    {
        var dc = Start();
        // A marker value: if the quality change wrote this limit itself, 99 would be gone at the
        // check below.
        NewEffectManager.HeroHitEffectLimit = 99;
        dc.QualitySettingChange(0, level);
        Assert.Equal(level, dc.GetLuaQualityLevel());
        // the scene, the effects and the load limit hear of it once, through the hooks alone
        Assert.Single(_steps, $"quality 0 {level}");
        Assert.Equal(99, NewEffectManager.HeroHitEffectLimit);
        // Dispose does not reset this static field, so the test replaces its marker here.
        NewEffectManager.HeroHitEffectLimit = 3;
        Assert.Empty(_hooks.Streaming);
        _hooks.Pending.Single()();
        Assert.Equal((limit, budget), _hooks.Streaming.Single());
        dc.UnInitialize();
    }

    [Fact]
    public void WithoutARenderSubsystemTheStreamingSettingsAreKept()
    {
        TextureStreaming.streamingMipmapsActive = true;
        TextureStreaming.masterTextureLimit = 2;
        new GameDataCenterHooks().ApplyTextureStreaming(null, null);
        // Null for the limit leaves the 2 set above, while streaming is switched off.
        Assert.Equal((false, true, 2, 512f), (TextureStreaming.streamingMipmapsActive, TextureStreaming.streamingTextureDiscardUnusedMips, TextureStreaming.masterTextureLimit, TextureStreaming.streamingMipmapsMemoryBudget));
        new GameDataCenterHooks().ApplyTextureStreaming(0, 260);
        Assert.Equal((0, 260f), (TextureStreaming.masterTextureLimit, TextureStreaming.streamingMipmapsMemoryBudget));
    }

    [Fact]
    public void FlagsAboveTheLastAreIgnoredAndIdListsAreScanned()
    {
        // Not initialised: flags and id lists work without the data objects.
        var dc = new DataCenter();
        dc.SetBitMask(eGlobleData.eHeroSkillMove, true);
        dc.SetBitMask(eGlobleData.eMax, true);
        Assert.True(dc.IsBitMask(eGlobleData.eHeroSkillMove));
        Assert.False(dc.IsBitMask(eGlobleData.eMax));
        dc.SetBitMask(eGlobleData.eHeroSkillMove, false);
        Assert.False(dc.IsBitMask(eGlobleData.eHeroSkillMove));

        dc.AddFoemanList(-1);
        dc.AddTeamList(5);
        dc.AddEnemyListData(6);
        // The id added as -1 is found as 18446744073709551615, the same 64 bits read as unsigned.
        Assert.True(dc.IsFoemanForCSharp(ulong.MaxValue));
        Assert.True(dc.IsTeamForCSharp(5) && dc.IsInEnemyList(6) && !dc.IsTeamForCSharp(6));
        dc.ClearTeamList();
        Assert.False(dc.IsTeamForCSharp(5));
    }
}
