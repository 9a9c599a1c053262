using Engine;

namespace NS_Actor
{
    /// <summary>
    /// One floating hit number waiting to be shown: the value, where it shows, the hit's effect type and who hit
    /// whom. Records come from a pool of 50 made up front; the level registry hands them back once the scripts have
    /// read them. A record's fields are not reset between uses.
    /// </summary>
    public sealed class HurtInfor
    {
        const int PoolThreshold = 50;
        public static readonly Utility.ObjectPoolArray<HurtInfor> HurtInforPool = new(PoolThreshold);

        public long text;
        public Vector3 hurtPos;
        public int hurtType;
        public bool bHeroAttack;
        public IActor? caster, hit;
        public bool isNormalSkill;

        /// <summary>The most recently returned spare record, or a new one.</summary>
        public static HurtInfor Get() => HurtInforPool.GetObject();

        /// <summary>Back to the pool, unless it already holds its threshold of spares (or holds this one).</summary>
        public static void Recovery(HurtInfor? record)
        {
            if (record != null) HurtInforPool.RecoverObject(record);
        }

        public void SetData(long text, int hurtType, bool bHeroAttack, IActor? caster, IActor? hit, bool isNormalSkill)
        {
            this.text = text;
            this.hurtType = hurtType;
            this.bHeroAttack = bHeroAttack;
            this.caster = caster;
            this.hit = hit;
            this.isNormalSkill = isNormalSkill;
            hurtPos = hit?.GetDamageShowPos() ?? Vector3.Zero;
        }

        public void GetHurtPos(out float x, out float y, out float z)
        {
            x = hurtPos.X;
            y = hurtPos.Y;
            z = hurtPos.Z;
        }

        public void ClearData() { }
    }
}
