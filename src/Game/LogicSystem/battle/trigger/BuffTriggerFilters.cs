/*
 * Turns the target settings of a trigger row into filters that pick the actors a firing buff
 * trigger acts on. CreateByType chooses a class by number, stores the trigger and the parameter
 * lists in it, then runs Init_Impl, so a filter can work out its settings once. When the trigger
 * fires it calls GetTargetList, and the filter draws on the owner, the caster, the skill's targets
 * or the actors around the owner. Results go into one static list that the filters share, so a
 * result holds only until the next filter runs.
 */
using dataconfig;
using NS_DataCenter;
using NS_Actor;
using NS_Battle;
using NS_Monster;

namespace NS_SkillSys
{
    /// <summary>Makes a target filter of a trigger row by its type; an unknown type gives the base, which yields nobody.</summary>
    public sealed class BuffTTFFactory
    {
        public enum BuffTriggerTargetFilterType
        {
            ENUM_BTTF_TYPE_NONE = 0,
            ENUM_BTTF_TYPE_BUFF_ONWER = 1,
            ENUM_BTTF_TYPE_BUFF_ADDER = 2,
            ENUM_BTTF_TYPE_SKILL_HURTER = 3,
            ENUM_BTTF_TYPE_TEAMMATE = 6,
            ENUM_BTTF_TYPE_CIRCLE = 7,
            ENUM_BTTF_TYPE_SHENSHOU_BELONG = 8,
            ENUM_BTTF_TYPE_WEAPON = 9,
            ENUM_BTTF_TYPE_SHENSHOU_TYPE = 10,
            ENUM_BTTF_TYPE_MONSTER_TYPE = 11,
        }

        static BuffTTFFactory? s_instance;
        public static BuffTTFFactory Instance => s_instance ??= new BuffTTFFactory();

        public BuffTriggerTargetFilter CreateByType(BuffTriggerLogic logic, uint type, List<int> p1, List<int> p2, List<int> p3, List<int> p4, List<int> p5)
        {
            BuffTriggerTargetFilter f = type switch
            {
                1 => new BuffTTFOwner(),
                2 => new BuffTTFBuffAdder(),
                3 => new BuffTTFSkillHurter(),
                6 => new BuffTTFTeammate(),
                7 => new BuffTTFCircle(),
                8 => new BuffTTFShenShouBelong(),
                9 => new BuffTTFWeaponType(),
                10 => new BuffTTFShenshouType(),
                11 => new BuffTTFMonsterType(),
                _ => new BuffTriggerTargetFilter(),
            };
            // Init_Impl reads the trigger and the lists, so they must be stored first; with the
            // calls swapped, a circle would end up with a radius and a limit of 0.
            f.Store(logic, p1, p2, p3, p4, p5);
            f.Init_Impl();
            return f;
        }
    }

    public sealed class BuffTTFOwner : BuffTriggerTargetFilter
    {
        public override List<IActor> GetTargetList_Impl()
        {
            s_tmpActorList.Clear();
            if (m_triggerLogic?.GetOwner() is { } owner) s_tmpActorList.Add(owner);
            return s_tmpActorList;
        }
    }

    public sealed class BuffTTFBuffAdder : BuffTriggerTargetFilter
    {
        public override List<IActor> GetTargetList_Impl()
        {
            s_tmpActorList.Clear();
            if (m_triggerLogic?.BuffCaster() is { } caster) s_tmpActorList.Add(caster);
            return s_tmpActorList;
        }
    }

    public sealed class BuffTTFSkillHurter : BuffTriggerTargetFilter
    {
        public override List<IActor> GetTargetList_Impl()
        {
            s_tmpActorList.Clear();
            var ids = m_triggerLogic?.GetSkillTargetList();
            if (ids == null) return s_tmpActorList;
            for (int i = 0; i < ids.Count; i++)
                if (LevelActorMgr.Instance.GetActor(ids[i]) is { } a) s_tmpActorList.Add(a);
            return s_tmpActorList;
        }
    }

    public sealed class BuffTTFTeammate : BuffTriggerTargetFilter { }

    public sealed class BuffTTFShenShouBelong : BuffTriggerTargetFilter
    {
        /// <summary>
        /// Read once from the owner's beast data at creation, so a later change there goes unseen;
        /// 0 stands for an owner that is absent or no beast, and yields nobody.
        /// </summary>
        public ulong m_belongID;

        public override void Init_Impl() => m_belongID = m_triggerLogic?.GetOwner()?.GetActorData() is NS_Beast.BeastData b ? b.m_belongID : 0;

