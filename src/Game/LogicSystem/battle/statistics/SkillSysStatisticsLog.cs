/*
 * Counts what the hero does and suffers in a battle and turns the totals into key/value tables.
 * Calls enter through SkillSysStatisticsLog, which passes them to a log of skill uses, a log of
 * damage by skill and summon, and a log of the hero's own HP, revives and killers. The logs
 * accumulate in lists and dictionaries; their tables are written when ToSrv runs AddToContainer.
 * Initialize has to run before recording for figures to be filed under the current wave, and Reset
 * empties the totals before another battle is counted.
 */
using System.Collections;
using NS_Actor;

namespace NS_SkillSys
{
    /// <summary>
    /// Per-battle records about the hero for the server's operation logs: skill uses, the HP the hero's skills and
    /// summons took, and how the hero fared per wave. Each record is a key/value table that <see cref="ToSrv"/>
    /// fills; nothing here sends it.
    /// </summary>
    public sealed class SkillSysStatisticsLog
    {
        static SkillSysStatisticsLog? s_instance;

        public readonly SkillUseLog m_skillUse = new();
        public readonly SkillHurtLog m_skillHurt = new();
        public readonly BattleLog m_battleLog = new();
        public BatchTimes? m_batchTimes;
        public readonly cs.CSOSSLogReq m_csLogReq = new();
        /// <summary>
        /// ToSrv stores these header values and AddHead copies them into a record, so AddHead
        /// called before the first ToSrv writes empty strings.
        /// </summary>
        public string m_accounts = "", m_id = "", m_srvID = "", m_strCopy = "";
        public uint m_srvTime;
        public int m_roleLvl, m_vipLvl;

        public static SkillSysStatisticsLog Instance => s_instance ??= new SkillSysStatisticsLog();

        /// <summary>
        /// Gives the battle log its route to the wave counter: it reads the wave through this
        /// object's m_batchTimes. Until this has run that field is null, and losses and revives are
        /// filed under wave -1.
        /// </summary>
        public void Initialize()
        {
            m_batchTimes = BatchTimes.Instance;
            m_batchTimes.Initialize();
            m_battleLog.Initialize(this);
        }

        public void UnInitialize()
        {
            m_batchTimes?.UnInitialize();
            m_battleLog.UnInitialize();
        }

        /// <summary>
        /// Clears totals and tables only. The header fields keep their last values, and a skill
        /// watch started on m_skillUse stays on until StopCheck.
        /// </summary>
        public void Reset()
        {
            m_skillUse.Clear();
            m_skillHurt.Clear();
            m_battleLog.Clear();
            m_batchTimes?.Clear();
        }

        /// <summary>Fills the three records with the current values (the hero's id and level when a hero is in the level).</summary>
        public void ToSrv(string accounts, string srvID, string strCopy)
        {
            m_srvTime = Network.NetEngine.srvtimestamp;
            m_strCopy = strCopy ?? "";
            // Without a hero in the level, m_id and m_roleLvl keep the values of the previous
            // call. A hero without actor data gives level 0.
            if (LevelActorMgr.Instance.GetHero() is { } hero)
            {
                m_id = hero.GetID().ToString(System.Globalization.CultureInfo.InvariantCulture);
                m_roleLvl = unchecked((int)(hero.GetActorData()?.level ?? 0));
            }
            m_accounts = accounts ?? "";
            m_srvID = srvID ?? "";
            // The returned tables are not used here because each log keeps its own in m_htb, where
            // the filled record can be read afterwards.
            m_skillUse.ToSrv();
            m_skillHurt.ToSrv();
            m_battleLog.ToSrv();
        }

        public void AddHead(Hashtable? record)
        {
            if (record == null) return;
            Put(record, "iUin", m_accounts);
            Put(record, "iRoleID", m_id);
            Put(record, "iServerID", m_srvID);
            Put(record, "iVIPLevel", m_vipLvl);
            Put(record, "iRoleLevel", m_roleLvl);
            // The unsigned timestamp is stored as a signed int with the same bits, so a value
            // above int.MaxValue appears negative in the record.
            Put(record, "dtEventTime", unchecked((int)m_srvTime));
            Put(record, "iBatID", m_strCopy);
        }

        static void Put(Hashtable record, string key, object value) => record[key] = value;

        public void ToStr(Hashtable? record) { }

        public void StatisticsSkill(uint skillID, IActor? caster)
        {
            if (caster != null && caster.m_IsHero) m_skillUse.AddSkill(skillID);
        }

