/*
 * Declares the bodies of a hello exchange, the generic unhandled reply, the version query with its
 * patches, and two small records for activities and roles. A version query sends four required
 * strings, and its reply returns a code, a package type, a channel URL and a list of PatchInfo
 * entries. Field numbers form the contract with the server, so new fields need unused numbers.
 */
namespace cs;

[ProtoMessage]
public partial class CSTestHelloReq
{
    [ProtoField(1, Required = true)] private string? _ask;
    [ProtoField(2, Required = true)] private string? _say;
}

[ProtoMessage]
public partial class CSTestHelloRes
{
    [ProtoField(1, Required = true)] private string? _ans;
    [ProtoField(2)] private int _val;
}

/// <summary>Generic reply to a request the server does not handle.</summary>
[ProtoMessage]
public partial class CSNoHandleRes
{
    [ProtoField(1)] private int _RetCode;
}

[ProtoMessage]
public partial class CSPCVersionRecommendNotify
{
    /// <summary>
    /// Unsigned, while the two replies here that share this name use int, so common handling needs
    /// a cast.
    /// </summary>
    [ProtoField(1)] private uint _RetCode;
}

[ProtoMessage]
public partial class CSQueryLatestVersionReq
{
    [ProtoField(1, Required = true)] private string? _gameName;
    [ProtoField(2, Required = true)] private string? _mobilePhoneType;
    [ProtoField(3, Required = true)] private string? _channelType;
    [ProtoField(4, Required = true)] private string? _versionNo;
}

[ProtoMessage]
public partial class CSQueryLatestVersionRes
{
    [ProtoField(1)] private int _RetCode;
    [ProtoField(2)] private int _packageType;
    [ProtoField(3)] private string? _channelUrl;
    [ProtoField(4)] private List<PatchInfo>? _patchInfoList;
}

[ProtoMessage]
public partial class PatchInfo
{
    [ProtoField(1, Required = true)] private string? _patchNo;
    [ProtoField(2, Required = true)] private string? _patchURL;
    /// <summary>
    /// The only field of a patch not marked required, so a 0 can also mean that no size was sent.
    /// </summary>
    [ProtoField(3)] private uint _patchSIZE;
    [ProtoField(4, Required = true)] private string? _patchMD5;
}

/// <summary>State of one activity preview.</summary>
[ProtoMessage]
public partial class ActivityTrailer
{
    [ProtoField(1)] private uint _ActivityTrailerID;
    [ProtoField(2)] private uint _Status;
}

/// <summary>A role's brief identity across worlds.</summary>
[ProtoMessage]
public partial class GlobalRoleBriefInfo
{
    [ProtoField(1, Required = true)] private MyUint64? _AccID;
    /// <summary>
    /// Two 32-bit halves, so compare both: High 1 with Low 5 is 4294967301, not 5.
    /// </summary>
    [ProtoField(2, Required = true)] private MyUint64? _RoleID;
    [ProtoField(3)] private int _ModelID;
    [ProtoField(4)] private int _Level;
    [ProtoField(5, Required = true)] private string? _RoleName;
    [ProtoField(6)] private int _WorldID;
}
