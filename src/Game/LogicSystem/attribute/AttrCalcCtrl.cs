using NS_DataCenter;
using NS_Player;

namespace NS_Actor
{
    /// <summary>The sources an actor's attributes are summed from.</summary>
    public enum EAttrSource
    {
        /// <summary>The actor's configured attributes (role level row, monster fight row), reloaded on a refresh.</summary>
        Base = 0,
        Equip = 1,
        Passive = 2,
        Buff = 3,
        /// <summary>What the running active skill adds; counted apart from the total.</summary>
        ActiveSkill = 4,
    }

    /// <summary>
    /// The attribute calculator of an actor: its attributes per source by attribute id (0 to 2010). The total of an
    /// attribute sums every source but the active skill's; the final value adds what all-defence gives to the four
    /// element defences. Messages 3001 and 3002 reload the configured, equipment and passive sources: the actor
    /// data's configured attributes, the base attributes of the equipment it wears (equipment table rows), and the
    /// values of its passive skills that no active skill conditions.
    /// </summary>
    public class AttrCalcCtrl : BaseComponent
    {
        public const uint eRefreshAttr = 3001, eRefreshAttrAndNotify = 3002;
        public const uint ENUM_ALL_DEF = 270;
        const int SourceCount = 5;

        // element defence and the all-defence conversion rate that feeds it
        static readonly (uint def, uint rate)[] s_allDefShares = { (263, 390), (265, 391), (267, 392), (269, 393) };

        readonly AttributeComponet[] m_sources = new AttributeComponet[SourceCount];
        readonly List<uint> m_equipIDs = new();
        readonly Dictionary<uint, double> m_scratch = new();
        readonly Callback m_onSkillsChanged;
        bool m_listening;
        /// <summary>Set while a hit being computed holds the passive values of its skill in the active-skill source.</summary>
        internal bool m_holdsSkillPassives;

        public AttrCalcCtrl() : base(ComponentType.COMP_ATTR_CALC_CTRL)
        {
            for (int i = 0; i < SourceCount; i++) m_sources[i] = new AttributeComponet();
            m_onSkillsChanged = RefreshPassive;
        }

        public override void Initialize(IActor actor)
        {
            base.Initialize(actor);
            actor.AttributeCalcCtrl = this;
            // the hero's skills may be installed after its calculator joins it
            if (actor.m_IsHero && !m_listening)
            {
                Messenger.AddListener(PlayerData.MSG_HERO_SKILL_CONFIGDATA_CHANGE, m_onSkillsChanged);
                m_listening = true;
            }
            RefreshAll();
        }

        public override void Uninitialize()
        {
            if (m_listening)
            {
                Messenger.RemoveListener(PlayerData.MSG_HERO_SKILL_CONFIGDATA_CHANGE, m_onSkillsChanged);
                m_listening = false;
            }
            if (m_actor != null && ReferenceEquals(m_actor.AttributeCalcCtrl, this)) m_actor.AttributeCalcCtrl = null;
            base.Uninitialize();
        }

        public override void Reset()
        {
            foreach (var s in m_sources) s.Clear();
            // a pooled calculator must not dress its next actor in this one's equipment
            m_equipIDs.Clear();
        }

        /// <summary>A message of the 3000 block: 3001 and 3002 reload the configured, equipment and passive sources.</summary>
        public void SendMessage(uint messageID, StateVar? param)
        {
            if (messageID is eRefreshAttr or eRefreshAttrAndNotify) RefreshAll();
        }

        public void RefreshAll()
        {
            RefreshBase();
            RefreshEquip();
            RefreshPassive();
        }

        /// <summary>The actor's routing name for <see cref="SendMessage"/>.</summary>
        public void ReceiveMessage(uint id, StateVar? param) => SendMessage(id, param);

        /// <summary>The configured source := the actor data's configured attributes (ids 0 to 2010).</summary>
        public void RefreshBase()
        {
            var source = m_sources[(int)EAttrSource.Base];
            source.Clear();
            var config = m_actor?.GetActorData()?.GetActorConfigAttr();
            if (config == null) return;
            foreach (var (id, value) in config.m_ActorAttr.m_dictIntAttribute) source.Set(id, value);
        }

        /// <summary>The equipment worn: ids of equipment table rows (0 and repeats of an empty slot are skipped).</summary>
        public void SetEquipList(IEnumerable<uint>? equipIDs)
        {
            m_equipIDs.Clear();
            if (equipIDs != null)
                foreach (var id in equipIDs)
                    if (id != 0) m_equipIDs.Add(id);
            RefreshEquip();
        }