        /// <summary>After a hit: the HP the hero's skill (or summon) took, and the hero's own HP change.</summary>
        public void StatictisHP(IActor? hit, bool bHeroCaster, uint skillID, uint npcID, long curHP, long oldHP)
        {
            // Only a real loss caused by the hero's side counts as damage: 1000 HP down to 700
            // adds 300, while a heal or an unchanged value adds nothing. When both ids are
            // non-zero, the same loss goes to the skill and to the summon.
            if (oldHP > curHP && bHeroCaster)
            {
                int loss = unchecked((int)(oldHP - curHP));
                if (skillID != 0) m_skillHurt.HurtCalc(skillID, loss);
                if (npcID != 0) m_skillHurt.NpcCalc(npcID, loss);
            }
            // Runs whoever the caster was, since HPCalc itself drops targets other than the hero.
            // Mind the order: this method takes the current HP first, HPCalc the old HP first.
            if (hit != null) m_battleLog.HPCalc(hit, oldHP, curHP);
        }

        public void StatsticsHurt(uint skillid, int val) => m_skillHurt.HurtCalc(skillid, val);
        public void StatsticsNpcHurt(uint skillid, int val) => m_skillHurt.NpcCalc(skillid, val);
        public void HitHeroHP(IActor? actor, long old, long cur) => m_battleLog.HPCalc(actor, old, cur);
        public void RecoverHp(long val) => m_battleLog.HPS(val);
        public void Relive(IActor? hero) => m_battleLog.Relive(hero);
        public SkillUseLog GetSkillUseLog() => m_skillUse;

        internal static void ResetForTests() => s_instance = null;
    }

    /// <summary>The common part of the three logs: a record whose keys are replaced in place.</summary>
    public abstract class StatisticsLogBase
    {
        public readonly Hashtable m_htb = new();
        public string m_strNameType = "";

        public void AddStr(string key, object value) => m_htb[key] = value;

        /// <summary>
        /// Builds numbered keys such as "iSkill1ID". Callers pass the list index plus one, so
        /// numbering starts at 1.
        /// </summary>
        protected static string At(string format, int position) => string.Format(System.Globalization.CultureInfo.InvariantCulture, format, position);

        public abstract void AddToContainer();

        /// <summary>Fills the record and hands it over.</summary>
        public Hashtable ToSrv()
        {
            AddToContainer();
            return m_htb;
        }
    }

    /// <summary>How often the hero used each skill, with a watch that tells the scripts of a watched skill.</summary>
    public sealed class SkillUseLog : StatisticsLogBase
    {
        public enum SkillCheck { NONE = 0, CHECK_IS_NORMAL = 1, CHECK_NOT_NORMAL = 2, CHECK_ID = 3 }

        public const string MSG_SKILL_USE_NORMALSKILL = "MSG_SKILL_USE_NORMALSKILL";
        public const string MSG_SKILL_USE_COMMONSKILL = "MSG_SKILL_USE_COMMONSKILL";
        // the scripts' message table spells this one with a leading space
        public const string MSG_NOTIFY_SKILL_USE = MSG_DEFINE.MSG_NOTIFY_SKILL_USE;

        // room for the skills a fight's log names, from the log's making rather than the hero's first cast
        const int Kept = 16;
        public readonly Dictionary<uint, int> m_dictSkill = new(Kept);
        /// <summary>
        /// Skill ids in order of first use. The position sets the number in the record's keys, so a
        /// skill keeps its number when the record is filled again. It must hold the same ids as
        /// m_dictSkill.
        /// </summary>
        public readonly List<uint> m_lstSkill = new(Kept);
        public SkillCheck m_skillCheck;
        public int m_notifySkillID;

        public SkillUseLog() => m_strNameType = "UserBatSkill";

        /// <summary>
        /// The use is counted before a message goes out, so a receiver that reads this log finds
        /// the current cast included.
        /// </summary>
        public void AddSkill(uint skillID)
        {
            if (m_dictSkill.TryGetValue(skillID, out int n)) m_dictSkill[skillID] = n + 1;
            else
            {
                m_dictSkill.Add(skillID, 1);
                m_lstSkill.Add(skillID);
            }
            // the normal-attack watch takes N to N + 3; the other-skill watch leaves out N to N + 4
            long id = skillID, first = m_notifySkillID;
            // The ids are compared as long, so neither a negative watched id nor a skill id above
            // int.MaxValue wraps. Watching 100, id 103 sends the normal-skill message and 105 the
            // common-skill one; 104 sends neither in either mode.
            string? message = m_skillCheck switch
            {
                SkillCheck.CHECK_IS_NORMAL when id >= first && id < first + 4 => MSG_SKILL_USE_NORMALSKILL,
                SkillCheck.CHECK_NOT_NORMAL when id < first || id > first + 4 => MSG_SKILL_USE_COMMONSKILL,
                SkillCheck.CHECK_ID when id == first => MSG_NOTIFY_SKILL_USE,
                _ => null,
            };
            if (message != null) KernelHooks.Notifier.dispatchCmd(message);
        }

