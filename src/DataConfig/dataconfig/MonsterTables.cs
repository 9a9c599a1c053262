namespace dataconfig;

/// <summary>
/// A monster or a level object built as one ("dataconfig_monsterproperty"), looked up by "id". Speeds in ten-
/// thousandths, distances as their columns say.
/// </summary>
[ConfigTable]
public partial struct MonsterProperty
{
    public partial uint id { get; }
    public partial string name { get; }
    public partial uint type { get; }
    public partial uint dropType { get; }
    public partial uint dropteamID { get; }
    public partial bool IsCanBattle { get; }
    public partial UInt32Array targetPriority { get; }
    public partial uint restoreTime { get; }
    public partial uint belong { get; }
    public partial uint influence { get; }
    public partial string desc { get; }
    public partial uint resID { get; }
    public partial uint PrefabAmplify { get; }
    public partial uint speed { get; }
    public partial uint walkSpeed { get; }
    public partial int acce { get; }
    public partial uint BulletMoveID { get; }
    public partial uint hitAwayProbability { get; }
    public partial uint monsterHpBarEffect { get; }
    public partial uint hpLevelNum { get; }
    public partial uint dropModeID { get; }
    public partial Int32Array LeaveType { get; }
    public partial int guardRange { get; }
    public partial uint ChaseDis { get; }
    public partial uint ChaseTimeMax { get; }
    public partial string AI { get; }
    public partial uint guardID { get; }
    public partial uint priorTargetType { get; }
    public partial uint priorTargetParam { get; }
    public partial uint attackInternal { get; }
    public partial UInt32Array skilllist { get; }
    public partial UInt32Array releaseWeight { get; }
    public partial UInt32Array HpLimit { get; }
    public partial UInt32Array LowHpLimit { get; }
    public partial UInt32Array oneTimeSkillList { get; }
    public partial UInt32Array oneTimeLimit { get; }
    public partial UInt32Array SpecialSkillList { get; }
    public partial UInt32Array SpecialSkillLimit { get; }
    public partial UInt32Array SpecialSkillWeight { get; }
    public partial UInt32Array scenarioLevelID { get; }
    public partial UInt32Array scenarioActionType { get; }
    public partial UInt32Array scenarioParam { get; }
    public partial UInt32Array comboSkills { get; }
    public partial uint targetTypeVisible { get; }
    public partial string intervalVisible { get; }
    public partial uint trigTimesVisible { get; }
    public partial uint trigTimeVisible { get; }
    public partial uint triggerTarget { get; }
    public partial uint triggerType { get; }
    public partial uint existTime { get; }
    public partial uint triggerTimes { get; }
    public partial uint destroyCondition { get; }
    public partial UInt32Array disappearColour { get; }
    public partial uint disappearTime { get; }
    public partial UInt32Array specialSkills { get; }
    public partial uint attributeFrom { get; }
    public partial uint radius { get; }
    public partial uint scaleFactor { get; }
    public partial uint intervalTime { get; }
    public partial uint summonMaxNum { get; }
    public partial uint DistReferncePoint { get; }
    public partial uint existDist { get; }
    public partial bool StopInFirstTriggered { get; }
    public partial uint fightAttrID { get; }
    public partial Int32Array deviation { get; }
    public partial int BatiBuff { get; }
    public partial int BatiValue { get; }
    public partial int BaitiRecoverInterval { get; }
    public partial string strMscName { get; }
    public partial string strPartClr { get; }
    public partial int bossInfo { get; }
    public partial string strCMRPath { get; }
    public partial bool hideHud { get; }
    public partial UInt32Array HPTrigger { get; }
    public partial UInt32Array HPEvenType { get; }
    public partial Int32Array HPEvenParam1 { get; }
    public partial Int32Array skillTrigger { get; }
    public partial UInt32Array SkillEvenType { get; }
    public partial Int32Array SkillEvenParam1 { get; }
    public partial Int32Array SkillTriggerTimes { get; }
    public partial uint Score { get; }
    public partial uint Right { get; }
    public partial uint triggerRadius { get; }
    public partial UInt32Array PickedNum { get; }
    public partial UInt32Array PickedTime { get; }
    public partial string MiniIcon { get; }
    public partial uint MiniIconAngle { get; }
    public partial Int32Array skillNeedNotify { get; }
    public partial int TargetType { get; }
    public partial int TargetParam { get; }
    public partial int SpecialBorn { get; }
    public partial int SpecialDeath { get; }
    public partial int SpecialDeathFly { get; }
    public partial string deathAudioEvent { get; }
    public partial int SpecialStand { get; }
    public partial int BornEffect { get; }
    public partial int MonsterBornEffect { get; }
    public partial int DeathEffect { get; }
    public partial int IsHeadName { get; }
    public partial string BossIcon { get; }
    public partial uint BrokenScreen { get; }
    public partial uint IsAttackedRun { get; }
    public partial uint MonsterNote { get; }
    public partial bool IsFollowMaster { get; }
    public partial UInt32Array AIBuffTargetList { get; }
    public partial UInt32Array AIBuffIDList { get; }
    public partial uint AIRunSkill { get; }
    public partial uint BossAnimation { get; }
    public partial string AnimationName { get; }
    public partial Int32Array ForcedMoving { get; }
    public partial uint SpecialType { get; }
    public partial string BossMusic { get; }
    public partial string PlaceTrigger { get; }
    public partial string WaitTime { get; }
    public partial uint SpeakID { get; }
    public partial uint IsShakeMonster { get; }
    public partial uint MonsterGhost { get; }
    public partial uint Aimtype { get; }
    public partial uint IsInteract { get; }
    public partial uint DialogueID { get; }
    public partial int IsSelectHP { get; }
    public partial uint FindWayType { get; }
    public partial uint InteractiveParameters { get; }
    public partial UInt32Array BornBuff { get; }
    public partial uint BornRate { get; }
    public partial uint TrapSpotting { get; }
    public partial uint TrapFollow { get; }
    public partial uint LockRound { get; }
    public partial UInt32Array TerritoryRound { get; }
    public partial uint Falsebloodtype { get; }
    public partial uint IsSpecialView { get; }
}

