/*
 * Tests DataEdit, a reflection-driven object editor, and its small state tables. The fixture types
 * carry one attribute or field shape per case, and the tests pass their FieldInfo to DataEdit's
 * queries or run whole editing passes over sample objects. GameKit's core state is reset before
 * the engine is made and again after it is disposed. Most tests build their own DataEdit, so dirty
 * flags, selection and handlers start fresh.
 */
using System.Reflection;
using Engine;
using Fixtures;
using Utility;
using Xunit;

namespace Game.Tests.BasicSystem.core.DataEditTests;

/// <summary>
/// Inside this namespace the name binds to this type, ahead of any type brought in by a using
/// directive. Fancy.hidden carries it and must get an empty caption.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class HideInInspector : Attribute { }

[StaticCaption("Type caption")]
public class Captioned
{
    public int v;
}

/// <summary>
/// The number is the position of the field whose value serves as caption: 1 picks title, so the
/// caption is "the title". The order of the fields therefore matters.
/// </summary>
[FieldAsName(1)]
public class Named
{
    public int id;
    public string title = "the title";
}

/// <summary>
/// Position 0 is an int, not a string, and Captions expects null for it.
/// </summary>
[FieldAsName(0)]
public class NamedByInt
{
    public int id;
}

/// <summary>
/// Position 5 lies beyond the single field; the caption is then empty and no exception is raised.
/// </summary>
[FieldAsName(5)]
public class NamedOutOfRange
{
    public int id;
}

/// <summary>
/// Catalogue of field shapes that the tests look up by name through F. The values inside the
/// attributes, such as id 3 or group 7, are asserted by the tests, so change both together.
/// </summary>
[ButtonFoldout, EditDetail]
public class Fancy
{
    [StaticCaption("Level")] public int level;
    [HideInInspector] public int hidden;
    public Captioned captioned = new();
    public int plain;
    [Omit] public int count;
    [ReadOnly(true)] public int ro;
    [TextArea] public string text = "";
    [FixedArray] public int[] fixedArr = Array.Empty<int>();
    [ShowEmptyArray] public int[] shownArr = Array.Empty<int>();
    public int[] arr = Array.Empty<int>();
    [CacheSize(3)] public short monsterCount = -2;
    [CacheArray(3)] public int[] monsters = Array.Empty<int>();
    [IntEnum(typeof(Kind))] public int kindAsInt = 2;
    [EnumMutex(1, 2, 3), EnumMutex(4, 5, 6)] public Kind mutex;
    [SelectFile(SelectFile.FileType.OT_PNG)] public string icon = "";
    /// <summary>
    /// The indicator of group 7. The next two fields belong to that group with opposite rules, and
    /// otherGroup uses 8 to show that groups do not affect one another.
    /// </summary>
    [IndicateShow(7, 1)] public int switcher;
    [IndicateShow(7, IndicateShow.Indicate.SHOW_EQUAL)] public int shownWhenOn;
    [IndicateShow(7, IndicateShow.Indicate.HIDE_EQUAL)] public int hiddenWhenOn;
    [IndicateShow(8, IndicateShow.Indicate.HIDE_EQUAL)] public int otherGroup;
    public Kind kind;
    /// <summary>
    /// Lets an object refer to itself, which DirtyAndCollapsedSets uses to check that walking a
    /// cyclic graph ends.
    /// </summary>
    public Fancy? self;
}

public sealed class DataEditEditorTests : IDisposable
{
    readonly TestEngine _e;

    public DataEditEditorTests()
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

    /// <summary>
    /// A name that matches no public field gives null rather than an exception, and some queries
    /// accept null and answer false. A misspelt name can therefore mislead an assertion.
    /// </summary>
    static FieldInfo F(string name) => typeof(Fancy).GetField(name)!;

