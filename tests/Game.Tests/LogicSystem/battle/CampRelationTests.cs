/*
 * Checks how CampRelation sorts a caster and a hit actor into self, friend, enemy or neutral, and
 * what its target, master, grade and PK mode queries answer. CampWorld registers six actors in
 * LevelActorMgr and points static delegates of LevelActorMgr and CampRelation at its own fields;
 * the tests then change actor data, lists or the map and ask. Those singletons and delegates are
 * shared by the whole process, so each test holds its world in a using and Dispose puts them back.
 * A level row has to be loaded before any query made with a nonzero MapPkType.
 */
using cs;
using dataconfig;
using Game.Tests.BasicSystem.config;
using Game.Tests.dataconfig;
using Game.Tests.LogicSystem.actor;
using Game.Tests.LogicSystem.attribute;
using NS_Actor;
using NS_Battle;
using NS_DataCenter;
using NS_Player;
using Xunit;

namespace Game.Tests.LogicSystem.battle;

/// <summary>
/// A camp world: the hero (1) and another player (2) in AllKill-free peace by default (PK mode 0, out of safe areas),
/// a monster (10), a monster the hero summoned (11), the hero's beast (20) and the other player's beast (21).
/// </summary>
public sealed class CampWorld : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the players already carry their ids
    /// when they are registered; the two monsters get theirs only in the constructor.
    /// </summary>
    public readonly TestPlayer Hero = Player(1, hero: true), Other = Player(2);
    /// <summary>
    /// Master = 1 is the hero's id, which is the whole link between the summon and the hero.
    /// </summary>
    public readonly HitMonster Monster = new(), Summon = new() { Master = 1 };
    public readonly CampBeast HeroBeast = new(20, 1), OtherBeast = new(21, 2);
    public readonly DataCenter Center = new();
    /// <summary>
    /// Read through a delegate at each query, so a test may change it after the world is built.
    /// </summary>
    public bool Peace;
    /// <summary>
    /// 0 selects the dummy level config. Any other value only switches to level row 1; the number
    /// is not written into that row, so the test must load a row with the matching BigWorldPkType
    /// itself.
    /// </summary>
    public uint MapPkType;

    /// <summary>
    /// A beast that carries its owner's id itself, so ownership needs no beast data: the BeastOwner
    /// delegate reads Owner back from it.
    /// </summary>
    public sealed class CampBeast : NS_Beast.IBeast
    {
        public readonly ActorData Data = new();
        public readonly ulong Owner;
        public CampBeast(ulong id, ulong owner)
        {
            Data.SetID(id);
            Owner = owner;
            m_IsBeast = true;
        }
        public override ActorData? GetActorData() => Data;
        public override object? GetMonsterData() => null;
        public override void Realive() { }
        public override bool IsBoss() => false;
    }

    /// <summary>
    /// Both server ids are 1, which puts the player on its home server; Abroad breaks that equality
    /// for the server mode rows.
    /// </summary>
    static TestPlayer Player(ulong id, bool hero = false)
    {
        var p = new TestPlayer { m_IsHero = hero };
        var data = new PlayerData { m_bIsInSafeArea = false };
        data.SetID(id);
        data.selfServerID = data.curServerID = 1;
        p.Data = data;
        return p;
    }

    public CampWorld()
    {
        // The registry is a singleton, so it is reset before this world's ids are added to it.
        LevelActorMgr.Instance.UnInitialize();
        Monster.Data.SetID(10);
        Summon.Data.SetID(11);
        // Actors are registered under the id they report now, so the monsters' SetID calls have to
        // come first.
        foreach (var a in All) LevelActorMgr.Instance.AddActor(a, a.GetID());
        // The cast limits this world to CampBeast: asking for the owner of another beast type
        // would throw. The previous delegate was already captured by the _beastOwner initializer,
        // which runs before this assignment.
        LevelActorMgr.BeastOwner = b => ((CampBeast)b).Owner;
        CampRelation.Instance.DataCenterCache = Center;
        CampRelation.IsPeaceMap = () => Peace;
        // The row is looked up at each call, not here, so a test can load a different level row
        // after the world exists.
        CampRelation.CurLevelConfig = () => MapPkType == 0 ? LevelConfig.DummyObj : LevelRow();
    }

    static LevelConfig LevelRow() => ResBinData.Instance.GetLevelInfoByID(1);

    public IActor[] All => new IActor[] { Hero, Other, Monster, Summon, HeroBeast, OtherBeast };

    /// <summary>
    /// The theory rows name their actors by these strings; an unknown name throws, so a typo fails
    /// the test instead of checking the wrong pair.
    /// </summary>
    public IActor this[string name] => name switch
    {
        "hero" => Hero,
        "other" => Other,
        "monster" => Monster,
        "summon" => Summon,
        "beast" => HeroBeast,
        "otherBeast" => OtherBeast,
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// For the two players, whose data is created as PlayerData; the cast gives access to
    /// IsAbsoluteCamp and the safe area flag.
    /// </summary>
    public PlayerData P(IActor a) => (PlayerData)a.GetActorData()!;

    // the program's value, put back after the test
    readonly Func<NS_Actor.IActor, ulong>? _beastOwner = LevelActorMgr.BeastOwner;

    /// <summary>
    /// BeastOwner returns to the value captured at construction, while the two CampRelation
    /// delegates are set to fixed defaults, so a custom delegate installed before the world would
    /// not come back.
    /// </summary>
    public void Dispose()
    {
        LevelActorMgr.Instance.UnInitialize();
        LevelActorMgr.BeastOwner = _beastOwner;
        CampRelation.Instance.UnInitialize();
        CampRelation.IsPeaceMap = () => SceneMgr.Instance.IsPeaceMap;
        CampRelation.CurLevelConfig = CampRelation.DefaultLevelConfig;
    }
}

