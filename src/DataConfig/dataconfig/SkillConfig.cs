namespace dataconfig;

/// <summary>A skill ("dataconfig_skillconfig"), looked up by "nSkillID". Times in milliseconds, distances in hundredths of a unit.</summary>
[ConfigTable]
public partial struct SkillConfig
{
    public partial uint nSkillID { get; }
    public partial string szSkillFileName { get; }
    public partial uint nActionTime { get; }
    public partial uint priority { get; }
    public partial uint uStateID { get; }
    public partial uint uType { get; }
    public partial uint weaponType { get; }
    public partial uint uCategory { get; }
    public partial uint uTargetType { get; }
    public partial uint uCDTime { get; }
    public partial UInt32Array uCDCumulativeNumber { get; }
    public partial int nBatiExpend { get; }
    public partial StructArray<InternalType_EffectIDArray> EffectIDArray { get; }
    public partial uint isLockTarget { get; }
    public partial uint lockAngle { get; }
    public partial uint lockInnerDist { get; }
    public partial uint lockOutDist { get; }
    public partial int AutoFightPriority { get; }
    public partial int AutoFightWeight { get; }
    public partial uint pvpNotMoveDis { get; }
    public partial uint Distance { get; }
    public partial string skillIconAtals { get; }
    public partial string skillIconName { get; }
    public partial uint skillIconLight { get; }
    public partial string szSkillName { get; }
    public partial string skillDesc { get; }
    public partial string skillEffectDesc { get; }
    public partial int weaponModelRule { get; }
    public partial bool isBrokenScreen { get; }
    public partial bool bOneEffect { get; }
    public partial uint cdGroup { get; }
    public partial int PoBatiLevel { get; }
    public partial uint farestDistance { get; }
    public partial uint nearestDistance { get; }
    public partial UInt32Array actorHPPercent { get; }
    public partial uint ConsumeType { get; }
    public partial uint ConsumeVal { get; }
    public partial uint ConsumeStepID { get; }
    public partial int LevelUpType { get; }
    public partial int exShowTime { get; }
    public partial uint AngerCorrect { get; }
    public partial uint AngerBuffAward { get; }
    public partial int LocationPoint { get; }
    public partial Int32Array SummonPoint { get; }
    public partial Int32Array NextSkillID { get; }
    public partial UInt32Array lightCountingBuff { get; }
    public partial UInt32Array jumpToSkillID { get; }
    public partial UInt32Array isDeleteBuff { get; }
    public partial uint IntervalCD { get; }
    public partial uint TypeDamage { get; }
    public partial uint PublicCD { get; }
    public partial uint showscop { get; }
    public partial UInt32Array passiveSkillID { get; }
    public partial UInt32Array SkillKind { get; }
    public partial UInt32Array SkillRange { get; }
    public partial uint allDamageCrit { get; }
    public partial uint fighting { get; }
    public partial uint TrueSkillEffectID { get; }
    public partial UInt32Array TrueSkillEffectID1 { get; }
    public partial string nextSkillDesc { get; }
    public partial uint ShowSkillHud { get; }
    public partial int SkillHudDeviation { get; }
    public partial bool isParallelSkill { get; }
    public partial uint CloselightCountingBuff { get; }
    public partial uint audioType { get; }
    public partial uint SkillQuallD { get; }
    public partial UInt32Array AttType { get; }
    public partial UInt32Array AttEffect { get; }

    public partial struct InternalType_EffectIDArray
    {
        public partial UInt32Array EnemyEffectID { get; }
        public partial UInt32Array FriendEffectID { get; }
        public partial UInt32Array SelfEffectID { get; }
        public partial uint NpcID { get; }
    }
}

/// <summary>A variant of a skill ("dataconfig_skillconfigextend"), looked up by "SkillExtendID"; zero and empty columns override nothing.</summary>
[ConfigTable]
public partial struct SkillConfigExtend
{
    public partial uint SkillExtendID { get; }
    public partial string szSkillFileName { get; }
    public partial uint nActionTime { get; }
    public partial uint uCDTime { get; }
    public partial UInt32Array uCDCumulativeNumber { get; }
    public partial StructArray<InternalType_EffectIDArray> EffectIDArray { get; }
    public partial string Altas { get; }
    public partial string Image { get; }
    public partial string szSkillName { get; }
    public partial string skillDesc { get; }
    public partial uint fighting { get; }

    public partial struct InternalType_EffectIDArray
    {
        public partial UInt32Array EnemyEffectID { get; }
        public partial UInt32Array FriendEffectID { get; }
        public partial UInt32Array SelfEffectID { get; }
        public partial uint NpcID { get; }
    }
}