        public override List<IActor> GetTargetList_Impl()
        {
            s_tmpActorList.Clear();
            if (m_belongID != 0 && LevelActorMgr.Instance.GetActor(m_belongID) is { } a) s_tmpActorList.Add(a);
            return s_tmpActorList;
        }
    }

    /// <summary>The skill targets of a listed kind.</summary>
    public class BuffTTFTargetType : BuffTriggerTargetFilter
    {
        public virtual bool IsTargetType(IActor actor) => false;
        /// <summary>
        /// Unlike the condition's InOrEmpty, an empty list matches nothing here, so a row without
        /// first parameters selects nobody.
        /// </summary>
        public virtual bool IsMeetConfig(int value) => m_params1.Contains(value);

        public override List<IActor> GetTargetList_Impl()
        {
            s_tmpActorList.Clear();
            var ids = m_triggerLogic?.GetSkillTargetList();
            if (ids == null) return s_tmpActorList;
            for (int i = 0; i < ids.Count; i++)
                if (LevelActorMgr.Instance.GetActor(ids[i]) is { } a && IsTargetType(a)) s_tmpActorList.Add(a);
            return s_tmpActorList;
        }
    }

    public sealed class BuffTTFWeaponType : BuffTTFTargetType
    {
        public const uint WeaponTypeKey = 29;

        public override bool IsTargetType(IActor actor) => actor.IsPlayer && actor.GetActorData() is { } d && IsMeetConfig(d.GetIntValue(WeaponTypeKey));
    }

    public sealed class BuffTTFShenshouType : BuffTTFTargetType
    {
        public override bool IsTargetType(IActor actor)
        {
            if (!actor.m_IsBeast || actor.GetActorData() is not NS_Beast.BeastData b) return false;
            return dataconfig.BeastRules.IsTargetType(b.m_BeastID, type => IsMeetConfig(unchecked((int)type)));
        }
    }

    public sealed class BuffTTFMonsterType : BuffTTFTargetType
    {
        public override bool IsTargetType(IActor actor)
            => actor.GetActorData() is MonsterData d && !d.m_MonsterBaseAttr.Invalid() && IsMeetConfig(unchecked((int)d.m_MonsterBaseAttr.type));
    }

    /// <summary>
    /// The actors around the owner that stand in the configured relation, farthest first, cut to a number; with a player
    /// share, players first and then monsters.
    /// </summary>
    public sealed class BuffTTFCircle : BuffTriggerTargetFilter
    {
        /// <summary>
        /// The row value times 0.01: 500 gives 5.
        /// </summary>
        public float m_dis;
        public int m_relationType;
        /// <summary>
        /// A row value of -1 becomes int.MaxValue, that is no limit; a missing value gives 0.
        /// </summary>
        public int m_maxNum;
        /// <summary>
        /// Limits the length of the whole list while players are being added. Missing gives 0,
        /// which adds no players and leaves the places to monsters; -1 turns the split into players
        /// and monsters off.
        /// </summary>
        public int m_playerNum;
        /// <summary>
        /// When set, relations are judged from the caster and the owner itself counts as related;
        /// distance is still measured from the owner.
        /// </summary>
        public bool withBuffCaster;
        public bool m_playerFirst;

        static readonly List<IActor> s_playerList = new(), s_monsterList = new();
        static readonly Dictionary<ulong, float> s_disDic = new();

        public override void Init_Impl()
        {
            m_dis = m_params1.Count > 0 ? m_params1[0] * 0.01f : 0f;
            m_relationType = m_params2.Count > 0 ? m_params2[0] : 0;
            m_maxNum = m_params3.Count > 0 ? m_params3[0] : 0;
            m_playerNum = m_params4.Count > 0 ? m_params4[0] : 0;
            withBuffCaster = m_params5.Count > 0 && m_params5[0] == 1;
            // Resolved before m_playerNum copies it below, or an unlimited row would carry -1 on
            // as its player limit.
            if (m_maxNum == -1) m_maxNum = int.MaxValue;
            m_playerFirst = m_playerNum != -1;
            if (!m_playerFirst) m_playerNum = m_maxNum;
        }

        public override List<IActor> GetTargetList_Impl()
        {
            GenTargetList();
            return s_tmpActorList;
        }