public class CampRelationTests
{
    /// <summary>
    /// Relation and flags are separate columns because they can disagree: absolute camps on a peace
    /// map give F with enemy true and friend false, and a safe area gives E with enemy false.
    /// </summary>
    const EnumCampType N = EnumCampType.CAMP_NEUTRAL, E = EnumCampType.CAMP_ENEMY, F = EnumCampType.CAMP_FRIEND, S = EnumCampType.CAMP_SELF;

    // one row per step of the rules: the world as the row sets it, caster, hit -> main relation, enemy, friend
    public static TheoryData<string, Action<CampWorld>, string, string, EnumCampType, bool, bool> PkCases => new()
    {
        { "self", w => { }, "hero", "hero", S, false, false },
        { "a summoned monster and its master", w => { }, "summon", "hero", F, false, true },
        { "a beast and its owner", w => { }, "beast", "hero", F, false, true },
        { "a monster of the caster's faction", w => { w.Hero.Data.m_FactionID = 5; w.Monster.Data.m_FactionID = 5; }, "hero", "monster", F, false, true },
        { "a monster of another faction", w => w.Monster.Data.m_FactionID = 6, "hero", "monster", E, true, false },
        { "a summon answers with its master's faction", w => { w.Hero.Data.m_FactionID = 5; w.Monster.Data.m_FactionID = 5; }, "summon", "monster", F, false, true },
        { "a factionless monster by group camps", w => { w.Hero.Data.mGroupCampID = 1; w.Monster.Data.mGroupCampID = 2; }, "hero", "monster", E, true, false },
        { "no group camp is neutral", w => w.Hero.Data.mGroupCampID = 1, "hero", "monster", N, false, false },
        { "PK mode 0 falls back to group camps", w => { w.Hero.Data.mGroupCampID = 3; w.Other.Data.mGroupCampID = 3; }, "hero", "other", F, false, true },
        { "a peace map makes players friends", w => { w.Peace = true; Pk(w, 3, 3); }, "hero", "other", F, false, true },
        { "absolute camps override the peace map", w => { w.Peace = true; Pk(w, 3, 3); w.P(w.Hero).IsAbsoluteCamp = w.P(w.Other).IsAbsoluteCamp = true; }, "hero", "other", F, true, false },
        { "a safe area forbids the hit", w => { Pk(w, 3, 3); w.P(w.Other).m_bIsInSafeArea = true; }, "hero", "other", E, false, false },
        { "a safe area forbids even absolute camps", w => { Pk(w, 3, 3); w.P(w.Hero).IsAbsoluteCamp = w.P(w.Other).IsAbsoluteCamp = true; w.P(w.Hero).m_bIsInSafeArea = true; }, "hero", "other", E, false, false },
        { "the hero's team member", w => { Pk(w, 3, 3); w.Center.AddTeamList(2); }, "hero", "other", F, false, true },
        { "a team member is another player's enemy", w => { Pk(w, 3, 3); w.Center.AddTeamList(1); }, "other", "hero", E, true, false },
        { "the same faction protects", w => { Pk(w, 2, 2); w.Hero.Data.m_FactionID = w.Other.Data.m_FactionID = 9; }, "hero", "other", F, false, true },
        { "AllKill ignores the faction", w => { Pk(w, 3, 1); w.Hero.Data.m_FactionID = w.Other.Data.m_FactionID = 9; }, "hero", "other", E, true, false },
        { "the hero's foe", w => { Pk(w, 1, 1); w.Center.AddFoemanList(2); }, "hero", "other", E, true, false },
        { "the hero's temporary enemy", w => { Pk(w, 1, 1); w.Center.AddEnemyListData(2); }, "hero", "other", E, true, false },
        { "peace mode is neutral", w => Pk(w, 1, 3), "hero", "other", N, false, false },
        { "group mode attacks", w => Pk(w, 2, 1), "hero", "other", E, true, false },
        { "a beast answers for its owner", w => Pk(w, 1, 2), "otherBeast", "beast", E, true, false },
        { "server mode at home decides nothing", w => { Pk(w, 6, 6); w.Hero.Data.mGroupCampID = 4; w.Other.Data.mGroupCampID = 4; }, "hero", "other", F, false, true },
        { "server mode abroad on a server-PK map", w => { Pk(w, 6, 6); Abroad(w); w.MapPkType = 7; }, "hero", "other", E, true, false },
        { "server mode abroad on another map", w => { Pk(w, 6, 6); Abroad(w); w.MapPkType = 3; }, "hero", "other", N, false, false },
        { "server mode abroad against its own server", w => { Pk(w, 6, 6); Abroad(w); w.MapPkType = 7; w.Other.Data.selfServerID = 1; }, "hero", "other", N, false, false },
    };