    [Fact]
    public void StateTables()
    {
        var s = new UIStateCenter();
        // Reverting an unknown key returns false and stores nothing, while Get on an unknown key
        // returns true and stores 1, and GetInt returns 0 and stores 0. Reading thus changes the
        // table, and the order of these lines matters.
        Assert.False(s.Revert(1));
        Assert.False(s.m_Dict.ContainsKey(1));
        Assert.True(s.Get(1));
        Assert.Equal(1, s.m_Dict[1]);
        Assert.Equal(0, s.GetInt(2));
        Assert.Equal(0, s.m_Dict[2]);
        Assert.True(s.Revert(2));
        Assert.False(s.Revert(2));
        // Revert treats a non-zero number as on: 9 becomes 0, not -9 or 1.
        s.Set(3, 9);
        Assert.False(s.Revert(3));
        Assert.Equal(0, s.GetInt(3));
        s.Remove(3);
        Assert.False(s.m_Dict.ContainsKey(3));

        var c = new CacheDictionary();
        Assert.Equal(0, c.Get(1));
        c.Set(1, 4);
        c.Set(1, 5);
        // Tuple elements are evaluated from left to right, so the first Del removes the key and
        // the second finds it gone.
        Assert.Equal((5, true, true, false), (c.Get(1), c.Exit(1), c.Del(1), c.Del(1)));

        var en = new EnumIntDictionary();
        Assert.Null(en.Get(1));
        en.Set(1, typeof(Kind));
        Assert.Equal((typeof(Kind), true, true, false), (en.Get(1), en.Exit(1), en.Del(1), en.Exit(1)));

        var o = new ObjectSelectCenter();
        Assert.Null(o.Get(1));
        var go = new GameObject("picked");
        o.Set(1, go);
        Assert.Same(go, o.Get(1));
        o.Remove(1);
        Assert.Null(o.Get(1));
    }

    [Fact]
    public void Captions()
    {
        var d = new DataEdit(1);
        Assert.Equal("Level", d.GetFieldCaption(F("level"), null));
        Assert.Equal("", d.GetFieldCaption(F("hidden"), null));
        Assert.Equal("Type caption", d.GetFieldCaption(F("captioned"), null));
        Assert.Equal("plain", d.GetFieldCaption(F("plain"), null));
        // An object whose type has FieldAsName overrides the field's own name; the three calls use
        // the same field and differ in the object alone.
        Assert.Equal("the title", d.GetFieldCaption(F("plain"), new Named()));
        Assert.Null(d.GetFieldCaption(F("plain"), new NamedByInt()));
        Assert.Equal("", d.GetFieldCaption(F("plain"), new NamedOutOfRange()));
    }

    [Fact]
    public void AttributeQueries()
    {
        var d = new DataEdit(1);
        Assert.True(d.IsOmit(F("count")) && d.IsEditable(F("count")));
        Assert.False(d.IsOmit(F("plain")) || d.IsOmit(null));
        Assert.True(d.GetReadOnlyAttr(F("ro"))!.ShowTip);
        Assert.True(d.IsUseTextArea(F("text")));
        Assert.True(d.IsFixedArray(F("fixedArr")));
        // A field that is not an array answers true, as does an array marked ShowEmptyArray; an
        // unmarked array and null answer false.
        Assert.Equal((true, true, false, false), (d.IsShowEmptyArray(F("plain")), d.IsShowEmptyArray(F("shownArr")), d.IsShowEmptyArray(F("arr")), d.IsShowEmptyArray(null)));
        Assert.True(d.IsButtonFoldout(new Fancy()));
        Assert.True(d.IsSubEditItem(new Fancy()));
        Assert.True(d.IsSubEditItem(F("self")));
        Assert.False(d.IsSubEditItem(F("plain")));
        Assert.Equal(3, d.GetCacheArrayProperty(F("monsters"))!.Id);
        // The id comes from the attribute and the size from the value passed in, here a short
        // widened to int with its sign kept.
        var size = d.GetCacheSizeProperty(F("monsterCount"), (short)-2)!;
        Assert.Equal((3, -2), (size.Id, size.Size));
        // Has a side effect: a positive answer also records the enum type in m_EnumIntDict under
        // the given key, 2 here, which the next line reads.
        Assert.True(d.IsIntEnum(F("kindAsInt"), 2));
        Assert.Equal(typeof(Kind), d.m_EnumIntDict.Get(2));
        Assert.False(d.IsIntEnum(F("plain"), 2));
        // Sorted by Id so that the test does not depend on the order in which reflection returns
        // the attributes.
        Assert.Equal(new[] { (1, 2, 3), (4, 5, 6) }, d.GetEnumMutex(F("mutex"))!.Select(m => (m.Id, m.Value, m.DefaultValue)).OrderBy(x => x.Id));
        Assert.Null(d.GetEnumMutex(F("plain")));
        Assert.Equal(SelectFile.FileType.OT_PNG, d.GetRelativeFileType(F("icon")));
        Assert.Equal(SelectFile.FileType.OT_NONE, d.GetRelativeFileType(F("plain")));
        Assert.True(d.GetGroupShow(F("switcher"))!.IsIndicate);
        Assert.True(d.IsEnum(F("kind")));
        Assert.False(d.IsEnum(F("plain")));
        Assert.True(d.IsFieldArray(F("arr")));
        Assert.True(d.IsNewField(typeof(Version2).GetField("b")));
    }

