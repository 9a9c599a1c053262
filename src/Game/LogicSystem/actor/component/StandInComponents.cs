using Engine;

// Components of subsystems not built yet. Each takes its slot under its own name and type, links itself into the
// actor's reference field, and records what the actor's operations ask of it; its subsystem replaces it.

namespace NS_Actor
{
    /// <summary>The shared part of the stand-in components: each question is told to the observer and logged once.</summary>
    public abstract class StandInComponent : BaseComponent
    {
        static readonly HashSet<string> s_told = new();

        /// <summary>Told of every question (tests record the order).</summary>
        public static Action<BaseComponent, string>? Observer;

        protected StandInComponent(ComponentType type) : base(type) { }

        protected void Asked(string what)
        {
            string key = GetType().Name + " " + what;
            bool first;
            lock (s_told) first = s_told.Add(key);
            if (first) ReleaseLogger.Log("Actor", 4, "Admin", "Stand-in component {0}: {1} (said once)", GetType().Name, what);
            Observer?.Invoke(this, what);
        }

        /// <summary>Puts the component into (or takes it out of) its reference field on the actor.</summary>
        protected virtual void Link(IActor actor, bool on) { }

        public override void Initialize(IActor actor)
        {
            base.Initialize(actor);
            Link(actor, true);
        }

        public override void Uninitialize()
        {
            if (m_actor != null) Link(m_actor, false);
            base.Uninitialize();
        }

        /// <summary>Sets <paramref name="field"/> to this component, or clears it when it still points here.</summary>
        protected void Slot<T>(ref T? field, bool on) where T : BaseComponent
        {
            if (on) field = (T)(BaseComponent)this;
            else if (ReferenceEquals(field, this)) field = null;
        }
    }

    public class BulletMoveRouteComp : StandInComponent
    {
        public BulletMoveRouteComp() : base(ComponentType.COMP_BULLET_ROUTE_CTRL) { }
        protected override void Link(IActor a, bool on) => Slot(ref a.bulletMoveRouteCtrl, on);
    }

    public class Equip2SkillPerfComp : StandInComponent
    {
        public Equip2SkillPerfComp() : base(ComponentType.COMP_EQUIP2_SKILL_PERF_CTRL) { }
        protected override void Link(IActor a, bool on) => Slot(ref a.equip2SkillPerfCtrl, on);
    }

}