    /// <summary>
    /// The order of the two modes matters: with the hero as caster, modes 1 and 3 give neutral,
    /// while 2 and 1 give an enemy.
    /// </summary>
    static void Pk(CampWorld w, uint hero, uint other)
    {
        w.Hero.Data.mPKMode = hero;
        w.Other.Data.mPKMode = other;
    }

    /// <summary>
    /// The hero keeps home server 1 but stands on 2, and the other player's home becomes 3, so the
    /// two also differ in origin. The row about its own server sets that home back to 1 after this
    /// call and expects neutral.
    /// </summary>
    static void Abroad(CampWorld w)
    {
        w.Hero.Data.curServerID = 2;
        w.Other.Data.selfServerID = 3;
    }

    [Theory]
    [MemberData(nameof(PkCases))]
    public void Relations_follow_the_rules_in_order(string step, Action<CampWorld> setup, string caster, string hit, EnumCampType relation, bool enemy, bool friend)
    {
        // Declared before the world, so it is disposed after it and the tables outlive everything
        // that may read them.
        using var kit = new TableKit();
        // Loaded with 7 up front, so the cases whose MapPkType is 7 need no second load.
        kit.LoadRows(typeof(LevelConfig), "id=1 BigWorldPkType=7");
        using var w = new CampWorld();
        setup(w);
        // Runs after setup because only then is MapPkType known. A case with 3 replaces row 1
        // here; 0 never reads the row.
        if (w.MapPkType != 0 && w.MapPkType != 7) kit.LoadRows(typeof(LevelConfig), $"id=1 BigWorldPkType={w.MapPkType}");
        var c = CampRelation.Instance;
        // The step name is passed as the failure message, so a failing row can be found in the
        // table.
        Assert.True(relation == c.GetPkRelation(w[caster], w[hit]), step);
        Assert.True(enemy == c.IsEnemy(w[caster], w[hit]), step + ": enemy");
        Assert.True(friend == c.IsFriend(w[caster], w[hit]), step + ": friend");
        // the actors ask the same rules
        Assert.Equal(enemy, w[caster].IsEnemy(w[hit]));
        Assert.Equal(friend, w[caster].IsFriend(w[hit]));
    }

