namespace NS_Beast
{
    /// <summary>One skill of a divine beast: its id, kind (1 normal, 2 active, 3 unique), level, cooldown and group.</summary>
    public class BeastSkillInfo
    {
        public uint uSkillID;
        public int nSkillType;
        public int nLevel;
        public int nSkillCD;
        public uint uKind;
        public bool bSpirit;
    }
}
