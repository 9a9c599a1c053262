using dataconfig;
using Engine;
using Game.Tests.dataconfig;
using Game.Tests.LogicSystem.actor;
using Game.Tests.LogicSystem.attribute;
using Game.Tests.LogicSystem.move;
using Game.Tests.presentation.render.lighting;
using NS_Actor;
using NS_AI;
using NS_SkillSys;
using Xunit;

namespace Game.Tests.LogicSystem.skill.input;

/// <summary>The hero's lock-on search on placed actors: the hero at the origin facing +z, camps as the test names them.</summary>
public sealed class LockOnTests
{
    /// <summary>Places actors from a text: "id:kind:x,z" separated by blanks; kinds E enemy, F friend, B beast (enemy), T trap monster (enemy).</summary>
    internal sealed class World : IDisposable
    {
        public readonly SkillKit Kit = new();
        readonly IActorHooks _hooks = ActorHooks.Current;
        public readonly TestActor Hero;

        public World()
        {
            Hero = Kit.Actor<TestActor>(1, Vector3.Zero);
            Hero.m_IsHero = true;
            Camps.Enemies(Hero);
            MoveCtrl.Instance.Init(Hero);
            MoveCtrl.Instance.Data.JiggleDir = Vector3.Zero;
        }

        public void Place(string spec)
        {
            foreach (var part in spec.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var f = part.Split(':');
                ulong id = ulong.Parse(f[0]);
                var xz = f[2].Split(',');
                var at = new Vector3(float.Parse(xz[0]), 0f, float.Parse(xz[1]));
                IActor a = f[1] switch
                {
                    "B" => new TestBeast { m_IsBeast = true },
                    "T" => new TestMonster { Data = new TestMonsterData { Type = 7 }, m_IsMonster = true },
                    _ => new TestActor(),
                };
                var go = new GameObject("actor" + id);
                go.transform.position = at;
                a.gameObject = go;
                // the object's tag set the kind flags; the kinds here are the test's
                a.m_IsMonster = f[1] == "T";
                a.m_IsBeast = f[1] == "B";
                a.GetActorData()?.Initialize(id, 100000, false);
                a.InitComponents();
                a.AddComponent(BaseComponentFactory.New_ActorStateComp());
                LevelActorMgr.Instance.AddActor(a, id);
                if (f[1] == "F") Camps.Friend(Hero, a);
                else Camps.Enemies(a);
            }
        }

        public SkillInfo Skill(string row)
        {
            Kit.Tables.LoadRows(typeof(SkillConfig), "nSkillID=900 uType=1 nActionTime=1000 " + row);
            return new SkillInfo { m_xlsData = NS_DataCenter.ResBinData.Instance.GetSkillXlsData(900) };
        }

        public void Dispose()
        {
            MoveCtrl.Instance.Data.JiggleDir = Vector3.Zero;
            MoveCtrl.Instance.DeInit();
            AIBeastSystem.Current.ResetPetBattle();
            ActorHooks.Current = _hooks;
            Kit.Dispose();
        }
    }