        void GenTargetList()
        {
            // Cleared before the owner test, so a trigger without an owner returns an empty list
            // and not the last filter's actors.
            s_tmpActorList.Clear();
            s_playerList.Clear();
            s_monsterList.Clear();
            s_disDic.Clear();
            var owner = m_triggerLogic?.GetOwner();
            if (owner == null) return;
            var caster = m_triggerLogic!.BuffCaster();
            var reference = withBuffCaster ? caster : owner;
            var at = owner.GetPosition();
            float ownerRadius = owner.GetActorData()?.Radius ?? 0f;
            var list = LevelActorMgr.Instance.GetActorList();
            for (int i = 0; i < list.Count; i++)
            {
                var a = list[i];
                if (a.IsDied || SkillScopeBaseProperty.IsFilter(a, caster)) continue;
                bool related = (withBuffCaster && ReferenceEquals(a, owner)) || BeTarget(reference, a);
                if (!related) continue;
                float d = TriggerMath.SqrDistNoY(at, a.GetPosition());
                // Both sides of the comparison are squared. With m_dis 5 and two radii of 0.5,
                // reach is 6 and d must be below 36; exactly 36 is out.
                float reach = m_dis + ownerRadius + (a.GetActorData()?.Radius ?? 0f);
                if (!(d < reach * reach)) continue;
                s_disDic[a.GetID()] = d;
                // Without the split, actors of any kind share one list; with it, one that is
                // neither player nor monster is dropped.
                if (!m_playerFirst) s_tmpActorList.Add(a);
                else if (a.IsPlayer) s_playerList.Add(a);
                else if (a.m_IsMonster) s_monsterList.Add(a);
            }
            if (!m_playerFirst)
            {
                SortTarget(s_tmpActorList);
                // The cut takes the tail, the nearest actors: with 5 found and a limit of 3, two
                // go from index 3. Math.Max keeps a negative limit from reaching RemoveRange as an
                // index; the list is emptied instead.
                if (s_tmpActorList.Count > m_maxNum) s_tmpActorList.RemoveRange(Math.Max(0, m_maxNum), s_tmpActorList.Count - Math.Max(0, m_maxNum));
                return;
            }
            // The owner takes the first place and counts toward both limits: with m_playerNum 2
            // and m_maxNum 3 there is room for one more player, then for monsters up to three in
            // all.
            if (withBuffCaster) s_tmpActorList.Add(owner);
            int n = s_tmpActorList.Count;
            SortTarget(s_playerList);
            for (int i = 0; i < s_playerList.Count && n < m_playerNum && n < m_maxNum; i++)
            {
                if (ReferenceEquals(s_playerList[i], owner)) continue;
                s_tmpActorList.Add(s_playerList[i]);
                n++;
            }
            if (n >= m_maxNum) return;
            SortTarget(s_monsterList);
            // Places the players left free go to monsters: a limit of 5 with one player found
            // leaves room for four.
            for (int i = 0; i < s_monsterList.Count && n < m_maxNum; i++)
            {
                if (ReferenceEquals(s_monsterList[i], owner)) continue;
                s_tmpActorList.Add(s_monsterList[i]);
                n++;
            }
        }

        /// <summary>
        /// Translates the row's relation number for the camp test: 1 to 1, 3 to 2, others to 0,
        /// while 2 goes to a separate neutrality call.
        /// </summary>
        bool BeTarget(IActor? reference, IActor actor) => m_relationType == 2
            ? CampRelation.Instance.IsNeutral(reference, actor)
            : CampRelation.Instance.IsTarget(m_relationType switch { 1 => 1u, 3 => 2u, _ => 0u }, reference, actor);

        static float[] s_sortKeys = new float[64];

        // Farthest first, by exchange: every pair (i, j) in turn, swapped when the entry at i lies farther than the one
        // at j. Equal distances end in the order this exchange leaves them (not registry order), and that decides whom
        // a cut keeps. The distances are read once into a reused array.
        static void SortTarget(List<IActor> list)
        {
            int n = list.Count;
            if (n < 2) return;
            if (s_sortKeys.Length < n) s_sortKeys = new float[Math.Max(n, s_sortKeys.Length * 2)];
            // The span looks straight into the list's storage, so the list must not grow or shrink
            // until the swaps are done.
            var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
            var keys = s_sortKeys.AsSpan(0, n);
            for (int i = 0; i < n; i++) keys[i] = s_disDic.GetValueOrDefault(span[i].GetID());
            // j has to run from 0: distances 1, 3, 2 become 3, 1, 2 at i = 1 and 3, 2, 1 at i = 2.
            // Starting at i + 1 with the same test would put the nearest first.
            for (int i = 0; i < n; i++)
                for (int j = 0; j < n; j++)
                {
                    if (!(keys[i] > keys[j])) continue;
                    (keys[i], keys[j]) = (keys[j], keys[i]);
                    (span[i], span[j]) = (span[j], span[i]);
                }
        }
    }
}
