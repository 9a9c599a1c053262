/*
 * Holds two components that give a monster rules from its configuration: a breakable armour value
 * and the special-type table's answers. Each puts itself in a field of the actor when initialized,
 * and on removal clears that field only if it still points to itself, so a successor is not
 * unhooked. The armour starts full, Cast lowers it, and reaching 0 starts a timer whose OnRecover
 * fills it again. Both read the monster's row through Monster.RowOf, so the monster's data must be
 * bound first.
 */
using dataconfig;
using NS_Monster;

namespace NS_Actor
{
    /// <summary>
    /// A monster's super-armour ("Bati"): full from its configuration, taken down by the server, and refilled by a
    /// timer once broken. In field maps (map type 2) a monster with armour carries the armour buff and its birth buffs.
    /// </summary>
    public class MonsterBatiCtrl : BaseComponent
    {
        public const int MAP_TYPE_FIELD = 2;
        public const string MSG_MONSTER_BATICAST = "MSG_MONSTER_BATICAST";

        public MonsterProperty m_monsterProp = MonsterProperty.DummyObj;
        public uint m_curBatiValue, m_maxBatiValue;
        /// <summary>
        /// The running refill timer's handler, or null when none runs; the same delegate is needed
        /// to remove it.
        /// </summary>
        Framework.TimerHandler? m_recover;

        public MonsterBatiCtrl() : base(ComponentType.COMP_MONSTER_BATI_CTRL) { }

        public uint curBatiValue => m_curBatiValue;
        public uint maxBatiValue => m_maxBatiValue;

        public override void Initialize(IActor actor)
        {
            base.Initialize(actor);
            actor.BatiCtrl = this;
            DealBatiLogic();
        }

        /// <summary>
        /// Enabling again reloads the row and sets the armour back to full.
        /// </summary>
        public override void OnEnable() => DealBatiLogic();

        public override void Uninitialize()
        {
            // Stopped first, so that the timer can't fire on a component already taken off its
            // actor.
            StopTimer();
            m_curBatiValue = m_maxBatiValue = 0;
            m_monsterProp = MonsterProperty.DummyObj;
            if (m_actor != null && ReferenceEquals(m_actor.BatiCtrl, this)) m_actor.BatiCtrl = null;
            base.Uninitialize();
        }

        static bool InFieldMap()
        {
            uint level = SceneMgr.Instance.SceneId;
            // Scene 0 has no level row to look up and counts as no field map.
            if (level == 0) return false;
            var row = NS_DataCenter.ResBinData.Instance.GetCurLevelConfig(level);
            return !row.Invalid() && row.MapType == MAP_TYPE_FIELD;
        }

        void DealBatiLogic()
        {
            var actor = m_actor;
            if (actor == null) return;
            m_monsterProp = Monster.RowOf(actor);
            // A negative table value becomes 0, meaning no armour; cast directly, -5 would turn
            // into 4294967291.
            uint value = m_monsterProp.Invalid() ? 0 : unchecked((uint)Math.Max(m_monsterProp.BatiValue, 0));
            m_curBatiValue = m_maxBatiValue = value;
            actor.GetActorData()?.SetIntValue(IActor.U_NPC_BATI_VALUE, unchecked((int)value));
            if (!InFieldMap()) return;
            if (value != 0 && m_monsterProp.BatiBuff != 0)
                actor.AddBuffOrPerf(unchecked((uint)m_monsterProp.BatiBuff), IActor.HeroActor, 1, true, 1);
            // Birth buffs don't depend on armour, and the monster itself is their caster, while
            // the armour buff names the hero.
            var born = m_monsterProp.BornBuff;
            for (int i = 0; i < born.Count; i++) actor.AddBuffOrPerf(born[i], actor, 1, true, 1);
        }

