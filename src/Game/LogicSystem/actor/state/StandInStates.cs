namespace NS_Actor
{
    /// <summary>
    /// A behaviour state whose subsystem is not built yet: it takes its slot, records what it is asked, and goes
    /// back to idle when told to (the state's own Part replaces it).
    /// </summary>
    public abstract class StandInState : BehaviourStateBase
    {
        /// <summary>Told of every question (tests record them).</summary>
        public static Action<BehaviourStateBase, string>? Observer;

        protected StandInState(enumBehaviourType type) : base(type) { }

        protected void Asked(string what) => Observer?.Invoke(this, what);

        public override void Excute() => Asked("Excute");
        public override void Exit() => Asked("Exit");
        public override void BeforeExcute() => Asked("BeforeExcute");

        public override BehaviourStateBase? Event(BehaviourEvent e)
        {
            Asked("Event " + e);
            if (e == BehaviourEvent.eIdle) Owner?.ChangeState(enumBehaviourType.eIdle);
            return null;
        }
    }
}
