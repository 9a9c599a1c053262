namespace NS_Actor
{
    /// <summary>
    /// An actor's run and walk speed: the base speeds of its record, corrected by its move-speed attributes (the run
    /// speed only while a level runs). A rider walks at its mount's base walk speed.
    /// </summary>
    public class SpeedComp : BaseComponent
    {
        public const uint ENUM_MOVE_SPEED_CORRECTION = 395, ENUM_MOVE_SPEED_CORRECT_VALUE = 396;

        /// <summary>Set by the scripts; nothing here reads it.</summary>
        public static bool IsSingleSys;

        public SpeedComp() : this(ComponentType.COMP_SPEED_CTRL) { }

        protected SpeedComp(ComponentType type) : base(type) { }

        public float m_clientOrigSpeed
        {
            get => m_actor?.GetActorData()?.runSpeed ?? 0f;
            set
            {
                var d = m_actor?.GetActorData();
                if (d != null) d.runSpeed = value;
            }
        }

        public float m_clientOrigWalkSpeed
        {
            get => m_actor?.GetActorData()?.walkSpeed ?? 0f;
            set
            {
                var d = m_actor?.GetActorData();
                if (d != null) d.walkSpeed = value;
            }
        }

        static bool LevelActive => Framework.GameKernel.GetLevelSys()?.m_isActive ?? false;

        public override void Initialize(IActor actor)
        {
            base.Initialize(actor);
            actor.speedCtrl = this;
        }

        public override void Uninitialize()
        {
            if (m_actor != null && ReferenceEquals(m_actor.speedCtrl, this)) m_actor.speedCtrl = null;
            base.Uninitialize();
        }

        protected float CorrectedRunSpeed()
        {
            float baseVal = m_clientOrigSpeed;
            var calc = m_actor?.AttributeCalcCtrl;
            if (calc == null || !LevelActive) return baseVal;
            return AttrMath.CalcSpeedVal(baseVal, ENUM_MOVE_SPEED_CORRECT_VALUE, ENUM_MOVE_SPEED_CORRECTION, calc);
        }

        public virtual float GetSpeed() => CorrectedRunSpeed();

        public virtual void SetSpeed(float val) => m_clientOrigSpeed = val;

        public virtual float GetWalkSpeed()
        {
            var mount = m_actor?.rideActor?.GetActorData();
            float baseVal = mount?.walkSpeed ?? m_clientOrigWalkSpeed;
            return AttrMath.CalcSpeedVal(baseVal, ENUM_MOVE_SPEED_CORRECT_VALUE, ENUM_MOVE_SPEED_CORRECTION, m_actor?.AttributeCalcCtrl);
        }

        public virtual void SetWalkSpeed(float val) => m_clientOrigWalkSpeed = val;
    }

    /// <summary>A divine beast's speed: the corrected run speed in a fight, its own stand speed out of one.</summary>
    public class BeastSpeedComp : SpeedComp
    {
        public float m_standSpeed;
        public bool _isFighting;

        public BeastSpeedComp() : base(ComponentType.COMP_BEASTSPEED_CTRL) { }

        public float StandSpeed { get => m_standSpeed; set => m_standSpeed = value; }

        public void ChangeFightState(bool state) => _isFighting = state;

        public override void Uninitialize()
        {
            _isFighting = false;
            base.Uninitialize();
        }

        public override float GetSpeed() => _isFighting ? CorrectedRunSpeed() : m_standSpeed;

        public override void SetSpeed(float val)
        {
            if (_isFighting) m_clientOrigSpeed = val;
            else m_standSpeed = val;
        }
    }
}
