using Engine;

// Components that only hold their slot: nothing in the game asks more of them than their name, type and place in
// the actor's reference field.

namespace NS_Actor
{
    /// <summary>The shared part of the slot-only components: they link themselves into their field on the actor.</summary>
    public abstract class SlotComponent : BaseComponent
    {
        protected SlotComponent(ComponentType type) : base(type) { }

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

    public class BulletMoveRouteComp : SlotComponent
    {
        public BulletMoveRouteComp() : base(ComponentType.COMP_BULLET_ROUTE_CTRL) { }
        protected override void Link(IActor a, bool on) => Slot(ref a.bulletMoveRouteCtrl, on);
    }

    public class Equip2SkillPerfComp : SlotComponent
    {
        public Equip2SkillPerfComp() : base(ComponentType.COMP_EQUIP2_SKILL_PERF_CTRL) { }
        protected override void Link(IActor a, bool on) => Slot(ref a.equip2SkillPerfCtrl, on);
    }

}
