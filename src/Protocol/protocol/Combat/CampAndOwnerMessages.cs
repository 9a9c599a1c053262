namespace cs;

// The camp values NPCs hold towards the player and the owners of monsters; both reach the scripts alone. The camp
// pair itself (CampAttr) is declared with the role data, which carries it too.

/// <summary>The camp pairs of the NPCs towards the player.</summary>
[ProtoMessage]
public partial class CSNpcCampForPlayerNotify
{
    [ProtoField(1)] private List<CampAttr>? _CampInfo;
}

/// <summary>The owners of monsters, one entry per monster. An entry without its monster id fails the whole
/// message before anything is written.</summary>
[ProtoMessage]
public partial class CSMonsterOwnerNotify
{
    [ProtoField(1)] private List<OwnerInfo>? _OwnerInfoList;

    /// <summary>One monster and the ids of its owners.</summary>
    [ProtoMessage]
    public partial class OwnerInfo
    {
        [ProtoField(1, Required = true)] private MyUint64? _ActorUID;
        [ProtoField(2)] private List<MyUint64>? _OwnerUidList;
    }
}

/// <summary>The protocol's camps an actor can belong to.</summary>
public enum EnmActorCamp
{
    ENM_ACTOR_CAMP_NULL = 0,
    ENM_ACTOR_CAMP_ONE = 1,
    ENM_ACTOR_CAMP_TWO = 2,
    ENM_ACTOR_CAMP_THREE = 3,
    ENM_ACTOR_CAMP_FOUR = 4,
    ENM_ACTOR_CAMP_FIVE = 5,
    ENM_ACTOR_CAMP_SIX = 6,
    ENM_ACTOR_CAMP_SEVEN = 7,
    ENM_ACTOR_CAMP_EIGHT = 8,
    ENM_ACTOR_CAMP_NINE = 9,
    ENM_ACTOR_CAMP_TEN = 10,
    ENM_ACTOR_CAMP_ELEVEN = 11,
    ENM_ACTOR_CAMP_TWELVE = 12,
    ENM_ACTOR_CAMP_THIRTEEN = 13,
    ENM_ACTOR_CAMP_FOURTEEN = 14,
    ENM_ACTOR_CAMP_FIFTEEN = 15,
    ENM_ACTOR_CAMP_SIXTEEN = 16,
    ENM_ACTOR_CAMP_SEVENTEEN = 17,
    ENM_ACTOR_CAMP_EIGHTEEN = 18,
    ENM_ACTOR_CAMP_NINETNEEN = 19,
    ENM_ACTOR_CAMP_MAX = 20,
}