    // (skill columns, joystick x,z or empty, pet lock, actors, the chosen id or 0)
    public static TheoryData<string, string, bool, string, ulong> Cases => new()
    {
        // an enemy behind at 3 m beats a friend in front at 2 m (both targets of kind 4)
        { "isLockTarget=1 uTargetType=4", "", false, "2:F:0,2 3:E:0,-3", 3 },
        // the same angle: the nearer; the same angle and distance: the earlier in the list
        { "isLockTarget=1 uTargetType=1", "", false, "2:E:0,4 3:E:0,2", 3 },
        { "isLockTarget=1 uTargetType=1", "", false, "2:E:0,2 3:E:0,2", 2 },
        // all columns 0 but the type: accepted anywhere within 5 m, nothing beyond
        { "isLockTarget=1 uTargetType=1", "", false, "2:E:0,-4.9", 2 },
        { "isLockTarget=1 uTargetType=1", "", false, "2:E:0,-5.1", 0 },
        // a 160-degree fan: 79 degrees off in front is in the fan and beats a nearer one behind
        { "isLockTarget=1 uTargetType=1", "", false, "2:E:0,-1 3:E:4.5,0.9", 3 },
        // type 1 locks while the stick is pushed (the fan along the stick), type 2 does not
        { "isLockTarget=1 uTargetType=1", "1,0", false, "2:E:0,2 3:E:2,0", 3 },
        { "isLockTarget=2 uTargetType=1", "1,0", false, "3:E:2,0", 0 },
        { "isLockTarget=2 uTargetType=1", "", false, "3:E:0,2", 3 },
        // type 3 with the stick: outside the angle never; without it, behind when nobody is inside the angle
        { "isLockTarget=3 uTargetType=1 lockAngle=60", "0,1", false, "2:E:0,-2", 0 },
        { "isLockTarget=3 uTargetType=1 lockAngle=60", "", false, "2:E:0,-2", 2 },
        { "isLockTarget=3 uTargetType=1 lockAngle=60", "", false, "2:E:0,-1 3:E:0,4", 3 },
        // type 3, two in the inner distance at the same angle: the nearer
        { "isLockTarget=3 uTargetType=1 lockAngle=60", "", false, "2:E:0,3 3:E:0,1", 3 },
        // a beast on a pet-lock level, and a trap, never; a beast elsewhere is an enemy like any other
        { "isLockTarget=1 uTargetType=1", "", true, "2:B:0,1 3:E:0,4", 3 },
        { "isLockTarget=3 uTargetType=1", "", true, "2:B:0,1", 0 },
        { "isLockTarget=1 uTargetType=1", "", false, "2:B:0,1 3:E:0,4", 2 },
        { "isLockTarget=1 uTargetType=1", "", false, "2:T:0,1 3:E:0,4", 3 },
        // no lock type: no search
        { "isLockTarget=0 uTargetType=1", "", false, "2:E:0,1", 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_search_chooses_by_camp_area_angle_and_distance_and_turns_the_hero(string columns, string stick, bool petLock, string actors, ulong expected)
    {
        using var w = new World();
        w.Place(actors);
        // the current level's beast battle row: map 0 reads row 0
        if (petLock) w.Kit.Tables.LoadRows(typeof(global::dataconfig.Petbattle), "ID=0 isPetLock=1");
        AIBeastSystem.Current.ResetPetBattle();
        if (stick.Length > 0)
        {
            var s = stick.Split(',');
            MoveCtrl.Instance.Data.JiggleDir = new Vector3(float.Parse(s[0]), 0f, float.Parse(s[1]));
        }
        var search = new CFanBody(w.Hero);
        var before = LevelActorMgr.Instance.GetActorList().ToArray();
        var found = search.CheckLockActor(w.Skill(columns));
        Assert.Equal(expected, found?.GetID() ?? 0);
        Assert.Equal(before, LevelActorMgr.Instance.GetActorList());
        if (found == null) return;
        var to = found.GetPosition();
        Assert.True(Vector3.Dot(w.Hero.GetDir(), Vector3.Normalize(new Vector3(to.X, 0f, to.Z))) > 0.999f, $"facing {w.Hero.GetDir()}");
    }

    [Fact]
    public void Monsters_first_or_the_others_first_follow_the_heros_first_attack_setting()
    {
        using var w = new World();
        w.Place("2:E:0,1 3:T:0,3");
        // a trap is never locked by the fan; a plain monster is
        var monster = new TestMonster { Data = new TestMonsterData { Type = 1 }, m_IsMonster = true };
        var go = new GameObject("monster");
        go.transform.position = new Vector3(0f, 0f, 4f);
        monster.gameObject = go;
        monster.m_IsMonster = true;
        monster.Data.Initialize(4, 200001, false);
        monster.InitComponents();
        monster.AddComponent(BaseComponentFactory.New_ActorStateComp());
        LevelActorMgr.Instance.AddActor(monster, 4);
        Camps.Enemies(monster);
        var skill = w.Skill("isLockTarget=1 uTargetType=1");
        var search = new CFanBody(w.Hero);
        Assert.Equal(2ul, search.CheckLockActor(skill)!.GetID());
        w.Hero.GetActorData()!.FirstAttack = 2;
        Assert.Equal(4ul, search.CheckLockActor(skill)!.GetID());
        w.Hero.GetActorData()!.FirstAttack = 3;
        Assert.Equal(2ul, search.CheckLockActor(skill)!.GetID());
    }

    [Fact]
    public void A_query_over_more_than_a_hundred_candidates_gives_each_its_own_record()
    {
        using var w = new World();
        // 120 enemies in a row behind, the nearest last in the list
        var spec = string.Join(' ', Enumerable.Range(0, 120).Select(i => $"{i + 10}:E:0,-{4.8f - i * 0.03f:0.00}"));
        w.Place(spec);
        var search = new CFanBody(w.Hero);
        Assert.Equal(129ul, search.CheckLockActor(w.Skill("isLockTarget=1 uTargetType=1"))!.GetID());
        Assert.True(search.RecordCapacity >= 120);
    }

    [Theory]
    [InlineData(0f, 1f, 5f, 60f, 0.5f, 4f, true)]
    [InlineData(0f, 1f, 5f, 60f, 4f, 0.5f, false)]
    [InlineData(0f, 1f, 5f, 60f, 0f, 6f, false)]
    [InlineData(0f, 1f, 5f, 60f, 0f, 0f, true)]
    public void The_flat_fan_takes_its_whole_angle_each_side(float fx, float fy, float radius, float angle, float px, float py, bool inside)
    {
        var fan = new CFan(0f, 0f, fx, fy, radius, angle);
        Assert.Equal(inside, fan.IsPointInFan(new Vector2(px, py)));
    }
}
