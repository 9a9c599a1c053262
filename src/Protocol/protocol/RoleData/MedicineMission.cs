namespace cs;

/// <summary>The cooldown of one medicine kind; its numbers are 30 and 31, so both keys take two bytes.</summary>
[ProtoMessage]
public partial class MedicineCDData
{
    [ProtoField(30)] private uint _MedicineType;
    [ProtoField(31)] private uint _MedicineEndTime;
}

/// <summary>The tab states of one task's panel.</summary>
[ProtoMessage]
public partial class MissionPanelData
{
    [ProtoField(1)] private uint _TaskID;
    [ProtoField(2)] private List<uint>? _TapStatus;
}

/// <summary>Which time limits ran out; the modes join as their records are built.</summary>
public enum EnmLimitTimeOutMode
{
    ENM_MODE_NEW_MOUNT = 2,
    ENM_MODE_HALO = 3,
}

/// <summary>Pushed when a time limit runs out (<see cref="CSCmdType.CS_LIMIT_TIME_OUT_NOTIFY"/>); the scripts
/// handle it. <c>EnumMode</c> holds an <see cref="EnmLimitTimeOutMode"/> value.</summary>
[ProtoMessage]
public partial class CSLimitTimeOutNotify
{
    [ProtoField(1)] private uint _ID;
    [ProtoField(2)] private uint _EnumMode;
}
