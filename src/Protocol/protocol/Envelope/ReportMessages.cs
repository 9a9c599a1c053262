/*
 * Holds report bodies for log records, loading, frame rate, readiness and client version as plain
 * numbered fields, with no reply type declared beside them.
 */
namespace cs;

/// <summary>Operations-log records, each opaque bytes.</summary>
[ProtoMessage]
public partial class CSOSSLogReq
{
    /// <summary>
    /// Protobuf cannot pack byte strings, so each record travels with its own key and length: two
    /// records of 3 bytes take 10 bytes.
    /// </summary>
    [ProtoField(1)] private List<byte[]>? _OSSLog;
}

[ProtoMessage]
public partial class CSOSSLogAnimationReq
{
    [ProtoField(1)] private uint _ActionType;
    [ProtoField(2)] private uint _LastTime;
    [ProtoField(3)] private uint _AnimationID;
}

[ProtoMessage]
public partial class CSPlayerLoadingReport
{
    [ProtoField(1)] private int _LoadingType;
    [ProtoField(2)] private int _CoreLevel;
    [ProtoField(3)] private int _ScreenLevel;
    [ProtoField(4)] private int _StartSessionID;
    [ProtoField(5)] private int _TargetSessionID;
    [ProtoField(6)] private int _LastTime;
}

[ProtoMessage]
public partial class CSPlayerSessionFpsReport
{
    [ProtoField(1)] private int _CoreLevel;
    [ProtoField(2)] private int _ScreenLevel;
    [ProtoField(3)] private int _SessionID;
    [ProtoField(4)] private int _LastTime;
    /// <summary>
    /// A float takes four fixed bytes and keeps fractions such as 59.5, unlike the integer fields
    /// beside it.
    /// </summary>
    [ProtoField(5)] private float _Fps;
}

[ProtoMessage]
public partial class CSClientPlayerReadyReport
{
}

[ProtoMessage]
public partial class CSClientVersionUptateReport
{
    [ProtoField(1, Required = true)] private string? _curClientVersion;
}
