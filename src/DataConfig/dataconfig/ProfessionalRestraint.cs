using dataconfig;
using Framework;
using NS_DataCenter;

namespace NS_Battle
{
    /// <summary>
    /// What the counter rules need of an actor (the actor base serves it): whether it is a player, and its integer values
    /// (29 is its weapon type, <c>U_ACTOR_WEAPON_TYPE</c>).
    /// </summary>
    public interface ICounterActor
    {
        bool IsPlayer { get; }
        int GetIntValue(int key);
    }

    public interface IProfessionalRestraint : IInitializeable
    {
        float GetRestraintVal(ICounterActor? acttackActor, ICounterActor? hitActor);
    }

    /// <summary>
    /// The damage factor between two players' professions from the counter table: the damage formula multiplies a
    /// hit by 1 + the factor. Monsters and other actors take no part.
    /// </summary>
    public sealed class ProfessionalRestraint : IProfessionalRestraint
    {
        public const int U_ACTOR_WEAPON_TYPE = 29;

        public void Initialize()
        {
        }

        public void UnInitialize()
        {
        }

        /// <summary>A player's weapon type; -1 and <paramref name="ok"/> cleared for any other actor.</summary>
        public int GetProfessionalId(ICounterActor? actor, ref bool ok)
        {
            if (actor != null && actor.IsPlayer) return actor.GetIntValue(U_ACTOR_WEAPON_TYPE);
            ok = false;
            return -1;
        }

        public float GetRestraintVal(ICounterActor? acttackActor, ICounterActor? hitActor)
        {
            bool ok = true;
            // both are asked, so a non-player on either side is seen
            int a = GetProfessionalId(acttackActor, ref ok);
            int h = GetProfessionalId(hitActor, ref ok);
            if (!ok) return 0f;
            var store = ResBinData.Instance;
            var rowA = store.GetCounterConfigByID((uint)a);
            var rowH = store.GetCounterConfigByID((uint)h);
            if (rowA.Invalid() || rowH.Invalid())
            {
                if (!ConfigTableHost.Current.IsReleaseVer)
                    Engine.Debug.LogError("职业属性克制数据表异常 !  weapontype:" + a + " content:" + rowA + " weapontype:" + h + " content:" + rowH);
                return 0f;
            }
            float r = 0f;
            if (rowA.relation1 == rowH.id) r += rowA.result1 * 0.0001f;
            if (rowA.relation2 == rowH.id) r += rowA.result2 * 0.0001f;
            return r;
        }
    }
}

namespace dataconfig
{
#pragma warning disable CS8981 // the view keeps its table's name
    public partial struct counter
#pragma warning restore CS8981
    {
        /// <summary>The row as the counter rules log it: its key columns, or "null" for no row.</summary>
        public override string ToString() => Invalid()
            ? "null"
            : $"{{weapontype={weapontype}, id={id}, relation1={relation1}, result1={result1}, relation2={relation2}, result2={result2}}}";
    }
}
