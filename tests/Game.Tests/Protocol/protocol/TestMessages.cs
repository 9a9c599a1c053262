using cs;

namespace Game.Tests.protocol;

public enum TestKind
{
    First = 3,
    Second = 7,
}

/// <summary>One message with every quirk the declarations can carry that the envelope messages do not use:
/// declared defaults, enum decode reset, write order, two-byte keys, 64-bit fields, string lists, small caches.</summary>
[ProtoMessage]
public partial class QuirkMessage
{
    [ProtoField(1, Default = 1)] private uint _StartNum;
    [ProtoField(2, Default = 10)] private int _QueryNum;
    [ProtoField(3)] private List<uint>? _Ids;
    [ProtoField(4)] private TestKind _Kind;
    [ProtoField(5, NoDecodeReset = true)] private TestKind _KeptKind;
    [ProtoField(6)] private ulong _Big;
    [ProtoField(7)] private long _Signed;
    [ProtoField(8)] private List<string>? _Names;
    [ProtoField(9, CacheSize = 2)] private List<MyUint64>? _Pool;
    [ProtoField(10, Default = TestKind.Second)] private TestKind _DefaultKind;
    [ProtoField(16)] private MyUint64? _Far;
    [ProtoField(17)] private List<int>? _FarList;
    [ProtoField(33, WriteAfter = 34)] private uint _A;
    [ProtoField(34)] private uint _B;
    [ProtoField(35)] private List<GlobalRoleBriefInfo>? _Briefs;

    public int ClearHookRuns;

    partial void OnClear() => ClearHookRuns++;
}

/// <summary>A message that holds itself, as some records of the catalogue nest their own kind.</summary>
[ProtoMessage]
public partial class TreeNode
{
    [ProtoField(1)] private uint _Value;
    [ProtoField(2)] private TreeNode? _Child;
}

/// <summary>A text field with a declared default beside one without.</summary>
[ProtoMessage]
public partial class TextDefaultMessage
{
    [ProtoField(1, Default = "none")] private string? _Named;
    [ProtoField(2)] private string? _Plain;
}

/// <summary>Declared defaults that a decode keeps: an enumeration set back to a value that names no member, and a
/// number.</summary>
[ProtoMessage]
public partial class KeptDefaultMessage
{
    [ProtoField(1, Default = 0, NoDecodeReset = true)] private TestKind _Kind;
    [ProtoField(2, Default = 4u, NoDecodeReset = true)] private uint _Count;
}