        public void CastSkill(uint skillID, IActor? caster)
        {
            if (caster != null && caster.m_IsHero) AddSkill(skillID);
        }

        /// <summary>
        /// There is one watch at a time, so this replaces a running one. True reports uses of the
        /// normal attack, false reports uses of other skills.
        /// </summary>
        public void StartCheckSkillType(int normalSkillID, bool isNotifyInUse)
        {
            m_skillCheck = isNotifyInUse ? SkillCheck.CHECK_IS_NORMAL : SkillCheck.CHECK_NOT_NORMAL;
            m_notifySkillID = normalSkillID;
        }

        public void StartCheckSkillID(int skillID)
        {
            m_skillCheck = SkillCheck.CHECK_ID;
            m_notifySkillID = skillID;
        }

        public void StopCheck() => m_skillCheck = SkillCheck.NONE;

        public override void AddToContainer()
        {
            AddStr("type", m_strNameType);
            for (int i = 0; i < m_lstSkill.Count; i++)
            {
                uint id = m_lstSkill[i];
                AddStr(At("iSkill{0}ID", i + 1), unchecked((int)id));
                AddStr(At("iSkill{0}", i + 1), m_dictSkill[id]);
            }
        }

        public void Clear()
        {
            m_dictSkill.Clear();
            m_lstSkill.Clear();
            // The table has to go too: filling only sets keys, so a battle with two skills would
            // otherwise still show the third skill of the battle before.
            m_htb.Clear();
        }
    }

    /// <summary>The HP the hero's skills and summoned monsters took from their targets.</summary>
    public sealed class SkillHurtLog : StatisticsLogBase
    {
        // room for the skills and summons a fight's log names, from the log's making rather than its first hits
        const int Kept = 16;
        public readonly List<uint> m_lstSkill = new(Kept), m_lstNpc = new(Kept);
        public readonly Dictionary<uint, int> m_dictSkill = new(Kept), m_dictNpc = new(Kept);

        public SkillHurtLog() => m_strNameType = "UserBatDam";

        public void HurtCalc(uint skillID, int val) => AddHurt(m_lstSkill, m_dictSkill, skillID, val);

        public void NpcCalc(uint id, int val) => AddHurt(m_lstNpc, m_dictNpc, id, val);

        /// <summary>
        /// The first amount for an id also appends it to the order list, which keeps list and
        /// dictionary in step for the lookups in AddToContainer. Amounts are added with their sign,
        /// and a sum beyond the int range wraps instead of throwing.
        /// </summary>
        static void AddHurt(List<uint> order, Dictionary<uint, int> amounts, uint id, int val)
        {
            if (amounts.TryGetValue(id, out int sum)) amounts[id] = unchecked(sum + val);
            else
            {
                amounts.Add(id, val);
                order.Add(id);
            }
        }

        public override void AddToContainer()
        {
            AddStr("type", m_strNameType);
            for (int i = 0; i < m_lstSkill.Count; i++)
            {
                AddStr(At("iSkill{0}ID", i + 1), unchecked((int)m_lstSkill[i]));
                AddStr(At("iSkill{0}Damage", i + 1), m_dictSkill[m_lstSkill[i]]);
            }
            for (int i = 0; i < m_lstNpc.Count; i++)
            {
                AddStr(At("iMonster{0}ID", i + 1), unchecked((int)m_lstNpc[i]));
                AddStr(At("iMonster{0}Damage", i + 1), m_dictNpc[m_lstNpc[i]]);
            }
        }

        public void Clear()
        {
            m_lstSkill.Clear();
            m_dictSkill.Clear();
            m_lstNpc.Clear();
            m_dictNpc.Clear();
            m_htb.Clear();
        }
    }

    /// <summary>How the hero fared per wave: HP lost, revives, killers, HP regained and healing.</summary>
    public sealed class BattleLog : StatisticsLogBase
    {
        public const int MAX_RELIVE_NUM = 5, MAX_KILLER_NUM = 11, MAX_WAVE_NUM = 10;

