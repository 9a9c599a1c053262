namespace cs;

// A paired action of two players: one applies, the other is invited and agrees or refuses, and either can quit.
// The scripts send the requests and read everything the server sends. The invitation and the refusal number
// their name and action fields the other way round.

/// <summary>The kinds of paired action.</summary>
public enum EnmDoubleInteractionType
{
    ENM_ERROR_TYPE = 0,
    ENM_PRINCESS_HUG_TYPE = 1,
    ENM_INTIMATE_TYPE = 2,
    ENM_HAND_IN_HAND_TYPE = 3,
    ENM_LEAN_CLOSE_TO_TYPE = 4,
}

/// <summary>The state an actor is in while it takes part in a paired action; no message carries it.</summary>
public enum EnmState
{
    ENM_ERROR_STATE = 0,
    ENM_DOUBLE_INTERACTION_STATE = 10,
}

/// <summary>Asks the invited player for the action; <c>Type</c> is an <see cref="EnmDoubleInteractionType"/>.</summary>
[ProtoMessage]
public partial class CSApplyDoubleInteractionReq
{
    [ProtoField(1, Required = true)] private MyUint64? _InvitedRoleID;
    [ProtoField(2)] private uint _ActionID;
    [ProtoField(3)] private uint _Type;
}

[ProtoMessage]
public partial class CSApplyDoubleInteractionRes
{
    [ProtoField(1)] private uint _RetCode;
    [ProtoField(2, Required = true)] private MyUint64? _InvitedRoleID;
}

/// <summary>The invitation the invited player receives, naming the applicant.</summary>
[ProtoMessage]
public partial class CSInviteDoubleInteractionNotify
{
    [ProtoField(1, Required = true)] private MyUint64? _RoleID;
    [ProtoField(2)] private uint _ActionID;
    [ProtoField(3, Required = true)] private string? _InteractionName;
    [ProtoField(4)] private uint _Type;
}

/// <summary>The invited player's answer: <c>IsAgree</c> 1 agrees, 0 refuses.</summary>
[ProtoMessage]
public partial class CSAgreeOrRefuseDoubleInteractionReq
{
    [ProtoField(1, Required = true)] private MyUint64? _InvitedRoleID;
    [ProtoField(2)] private uint _IsAgree;
}

[ProtoMessage]
public partial class CSAgreeOrRefuseDoubleInteractionRes
{
    [ProtoField(1)] private uint _RetCode;
}

/// <summary>Tells the applicant of a refusal.</summary>
[ProtoMessage]
public partial class CSRefuseDoubleInteractionNotify
{
    [ProtoField(1, Required = true)] private MyUint64? _InvitedRoleID;
    [ProtoField(2, Required = true)] private string? _InteractionName;
    [ProtoField(3)] private uint _ActionID;
    [ProtoField(4)] private uint _Type;
}

/// <summary>Tells the applicant of an agreement.</summary>
[ProtoMessage]
public partial class CSAgreeDoubleInteractionNotify
{
    [ProtoField(1, Required = true)] private MyUint64? _InvitedRoleID;
    [ProtoField(2)] private uint _ActionID;
    [ProtoField(3)] private uint _Type;
}

[ProtoMessage]
public partial class CSQuitDoubleInteractionReq
{
}

[ProtoMessage]
public partial class CSQuitDoubleInteractionRes
{
    [ProtoField(1)] private uint _RetCode;
}

/// <summary>A running paired action: its action, kind and speed.</summary>
[ProtoMessage]
public partial class CSInViewDoubleInteractionNotify
{
    [ProtoField(1)] private uint _ActionID;
    [ProtoField(2)] private uint _Type;
    [ProtoField(3)] private uint _Speed;
}

/// <summary>The paired action has ended.</summary>
[ProtoMessage]
public partial class CSQuitDoubleInteractionNotify
{
}
