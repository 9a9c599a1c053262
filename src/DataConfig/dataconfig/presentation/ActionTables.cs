namespace dataconfig;

/// <summary>Idle actions of a profession and sex ("dataconfig_relaxaction"), read by the scripts.</summary>
[ConfigTable]
public partial struct RelaxAction
{
    public partial uint ID { get; }
    public partial uint Profession { get; }
    public partial uint Sex { get; }
    public partial StructArray<InternalType_Parameter> Parameter { get; }
    public partial StructArray<InternalType_SkillParameter> SkillParameter { get; }

    public partial struct InternalType_Parameter
    {
        public partial string ActionName { get; }
        public partial string Remark { get; }
    }

    public partial struct InternalType_SkillParameter
    {
        public partial uint SkillID { get; }
        public partial uint SkillRemark { get; }
    }
}

/// <summary>A social action of one actor ("dataconfig_singleaction"), read by the scripts.</summary>
[ConfigTable]
public partial struct SingleAction
{
    public partial uint ID { get; }
    public partial string ActionName { get; }
    public partial uint Sex { get; }
    public partial uint Skill { get; }
    public partial uint Talk { get; }
    public partial string Icon { get; }
}

/// <summary>A two-actor action ("dataconfig_doubleaction"), looked up by "ID", with one entry per pair of models.</summary>
[ConfigTable]
public partial struct DoubleAction
{
    public partial uint ID { get; }
    public partial bool CanMove { get; }
    public partial string ActionName { get; }
    public partial string Invite { get; }
    public partial uint Talk { get; }
    public partial StructArray<InternalType_ActionData> ActionData { get; }

    /// <summary>One pair of models: requester first, partner second in each list.</summary>
    public partial struct InternalType_ActionData
    {
        public partial UInt32Array ModelID { get; }
        public partial StringArray Animator { get; }
        public partial StringArray RunMotion { get; }
        public partial StringArray StandMotion { get; }
    }
}

/// <summary>A furniture interaction ("dataconfig_roleplay"), looked up by "ID"; <c>Type</c> 1 casts the skill <c>Param</c>.</summary>
[ConfigTable]
public partial struct RolePlay
{
    public partial uint ID { get; }
    public partial uint Type { get; }
    public partial uint Param { get; }
}

/// <summary>The state a body module plays with its owner's state ("dataconfig_bodymoduleaction"); several rows per "ModuleID".</summary>
[ConfigTable(Grouped = true)]
public partial struct BodyModuleAction
{
    public partial uint ModuleID { get; }
    public partial string MasterAction { get; }
    public partial string ModuleAction { get; }
}

/// <summary>Where a body module's object hangs ("dataconfig_bodymoduleoffset"), looked up by "ModuleID".</summary>
[ConfigTable]
public partial struct BodyModuleOffset
{
    public partial uint ModuleID { get; }
    public partial uint ResID { get; }
    public partial uint PointID { get; }
    public partial Int32Array OffsetLocation { get; }
    public partial Int32Array DirectionRotation { get; }
}

/// <summary>
/// The upper- and lower-body split of a profession while moving ("dataconfig_upperlower"), looked up by
/// "ProfessionID"; factors and speeds in hundredths (<see cref="ActionRules.UpperLowerFor"/>).
/// </summary>
[ConfigTable]
public partial struct UpperLower
{
    public partial uint ProfessionID { get; }
    public partial uint Open { get; }
    public partial uint Layer { get; }
    public partial uint MoveSpeedCoe { get; }
    public partial uint Weight { get; }
    public partial uint WeightOpenSpeed { get; }
    public partial uint WeightCloseSpeed { get; }
    public partial string XAxisName { get; }
    public partial string YAxisName { get; }
    public partial uint AxisChangeTime { get; }
}