    [Fact]
    public void TypeQueries()
    {
        var d = new DataEdit(1);
        Assert.Equal((true, true, false, false), (d.IsBaseType("Int32"), d.IsBaseType("String"), d.IsBaseType("Vector3"), d.IsBaseType("Nope")));
        Assert.Equal((true, true, false), (d.IsBuiltInType("Vector3"), d.IsBuiltInType("Self_Array"), d.IsBuiltInType("Nope")));
        // The checks go by exact runtime type: 1L is not accepted as an int although the value
        // would fit, and null is answered with false.
        Assert.Equal((true, true, false, false), (d.IsInt(1), d.IsInt16((short)1), d.IsInt(1L), d.IsUInt64(null)));
        Assert.Equal((2, 0), (d.GetArrayDepth("Int32[][]"), d.GetArrayDepth("List`1")));
        // With no object to inspect, the declared type decides.
        Assert.True(d.IsArray(null, typeof(int[])));
    }

    /// <summary>
    /// Wide integers keep their low 32 bits: uint.MaxValue becomes -1 and 0x1_0000_0005 becomes 5.
    /// Types outside the handled ones, such as byte and string, give 0, as does null, without an
    /// exception.
    /// </summary>
    public static TheoryData<object?, int> IntValues => new()
    {
        { (short)-2, -2 },
        { (ushort)65535, 65535 },
        { 7, 7 },
        { uint.MaxValue, -1 },
        { 0x1_0000_0005L, 5 },
        { 0x1_0000_0006UL, 6 },
        { (byte)3, 0 },
        { "7", 0 },
        { null, 0 },
    };

    [Theory]
    [MemberData(nameof(IntValues))]
    public void IntValue(object? value, int expected) => Assert.Equal(expected, new DataEdit(1).GetIntValue(value));

    [Fact]
    public void GroupedVisibility()
    {
        var d = new DataEdit(1);
        // Carries group state from one call to the next. An indicator that is on is entered here,
        // and members are then judged against it, so the indicator has to be passed before its
        // group's members.
        var list = new List<IndicateShow>();
        Assert.True(d.Indicate(list, F("plain"), 0));
        // the group is off: members show
        Assert.True(d.Indicate(list, F("switcher"), 1));
        Assert.Empty(list);
        Assert.True(d.Indicate(list, F("hiddenWhenOn"), 0));
        // the indicator's value equals its id: the group is on
        Assert.True(d.Indicate(list, F("switcher"), 7));
        Assert.Single(list);
        Assert.True(d.Indicate(list, F("shownWhenOn"), 0));
        // With the group on, HIDE_EQUAL hides this field while SHOW_EQUAL kept the previous one
        // visible.
        Assert.False(d.Indicate(list, F("hiddenWhenOn"), 0));
        Assert.True(d.Indicate(list, F("otherGroup"), 0));
    }

