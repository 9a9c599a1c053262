namespace cs;

/// <summary>One chat line pushed by the server: channel, kind, text, a dictionary id with its parameters, and ids.</summary>
[ProtoMessage]
public partial class ChatNotify
{
    [ProtoField(1)] private int _ChannelId;
    [ProtoField(2)] private int _EChatType;
    [ProtoField(3)] private string? _Content;
    [ProtoField(4)] private int _DictId;
    [ProtoField(5)] private List<string>? _ParamString;
    [ProtoField(6)] private List<ulong>? _Guid;
}

/// <summary>The chat of several players, one record per player.</summary>
[ProtoMessage]
public partial class PlayerChatData
{
    [ProtoField(1)] private List<ChatData>? _PlayerChatInfo;

    /// <summary>One player and that player's lines in order.</summary>
    [ProtoMessage]
    public partial class ChatData
    {
        [ProtoField(1)] private ChatPlayerInfo? _BaseInfo;
        [ProtoField(2)] private List<ChatMsg>? _ChatContent;
    }

    /// <summary>One line with the time it was received.</summary>
    [ProtoMessage]
    public partial class ChatMsg
    {
        [ProtoField(1)] private uint _ReceiveTime;
        [ProtoField(2)] private string? _ChatMessage;
    }
}

/// <summary>The speaker of a chat; the role id is a plain 64-bit number here.</summary>
[ProtoMessage]
public partial class ChatPlayerInfo
{
    [ProtoField(1)] private ulong _RoleID;
    [ProtoField(2, Required = true)] private string? _RoleName;
    [ProtoField(3)] private int _RoleGrade;
    [ProtoField(4)] private int _WeaponType;
}
