/*
 * Runs hits through CalcCenter.CalcValue and checks the battle messages they send and the triggers
 * those messages fire. One test reads the message lists kept by the HitKit caster and the
 * monsters. The other builds a HitTriggers world per case, arms one trigger on the boss, fills the
 * skill row, creates the mobs, runs one hit and compares the firing count. CalcCenter is shared
 * static state (its instance, random source and skill lookup), so both worlds reset it when built
 * and again when disposed.
 */
using dataconfig;
using Game.Tests.dataconfig;
using Game.Tests.LogicSystem.battle;
using NS_Actor;
using NS_DataCenter;
using NS_SkillSys;
using Xunit;

namespace Game.Tests.LogicSystem.attribute;

/// <summary>The battle events of a local hit, as the caster and the targets hear them, and the triggers they fire.</summary>
public sealed class HitEventTests
{
    /// <summary>
    /// Both lists also record messages outside these ids, so the comparison is narrowed to them.
    /// </summary>
    static readonly uint[] s_hitEvents = { 2202, 2204, 2205, 2214, 2215 };

    /// <summary>
    /// Keeps arrival order and repeats, so the compared string shows both sequence and count.
    /// </summary>
    static string Of(IEnumerable<uint> heard) => string.Join(" ", heard.Where(s_hitEvents.Contains));

    [Fact]
    public void The_caster_hears_the_calculation_before_and_after_the_record_and_each_struck_target_its_strike_and_hurt()
    {
        using var kit = new HitKit();
        kit.Perf("nID=1 sType=212 paramList=[{1,10,0}]");
        kit.SkillRow("", "1");
        var dodger = new HitMonster();
        dodger.SetObject(3, new Engine.GameObject("dodger"), 200, new ActorData());
        dodger.AddComponent(BaseComponentFactory.New_AttrCalcCtrl());
        // The skill row fills only the enemy list, so the dodger needs a camp of its own; the
        // kit's constructor already gave the caster and the monster theirs.
        Camps.Enemies(dodger);
        // With every draw at 0, this value makes the hit miss the dodger, while the monster
        // without it is struck.
        HitKit.Attrs(dodger, (277u, 20000.0));
        // An empty Draws returns 0 for each draw, which fixes the outcome. It is set after the kit
        // is built because the kit's constructor resets the centre.
        CalcCenter.Instance.Random = new Draws();
        kit.Hit(1, kit.Monster, dodger);
        // one calculation for the skill, one later event per target; a miss strikes and hurts nothing
        Assert.Equal("2204 2214 2205 2205", Of(kit.Caster.Messages));
        Assert.Equal("2215 2202", Of(kit.Monster.Heard));
        Assert.Equal("", Of(dodger.Heard));
    }

    /// <summary>
    /// Skill 500 (entry 1) fixed-hurts by 10 or heals by 50 whatever the camp. The trigger's owner is the boss (2, camp
    /// 1): it is hit by the kit's caster (1, camp 2) or hits the mobs (camp 2) itself.
    /// </summary>
    sealed class HitTriggers : IDisposable
    {
        public readonly TriggerKit T = new();

        public HitTriggers()
        {
            // Field initialisers run before this body, so the trigger kit already exists when the
            // centre is reset.
            CalcCenter.ResetForTests();
            CalcCenter.Instance.Initialize();
            CalcCenter.Instance.Random = new Draws();
            T.K.Caster.Data.mGroupCampID = 2;
            T.K.Tables.LoadRows(typeof(SkillPerfConfig), "nID=1 sType=212 paramList=[{1,10,0}]", "nID=2 sType=213 paramList=[{3,50,0}]");
            // Answers for whichever actor asks, since either the caster or the boss may be the
            // attacker.
            CalcCenter.SkillOf = (a, id) => id == HitKit.SkillID ? new SkillInfo { m_xlsData = ResBinData.Instance.GetSkillXlsData(id), Owner = a } : null;
        }

        /// <summary>
        /// The same perf id goes into the enemy, friend and self lists: perf 2 gives
        /// {[2],[2],[2],0}, so a heal also reaches an enemy.
        /// </summary>
        public void Skill(uint perf, uint type)
            => T.K.Tables.LoadRows(typeof(SkillConfig), $"nSkillID={HitKit.SkillID} uType={type} EffectIDArray=[{{[{perf}],[{perf}],[{perf}],0}}]");

