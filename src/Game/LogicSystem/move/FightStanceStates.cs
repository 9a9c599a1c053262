using Engine;

namespace NS_Actor
{
    /// <summary>The combat stance after a hit given or taken; it returns to idle once nothing happens for a while.</summary>
    public class ReadyFightState : BehaviourStateBase
    {
        public const uint LastTimeConfigID = 300101;

        /// <summary>Seconds the stance lasts after the last combat event (global constant 300101, else 5).</summary>
        public float LAST_TIME = 5f;
        public float m_startTime;

        public ReadyFightState() : base(enumBehaviourType.eReadyFight)
        {
            var row = NS_DataCenter.ResBinData.Instance.GetGlobalConfig(LastTimeConfigID);
            if (!row.Invalid()) LAST_TIME = row.GlobalValue;
        }

        public override void Excute()
        {
            m_startTime = Time.time;
            SetState(true);
        }

        public override BehaviourStateBase? Event(BehaviourEvent e)
        {
            if (e is BehaviourEvent.eSkillHurt or BehaviourEvent.eCastSkill) m_startTime = Time.time;
            else if (e == BehaviourEvent.eIdle) Owner?.ChangeState(enumBehaviourType.eIdle);
            return null;
        }

        public override void Update_Impl(float deltaTime)
        {
            if (Time.time > m_startTime + LAST_TIME) Event(BehaviourEvent.eIdle);
        }

        public override void Exit() => SetState(false);

        public void SetState(bool enable) => Actor?.actorStateCtrl?.SetBitMaskState(EnumActorState.eReadyFight, enable);
    }

    /// <summary>Moving with split body animation: the state plays the legs itself; standing is the default one.</summary>
    public class UpperLowerBodyMoveState : BehaviourStateBase
    {
        public UpperLowerBodyMoveState() : base(enumBehaviourType.eUpperLowerBodyMove) { }

        public override bool Run() => true;
        public override bool Walk() => true;
        public override bool Stand() => false;
    }
}