/// <summary>
/// Fighting attributes of a monster by level ("dataconfig_monsterfightattr"): several rows per "ID", in ascending
/// <c>level</c>. The attribute columns are text: plain integers, or formulas of the level when <c>AttrType</c> is 2.
/// </summary>
[ConfigTable(Grouped = true)]
public partial struct MonsterFightAttr
{
    public partial uint ID { get; }
    public partial uint AttrType { get; }
    public partial uint levelType { get; }
    public partial uint level { get; }
    public partial string exp { get; }
    public partial string Hp { get; }
    public partial string OutAttack { get; }
    public partial string BrokeDef { get; }
    public partial string OutDefence { get; }
    public partial string HitRate { get; }
    public partial string Dodge { get; }
    public partial string CritRate { get; }
    public partial string AntiCritRate { get; }
    public partial string AntiBlock { get; }
    public partial string InterAttack { get; }
    public partial string InterDefence { get; }
    public partial string FireAttack { get; }
    public partial string FireDefence { get; }
    public partial string WaterAttack { get; }
    public partial string WaterDefence { get; }
    public partial string EarthAttack { get; }
    public partial string EarthDefence { get; }
    public partial string WoodAttack { get; }
    public partial string WoodDefence { get; }
    public partial uint CrossSvrType { get; }
}

/// <summary>Special immunities of a monster ("dataconfig_monsterspecialtype"), looked up by "id".</summary>
[ConfigTable]
public partial struct MonsterSpecialType
{
    public partial uint id { get; }
    public partial uint HitDist { get; }
    public partial uint DamageLock { get; }
    public partial uint ControlOrNot { get; }
}

/// <summary>The monsters a level preloads ("dataconfig_preloadmonster"), looked up by "levelID".</summary>
[ConfigTable]
public partial struct PreLoadMonster
{
    public partial uint levelID { get; }
    public partial StructArray<InternalType_MonsterList> MonsterList { get; }

    public partial struct InternalType_MonsterList
    {
        public partial uint monsterID { get; }
        public partial uint count { get; }
        public partial bool isDelete { get; }
    }
}

/// <summary>The guard area of a monster's AI ("dataconfig_guarddata"), looked up by "id".</summary>
[ConfigTable]
public partial struct GuardData
{
    public partial uint id { get; }
    public partial uint guardType { get; }
    public partial Int32Array guardParams { get; }
    public partial bool needShowArea { get; }
}
