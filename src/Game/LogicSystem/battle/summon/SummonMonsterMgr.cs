using dataconfig;
using NS_DataCenter;
using Engine;
using NS_Actor;
using NS_Level;
using NS_Monster;
using Utility;

namespace NS_SkillSys
{
    /// <summary>
    /// The monsters that skills and buff triggers summon: tied to their master, kept within their configuration's
    /// number per master, and removed with the master when their configuration asks to follow it.
    /// </summary>
    public sealed class SummonMonsterMgr
    {
        public const uint FollowMasterBit = 8;
        public const string MSG_MONSTER_DEATH = "MSG_MONSTER_DEATH", MSG_PLAYER_DEATH = "MSG_PLAYER_DEATH";

        static SummonMonsterMgr? s_instance;
        readonly SelfObjectPool<List<ulong>> m_lstBuilder = new(50);
        public readonly List<ulong> mListSummonMonsterID = new();
        public readonly Dictionary<ulong, List<ulong>> m_dictMasterMonster = new();
        readonly Callback<IActor> m_onMonsterDeath, m_onPlayerDeath;

        SummonMonsterMgr()
        {
            m_onMonsterDeath = OnMonsterMasterDeath;
            m_onPlayerDeath = OnPlayerMasterDeath;
            RegisterEvent();
        }

        public static SummonMonsterMgr Instance => s_instance ??= new SummonMonsterMgr();

        public void RegisterEvent()
        {
            Messenger.AddListener(MSG_MONSTER_DEATH, m_onMonsterDeath);
            Messenger.AddListener(MSG_PLAYER_DEATH, m_onPlayerDeath);
        }

        public void UnRegisterEvent()
        {
            Messenger.RemoveListener(MSG_MONSTER_DEATH, m_onMonsterDeath);
            Messenger.RemoveListener(MSG_PLAYER_DEATH, m_onPlayerDeath);
        }

        /// <summary>Forgets the last level's summons; the death listeners are put back in case the events were cleared.</summary>
        public void ResetData()
        {
            UnRegisterEvent();
            RegisterEvent();
            mListSummonMonsterID.Clear();
            foreach (var list in m_dictMasterMonster.Values)
            {
                list.Clear();
                m_lstBuilder.RecoverObject(list);
            }
            m_dictMasterMonster.Clear();
        }

        /// <summary>A monster of configuration <paramref name="id"/> for the master at a place and facing; none when nothing was made.</summary>
        public IMonster? CreateSummonActor(IActor? master, uint id, Vector3 pos, Vector3 rotate)
        {
            if (master == null || ResBinData.Instance == null) return null;
            var row = ResBinData.Instance.GetMonsterAttrByID(unchecked((int)id));
            RefreshBeforeSummonLimit(master.GetID(), id, row.Invalid() ? 0 : row.summonMaxNum);
            var monster = LevelObjectMgr.Instance.CreateMontserObject(unchecked((int)id), pos, rotate, Vector3.One, false, GUIDGeneral.New(), true);
            if (monster == null) return null;
            InitSummonActorCfg(master, monster, row);
            mListSummonMonsterID.Add(monster.GetID());
            if (!row.Invalid() && (row.destroyCondition & FollowMasterBit) != 0) AddMasterRelation(master.GetID(), monster.GetID());
            return monster;
        }

        public void InitSummonActorCfg(IActor master, IMonster monster, MonsterProperty config)
        {
            if (!config.Invalid() && config.attributeFrom != 0 && master.AttributeCalcCtrl != null && monster.AttributeCalcCtrl != null)
                monster.AttributeCalcCtrl.CopyFrom(master.AttributeCalcCtrl);
            var from = master.GetActorData();
            var to = monster.GetActorData();
            if (from != null && to != null)
            {
                to.mPKMode = from.mPKMode;
                to.mGroupCampID = from.mGroupCampID;
            }
            monster.SetMasterID(master.GetID());
            monster.SetItemDropIdx(-1);
            monster.m_IsSkillDemon = master.m_IsSkillDemon;
        }

        public void AddMasterRelation(ulong master, ulong slave)
        {
            if (!m_dictMasterMonster.TryGetValue(master, out var list))
            {
                list = m_lstBuilder.CreateObject<List<ulong>>();
                list.Clear();
                m_dictMasterMonster[master] = list;
            }
            list.Add(slave);
        }

        /// <summary>
        /// Makes room for one more summon of a kind: counts the master's live summons of that kind, newest first, and
        /// kills the one that reaches the limit (the oldest over it). The count covers every summon of the master,
        /// following or not.
        /// </summary>
        public void RefreshBeforeSummonLimit(ulong masterID, uint summonCfgID, uint maxNum)
        {
            if (maxNum == 0 || !m_dictMasterMonster.TryGetValue(masterID, out var slaves)) return;
            var registry = LevelActorMgr.Instance;
            int count = 0;
            // the master's followers, newest first; a dead one still registered does not take a living one's place
            for (int i = slaves.Count - 1; i >= 0; i--)
            {
                ulong id = slaves[i];
                if (!mListSummonMonsterID.Contains(id) || registry.GetActor(id) is not IMonster m || m.IsDied) continue;
                if (m.GetActorData() is not MonsterData d || d.m_MonsterBaseAttr.Invalid() || d.m_MonsterBaseAttr.id != summonCfgID) continue;
                if (++count < maxNum) continue;
                RemoveSummonMonster(id, true);
                return;
            }
        }

        public void RemoveSummonMonster(ulong monsterID, bool forceDeath)
        {
            if (!mListSummonMonsterID.Remove(monsterID)) return;
            if (forceDeath && LevelActorMgr.Instance.GetActor(monsterID) is IMonster m && !m.IsDied) m.ForceDeath(false, monsterID, 0, false, 0);
        }

        public void OnMonsterMasterDeath(IActor monster)
        {
            if (monster is not IMonster m) return;
            if (m.GetMasterID() == 0) MasterDeath(m.GetID());
            else SlaveDeath(m.GetMasterID(), m.GetID());
        }

        public void OnPlayerMasterDeath(IActor player) => MasterDeath(player.GetID());

        /// <summary>The master's following summons die, newest first; the master leaves the summon list.</summary>
        public void MasterDeath(ulong master)
        {
            if (m_dictMasterMonster.Remove(master, out var list))
            {
                for (int i = list.Count - 1; i >= 0; i--)
                    if (i < list.Count) RemoveSummonMonster(list[i], true);
                list.Clear();
                m_lstBuilder.RecoverObject(list);
            }
            RemoveSummonMonster(master, false);
        }

        public void SlaveDeath(ulong master, ulong slave)
        {
            if (!m_dictMasterMonster.TryGetValue(master, out var list)) return;
            for (int i = list.Count - 1; i >= 0; i--)
            {
                if (i >= list.Count || list[i] != slave) continue;
                RemoveSummonMonster(slave, false);
                list.RemoveAt(i);
            }
            if (list.Count == 0) m_dictMasterMonster.Remove(master);
        }
    }
}
