namespace cs;

/// <summary>One link of a chat line: its type, an opaque body and the values a kind of link may carry.</summary>
[ProtoMessage]
public partial class LinkData
{
    [ProtoField(1)] private uint _Type;
    [ProtoField(2)] private byte[]? _Body;
    [ProtoField(3)] private List<uint>? _CostTime;
    [ProtoField(4)] private List<uint>? _FactionAuthorityIDList;
    [ProtoField(5)] private MyUint64? _RoleID;
    [ProtoField(6)] private int _QuestionID;
    [ProtoField(7)] private int _AchieveID;
    [ProtoField(8)] private MyUint64? _VoiceID;
    [ProtoField(9)] private string? _VoiceURL;
    [ProtoField(10)] private string? _VoiceLocalURL;
    [ProtoField(11)] private uint _TitleConfigID;
    [ProtoField(12)] private uint _VoiceDuration;
    [ProtoField(13)] private uint _EnmTypeID;
    [ProtoField(14)] private MyUint64? _BattleRoleID;
    [ProtoField(15)] private uint _BossID;
}

/// <summary>Items linked in a chat line.</summary>
[ProtoMessage]
public partial class ArrayLinkItem
{
    [ProtoField(1)] private List<LinkItem>? _ItemDatas;

    [ProtoMessage]
    public partial class LinkItem
    {
        [ProtoField(1)] private uint _ItemID;
        [ProtoField(2)] private uint _Num;
    }
}

/// <summary>Items named in a chat line without a link; the layout of <see cref="ArrayLinkItem"/>.</summary>
[ProtoMessage]
public partial class ArrayNotLinkItem
{
    [ProtoField(1)] private List<NotLinkItem>? _ItemDatas;

    [ProtoMessage]
    public partial class NotLinkItem
    {
        [ProtoField(1)] private uint _ItemID;
        [ProtoField(2)] private uint _Num;
    }
}

/// <summary>Text links that carry data: a place, a task, a red packet, a territory, a role.</summary>
[ProtoMessage]
public partial class ArrayLinkTextWithData
{
    [ProtoField(1)] private List<LinkTextWithData>? _TextDatas;

    /// <summary>One text link. Its role id is a plain 64-bit number; the position is the zigzag point record.</summary>
    [ProtoMessage]
    public partial class LinkTextWithData
    {
        [ProtoField(1)] private uint _Type;
        [ProtoField(2)] private uint _MapID;
        [ProtoField(3)] private Triple? _Pos;
        [ProtoField(4)] private uint _BoiteTaskID;
        [ProtoField(5)] private MyUint64? _RedPacketID;
        [ProtoField(6)] private uint _CostTime;
        [ProtoField(7)] private uint _TerritoryID;
        [ProtoField(8)] private ulong _AskRoleID;
    }
}

/// <summary>The kinds of link; the names keep the protocol's letters, irregular ones included.</summary>
public enum EnmLinkDataType
{
    ENM_LINK_DATA_TYPE_ITEM = 0,
    ENM_NOT_LINK_DATA_TYPE_ITEM = 1,
    ENM_LINK_TEXT_WITH_DATA = 2,
    ENM_LINK_DATA_TYPE_COSTTIME = 3,
    ENM_LINK_DATA_TYPE_FACTION_AUTHORITY_ID_LIST = 4,
    ENM_LINK_DATA_TYPE_SOCIAL_SPACE = 5,
    ENM_LINK_DATA_TYPE_ZHENXINHUA = 6,
    ENM_LINK_DATA_TYPE_DAMAOXIAN = 7,
    ENM_LINK_DATA_TYPE_ACHIEVE = 8,
    ENM_LINK_DATA_TYPE_GOOD_VOICE = 9,
    ENM_LINK_DATA_TYPE_HOME_LAND_SEA_ENTER = 10,
    ENM_LINK_DATA_TYPE_BUY_FIREWORK = 11,
    ENM_LINK_DATA_SENIOR_TREASURE_PICK_PACKAGE = 12,
    ENM_LINK_DATA_TYPE_GOTO_LOOT = 13,
    ENM_LINK_DATA_TYPE_BATTLE_WATCHING = 14,
    ENM_LINK_DATA_TYPE_KILL_BOSS = 15,
    ENM_LINK_DATA_TYPE_SHOP_BUY = 16,
    ENM_LINK_DATA_TYPE_DEMONWORLD = 17,
    ENM_LINK_DATA_TYPE_RUIN_BOSS = 18,
}

/// <summary>The kinds of text link with data.</summary>
public enum EnmLinkTextWithDataType
{
    ENM_LINK_TEXT_WITH_DATA_TYPE_POS = 0,
    ENM_LINK_TEXT_WITH_DATA_TYPE_BOITETASK = 1,
    ENM_LINK_TEXT_WITH_DATA_TYPE_CONVENE = 2,
    ENM_LINK_TEXT_WITH_DATA_TYPE_REDPACKET = 3,
    ENM_LINK_TEXT_WITH_DATA_TYPE_COSTTIME = 4,
    ENM_LINK_TEXT_WITH_DATA_TYPE_TERRITORY = 5,
    ENM_LINK_TEXT_WITH_DATA_TYPE_PET_FEEDING = 6,
}