    // target type -> which of self, friend, enemy, neutral it accepts
    [Theory]
    [InlineData(0u, true, true, true, false)]
    [InlineData(1u, false, false, true, false)]
    [InlineData(2u, false, true, false, false)]
    [InlineData(3u, true, false, false, false)]
    [InlineData(4u, false, true, true, false)]
    [InlineData(5u, true, false, true, false)]
    [InlineData(6u, true, true, false, false)]
    [InlineData(7u, true, true, true, false)]
    [InlineData(8u, true, true, true, false)]
    public void Target_types_pick_their_relations(uint type, bool self, bool friend, bool enemy, bool neutral)
    {
        using var w = new CampWorld();
        // One hit actor per relation: the beast is a friend through its owner, the monster an
        // enemy through faction 7, and the other player neutral because the hero has a group camp
        // and it has none.
        w.Hero.Data.mGroupCampID = 1;
        w.Monster.Data.m_FactionID = 7;
        var c = CampRelation.Instance;
        Assert.Equal(self, c.IsTarget(type, w.Hero, w.Hero));
        Assert.Equal(friend, c.IsTarget(type, w.Hero, w.HeroBeast));
        Assert.Equal(enemy, c.IsTarget(type, w.Hero, w.Monster));
        Assert.Equal(neutral, c.IsTarget(type, w.Hero, w.Other));
        // Without a caster the answer is false for all nine types, even those that accept every
        // relation but neutral.
        Assert.False(c.IsTarget(type, null, w.Hero));
    }

    /// <summary>
    /// Type 5 accepts both self and enemy, so it shows the two sides at once: still true on the
    /// hero, but false on the other player, whom mode 3 would otherwise make an enemy.
    /// </summary>
    [Fact]
    public void A_safe_area_forbids_hitting_another_player_but_not_a_skill_on_its_own_caster()
    {
        using var w = new CampWorld();
        Pk(w, 3, 3);
        w.P(w.Hero).m_bIsInSafeArea = true;
        var c = CampRelation.Instance;
        Assert.True(c.IsTarget(3, w.Hero, w.Hero));
        Assert.True(c.IsTarget(5, w.Hero, w.Hero));
        Assert.False(c.IsTarget(1, w.Hero, w.Other));
        Assert.False(c.IsTarget(5, w.Hero, w.Other));
    }

    /// <summary>
    /// Team membership and PK mode 1 stay the same throughout; only the two IsAbsoluteCamp flags
    /// change. They turn the same pair from accepted by friend type 2 to accepted by enemy type 1.
    /// </summary>
    [Fact]
    public void An_absolute_camp_enemy_is_no_friend_even_in_the_team()
    {
        using var w = new CampWorld();
        w.Hero.Data.mPKMode = w.Other.Data.mPKMode = 1;
        w.Center.AddTeamList(2);
        Assert.True(CampRelation.Instance.IsTarget(2, w.Hero, w.Other));
        w.P(w.Hero).IsAbsoluteCamp = w.P(w.Other).IsAbsoluteCamp = true;
        Assert.False(CampRelation.Instance.IsTarget(2, w.Hero, w.Other));
        Assert.True(CampRelation.Instance.IsTarget(1, w.Hero, w.Other));
        Assert.Equal(EnumCampType.CAMP_ENEMY, CampRelation.Instance.GetSkillTarget(w.Hero, w.Other));
    }

    [Fact]
    public void Without_a_data_centre_no_list_holds_anyone()
    {
        using var w = new CampWorld();
        w.Center.AddTeamList(2);
        // The list was filled first, so the false answers come from the missing data centre and
        // not from an empty list.
        CampRelation.Instance.DataCenterCache = null;
        Assert.False(CampRelation.Instance.IsTeamMember(w.Other));
        Assert.False(CampRelation.Instance.CheckIsHeroHatred(w.Other));
    }

