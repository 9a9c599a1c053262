/*
 * Covers the effect tables: which name, variant row, offset or rotation an effect gets, and when
 * one model effect may replace another. Tests load text rows through a TableKit, fetch them from
 * ResBinData.Instance, and mostly hand the rows to the static EffectRules. Choosing a variant by
 * actor is done by the store itself. Some lookups keep their result between calls, so several
 * tests depend on the order of load, read and reload within one kit.
 */
using dataconfig;
using Game.Tests.BasicSystem.config;
using NS_DataCenter;
using Xunit;

namespace Game.Tests.dataconfig.presentation;

public class EffectTableTests
{
    /// <summary>
    /// Carries just the values the variant lookup is given: two flags for the kind of actor and the
    /// ConfigID that is matched against conSexType.
    /// </summary>
    sealed record Actor(bool IsHero, bool IsPlayer, uint ConfigID) : IEffectActor;

    /// <summary>
    /// Levels 1, 2 and 4 have a variant of their own; 3 and the values outside that range, here 0
    /// and 5, take the normal name.
    /// </summary>
    public static TheoryData<uint, string> LevelCases => new()
    {
        { 1, "low" },
        { 2, "contort" },
        { 3, "normal" },
        { 4, "high" },
        { 5, "normal" },
        { 0, "normal" },
    };

    [Theory]
    [MemberData(nameof(LevelCases))]
    public void TheEffectLevelPicksTheVariantName(uint level, string name)
    {
        using var kit = new TableKit();
        // The two rows differ only in visibleTarget, so a different result can come only from that
        // column and the forOthers argument.
        kit.LoadRows(typeof(EffectConfig),
            "id=1 effectName=normal lowEffectName=low lowContortEffectName=contort HighEffectName=high",
            "id=2 effectName=normal lowEffectName=low lowContortEffectName=contort HighEffectName=high visibleTarget=2");
        var store = ResBinData.Instance;
        Assert.Equal(name, EffectRules.EffectName(store.GetEffectCfgByID(1), level, forOthers: true));
        // a row shown only for the hero's side has no name for other actors
        Assert.Equal(name, EffectRules.EffectName(store.GetEffectCfgByID(2), level, forOthers: false));
        Assert.Equal("", EffectRules.EffectName(store.GetEffectCfgByID(2), level, forOthers: true));
    }

    [Theory]
    [InlineData(1u)]
    [InlineData(2u)]
    [InlineData(4u)]
    public void AnEmptyVariantGivesNoNameAtItsLevel(uint level)
    {
        using var kit = new TableKit();
        // Only effectName is filled. Levels 1, 2 and 4 must then give an empty name and not fall
        // back to "normal", which level 3 still returns.
        kit.LoadRows(typeof(EffectConfig), "id=1 effectName=normal");
        Assert.Equal("", EffectRules.EffectName(ResBinData.Instance.GetEffectCfgByID(1), level, forOthers: false));
        Assert.Equal("normal", EffectRules.EffectName(ResBinData.Instance.GetEffectCfgByID(1), 3, forOthers: false));
    }

    /// <summary>
    /// Rows are separated by a bar and split before loading. Row 2 is the parent under test, with
    /// children 3, 4 and 7 tried in that order; row 6 names a child, 99, that is not in the table;
    /// row 5 has a condition and no children.
    /// </summary>
    const string VariantRows =
        "id=1 conSexType=0|id=2 conSexType=2 effectIdSet=[3,4,7]|id=3 conSexType=1|id=4 conSexType=4|id=5 conSexType=3|" +
        "id=6 conSexType=2 effectIdSet=[99]|id=7 conSexType=5";

    static readonly Actor Hero0 = new(true, false, 100000);
    static readonly Actor Hero1 = new(true, false, 100001);
    static readonly Actor Player3 = new(false, true, 100003);
    static readonly Actor Player5 = new(false, true, 100005);
    /// <summary>
    /// Shares its ConfigID with Hero0, so the different results for the two come from the flags and
    /// not from the body model.
    /// </summary>
    static readonly Actor Monster = new(false, false, 100000);

