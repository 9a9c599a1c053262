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
    /// element defences. Messages 3001 and 3002 reload the configured source from the actor's data.
    /// </summary>
    public class AttrCalcCtrl : BaseComponent
    {
        public const uint eRefreshAttr = 3001, eRefreshAttrAndNotify = 3002;
        public const uint ENUM_ALL_DEF = 270;
        const int SourceCount = 5;

        // element defence and the all-defence conversion rate that feeds it
        static readonly (uint def, uint rate)[] s_allDefShares = { (263, 390), (265, 391), (267, 392), (269, 393) };

        readonly AttributeComponet[] m_sources = new AttributeComponet[SourceCount];

        public AttrCalcCtrl() : base(ComponentType.COMP_ATTR_CALC_CTRL)
        {
            for (int i = 0; i < SourceCount; i++) m_sources[i] = new AttributeComponet();
        }

        public override void Initialize(IActor actor)
        {
            base.Initialize(actor);
            actor.AttributeCalcCtrl = this;
            RefreshBase();
        }

        public override void Uninitialize()
        {
            if (m_actor != null && ReferenceEquals(m_actor.AttributeCalcCtrl, this)) m_actor.AttributeCalcCtrl = null;
            base.Uninitialize();
        }

        public override void Reset()
        {
            foreach (var s in m_sources) s.Clear();
        }

        /// <summary>A message of the 3000 block: 3001 and 3002 reload the configured attributes.</summary>
        public void SendMessage(uint messageID, StateVar? param)
        {
            if (messageID is eRefreshAttr or eRefreshAttrAndNotify) RefreshBase();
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
