namespace cs;

/// <summary>Asks the game server for the pay goods list. The client never sets the package name, so the body is
/// always the empty name.</summary>
[ProtoMessage]
public partial class CSPayGetGoodsListReq
{
    [ProtoField(1)] private string? _PackageName;
}

/// <summary>The pay goods list as one text, handed to the scripts undecoded.</summary>
[ProtoMessage]
public partial class CSPayGetGoodsListRes
{
    [ProtoField(1)] private int _RetCode;
    [ProtoField(2)] private string? _data;
}

/// <summary>A list of pay goods with a state code and a message text; the names keep the protocol's letters.</summary>
[ProtoMessage]
public partial class PayGoodsList
{
    [ProtoField(1)] private int _state_code;
    [ProtoField(2, Required = true)] private string? _message;
    [ProtoField(3)] private List<PayGoodsInfo>? _data;
}

/// <summary>One pay goods.</summary>
[ProtoMessage]
public partial class PayGoodsInfo
{
    [ProtoField(1, Required = true)] private string? _goods_name;
    [ProtoField(2)] private uint _goods_id;
    [ProtoField(3)] private uint _goods_price;
    [ProtoField(4)] private uint _goods_number;
    [ProtoField(5, Required = true)] private string? _goods_describe;
    [ProtoField(6)] private uint _type;
    [ProtoField(7, Required = true)] private string? _goods_register_id;
    [ProtoField(8)] private string? _goods_icon;
}
