/*
 * Checks the helpers that read and write fields, find and call default constructors, and read
 * properties through reflection. The small types at the top are the subjects, shaped for cases
 * such as a protected field, a private constructor or an open generic. The tests fetch members by
 * name and compare type names inside error messages, so renaming a subject compiles but breaks its
 * test. Setup resets the core before it starts an engine with an empty manifest, and Dispose
 * undoes this in the opposite order.
 */
using System.Reflection;
using Fixtures;
using Xunit;

namespace Game.Tests.BasicSystem.core;

public class Task1
{
    public int hp = 3;
    public string? label;
    protected int guarded;
    public static int shared;

    public int WriteOnly { set => hp = value; }
    public string WriteOnlyText { set => label = value; }
    public bool Flag => true;
}

public struct Spot
{
    public float x;
}

public abstract class AbstractTask { }

public class NeedsArgs
{
    public NeedsArgs(int x) { }
}

public class HiddenCtor
{
    HiddenCtor() { }
}

public class Generic<T> { }

public sealed class MonoReflectionTests : IDisposable
{
    readonly TestEngine _e;

    public MonoReflectionTests()
    {
        GameKit.ResetCore();
        _e = new TestEngine();
        _e.Manifest("{}");
    }

    public void Dispose()
    {
        _e.Dispose();
        GameKit.ResetCore();
    }

    [Fact]
    public void FieldWrapperPassesThrough()
    {
        var fi = typeof(Task1).GetField("hp")!;
        var m = new MonoFieldInfo(typeof(Task1), fi);
        var t = new Task1();
        Assert.Equal(("hp", typeof(int), false, false, typeof(Task1)), (m.Name, m.FieldType, m.IsPrivate, m.IsFamily, m.OwnerType));
        m.SetValue(t, 9);
        Assert.Equal(9, m.GetValue(t));
        // GetField without flags finds only public members, so the protected field needs NonPublic
        // together with Instance.
        Assert.True(new MonoFieldInfo(typeof(Task1), typeof(Task1).GetField("guarded", BindingFlags.NonPublic | BindingFlags.Instance)!).IsFamily);
        Assert.Equal(fi.GetHashCode(), m.GetHashCode());
        Assert.Equal(fi.ToString(), m.ToString());
    }

    [Fact]
    public void CompiledAccessorsAreCachedPerField()
    {
        var hp = typeof(Task1).GetField("hp")!;
        var set = MonoFieldInfo.GetSetHandler(typeof(Task1), hp);
        var get = MonoFieldInfo.GetGetHandler(typeof(Task1), hp);
        // The same delegate instance must come back for the same type and field; equal behaviour
        // from a second one would not do.
        Assert.Same(set, MonoFieldInfo.GetSetHandler(typeof(Task1), hp));
        Assert.Same(get, MonoFieldInfo.GetGetHandler(typeof(Task1), hp));
        var t = new Task1();
        set(t, 11);
        Assert.Equal(11, get(t));

        var label = typeof(Task1).GetField("label")!;
        MonoFieldInfo.GetSetHandler(typeof(Task1), label)(t, "x");
        Assert.Equal("x", MonoFieldInfo.GetGetHandler(typeof(Task1), label)(t));

        var shared = typeof(Task1).GetField("shared")!;
        MonoFieldInfo.GetSetHandler(typeof(Task1), shared)(null, 4);
        Assert.Equal(4, MonoFieldInfo.GetGetHandler(typeof(Task1), shared)(null));
        // The static field outlives the test, so its starting value is put back.
        Task1.shared = 0;

        // a boxed value type is changed in its box
        object spot = new Spot();
        var x = typeof(Spot).GetField("x")!;
        // The variable is typed object so that both calls share one box; a Spot variable would be
        // boxed anew per call and the 2.5 lost.
        MonoFieldInfo.GetSetHandler(typeof(Spot), x)(spot, 2.5f);
        Assert.Equal(2.5f, MonoFieldInfo.GetGetHandler(typeof(Spot), x)(spot));
    }

    [Fact]
    public void Constructors()
    {
        var ctor = MonoConstructorInfo.GetCtor(typeof(Task1), false);
        Assert.IsType<Task1>(new MonoConstructorInfo(typeof(Task1), ctor).Invoke());
        var act = MonoConstructorInfo.SaveActivator(typeof(Task1), ctor);
        Assert.Same(act, MonoConstructorInfo.SaveActivator(typeof(Task1), ctor));
        Assert.IsType<Task1>(act());

        // HiddenCtor's constructor is private, so only the true argument, which admits non-public
        // ones, finds it.
        Assert.NotNull(MonoConstructorInfo.GetCtor(typeof(HiddenCtor), true));
        Assert.Equal("Default constructor not found. .ctor() of HiddenCtor",
            Assert.Throws<MissingMethodException>(() => MonoConstructorInfo.GetCtor(typeof(HiddenCtor), false)).Message);
        // Admitting non-public constructors does not help here, because the only constructor takes
        // an argument.
        Assert.Equal("Default constructor not found. .ctor() of NeedsArgs",
            Assert.Throws<MissingMethodException>(() => MonoConstructorInfo.GetCtor(typeof(NeedsArgs), true)).Message);

        var open = Assert.Throws<ArgumentException>(() => MonoConstructorInfo.GetCtor(typeof(Generic<>), false));
        Assert.Equal("type", open.ParamName);
        // Only the start is compared, because ArgumentException appends the parameter name to its
        // message.
        Assert.StartsWith("Generic`1 is an open generic type", open.Message);
        Assert.Equal("type", Assert.Throws<ArgumentNullException>(() => MonoConstructorInfo.GetCtor(null!, false)).ParamName);
        Assert.Equal("CreateInstance cannot be used to create this type (System.Void).",
            Assert.Throws<NotSupportedException>(() => MonoConstructorInfo.GetCtor(typeof(void), false)).Message);
        // Assert.Throws wants the exact type, so a MissingMethodException, though derived from
        // MissingMemberException, would fail here.
        Assert.Equal("Cannot create an abstract class '" + typeof(AbstractTask).FullName + "'.",
            Assert.Throws<MissingMemberException>(() => MonoConstructorInfo.GetCtor(typeof(AbstractTask), false)).Message);
    }

    [Fact]
    public void PropertyReads()
    {
        var t = new Task1();
        Assert.Equal(true, PropertyGetMethod.GetValueNew(typeof(Task1).GetProperty("Flag")!, t));

        // Instead of throwing, the read gives false for an int property without a getter and logs
        // the line checked next.
        Assert.Equal(false, PropertyGetMethod.GetValueNew(typeof(Task1).GetProperty("WriteOnly")!, t));
        Assert.True(_e.Log.Contains("GetGetMethod property type is:"));
    }
}
