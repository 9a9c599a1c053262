using System.Reflection;
using Engine;
using Xunit;

namespace Engine.Tests.Maths;

/// <summary>
/// An extension member whose name System.Numerics also uses is never reached: the System.Numerics member wins, often
/// with other semantics. A newer runtime adding such a name would silently change callers, so it is checked here.
/// </summary>
public class ExtensionNameTests
{
    public static TheoryData<Type, Type, string> Pairs => new()
    {
        { typeof(Vector3Extensions), typeof(Vector3), "magnitude" },
        { typeof(Vector2Extensions), typeof(Vector2), "up" },
        { typeof(QuaternionExtensions), typeof(Quaternion), "eulerAngles" },
        { typeof(Matrix4x4Extensions), typeof(Matrix4x4), "m03" },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void No_extension_member_is_shadowed_by_System_Numerics(Type extensions, Type target, string known)
    {
        var names = extensions.GetMethods(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly)
            .Select(m => m.Name)
            .Where(n => !n.StartsWith("op_"))
            .Select(n => n.StartsWith("get_") || n.StartsWith("set_") ? n[4..] : n)
            .Distinct()
            .ToList();
        Assert.Contains(known, names);
        var shadowed = names.Where(n => target.GetMember(n, BindingFlags.Public | BindingFlags.Static | BindingFlags.Instance).Length > 0).ToList();
        Assert.Empty(shadowed);
    }
}