        /// <summary>
        /// The assertion keeps a case expecting no firing from passing merely because the
        /// calculation was refused.
        /// </summary>
        public void Hit(IActor caster, params IActor[] targets)
            => Assert.True(CalcCenter.Instance.CalcValue(caster, targets.ToList(), HitKit.SkillID, 1));

        public void Dispose()
        {
            CalcCenter.ResetForTests();
            T.Dispose();
        }
    }

    /// <summary>
    /// Row ids of the two perf rows loaded by the HitTriggers constructor.
    /// </summary>
    const uint Hurt = 1, Heal = 2;

    /// <summary>
    /// Firing cases sit beside near misses that change an input or two. With two mobs, condition 32
    /// fires once for the skill, while condition 40 fires twice, once per target.
    /// </summary>
    public static TheoryData<string, string, uint, uint, bool, int, bool, int> Cases => new()
    {
        // name, condition, perf, skill type, the boss is hit (else it hits), mobs, the hit misses, firings
        { "hurt: a hurting hit on the owner", "triggerCondition=10", Hurt, 1, true, 0, false, 1 },
        { "hurt: not a heal", "triggerCondition=10", Heal, 1, true, 0, false, 0 },
        { "hurt: not a miss", "triggerCondition=10", Hurt, 1, true, 0, true, 0 },
        { "hurt: not the owner's own hit", "triggerCondition=10", Hurt, 1, false, 1, false, 0 },
        { "strike: the skill's normal hurt", "triggerCondition=13 triggerParams1=[1] triggerParams2=[500]", Hurt, 1, true, 0, false, 1 },
        { "strike: a heal strikes as a cure", "triggerCondition=13 triggerParams1=[3]", Heal, 1, true, 0, false, 1 },
        { "strike: not of another skill", "triggerCondition=13 triggerParams2=[501]", Hurt, 1, true, 0, false, 0 },
        { "strike: not a miss", "triggerCondition=13", Hurt, 1, true, 0, true, 0 },
        { "before: once for a hurting normal-type skill", "triggerCondition=32 triggerParams2=[500]", Hurt, 1, false, 2, false, 1 },
        { "before: not for a passive skill", "triggerCondition=32", Hurt, 0, false, 1, false, 0 },
        { "before: not for a heal", "triggerCondition=32", Heal, 1, false, 1, false, 0 },
        { "before: not when the owner is hit", "triggerCondition=32", Hurt, 1, true, 0, false, 0 },
        { "count: two targets of two", "triggerCondition=37 triggerParams1=[2]", Hurt, 1, false, 2, false, 1 },
        { "count: not one of two", "triggerCondition=37 triggerParams1=[2]", Hurt, 1, false, 1, false, 0 },
        { "later: once per target", "triggerCondition=40 triggerParams1=[1] triggerParams2=[500]", Hurt, 1, false, 2, false, 2 },
        { "later: a miss by its type", "triggerCondition=40 triggerParams1=[4]", Hurt, 1, false, 1, true, 1 },
        { "later: not of another type", "triggerCondition=40 triggerParams1=[3]", Hurt, 1, false, 1, false, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_hit_condition_fires_at_its_moment_of_a_local_hit(string name, string condition, uint perf, uint type, bool bossHit, int mobs, bool miss, int fired)
    {
        using var h = new HitTriggers();
        var t = h.T;
        t.Arm(condition + " probability=10000");
        h.Skill(perf, type);
        // ToArray matters: a lazy query would create new mobs on each enumeration, so the
        // attributes set below would land on other actors than those hit.
        var targets = Enumerable.Range(0, mobs).Select(i => (IActor)t.Mob(1 + i, 0)).ToArray();
        foreach (var victim in bossHit ? new IActor[] { t.Owner } : targets)
            if (miss) HitKit.Attrs(victim, (277u, 20000.0));
        // Shows that arming and setup fired nothing, so the final count belongs to the hit alone.
        Assert.Equal(0, t.Fired);
        if (bossHit) h.Hit(t.K.Caster, t.Owner);
        else h.Hit(t.Owner, targets);
        // Assert.True is used so that a failure names the case and its actual count.
        Assert.True(fired == t.Fired, name + ": fired " + t.Fired);
    }
}