    [Theory]
    [InlineData("hero", "other", 3u, 0ul, "", RelationAtkResult.NONE)]
    [InlineData("hero", "other", 3u, 0ul, "team", RelationAtkResult.TEAM_MEMBER)]
    [InlineData("hero", "other", 2u, 9ul, "", RelationAtkResult.FACTION)]
    [InlineData("hero", "other", 3u, 9ul, "", RelationAtkResult.NONE)]
    [InlineData("hero", "other", 3u, 0ul, "foe", RelationAtkResult.HATRED)]
    [InlineData("hero", "other", 3u, 0ul, "enemy", RelationAtkResult.ENEMY)]
    [InlineData("other", "hero", 3u, 0ul, "foe", RelationAtkResult.NONE)]
    [InlineData("hero", "monster", 3u, 0ul, "", RelationAtkResult.ENEMY)]
    [InlineData("summon", "monster", 3u, 0ul, "", RelationAtkResult.ENEMY)]
    [InlineData("monster", "hero", 3u, 0ul, "", RelationAtkResult.NONE)]
    public void Scopes_grade_hits(string caster, string hit, uint pk, ulong faction, string list, RelationAtkResult expected)
    {
        using var w = new CampWorld();
        w.Hero.Data.mPKMode = w.Other.Data.mPKMode = pk;
        w.Hero.Data.m_FactionID = w.Other.Data.m_FactionID = faction;
        if (list == "team") w.Center.AddTeamList(2);
        // Both ids go on the list, so the row with the other player as caster does find its target
        // there and still expects NONE: the list counts for the hero's own hits.
        if (list == "foe") { w.Center.AddFoemanList(2); w.Center.AddFoemanList(1); }
        if (list == "enemy") w.Center.AddEnemyListData(2);
        // a monster's data must be a monster's for the faction grade
        w.Monster.Data = new NS_Monster.MonsterData();
        // The new data object has no id yet, while the registry still holds the monster under 10,
        // so the id is set again.
        w.Monster.Data.SetID(10);
        // Faction 4 differs from the 0 that the monster rows give the hero, which grades the
        // monster as ENEMY for the hero and for the summon.
        w.Monster.Data.m_FactionID = 4;
        Assert.Equal(expected, CampRelation.Instance.CheckRelation(w[caster], w[hit]));
    }

    [Fact]
    public void Masters_neutrals_and_pk_modes()
    {
        using var w = new CampWorld();
        var c = CampRelation.Instance;
        Assert.True(c.IsMaster(w.Summon, w.Hero));
        // A player is not its own master, but a monster without one is, as the next line shows.
        Assert.False(c.IsMaster(w.Hero, w.Hero));
        Assert.True(c.IsMaster(w.Monster, w.Monster));
        Assert.True(c.IsNeutral(w.Hero, w.Other));
        // A shared group camp ends neutrality; before this, neither player had one.
        w.Hero.Data.mGroupCampID = w.Other.Data.mGroupCampID = 2;
        Assert.False(c.IsNeutral(w.Hero, w.Other));
        Assert.False(c.IsNeutral(null, w.Other));
        w.Hero.Data.mPKMode = 2;
        w.Other.Data.mPKMode = 1;
        // Modes 2 against 1 make an enemy in the relation rows above, yet here the answer is
        // NOT_ATK, so the two queries are not interchangeable. Raising only the hit player's mode
        // to 3 turns it into CAN_ATK.
        Assert.Equal(PKAtkResult.NOT_ATK, c.CheckPkMode(w.Hero, w.Other));
        w.Other.Data.mPKMode = 3;
        Assert.Equal(PKAtkResult.CAN_ATK, c.CheckPkMode(w.Hero, w.Other));
        // a summon asks with its master's mode; a monster has none
        Assert.Equal(PKAtkResult.CAN_ATK, c.CheckPkMode(w.Summon, w.Other));
        Assert.Equal(PKAtkResult.NONE, c.CheckPkMode(w.Monster, w.Other));
    }
}