    /// <summary>
    /// An expected 0 means an invalid row. For id 2 and hero0, the row wants conSexType 2 but model
    /// 100000 fits 1, so the children are searched and row 3 is the first that fits. With
    /// needFindChild false the same request ends without a row.
    /// </summary>
    public static TheoryData<uint, string?, bool, uint> VariantCases => new()
    {
        { 1, "hero0", false, 1 },
        // no actor: the row itself
        { 2, null, false, 2 },
        // the row fits the model
        { 2, "hero1", false, 2 },
        // else the first fitting child, one level deep
        { 2, "hero0", true, 3 },
        { 2, "hero0", false, 0 },
        // the two later body models are known to every lookup
        { 2, "player3", true, 4 },
        { 2, "player5", true, 7 },
        // an actor that is neither hero nor player gets a conditional row only when the caller falls back to it
        { 2, "monster", true, 2 },
        { 2, "monster", false, 0 },
        { 1, "monster", false, 1 },
        // no children, or no fitting one: the row itself as the fallback
        { 5, "hero0", true, 5 },
        { 6, "hero0", true, 6 },
        { 99, "hero0", true, 0 },
    };

    [Theory]
    [MemberData(nameof(VariantCases))]
    public void TheVariantForAnActorFitsItsBodyModel(uint id, string? actor, bool needFindChild, uint expected)
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(EffectConfig), VariantRows.Split('|'));
        // Actor is a private type and cannot appear in the public case data, so the cases name an
        // actor and it is looked up here. A null name gives a null actor.
        IEffectActor? who = actor switch
        {
            "hero0" => Hero0,
            "hero1" => Hero1,
            "player3" => Player3,
            "player5" => Player5,
            "monster" => Monster,
            _ => null,
        };
        var row = ResBinData.Instance.GetEffectCfgByCondition(id, who, needFindChild);
        // Validity is tested before the id is read, so a missing row compares as 0.
        Assert.Equal(expected, row.Invalid() ? 0 : row.id);
    }

    /// <summary>
    /// Models 100000, 100001, 100002, 100003 and 100005 pair with conSexType 1 to 5. Model 100004
    /// is skipped in that sequence and does not fit even a row with conSexType 0.
    /// </summary>
    public static TheoryData<uint, int, bool> ConditionCases => new()
    {
        { 100000, 1, true },
        { 100001, 2, true },
        { 100002, 3, true },
        { 100003, 4, true },
        { 100005, 5, true },
        { 100004, 0, false },
        { 100001, 1, false },
    };

    [Theory]
    [MemberData(nameof(ConditionCases))]
    public void FiveBodyModelsAreKnown(uint model, int conSexType, bool fits)
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(EffectConfig), $"id=1 conSexType={conSexType}");
        var store = ResBinData.Instance;
        Assert.Equal(fits, store.CheckEffectCfgCondition(new Actor(true, false, model), store.GetEffectCfgByID(1)));
    }

    [Fact]
    public void EffectRowsAreKeptWhileTheirTableStaysLoaded()
    {
        using var kit = new TableKit();
        var store = ResBinData.Instance;
        // a miss is asked again
        Assert.True(store.GetEffectCfgByID(1).Invalid());
        kit.LoadRows(typeof(EffectConfig), "id=1 lastTime=100");
        Assert.Equal(100u, store.GetEffectCfgByID(1).lastTime);
        var all = store.GetEffectCfg();
        // Two reads without a load between them return the same object, so callers share it.
        Assert.Same(all, store.GetEffectCfg());
        kit.LoadRows(typeof(EffectConfig), "id=1 lastTime=200", "id=2");
        // Loading the table again has to drop the kept row as well as the kept array; otherwise
        // this would still read 100.
        Assert.Equal(200u, store.GetEffectCfgByID(1).lastTime);
        Assert.Equal(2, store.GetEffectCfg().items.Count);
        Assert.Empty(kit.Engine.Log.Errors);
    }

    [Fact]
    public void OffsetsNeedExactlyThreeValuesAndRotationsTwo()
    {
        using var kit = new TableKit();
        // The lists hold three, two, two and one values, giving one accepted and one rejected
        // length for both offsets and rotations.
        kit.LoadRows(typeof(EffectConfig), "id=1 hangPointOffset=[10,-20,150] hangPointOffset2=[1,2] XaxisRotation=[170,200] YaxisRotation=[5]");
        var row = ResBinData.Instance.GetEffectCfgByID(1);
        // Table values are hundredths: 10, -20 and 150 become 0.1, -0.2 and 1.5. A list of any
        // other length tried here gives null, not a partly filled vector.
        Assert.Equal(new System.Numerics.Vector3(0.1f, -0.2f, 1.5f), EffectRules.Offset(row.hangPointOffset));
        Assert.Null(EffectRules.Offset(row.hangPointOffset2));
        // a draw of 190 folds to 9
        Assert.Equal(9, EffectRules.Rotation(row.XaxisRotation, (lo, hi) => { Assert.Equal((170, 200), (lo, hi)); return 190; }));
        Assert.Null(EffectRules.Rotation(row.YaxisRotation, (_, _) => 0));
    }

    /// <summary>
    /// A lower number is the stronger priority: 1 replaces 2 at once, while 3 cannot replace 2 even
    /// after 5000. On a tie the elapsed time must exceed the sum, so 700 is refused and 701
    /// accepted.
    /// </summary>
    public static TheoryData<uint, uint, uint, uint, bool> ReplaceCases => new()
    {
        // candidate priority, current priority, current protected time, elapsed
        { 1, 2, 1000, 0, true },
        { 3, 2, 0, 5000, false },
        // equal priority: only after the current effect's protected time and delay (500 + 200)
        { 2, 2, 500, 700, false },
        { 2, 2, 500, 701, true },
    };

    [Theory]
    [MemberData(nameof(ReplaceCases))]
    public void AModelEffectReplacesOnlyByPriorityOrAfterTheProtectedTime(uint candidate, uint current, uint uncovered, uint elapsed, bool replaces)
    {
        using var kit = new TableKit();
        // Row 1 plays the running effect and row 2 the candidate. The delay of 200 is set on the
        // running one, since its times decide a tie.
        kit.LoadRows(typeof(ModelEffect), $"id=1 priorityLevel={current} uncoveredTime={uncovered} delayedStartTime=200", $"id=2 priorityLevel={candidate}");
        var store = ResBinData.Instance;
        var now = store.GetModelEffectList(1)[0];
        var next = store.GetModelEffectList(2)[0];
        Assert.Equal(replaces, EffectRules.CanReplace(now, elapsed, next));
        // With no running effect there is nothing to protect, so the candidate may start at
        // elapsed 0.
        Assert.True(EffectRules.CanReplace(null, 0, next));
    }

    [Fact]
    public void TheFirstModelEffectRowThatPassesEveryTestIsChosen()
    {
        using var kit = new TableKit();
        // The rows share an id and are tried in table order, with rimPower marking which one was
        // picked. Row 2 accepts only quality 3, which no case uses. Row 3 needs isBati 1, and row
        // 4 is the broadest, so it catches what the earlier rows refuse.
        kit.LoadRows(typeof(ModelEffect),
            "id=5 effectType=1 visibleTarget=0 qualityID=[1,2] isBati=[0] targetType=[2] rimPower=1",
            "id=5 effectType=1 visibleTarget=1 qualityID=[3] isBati=[0,1] targetType=[2] rimPower=2",
            "id=5 effectType=1 visibleTarget=1 qualityID=[1,2] isBati=[1] targetType=[0,2] rimPower=3",
            "id=5 effectType=1 visibleTarget=1 qualityID=[1,2] isBati=[0,1] targetType=[2,4] rimPower=4");
        var rows = ResBinData.Instance.GetModelEffectList(5);
        Assert.Equal(new uint[] { 1, 2, 3, 4 }, rows.Select(r => r.rimPower));
        var player = new uint[] { 2 };
        // The last two arguments stay null and 0 throughout, so a case varies only the caster,
        // quality, bati and target kinds.
        EffectRules.ModelEffectContext Ctx(bool casterOk, uint quality, bool bati, uint[] kinds)
            => new(casterOk, quality, bati, kinds, null, 0);
        Assert.Equal(1u, EffectRules.Choose(rows, Ctx(true, 1, false, player)).rimPower);
        // a player caster other than the hero does not see the first row
        Assert.Equal(4u, EffectRules.Choose(rows, Ctx(false, 1, false, player)).rimPower);
        // Row 1 fails on the caster and row 2 on quality; row 3 accepts quality 2, bati 1 and kind
        // 2, so it wins before row 4 is reached.
        Assert.Equal(3u, EffectRules.Choose(rows, Ctx(false, 2, true, player)).rimPower);
        // Row 1 allows only bati 0, row 2 only quality 3, and row 3 lists kinds 0 and 2 but not 4,
        // which leaves row 4.
        Assert.Equal(4u, EffectRules.Choose(rows, Ctx(true, 2, true, new uint[] { 4 })).rimPower);
        Assert.True(EffectRules.Choose(rows, Ctx(true, 9, false, player)).Invalid());
        // An id without rows gives an empty list, so callers can loop over it without a null test.
        Assert.Empty(ResBinData.Instance.GetModelEffectList(6));
    }

    [Fact]
    public void FlashKeyFramesAndAfterimagesReadTheirLists()
    {
        using var kit = new TableKit();
        // Each record in braces holds rimRef, a list for rimColor, and time. The second has an
        // empty list in the middle, and its time of 250 must still be read from the right place.
        kit.LoadRows(typeof(ModelEffect), "id=1 EffectIDArray=[{500,[100,50,0,100],0},{0,[],250}]");
        kit.LoadRows(typeof(GhostEffectConfig), "id=3 GhostMaxNum=4 uvScaleDir=[100,100,0,0] Tex=ghost");
        kit.LoadRows(typeof(WaterWaveEffectCfg), "effectID=8 wavePlayPosType=1 screenOffset=[-500,250] maxWaveRadius=-1");
        var store = ResBinData.Instance;
        var frames = store.GetModelEffectList(1)[0].EffectIDArray;
        Assert.Equal(2, frames.Count);
        Assert.Equal((500u, 0u), (frames[0].rimRef, frames[0].time));
        Assert.Equal(new uint[] { 100, 50, 0, 100 }, (List<uint>)frames[0].rimColor);
        Assert.Equal(250u, frames[1].time);
        var ghost = store.GetGhostEffectConfigByID(3);
        Assert.Equal((4u, "ghost", 4), (ghost.GhostMaxNum, ghost.Tex, ghost.uvScaleDir.Count));
        Assert.True(store.GetGhostEffectConfigByID(4).Invalid());
        var wave = store.GetWaterWaveEffectByID(8);
        // Both wave columns are signed; read as unsigned, -500 and -1 would come back as huge
        // positive numbers.
        Assert.Equal(new[] { -500, 250 }, (List<int>)wave.screenOffset);
        Assert.Equal(-1, wave.maxWaveRadius);
    }

    [Fact]
    public void AnEffectWithoutAShowRowIsHiddenWhenSkillEffectsAre()
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(IsShowEffect), "effectName=fx_keep IsShowEffType=1", "effectName=fx_two IsShowEffType=2");
        var store = ResBinData.Instance;
        // Only type 1 keeps an effect visible. Type 2 and a name with no row both count as hidden.
        Assert.True(EffectRules.StaysVisibleWhenHidden("fx_keep", store));
        Assert.False(EffectRules.StaysVisibleWhenHidden("fx_two", store));
        Assert.False(EffectRules.StaysVisibleWhenHidden("fx_none", store));
        // A null name is answered with an invalid row and does not throw.
        Assert.True(store.GetIsShowEffect(null!).Invalid());
    }

    [Fact]
    public void TheRecolouredMaterialsAreReadOnceAndKept()
    {
        using var kit = new TableKit();
        var store = ResBinData.Instance;
        // This read comes before the table is loaded. Its empty result must not be the one that is
        // kept, or the two materials below would never be seen.
        Assert.Empty(store.GetModifyColorEftArray().items);
        kit.LoadRows(typeof(ModifyColorEffectConfig), "info=mat_a", "info=mat_b");
        var kept = store.GetModifyColorEftArray();
        Assert.Equal(new[] { "mat_a", "mat_b" }, kept.items.Select(r => r.info));
        Assert.Same(kept, store.GetModifyColorEftArray());
    }
}