        /// <summary>The server's new armour value; ignored (0) while the armour is broken.</summary>
        public int Cast(int value)
        {
            var actor = m_actor;
            if (actor == null || m_curBatiValue == 0) return 0;
            // Negative values are stored as 0 and so break the armour, yet the method returns the
            // value as given: Cast(-5) stores 0 and returns -5.
            m_curBatiValue = unchecked((uint)Math.Max(value, 0));
            if (m_curBatiValue == 0)
            {
                // In a net level the buff is left alone here and in OnRecover alike, so removing
                // and adding it stay paired.
                if (!Framework.GameKernel.IsInNetLevel() && m_monsterProp.BatiBuff != 0) actor.RemoveBuffOrPerf(unchecked((uint)m_monsterProp.BatiBuff));
                // The field holds one handler, so an earlier timer is removed before it is
                // overwritten. An interval of 2500 then waits 2 seconds.
                StopTimer();
                // whole seconds, the remainder dropped, as the tables are tuned to
                float interval = m_monsterProp.Invalid() ? 0f : m_monsterProp.BaitiRecoverInterval / 1000;
                m_recover = OnRecover;
                Framework.GlobalTimer.Instance.SetTimer(interval, m_recover);
            }
            Notify();
            return value;
        }

        void OnRecover(float deltaTime)
        {
            // Removing the timer here makes the refill happen once per break.
            StopTimer();
            var actor = m_actor;
            // A monster that died meanwhile keeps its armour at 0, and Cast goes on ignoring new
            // values.
            if (actor == null || !actor.IsAlive) return;
            m_curBatiValue = m_maxBatiValue;
            if (m_curBatiValue != 0 && !Framework.GameKernel.IsInNetLevel() && m_monsterProp.BatiBuff != 0)
                actor.AddBuffOrPerf(unchecked((uint)m_monsterProp.BatiBuff), IActor.HeroActor, 1, true, 1);
            Notify();
        }

        void Notify()
        {
            // Both callers have already checked that the actor is not null.
            var actor = m_actor!;
            // The actor data is updated before the notices, so listeners find the new value there.
            actor.GetActorData()?.SetIntValue(IActor.U_NPC_BATI_VALUE, unchecked((int)m_curBatiValue));
            LuaNotifier.Instance.dispatchCmd(MSG_MONSTER_BATICAST, actor, m_curBatiValue);
            Messenger.Broadcast<IActor>(MSG_MONSTER_BATICAST, actor);
        }

        void StopTimer()
        {
            // Makes repeated calls harmless when no timer runs.
            if (m_recover == null) return;
            Framework.GlobalTimer.Instance.RemoveTimer(m_recover);
            m_recover = null;
        }
    }

    /// <summary>What the special-type table says of a monster: whether distance hits reach it, whether it shrugs off control.</summary>
    public class MonsterSpecialTypeCfgComp : BaseComponent
    {
        MonsterSpecialType m_row = MonsterSpecialType.DummyObj;

        public MonsterSpecialTypeCfgComp() : base(ComponentType.COMP_MONSTER_SPECIAL_TYPE_CFG) { }

        public override void Initialize(IActor actor)
        {
            base.Initialize(actor);
            actor.monsterSpecialTypeCfgCtrl = this;
            Load();
        }

        /// <summary>
        /// Looks the row up again, in case the monster's configuration has changed.
        /// </summary>
        public override void Reset() => Load();

        public override void Uninitialize()
        {
            m_row = MonsterSpecialType.DummyObj;
            if (m_actor != null && ReferenceEquals(m_actor.monsterSpecialTypeCfgCtrl, this)) m_actor.monsterSpecialTypeCfgCtrl = null;
            base.Uninitialize();
        }

        void Load()
        {
            var p = Monster.RowOf(m_actor);
            uint special = p.Invalid() ? 0 : p.SpecialType;
            // Special type 0 means none and skips the table, leaving the dummy row.
            m_row = special == 0 ? MonsterSpecialType.DummyObj : NS_DataCenter.ResBinData.Instance.GetMonsterSpecialTypeByID(special);
        }

        public bool CanHitDist() => MonsterRules.PassesHitDistance(m_row);

        /// <summary>
        /// True only if the row grants immunity and the buff counts as a control buff; with no row
        /// or no buff controller the answer is false.
        /// </summary>
        public bool IsImmuneControlBuff(uint buffID)
            => !m_row.Invalid() && MonsterRules.ImmuneToControl(m_row) && (m_actor?.BuffCtrl?.IsControlBuff(buffID) ?? false);
    }
}
