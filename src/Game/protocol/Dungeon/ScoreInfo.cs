namespace cs;

/// <summary>The score of an endless-mode run; ranking lines carry it too. Every field is always written.</summary>
[ProtoMessage]
public partial class ScoreInfo
{
    [ProtoField(1)] private uint _WaveNum;
    [ProtoField(2)] private uint _CostTimeIns;
    [ProtoField(3)] private uint _Fighting;
    [ProtoField(4)] private uint _CopperNum;
    [ProtoField(5)] private ulong _Score;
}