    /// <summary>
    /// NONE returns the path untouched. Otherwise backslashes become slashes, and below a Resources
    /// folder the text up to it and the extension are cut, so "a\\Resources\\b\\c.txt" gives "b/c".
    /// Without such a folder the extension stays, and an undefined enum value is treated the same
    /// way.
    /// </summary>
    [Theory]
    [InlineData("a\\b\\c.txt", DataEdit.FileNameType.NONE, "a\\b\\c.txt")]
    [InlineData("a\\Resources\\b\\c.txt", DataEdit.FileNameType.RESOURCE_NAME, "b/c")]
    [InlineData("Assets/Data/Resources/Skill/fire.bytes", DataEdit.FileNameType.RESOURCE_NAME, "Skill/fire")]
    [InlineData("Assets/Resources/noext", DataEdit.FileNameType.RESOURCE_NAME, "noext")]
    [InlineData("x\\y.z", DataEdit.FileNameType.RESOURCE_NAME, "x/y.z")]
    [InlineData("x\\y.z", (DataEdit.FileNameType)9, "x/y.z")]
    public void ResourceNames(string path, DataEdit.FileNameType t, string expected) => Assert.Equal(expected, new DataEdit(1).FormatFileName(path, t));

    [Fact]
    public void EditorPassTellsTheListenerOnce()
    {
        var d = new DataEdit(1);
        int calls = 0;
        d.SetListener(() => calls++);
        var ob = new Record { id = 3, name = "n", weights = new[] { 1f } };
        // Nothing is dirty yet, so this pass must not call the listener; it does fill the missing
        // inner object.
        d.EditInUI(ob, typeof(Record), "root");
        Assert.Equal(0, calls);
        // the editor pass changes no value; absent objects are made for editing
        Assert.Equal((3, "n", 1f), (ob.id, ob.name, ob.weights[0]));
        Assert.NotNull(ob.inner);

        d.SetDirty(true);
        // The dirty flag set above makes this pass notify once and then clears the flag, so a
        // further pass would start clean.
        d.EditInUI(ob, typeof(Record), "root");
        Assert.Equal(1, calls);
        Assert.False(d.IsDirty());

        Assert.Same(ob, d.EditSubObject(ob, "sub"));
        Assert.Same(ob, d.EditSubObject(ob, "again"));
        Assert.Equal("again", d.m_obName);
        d.Edit(null, 0, null);
        Assert.Equal(eWorkMode.eSerialToUI, d.SetWorkMode(eWorkMode.eSerialToUI));
    }

    [Fact]
    public void DirtyAndCollapsedSets()
    {
        var d = new DataEdit(1);
        var inner = new Inner { id = 77 };
        var outer = new Record { inner = inner, id = 5 };
        d.AddDirtyObject(outer.GetHashCode());
        d.AddDirtyObject(inner.GetHashCode());
        // An int's hash code is its own value, so 5 stands for outer.id in the set. Clearing outer
        // also clears what its fields hold, which removes this entry along with inner. Adding it
        // twice makes no difference, because one clear is enough.
        d.AddDirtyObject(5);
        d.AddDirtyObject(5);
        Assert.True(d.IsObjectDirty(inner));
        d.ClearDirtyFlag(outer);
        Assert.False(d.IsObjectDirty(outer) || d.IsObjectDirty(inner) || d.IsObjectDirty(5));

        // data that refers back to itself ends
        var loop = new Fancy();
        loop.self = loop;
        d.AddDirtyObject(loop.GetHashCode());
        d.ClearDirtyFlag(loop);
        Assert.False(d.IsObjectDirty(loop));

        d.Collapse(4);
        Assert.Equal((true, false, false), (d.IsCollapse_Flock(4), d.IsExpand(4), d.GetFoldState(4)));
        d.Expand(4);
        Assert.True(d.IsExpand(4));
    }

    [Fact]
    public void SelectionAndRenderers()
    {
        var d = new DataEdit(4);
        // Built with id 4, the editor starts with itself selected and with focus on 5.
        Assert.Equal((4, 4, 5), (d.m_iEditorId, d.m_iEditSelectedId, d.GetFoucusItem()));
        d.SelectFocusItem(9);
        d.SelectItem(11);
        // SelectItem stores its number in m_iSelectHashCode; GetSelectHash reports a different
        // value, which is still 0.
        Assert.Equal((9, 11, 0), (d.GetFoucusItem(), d.m_iSelectHashCode, d.GetSelectHash()));

        object value = 1;
        Assert.False(d.DoUserRender(F("plain"), ref value, new Fancy()));
        // The renderer receives the value by reference, so what it assigns reaches the caller.
        // Without a renderer DoUserRender returns false.
        d.SetUserRender(F("plain"), (FieldInfo fi, ref object v, object parent) => v = 2);
        Assert.True(d.DoUserRender(F("plain"), ref value, new Fancy()));
        Assert.Equal(2, value);
    }

