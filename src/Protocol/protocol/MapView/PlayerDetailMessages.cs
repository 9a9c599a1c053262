namespace cs;

/// <summary>Asks for the full view data of other players by role id; the field is a list despite its name.</summary>
[ProtoMessage]
public partial class CSGetViewPlayerDetailInfoReq
{
    [ProtoField(1)] private List<MyUint64>? _RoleID;
}

/// <summary>One enter-view record per player asked for.</summary>
[ProtoMessage]
public partial class CSGetViewPlayerDetailInfoRes
{
    [ProtoField(1)] private int _RetCode;
    [ProtoField(2)] private List<HeroEnterViewInfo>? _HeroInfo;
}