        public readonly List<int> m_lstMonsterID = new();
        public readonly Dictionary<int, int> m_dictReliveBatch = new();
        public readonly Dictionary<int, long> m_dictHPBatch = new();
        /// <summary>
        /// Waves in order of first HP loss, which need not be numeric order. AddToContainer numbers
        /// both its loss and its revive keys by position in this list.
        /// </summary>
        public readonly List<int> m_lstHPBatch = new();
        public long m_absorbHP, m_recoverHP;
        SkillSysStatisticsLog? m_owner;

        public BattleLog() => m_strNameType = "UserBatPro";

        /// <summary>The wave counter's current wave, -1 without a counter.</summary>
        public int CurBatchNum => m_owner?.m_batchTimes?.CurBatchTimes ?? -1;

        /// <summary>
        /// This overload supplies the owner that CurBatchNum reads; the one without parameters
        /// leaves the log unconnected.
        /// </summary>
        internal void Initialize(SkillSysStatisticsLog owner) => m_owner = owner;

        public void Initialize() { }

        /// <summary>Room for the losses of a level's waves, taken with the level rather than at the first hit.</summary>
        public void PrepareWaves()
        {
            // Reserves capacity only; further waves are still recorded, and the limit on what is
            // written lies in AddToContainer.
            m_dictHPBatch.EnsureCapacity(MAX_WAVE_NUM);
            m_lstHPBatch.EnsureCapacity(MAX_WAVE_NUM);
        }

        public void UnInitialize() { }

        /// <summary>
        /// Keeps the killer's configuration id, once per call, so repeated kills by the same kind
        /// take several places.
        /// </summary>
        public void AddKiller(IActor? caster, IActor? self)
        {
            if (caster == null || self == null || !self.m_IsHero) return;
            m_lstMonsterID.Add(caster.GetConfigID());
        }

        public void Relive(IActor? self)
        {
            if (self == null || !self.m_IsHero) return;
            int wave = CurBatchNum;
            m_dictReliveBatch[wave] = m_dictReliveBatch.GetValueOrDefault(wave) + 1;
        }

        public void HPCalc(IActor? hero, long old, long cur)
        {
            if (hero == null || !hero.m_IsHero) return;
            long loss = old - cur;
            if (loss >= 1)
            {
                int wave = CurBatchNum;
                // A miss leaves lost at 0, so the next line serves the first loss as well. Losses
                // of 120 and then 30 in wave 2 list the wave once and store 150.
                if (!m_dictHPBatch.TryGetValue(wave, out long lost)) m_lstHPBatch.Add(wave);
                m_dictHPBatch[wave] = lost + loss;
            }
            else m_absorbHP += cur - old;
        }

        public void HPS(long val) => m_recoverHP += val;

        public override void AddToContainer()
        {
            AddStr("type", m_strNameType);
            // The key's number is a place in the loss list, not a wave number: with first losses
            // in wave 2 and then wave 5, one revive in wave 5 becomes iRevive2Wave = 1. A wave
            // with revives but no HP loss is not written.
            for (int i = 0; i < m_lstHPBatch.Count && i < MAX_RELIVE_NUM; i++)
                if (m_dictReliveBatch.TryGetValue(m_lstHPBatch[i], out int revives))
                    AddStr(At("iRevive{0}Wave", i + 1), (long)revives);
            for (int i = 0; i < m_lstMonsterID.Count && i < MAX_KILLER_NUM; i++)
                AddStr(At("iKiller{0}ID", i + 1), (long)m_lstMonsterID[i]);
            // The loss is cut to its low 32 bits and then boxed as long, so 3,000,000,000 is
            // written as -1,294,967,296. Values in this record are boxed as long, those in the two
            // skill logs as int, and a reader must unbox the matching type.
            for (int i = 0; i < m_lstHPBatch.Count && i < MAX_WAVE_NUM; i++)
                AddStr(At("iWave{0}Loss", i + 1), (long)unchecked((int)m_dictHPBatch[m_lstHPBatch[i]]));
            AddStr("iHPs", m_recoverHP);
            AddStr("iHitReply", m_absorbHP);
        }

        public void Clear()
        {
            m_lstMonsterID.Clear();
            m_dictReliveBatch.Clear();
            m_dictHPBatch.Clear();
            m_lstHPBatch.Clear();
            m_absorbHP = 0;
            m_recoverHP = 0;
            m_htb.Clear();
        }
    }
}