    [Fact]
    public void HandlersForOneNameRunInOrder()
    {
        var d = new DataEdit(1);
        var seen = new List<string>();
        // Handlers are keyed by the short type name and accumulate: the second registration does
        // not displace the first. Registering also makes the name count as a base type, which the
        // last assertion checks.
        d.RegisterUIHandler("Marker", (ref object? ob, object? p, FieldInfo? fi, string? c, int i) => seen.Add("first"), false);
        d.RegisterUIHandler("Marker", (ref object? ob, object? p, FieldInfo? fi, string? c, int i) => seen.Add("second"), true);
        object? m = new Marker();
        d.RenderBuildInType(ref m, typeof(Marker), null, null, "m", 0);
        Assert.Equal(new[] { "first", "second" }, seen);
        Assert.True(d.IsBaseType("Marker"));
    }

    [Fact]
    public void Styles()
    {
        var d = new DataEdit(1);
        InspectorGUI.contentColor = Color.red;
        InspectorGUI.backgroundColor = Color.blue;
        // Has to come before SetEditStyle, which overwrites both colours. Red and blue differ from
        // the editing colours white and green, so a failed restore would be visible.
        d.BackupStyle();
        d.SetEditStyle();
        Assert.Equal((Color.white, Color.green), (InspectorGUI.contentColor, InspectorGUI.backgroundColor));
        d.RestoreStyle();
        Assert.Equal((Color.red, Color.blue), (InspectorGUI.contentColor, InspectorGUI.backgroundColor));

        var s = d.GetSelectFoldoutStyle(true, 2);
        Assert.Equal((36, 0, 0, 0, false, Color.green), (s.marginLeft, s.marginRight, s.marginTop, s.marginBottom, s.hasBackground, s.textColor));
        Assert.Equal(Color.white, d.GetSelectFoldoutStyle(false, 0).textColor);
        // These colours are static and outlive the test, so they are put back to white for
        // whatever runs next.
        InspectorGUI.contentColor = Color.white;
        InspectorGUI.backgroundColor = Color.white;
    }

    [Fact]
    public void CreationAndResize()
    {
        var d = new DataEdit(1);
        // String has no parameterless constructor, yet the result is an empty string and not an
        // error; arrays likewise come back with length zero, not null.
        Assert.Equal("", d.CreateInstance(typeof(string)));
        Assert.Equal(0, d.CreateInstance(typeof(int)));
        Assert.IsType<Inner>(d.CreateInstance(typeof(Inner)));
        Assert.Empty((int[])d.CreateInstance(typeof(int[]))!);
        Assert.Throws<DataEditException>(() => d.CreateInstance(typeof(NoDefault)));

        Array arr = new[] { new Inner { id = 1 }, new Inner { id = 2 } };
        // An array cannot grow in place, so arr is passed by reference and replaced. The two old
        // items keep their places, and the third slot holds a new Inner with id 0, not null, since
        // its id is read below.
        Assert.True(d.Resize(ref arr, typeof(Inner), 2, 3));
        var items = (Inner[])arr;
        Assert.Equal(new[] { 1, 2, 0 }, items.Select(i => i.id));
        Assert.False(d.ResizeArray(ref arr, typeof(Inner), 1));
    }
}

/// <summary>
/// Its name is the key under which HandlersForOneNameRunInOrder registers handlers, so renaming the
/// class means changing those strings.
/// </summary>
public class Marker { }

public class NoDefault
{
    /// <summary>
    /// Declaring this constructor suppresses the implicit parameterless one, which is what makes
    /// CreateInstance raise DataEditException.
    /// </summary>
    public NoDefault(int x) { }
}