        /// <summary>The equipment worn, as the role data's equipment slots give it.</summary>
        public void SetEquipData(cs.NewEquipmentData? data) => SetEquipList(data?.EquipmentInfo?.Select(s => s.EquipID));

        /// <summary>
        /// The scripts' form of <see cref="SetEquipList"/>: a table whose values are equipment ids; a value that is not
        /// a whole number from 0 to 2^32 - 1 is logged and skipped. The table is released.
        /// </summary>
        public void SetEquipListToLua(NLua.LuaTable? luaTable)
        {
            var ids = new List<uint>();
            if (luaTable != null)
            {
                try
                {
                    foreach (var value in luaTable.Values)
                    {
                        if (value is long or double && Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture) is var d
                            && d >= 0 && d <= uint.MaxValue && Math.Floor(d) == d)
                            ids.Add((uint)d);
                        else ReleaseLogger.LogError("Attribute", 2, "Admin", "SetEquipListToLua: skipped equipment id {0}", value);
                    }
                }
                finally
                {
                    luaTable.Dispose();
                }
            }
            SetEquipList(ids);
        }

        public IReadOnlyList<uint> GetEquipList() => m_equipIDs;

        /// <summary>The equipment source := the base attributes of every worn item's equipment row; an unknown item adds nothing.</summary>
        public void RefreshEquip()
        {
            var source = m_sources[(int)EAttrSource.Equip];
            source.Clear();
            foreach (var id in m_equipIDs)
            {
                var row = ResBinData.Instance.GetSystemEquipByID(id);
                if (row.Invalid())
                {
                    ReleaseLogger.LogError("Attribute", 2, "Admin", "equipment {0} has no equipment row; it adds no attributes", id);
                    continue;
                }
                var attrs = row.EquipBaseAttr;
                for (int i = 0; i < attrs.Count; i++)
                    if (attrs[i].AttrID != 0) source.Add(attrs[i].AttrID, attrs[i].AttrNum);
            }
        }

        /// <summary>
        /// The passive source := the values of the actor's passive skills at their levels. A passive skill whose
        /// condition names a set of active skills is left out: it counts only in the hits of those skills.
        /// </summary>
        public void RefreshPassive()
        {
            var source = m_sources[(int)EAttrSource.Passive];
            source.Clear();
            if (m_actor?.GetActorData() is not SkillGroupData data || data.GetPassiveSkillGroup() is not Dictionary<int, stSkillGroup> groups) return;
            m_scratch.Clear();
            foreach (var group in groups.Values)
                foreach (var skill in group.skillGroup)
                {
                    var extra = skill.GetSkillExtraCtrl();
                    var row = extra.GetPassiveSkillCfg();
                    if (row.Invalid() || !ResBinData.Instance.GetIDSetByID(row.condition).Invalid()) continue;
                    extra.GetPassiveSkillValue(m_scratch);
                }
            foreach (var (id, value) in m_scratch) source.Set(id, value);
            m_scratch.Clear();
        }

        public AttributeComponet GetSource(EAttrSource source) => m_sources[(int)source];

        public double GetSourceVal(EAttrSource source, uint id) => m_sources[(int)source].Get(id);

        public void SetSourceVal(EAttrSource source, uint id, double value) => m_sources[(int)source].Set(id, value);

        public double GetBuffVal(uint id) => GetSourceVal(EAttrSource.Buff, id);

        public void SetBuffVal(uint id, double value) => SetSourceVal(EAttrSource.Buff, id, value);

        public double GetActiveSkillVal(uint id) => GetSourceVal(EAttrSource.ActiveSkill, id);

        /// <summary>Every source but the active skill's, summed.</summary>
        public double GetTotleVal(uint id)
            => m_sources[0].Get(id) + m_sources[1].Get(id) + m_sources[2].Get(id) + m_sources[3].Get(id);

        public double GetActiveValAndTotleVal(uint id) => GetActiveSkillVal(id) + GetTotleVal(id);

        /// <summary>The total; an element defence also takes all-defence times its conversion rate (ten-thousandths).</summary>
        public double GetFinalVal(uint id)
        {
            double total = GetTotleVal(id);
            foreach (var (def, rate) in s_allDefShares)
                if (def == id) return total + GetTotleVal(ENUM_ALL_DEF) * GetTotleVal(rate) * AttributeComponet.CoefRate;
            return total;
        }

        /// <summary>Every source takes the other calculator's values (a summoned monster's from its master).</summary>
        public void CopyFrom(AttrCalcCtrl other)
        {
            for (int i = 0; i < SourceCount; i++) m_sources[i].CopyFrom(other.m_sources[i]);
        }
    }
}
