using System.Reflection;
using Engine;
using Fixtures;
using Xunit;
using AsyncOperation = Engine.AsyncOperation;

namespace Game.Tests.BasicSystem.core.lua;

/// <summary>What the scripts reach through the registration list, and what they are refused, run as real Lua.</summary>
public sealed class LuaBindingTests : IDisposable
{
    readonly TestEngine _e = new();

    public LuaBindingTests() => GameKit.ResetCore();

    public void Dispose()
    {
        LuaClient.Instance?.Destroy();
        GameKit.ResetCore();
        _e.Dispose();
    }

    [Fact]
    public void Every_listed_member_exists_and_every_class_is_listed_once()
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.FlattenHierarchy;
        var missing = LuaBindList.Classes.Where(c => c.Members != null)
            .SelectMany(c => c.Members!.Where(m => c.Type.GetMember(m, all).Length == 0).Select(m => c.Type.Name + "." + m));
        Assert.True(!missing.Any(), string.Join(", ", missing));
        Assert.Equal(LuaBindList.Classes.Length, LuaBindList.Classes.Select(c => c.Type).Distinct().Count());
    }

    [Fact]
    public void The_names_classes_are_found_by_are_the_list_s_entries_in_its_order()
    {
        Assert.Equal(LuaBindListNames.Count, LuaBindList.Classes.Length);
        for (int i = 0; i < LuaBindList.Classes.Length; i++)
        {
            var listed = LuaBindList.Classes[i];
            var found = LuaBinder.Find(i);
            Assert.Equal(listed.Type, found.Type);
            Assert.Equal(listed.Members, found.Members);
            Assert.Equal(listed.Except, found.Except);
        }
    }

    public static TheoryData<string, object?> Names => new()
    {
        // a class is made a global (or a namespace table's field) when first read, and kept
        { "local before = rawget(_G, 'LuaScreen') return before == nil and LuaScreen ~= nil and rawget(_G, 'LuaScreen') == LuaScreen", true },
        { "return type(Zorv.ResourceSys) .. type(Zorv.ResourceSys.ResourceManager)", "tableuserdata" },
        { "return Zorv.ResourceSys == Zorv.ResourceSys and NS_AI.BlackBoard == NS_AI.BlackBoard", true },
        // a nested class under its outer class's name and its own
        { "return NS_Actor['BaseComponentFactory+ActorType4Comp'] ~= nil", true },
        // names that are no listed class: nothing, a generic class included, and a global set after a miss holds
        { "return NoSuchClass == nil and Zorv.NoSuch == nil and Zorv.AssetCache == nil and _G[1] == nil", true },
        { "local missed = NoSuchName NoSuchName = 3 return NoSuchName", 3L },
        // the import helpers the lookup uses stay out of the scripts' reach
        { "return type(luanet) .. type(import) .. type(__lua_path)", "nilnilnil" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void A_listed_class_is_found_by_its_name_when_a_script_first_reads_it(string script, object? expected)
    {
        AssertScriptGives(script, expected);
    }

    public static TheoryData<string, object?> Reached => new()
    {
        { "return Util.md5('abc')", "900150983cd24fb0d6963f7d28e17f72" },
        { "return UtilTool.CustomStartsWith('ab', 'abc')", true },
        { "return FileUtils.getStringMd5('')", "d41d8cd98f00b204e9800998ecf8427e" },
        { "return Utility_GameObject.IsMonster(200001)", true },
        { "return UnGfx.UN_PI > 3.14", true },
        { "return BuildManifestUtility.BuildManifestFileName", "BuildManifest.bytes" },
        { "return type(NS_DataCenter.GDataCPPRelated.AddUnloadResBinDataCB)", "function" },
        { "return type(Network.NetEngine.Instance:GetGameChnl())", "userdata" },
        { "return Network.NetEngine.Instance:GetGameChnl():GetNetState()", 0L },
        { "return CVarType.Int ~= nil", true },
        { "return Zorv.BuildManifest().IsReleaseVer", false },
        { "return Zorv.ResourceSys.ResourceManager.Instance.assetMapABName", "Assets2BundleMapping.ab" },
        { "Notifier = { dispatchCmdForCSharp = function(c, a) got = c .. a end } LuaNotifier.Instance:dispatchCmd('X', 'y') return got", "Xy" },
        { "return StreamingAssetLoad.HasStreamingFile('no/such/file')", false },
        { "return Network.HttpPostSignUtils ~= nil and RunMode.Instance.m_bLogNetwork", true },
    };

    [Theory]
    [MemberData(nameof(Reached))]
    public void A_listed_member_is_reached_from_a_script(string script, object? expected)
    {
        AssertScriptGives(script, expected);
    }

    // a script's result in a fresh client; Lua's numbers come back as doubles
    static void AssertScriptGives(string script, object? expected)
    {
        var c = MemoryLuaClient.Start(("Main", "function Main() end"));
        var r = c.State.DoString(script)[0];
        Assert.Equal(expected, r is double d && expected is long ? (long)d : r);
    }

    [Theory]
    // a member of a listed class that the list does not name
    [InlineData("return Network.NetEngine.Instance.m_uCompressSize")]
    [InlineData("return Network.NetEngine.GlobalConstant")]
    [InlineData("return Utility_GameObject.Equals(1, 1)")]
    // the same written, on an object and on a class
    [InlineData("Network.NetEngine.Instance.m_uCompressSize = 5")]
    [InlineData("Network.NetEngine.GlobalConstant = nil")]
    // an object of a class that is not listed, however a script came by it
    [InlineData("given.Capacity = 64")]
    [InlineData("return given.Length")]
    [InlineData("return given:Append('x')")]
    // the class of an object that is not listed
    [InlineData("return Network.NetChnl:ToString()")]
    // loading a binary chunk, and making one
    [InlineData("local f, e = load(chunk) assert(f, e)")]
    [InlineData("local f, e = load(chunk, 'x', 'b') assert(f, e)")]
    [InlineData("return string.dump(function() end)")]
    public void A_script_is_refused(string script)
    {
        var c = MemoryLuaClient.Start(("Main", "function Main() end"));
        LuaDirect.PushObject(c.State.State, new System.Text.StringBuilder("abc"));
        c.State.State.SetGlobal("given");
        using (var raw = new KeraLua.Lua())
        {
            raw.DoString("return string.dump(function() return 42 end)");
            var chunk = raw.ToBuffer(-1);
            c.State.State.PushBuffer(chunk);
            c.State.State.SetGlobal("chunk");
        }
        var e = Assert.ThrowsAny<NLua.Exceptions.LuaException>(() => c.State.DoString(script));
        Assert.DoesNotContain("42", e.Message);
        // the object still shows its text, and nothing else broke
        Assert.Equal("abc", c.State.DoString("return given:ToString()")[0]);
    }

    [Theory]
    // the generated wrappers: a method called directly, its argument checks, and the object a method needs
    [InlineData("return type(Util.md5)", null, "function")]
    [InlineData("return Util.md5()", "Util.md5 takes no such number of arguments", null)]
    [InlineData("return Utility_GameObject.IsMonster('x')", "argument 1 of Utility_GameObject.IsMonster must be a number", null)]
    [InlineData("return Network.NetEngine.Instance.DestroyDirChnl(5)", "NetEngine.DestroyDirChnl was called without its object", null)]
    [InlineData("return FileUtils.getBytesMd5('\\0\\255')", null, "d07d34efac6328007ad67c7e0a985e00")]
    public void A_generated_wrapper_reads_its_arguments_by_type(string script, string? error, string? expected)
    {
        var c = MemoryLuaClient.Start(("Main", "function Main() end"));
        if (error == null)
        {
            Assert.Equal(expected, c.State.DoString(script)[0]);
            return;
        }
        var e = Assert.ThrowsAny<NLua.Exceptions.LuaException>(() => c.State.DoString(script));
        Assert.Contains(error, e.Message);
    }

    [Theory]
    // the arguments' slots as the wrappers read them in place: integers and floats for either kind of parameter,
    // the argument count, Lua's truth for a flag, texts and nil refused as numbers, and a coroutine's own stack
    [InlineData("return UnGfx.ClampAngle(30, -90, 90)", 30.0)]
    [InlineData("return UnGfx.ClampAngle(-390.5, -90, 90)", -30.5)]
    [InlineData("return UnGfx.ClampAngle(100, -90.5, 90.25)", 90.25)]
    [InlineData("return UnGfx.ClampAngle(30, -90)", "UnGfx.ClampAngle takes no such number of arguments")]
    [InlineData("return UnGfx.ClampAngle(30, -90, 90, 1)", "UnGfx.ClampAngle takes no such number of arguments")]
    [InlineData("return UnGfx.ClampAngle('30', -90, 90)", "argument 1 of UnGfx.ClampAngle must be a number")]
    [InlineData("return UnGfx.ClampAngle(30, nil, 90)", "argument 2 of UnGfx.ClampAngle must be a number")]
    [InlineData("u.High = 7 return u.High", 7L)]
    [InlineData("u.High = -1 return u.High", 4294967295L)]
    [InlineData("u.High = 2^32 + 9 return u.High", 9L)]
    [InlineData("u.High = 0x7fffffff00000003 return u.High", 3L)]
    [InlineData("u.High = 12.75 return u.High", 12L)]
    [InlineData("u.High = '5'", "argument 2 of MyUint64.High must be a number")]
    [InlineData("r.m_bLogNetwork = 0 return r.m_bLogNetwork", true)]
    [InlineData("r.m_bLogNetwork = '' return r.m_bLogNetwork", true)]
    [InlineData("r.m_bLogNetwork = false return r.m_bLogNetwork", false)]
    [InlineData("r.m_bLogNetwork = nil return r.m_bLogNetwork", false)]
    [InlineData("local co = coroutine.wrap(function(a, b) coroutine.yield() return UnGfx.ClampAngle(a, b, 90) end) co(45, 50) return co()", 50.0)]
    public void A_wrapper_reads_each_kind_of_argument_from_its_slot(string script, object? expected)
    {
        // the build's interpreter has the layout the in-place reads expect
        Assert.True(LuaFast.Direct);
        var c = MemoryLuaClient.Start(("Main", "function Main() end"));
        var flag = RunMode.Instance.m_bLogNetwork;
        try
        {
            LuaDirect.PushObject(c.State.State, new cs.MyUint64());
            c.State.State.SetGlobal("u");
            LuaDirect.PushObject(c.State.State, RunMode.Instance);
            c.State.State.SetGlobal("r");
            if (expected is string error)
            {
                Assert.Contains(error, Assert.ThrowsAny<NLua.Exceptions.LuaException>(() => c.State.DoString(script)).Message);
                return;
            }
            var r = c.State.DoString(script);
            Assert.Equal(expected, r.Length == 0 ? null : r[0]);
        }
        finally
        {
            RunMode.Instance.m_bLogNetwork = flag;
        }
    }

    [Fact]
    public void A_list_handed_over_by_the_game_shows_its_count_and_items()
    {
        var c = MemoryLuaClient.Start(("Main", "function Main() end"));
        var l = c.State.State;
        var go = new GameObject("kept");
        LuaDirect.PushObject(l, new List<string> { "a", "b" });
        l.SetGlobal("names");
        LuaDirect.PushObject(l, new List<int> { 5, 7 });
        l.SetGlobal("ids");
        LuaDirect.PushObject(l, new List<GameObject> { go });
        l.SetGlobal("objects");
        LuaDirect.PushObject(l, new[] { 3, 4, 5 });
        l.SetGlobal("array");
        var r = c.State.DoString("return names.Count, math.type(ids.Count), names:get_Item(1), ids:get_Item(0), math.type(ids:get_Item(1)), " +
            "objects:get_Item(0).name, names[0], array.Length, array[2]");
        Assert.Equal(new object[] { 2L, "integer", "b", 5L, "integer", "kept", "a", 3L, 5L }, r);
        foreach (var (script, error) in new[]
        {
            ("return names:get_Item(2)", "index 2 is outside the list's 2 items"),
            ("return names:get_Item('x')", "argument 2 of List.get_Item must be a number"),
            // (the reflective call without its object raised through the interpreter and ended the process)
            ("return names.get_Item(0)", "List.get_Item takes an index"),
            ("return names.Nope", "member 'Nope' is not exposed"),
        })
            Assert.Contains(error, Assert.ThrowsAny<NLua.Exceptions.LuaException>(() => c.State.DoString(script)).Message);
    }

    [Fact]
    public void A_list_of_numbers_hands_its_items_as_the_binding_hands_the_numbers_themselves()
    {
        var c = MemoryLuaClient.Start(("Main", "function Main() end"));
        var l = c.State.State;
        foreach (var (list, item) in new (System.Collections.IList, object)[]
        {
            (new List<uint> { 1, 4_000_000_000u }, 4_000_000_000u),
            (new List<int> { 1, -3 }, -3),
            (new List<long> { 1, 1L << 40 }, 1L << 40),
            (new List<float> { 1, 0.1f }, 0.1f),
            (new List<double> { 1, 0.1 }, 0.1),
            (new List<short> { 1, -7 }, (short)-7),
        })
        {
            LuaDirect.PushObject(l, list);
            l.SetGlobal("list");
            LuaDirect.PushObject(l, item);
            l.SetGlobal("item");
            var r = c.State.DoString("local v = list:get_Item(1) return math.type(v), v, math.type(item), item");
            Assert.Equal(new[] { r[2], r[3] }, new[] { r[0], r[1] });
        }
    }

    [Theory]
    // the running call read in place, and through the debug interface (where the interpreter's layout differs)
    [InlineData(true)]
    [InlineData(false)]
    public void An_object_the_reflective_binding_pushes_past_the_cap_is_a_script_error_at_the_caller(bool inPlace)
    {
        Assert.True(LuaFast.Direct);
        var (budget, cap) = (LuaClient.InstructionBudgetMillions, LuaClient.MemoryCapMB);
        // without the count hook's softer cap only the allocator refuses
        (LuaClient.InstructionBudgetMillions, LuaClient.MemoryCapMB, LuaMemoryCap.CallReadInPlace) = (0, 32, inPlace);
        try
        {
            var c = MemoryLuaClient.Start(("Main", @"
function run()
  local kept, held = {}, {}
  for i = 1, 1e6 do kept[i] = false end
  -- nothing of the script's own is built here: only the binding's pushes grow the state
  local function build() for i = 1, #kept do kept[i] = make() end end
  local function fill() while true do held = { held } end end
  make()
  pcall(fill)
  local ok, e = pcall(build)
  held, kept = nil, nil
  collectgarbage()
  return ok, e, cams.Count
end
-- Lua called back from inside the binding's call runs under the cap as any other
function back() return pcall(call, function() local s = ('x'):rep(8 << 20) return #(s .. s .. s .. s .. s .. s .. s) end) end"));
            var l = c.State.State;
            LuaDirect.PushObject(l, new List<NS_Level.CameraAttr> { new(), new() });
            l.SetGlobal("cams");
            // a delegate the binding calls by reflection, its result a new object each call
            LuaDirect.PushObject(l, new Func<object>(() => new NS_Level.CameraAttr()));
            l.SetGlobal("make");
            var r = c.SafeCall(c.State.GetFunction("run"), "run") ?? throw new InvalidOperationException(string.Join("|", _e.Log.Errors));
            // refused once the binding's frames are gone, at the caller's line, not by the allocator across them
            Assert.Equal(new object[] { false, "Main.lua:6: not enough memory" }, r[..2]);
            // and the state runs on
            Assert.Equal(2L, r[2]);
            LuaDirect.PushObject(l, new Func<Func<int>, int>(f => f()));
            l.SetGlobal("call");
            var back = c.SafeCall(c.State.GetFunction("back"), "back") ?? throw new InvalidOperationException(string.Join("|", _e.Log.Errors));
            Assert.Equal(false, back[0]);
            // the callback's own refusal, as Lua's own refusal reads (not the binding's wrapping of an exception)
            Assert.EndsWith("not enough memory", Assert.IsType<string>(back[1]));
            if (LuaDirect.NativeGate) Assert.Equal("not enough memory", back[1]);
        }
        finally
        {
            (LuaClient.InstructionBudgetMillions, LuaClient.MemoryCapMB, LuaMemoryCap.CallReadInPlace) = (budget, cap, LuaFast.Direct);
        }
    }

    [Theory]
    // overloads of one argument count, picked by the arguments' types: a name and a property id (a number read as
    // a name would be another property's, which the material does not have)
    [InlineData("return m:GetFloat('_Alpha')", 0.5)]
    [InlineData("return m:GetFloat(id)", 0.5)]
    [InlineData("return m:GetFloat(id + 1)", 0.0)]
    [InlineData("return m:HasProperty(id) and 1 or 0", 1.0)]
    public void An_overload_of_equal_count_is_picked_by_argument_type(string script, double expected)
    {
        var c = MemoryLuaClient.Start(("Main", "function Main() end"));
        var material = new Material((Shader?)null);
        material.SetFloat("_Alpha", 0.5f);
        LuaDirect.PushObject(c.State.State, material);
        c.State.State.SetGlobal("m");
        c.State["id"] = (long)Shader.PropertyToID("_Alpha");
        Assert.Equal(expected, Convert.ToDouble(c.State.DoString(script)[0]));
        var e = Assert.ThrowsAny<NLua.Exceptions.LuaException>(() => c.State.DoString("return m:GetFloat(true)"));
        Assert.Contains("no overload of Material.GetFloat takes these arguments", e.Message);
    }

    [Fact]
    public void A_value_type_object_is_changed_in_place_by_its_method_and_fields()
    {
        var c = MemoryLuaClient.Start(("Main", "function Main() end"));
        LuaDirect.PushObject(c.State.State, new NS_Level.CameraAttr());
        c.State.State.SetGlobal("cam");
        var r = c.State.DoString("cam:Set(1, 2, 3, 4) cam.Speed = 9 return cam.pitchAngle, cam.distance, cam.Speed");
        Assert.Equal(new object[] { 1.0, 3.0, 9.0 }, r);
        // the script's object is the one that changed
        var held = Assert.IsType<NS_Level.CameraAttr>(c.State["cam"]);
        Assert.Equal((1f, 9f), (held.pitchAngle, held.Speed));
        Assert.Contains("was called without its object", Assert.ThrowsAny<NLua.Exceptions.LuaException>(() => c.State.DoString("cam.Set(5, 1, 2, 3, 4)")).Message);
    }

    [Fact]
    public void A_value_result_is_a_value_of_its_own_each_time_with_its_class_s_members_and_operators_in_every_state()
    {
        var board = new NS_AI.BlackBoard();
        board.SetVector3("at", new System.Numerics.Vector3(1, 2, 3));
        const string script = "local a, b = bb:GetVector3('at'), bb:GetVector3('at') a.X = 5 bb:SetVector3('to', a) "
            + "return a.X, b.X, b.Y, rawequal(a, b), a == b, b == bb:GetVector3('at'), (b + b).Z, tostring(b):match('^<[^>]*>')";
        for (int run = 0; run < 2; run++)
        {
            // a second state (the first closed) finds its own metatable for the class, not the first state's
            var c = MemoryLuaClient.Start(("Main", "function Main() end"));
            LuaDirect.PushObject(c.State.State, board);
            c.State.State.SetGlobal("bb");
            var r = c.State.DoString(script);
            Assert.Equal(new object[] { 5.0, 1.0, 2.0, false, false, true, 6.0, new System.Numerics.Vector3(1, 2, 3).ToString() }, r);
            // the script's change was its own value's
            Assert.Equal((new System.Numerics.Vector3(1, 2, 3), new System.Numerics.Vector3(5, 2, 3)), (board.GetVector3("at"), board.GetVector3("to")));
            c.Destroy();
        }
    }

    static int ObjectsHeld(MemoryLuaClient c)
    {
        var translator = typeof(NLua.Lua).GetProperty("Translator", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(c.State)!;
        return ((System.Collections.IDictionary)translator.GetType().GetField("_objects", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(translator)!).Count;
    }

    [Fact]
    public void An_actor_s_and_a_hurt_notice_s_positions_read_as_values_without_an_object_of_the_binding_and_go_back_as_positions()
    {
        var c = MemoryLuaClient.Start(("Main", "function Main() end"));
        var actor = new Game.Tests.LogicSystem.actor.TestActor();
        actor.SetObject(5, new GameObject("wolf"), 100000, new NS_Actor.ActorData());
        actor.SetPosition(new System.Numerics.Vector3(1.5f, 2, -3));
        var hurt = new NS_Actor.HurtInfor { hurtPos = new System.Numerics.Vector3(4, 5, 6) };
        LuaDirect.PushObject(c.State.State, actor);
        c.State.State.SetGlobal("m");
        LuaDirect.PushObject(c.State.State, hurt);
        c.State.State.SetGlobal("h");
        // the first read of each makes what the state keeps for good (the classes' tables, the vector's metatable)
        c.State.DoString("local p, q = m:GetPosition(), h.hurtPos return p.X + q.X");
        int held = ObjectsHeld(c);
        var r = c.State.DoString("local s = 0 for i = 1, 200 do local p, q = m:GetPosition(), h.hurtPos s = s + p.X + p.Y + p.Z + q.Z end return s");
        Assert.Equal(200 * (1.5 + 2 - 3 + 6), Convert.ToDouble(r[0]), 3);
        Assert.Equal(held, ObjectsHeld(c));

        // the members and operators of the binding's vectors, mixed with one the binding made
        const string script = @"
local p, q, b = m:GetPosition(), h.hurtPos, System.Numerics.Vector3(4, 5, 6)
local sum, diff, scaled, left, half, neg = p + q, q - b, q * 2, 2 * q, q / 2, -p
local mixed = b + p
local text, bound = tostring(q), tostring(b)
p.Y = 7
m:SetPosition(p)
return type(q), sum.X, diff.X, scaled.Z, left.Y, half.X, neg.Z, mixed.Z, q == b, b == q, p == q, text == bound, m:GetPosition().Y, (q * q).Y, (q / q).X";
        r = c.State.DoString(script);
        Assert.Equal(new object[] { "userdata", 5.5, 0.0, 12.0, 10.0, 2.0, 3.0, 3.0, true, true, false, true, 7.0, 25.0, 1.0 }, r);
        // the write was the script's own value's, then went back through the actor's member
        Assert.Equal(new System.Numerics.Vector3(1.5f, 7, -3), actor.GetPosition());
        Assert.Equal(new System.Numerics.Vector3(4, 5, 6), hurt.hurtPos);

        foreach (var (bad, message) in new[]
        {
            ("return h.hurtPos.W", "member 'W' is not exposed to the scripts"),
            ("return h.hurtPos:Length()", "member 'Length' is not exposed to the scripts"),
            ("h.hurtPos.x = 1", "member 'x' is not exposed to the scripts"),
            ("h.hurtPos.X = 'far'", "Vector3.X takes a number"),
            ("return h.hurtPos + 1", "no operator + of Vector3 takes these operands"),
            ("return 1 / h.hurtPos", "no operator / of Vector3 takes these operands"),
        })
        {
            var e = Assert.ThrowsAny<NLua.Exceptions.LuaException>(() => c.State.DoString(bad));
            Assert.Contains(message, e.Message);
        }
        // a refused member is the caller's error, which a script can catch
        Assert.Equal(new object[] { false }, c.State.DoString("return (pcall(function() return h.hurtPos.W end))"));
    }

    [Fact]
    public void A_generic_class_member_is_called_on_its_object_with_its_type_argument()
    {
        var c = MemoryLuaClient.Start(("Main", "function Main() end"));
        var text = new TextAsset("hello");
        var bucket = new Zorv.AssetCache<TextAsset>.Bucket { Path = "a/b", RefCount = 3 };
        LuaDirect.PushObject(c.State.State, bucket);
        c.State.State.SetGlobal("b");
        LuaDirect.PushObject(c.State.State, text);
        c.State.State.SetGlobal("t");
        // a field, a method taking the type argument (nil here), a write of it and a method answering it
        var r = c.State.DoString("b:RecoverObj(nil) local n = b.RefCount b.Asset = t return b.Path, n, b:GetAsset() == t, b.RefCount");
        Assert.Equal(new object[] { "a/b", 2L, true, 3L }, r);
        Assert.Same(text, bucket.Asset);
        Assert.Contains("argument 2 of Bucket.RecoverObj must be a TextAsset", Assert.ThrowsAny<NLua.Exceptions.LuaException>(() => c.State.DoString("b:RecoverObj(b)")).Message);
        Assert.Contains("Bucket.GetAsset was called without its object", Assert.ThrowsAny<NLua.Exceptions.LuaException>(() => c.State.DoString("return b.GetAsset(t)")).Message);
    }

    [Fact]
    public void A_script_function_stored_as_a_delegate_with_a_result_answers_its_value_and_the_one_it_replaced_is_released()
    {
        var c = MemoryLuaClient.Start(("Main", "function Main() end"));
        var (ratio, text) = (Util.RenderScaleRatio, UtilTool.LoadTextAsset);
        try
        {
            c.State.DoString("Util.RenderScaleRatio = function() return 0.5 end UtilTool.LoadTextAsset = function(p) return 'text of ' .. p end");
            Assert.Equal(0.5f, Util.RenderScaleRatio());
            Assert.Equal("text of a", UtilTool.LoadTextAsset("a"));
            // the script calls the stored delegate too, and sees its value
            Assert.Equal("text of b", c.State.DoString("return UtilTool.LoadTextAsset('b')")[0]);
            var first = Util.RenderScaleRatio;
            c.State.DoString("Util.RenderScaleRatio = function() return 0.25 end");
            Assert.Equal(0.25f, Util.RenderScaleRatio());
            Assert.Equal(0f, first());
            Assert.Equal(2, LuaDelegates.HeldBy(typeof(Util)) + LuaDelegates.HeldBy(typeof(UtilTool)));
        }
        finally
        {
            (Util.RenderScaleRatio, UtilTool.LoadTextAsset) = (ratio, text);
        }
    }

    [Theory]
    // behind the C gate, and behind the Lua check used where the gate's library is missing
    [InlineData(true)]
    [InlineData(false)]
    public void A_class_method_read_each_call_is_the_same_wrapper_and_a_failure_names_the_callers_line(bool gate)
    {
        LuaDirect.GateNewStates = gate;
        MemoryLuaClient c;
        try
        {
            c = MemoryLuaClient.Start(("Main", "function Main() end"));
        }
        finally
        {
            LuaDirect.GateNewStates = true;
        }
        var l = c.State.State;
        l.GetGlobal("UnGfx");
        l.GetField(-1, "ClampAngle");
        Assert.Equal(gate && LuaDirect.NativeGate, l.IsCFunction(-1));
        l.Pop(2);
        Assert.Equal(true, c.State.DoString("return UnGfx.ClampAngle == UnGfx.ClampAngle and type(UnGfx) == 'userdata'")[0]);
        Assert.Equal(30.0, c.State.DoString("return UnGfx.ClampAngle(30, -90, 90)")[0]);
        var e = Assert.ThrowsAny<NLua.Exceptions.LuaException>(() => c.State.DoString("local x = 1\nlocal y = UnGfx.ClampAngle('a', 1, 2)", "chunk"));
        Assert.Contains("chunk\"]:2: argument 1 of UnGfx.ClampAngle must be a number", e.Message);
        // a protected call and a coroutine see the failure as a failure
        Assert.Equal(new object[] { false, true }, c.State.DoString("local ok, m = pcall(UnGfx.ClampAngle, 'a', 1, 2) return ok, m:find('must be a number') ~= nil"));
        Assert.Equal(new object[] { false, 7.0 }, c.State.DoString(
            "local co = coroutine.create(function(a) local x = UnGfx.ClampAngle(a, 0, 90) coroutine.yield(x) return UnGfx.ClampAngle('a', 1, 2) end) " +
            "local _, x = coroutine.resume(co, 7) local ok = coroutine.resume(co) return ok, x"));
        // members that are no direct method still reach the class through its guard
        Assert.Equal(true, c.State.DoString("return UnGfx.UN_PI > 3.14")[0]);
        Assert.ThrowsAny<NLua.Exceptions.LuaException>(() => c.State.DoString("return UnGfx.NoSuchMember"));
    }

    sealed class Operation : AsyncOperation
    {
        public void Finish() => isDone = true;
    }

    [Fact]
    public void A_script_logs_in_its_layout_switches_loggers_and_modules_and_sets_a_console_variable()
    {
        var c = MemoryLuaClient.Start(("Main", "function Main() end"));
        c.State.DoString(@"
            LuaReleaseLogger.Log('[Net]', '[Key]', '[me]', 'hello from a script')
            LuaDevLogger.Log('[Net]', '[Key]', '[me]', 'not written', '', false)
            StandardLogger.useDevLog = true
            LuaDevLogger.Log('[Net]', '[Key]', '[me]', 'written', 'trace', false)
            LogModule.Instance:SetLogModuleStatus(1, true)
            local v = CVar.GetSafeCvar('lua_cvar', 3)
            v.Int = 9");
        Assert.True(_e.Log.Contains("[Lua][Net][Key][me] :hello from a script"));
        Assert.False(_e.Log.Contains("not written"));
        Assert.True(_e.Log.Contains("[Lua][Net][Key][me] :written"));
        Assert.Equal(9, CVarTable.GetWatchVar("lua_cvar")!.Int);
        StandardLogger.useDevLog = false;
        CVarTable.RemoveWatchVar("lua_cvar");
    }

    [Fact]
    public void A_script_logs_a_text_a_value_or_a_format_through_the_compiled_logger_s_overloads()
    {
        var c = MemoryLuaClient.Start(("Main", "function Main() end"));
        c.State.DoString(@"
            ReleaseLogger.Log('Lua', 3, 'Sample', 'plain {0} text')
            ReleaseLogger.LogWarning('Lua', 3, 'Sample', 'from {0} to {1}', 2, 'b')
            ReleaseLogger.LogError('Lua', 3, 'Sample', 'with {0} context', nil)
            ReleaseLogger.Log('Lua', 3, 'Sample', true)
            ReleaseLogger.Log('Lua', 3, 'Sample', 1.5)");
        string[] expected = ["plain {0} text", "from 2 to b", "with {0} context", "True", "1.5"];
        var logged = _e.Log.Messages.Select(m => (m.type, Text: m.message[(m.message.IndexOf(" :", StringComparison.Ordinal) + 2)..].TrimEnd())).ToArray();
        foreach (var text in expected) Assert.Contains(logged, m => m.Text == text);
        Assert.Contains(logged, m => m is { type: LogType.Warning, Text: "from 2 to b" });
        Assert.Contains(logged, m => m is { type: LogType.Error, Text: "with {0} context" });
        Assert.Contains("ReleaseLogger.Log takes a module, an aim, an author and a message",
            Assert.ThrowsAny<NLua.Exceptions.LuaException>(() => c.State.DoString("ReleaseLogger.Log('Lua', 3, 'Sample')")).Message);
        Assert.Contains("no overload of ReleaseLogger.LogError takes these arguments",
            Assert.ThrowsAny<NLua.Exceptions.LuaException>(() => c.State.DoString("ReleaseLogger.LogError('Lua', 3, 'Sample', {}, 1)")).Message);
    }

    [Fact]
    public void A_scripts_text_is_logged_as_it_reads_whatever_its_length_or_letters()
    {
        var c = MemoryLuaClient.Start(("Main", "function Main() end"));
        string longText = string.Concat(Enumerable.Repeat("a long line, ", 40));
        // built anew by the script, longer than any held buffer, non-Latin, a broken byte, with a context
        (string lua, string logged)[] cases =
        [
            ("'killed ' .. n .. ' so far'", "killed 7 so far"),
            ("string.rep('a long line, ', 40)", longText),
            ("'战斗 ' .. n .. ' 胜利'", "战斗 7 胜利"),
            ("'bad \\255 byte'", "bad \uFFFD byte"),
            ("'with a context', nil", "with a context"),
            ("''", ""),
        ];
        foreach (var (lua, logged) in cases)
        {
            int before = _e.Log.Messages.Count;
            c.State.DoString("n = 7 ReleaseLogger.LogWarning('Lua', 3, 'Sample', " + lua + ")");
            var m = Assert.Single(_e.Log.Messages.Skip(before));
            Assert.Equal(LogType.Warning, m.type);
            Assert.EndsWith("[CS][Lua][Location][Sample] :" + logged + "\n", m.message);
        }
        // a level out of range and a missing module fail the call, as the compiled logger does
        Assert.Contains("level must be 0 to 4",
            Assert.ThrowsAny<NLua.Exceptions.LuaException>(() => c.State.DoString("ReleaseLogger.Log('Lua', 9, 'Sample', 'x')")).Message);
        Assert.Contains("modName",
            Assert.ThrowsAny<NLua.Exceptions.LuaException>(() => c.State.DoString("ReleaseLogger.Log(nil, 3, 'Sample', 'x')")).Message);
    }

    [Fact]
    public void A_script_waits_frames_seconds_and_an_operation()
    {
        var op = new Operation();
        var c = MemoryLuaClient.Start(("Main", @"log = ''
            function go()
              coroutine.start(function() coroutine.step(2) log = log .. 'f' end)
              coroutine.start(function() coroutine.wait(2) log = log .. 's' end)
              coroutine.start(function() coroutine.www(op) log = log .. 'o' end)
            end"));
        c.State["op"] = op;
        c.State.DoString("go()");
        _e.Step();
        Assert.Equal("", c.State["log"]);
        _e.Step();
        Assert.Equal("f", c.State["log"]);
        op.Finish();
        _e.Step();
        Assert.Equal("fo", c.State["log"]);
        _e.Step((int)Math.Ceiling(2 / Time.deltaTime));
        Assert.Equal("fos", c.State["log"]);
        Assert.ThrowsAny<NLua.Exceptions.LuaException>(() => c.State.DoString("coroutine.step(1)"));
    }

    [Fact]
    public void A_lua_function_handed_to_a_listed_method_is_a_callback_taken_off_with_its_remover()
    {
        var c = MemoryLuaClient.Start(("Main", "n = 0 function onUnload() n = n + 1 end function Main() end"));
        var owner = typeof(NS_DataCenter.GDataCPPRelated);
        c.State.DoString("NS_DataCenter.GDataCPPRelated.AddUnloadResBinDataCB(onUnload) NS_DataCenter.GDataCPPRelated.AddUnloadResBinDataCB(onUnload)");
        Assert.Equal(1, LuaDelegates.HeldBy(owner));
        NS_DataCenter.GDataCPPRelated.RunUnloadResBinDataCB();
        Assert.Equal(1.0, c.State["n"]);
        c.State.DoString("NS_DataCenter.GDataCPPRelated.RemoveUnloadResBinDataCB(onUnload)");
        Assert.Equal(0, LuaDelegates.HeldBy(owner));
        NS_DataCenter.GDataCPPRelated.RunUnloadResBinDataCB();
        Assert.Equal(1.0, c.State["n"]);
    }

    [Fact]
    public void A_new_function_handed_to_each_call_is_let_go_once_the_call_is_done_with_it()
    {
        var c = MemoryLuaClient.Start(("Main", "function Main() end"));
        var owner = typeof(StreamingAssetLoad);
        var l = c.State.State;
        // the registry's highest place after taking n places (the freed ones are taken first)
        int Highest(int n)
        {
            var taken = new int[n];
            for (int i = 0; i < n; i++)
            {
                l.PushBoolean(true);
                taken[i] = l.Ref(KeraLua.LuaRegistry.Index);
            }
            foreach (int at in taken) l.Unref(KeraLua.LuaRegistry.Index, at);
            return taken.Max();
        }
        int before = Highest(5000);
        // a function of its own for every call, as a script that passes a closure does; the method keeps none
        c.State.DoString("for i = 1, 5000 do StreamingAssetLoad.EachAllFile(function(f) end) end");
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.Equal(0, LuaDelegates.HeldBy(owner));
        // their registry references went back too: the places they took are free again
        Assert.True(Highest(5000) < before + 100);
        // a function kept by the compiled side is still the one callback, and still called
        c.State.DoString("n = 0 function onUnload() n = n + 1 end NS_DataCenter.GDataCPPRelated.AddUnloadResBinDataCB(onUnload)");
        GC.Collect();
        GC.WaitForPendingFinalizers();
        NS_DataCenter.GDataCPPRelated.RunUnloadResBinDataCB();
        Assert.Equal(1.0, c.State["n"]);
        Assert.Equal(1, LuaDelegates.HeldBy(typeof(NS_DataCenter.GDataCPPRelated)));
        c.State.DoString("NS_DataCenter.GDataCPPRelated.RemoveUnloadResBinDataCB(onUnload)");
    }

    static readonly Func<LuaCallback, Action> s_plain = static cb => cb.Call;

    // how the first function's delegate is held when the call that had it hands it back
    public static TheoryData<string, bool, int> HandedBack => new()
    {
        { "handed to one call", true, 0 },
        { "handed to two calls, one done", false, 1 },
        { "stored in a member too", false, 1 },
        { "with an argument, a closure around the callback", false, 2 },
    };

    [Theory]
    [MemberData(nameof(HandedBack))]
    public void A_callback_handed_back_after_its_call_serves_the_next_function_and_calls_only_its_own(string how, bool reused, int held)
    {
        var c = MemoryLuaClient.Start(("Main", "heard = '' function Main() end"));
        var owner = new object();
        var l = c.State.State;
        Delegate Give(string name)
        {
            c.State.DoString($"give = function() heard = heard .. '{name} ' end");
            l.GetGlobal("give");
            Delegate d = how.StartsWith("with", StringComparison.Ordinal)
                ? LuaDelegates.Make<Action<int>>(l, -1, owner, "photo", static cb => a => cb.Call(a))!
                : LuaDelegates.Make(l, -1, owner, "photo", s_plain)!;
            if (how.StartsWith("handed to two", StringComparison.Ordinal) && name == "first") LuaDelegates.Make(l, -1, owner, "photo", s_plain);
            if (how.StartsWith("stored", StringComparison.Ordinal) && name == "first") LuaDelegates.Replace(l, -1, owner, "member", s_plain, throws: false);
            l.Pop(1);
            return d;
        }
        void Run(Delegate d)
        {
            if (d is Action a) a();
            else ((Action<int>)d)(0);
        }
        var first = Give("first");
        Run(first);
        LuaDelegates.Done(first);
        var second = Give("second");
        Run(second);
        LuaDelegates.Done(second);
        Assert.Equal(reused, ReferenceEquals(first, second));
        // each delegate runs the function it was made for, once for each call; one handed back calls nothing until
        // it is handed out again
        Run(first);
        Assert.Equal(reused ? "first second " : "first second first ", c.State["heard"]);
        Assert.Equal(held, LuaDelegates.HeldBy(owner));
        GC.KeepAlive(second);
    }

    [Fact]
    public void A_lua_function_made_a_callback_is_called_and_released_with_its_owner()
    {
        var c = MemoryLuaClient.Start(("Main", "sum = 0 function add(a, b, s) sum = sum + a + b text = s end function Main() end"));
        var owner = new object();
        var l = c.State.State;
        l.GetGlobal("add");
        var add = LuaDelegates.Make<Action<int, double, string>>(l, -1, owner, "add", cb => (a, b, s) => cb.Call(a, b, s))!;
        l.Pop(1);
        add(1, 2.5, "one");
        add(1, 0, "two");
        Assert.Equal(4.5, c.State["sum"]);
        Assert.Equal("two", c.State["text"]);
        Assert.Equal(1, LuaDelegates.Release(owner));
        add(100, 0, "after");
        Assert.Equal(4.5, c.State["sum"]);
        Assert.Equal(0, LuaDelegates.HeldBy(owner));
    }

    [Fact]
    public void One_function_made_several_callbacks_under_one_owner_keeps_each_until_its_own_end()
    {
        var c = MemoryLuaClient.Start(("Main", "n = 0 function f(a) n = n + (a or 1) end function g() n = n + 100 end function Main() end"));
        var owner = new object();
        var l = c.State.State;
        l.GetGlobal("f");
        // one function as three kinds of delegate: a chain of three under one function
        var plain = LuaDelegates.Make<Action>(l, -1, owner, "plain", cb => () => cb.Call())!;
        var withArg = LuaDelegates.Make<Action<int>>(l, -1, owner, "arg", cb => a => cb.Call(a))!;
        var stored = LuaDelegates.Replace<Action<double>>(l, -1, owner, "member", cb => a => cb.Call(a))!;
        Assert.Same(withArg, LuaDelegates.Make<Action<int>>(l, -1, owner, "arg", cb => a => cb.Call(a)));
        Assert.Equal(3, LuaDelegates.HeldBy(owner));

        // the middle one taken off: the others still called
        Assert.Same(withArg, LuaDelegates.Take<Action<int>>(l, -1, owner));
        withArg(5);
        plain();
        stored(10);
        Assert.Equal(11.0, c.State["n"]);
        Assert.Equal(2, LuaDelegates.HeldBy(owner));

        // the member storing another function lets this one's stored callback go, not the plain one
        l.Pop(1);
        l.GetGlobal("g");
        var other = LuaDelegates.Replace<Action<double>>(l, -1, owner, "member", cb => _ => cb.Call())!;
        stored(10);
        other(0);
        plain();
        Assert.Equal(112.0, c.State["n"]);
        Assert.Equal(2, LuaDelegates.HeldBy(owner));
        l.Pop(1);
        Assert.Equal(2, LuaDelegates.Release(owner));
        plain();
        Assert.Equal(112.0, c.State["n"]);
    }

    // a library's function made for the call alone, held by nothing but the state
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static WeakReference OpenOneOff(KeraLua.Lua l, int answer)
    {
        KeraLua.LuaFunction fn = s =>
        {
            KeraLua.Lua.FromIntPtr(s).PushInteger(answer);
            return 1;
        };
        LuaDirect.OpenLibrary(l, "oneoff", ("answer", fn));
        return new WeakReference(fn);
    }

    static void Collect()
    {
        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
    }

    [Fact]
    public void A_library_opened_with_a_passing_function_keeps_it_for_as_long_as_the_state_lives()
    {
        var c = MemoryLuaClient.Start(("Main", ""));
        var held = OpenOneOff(c.State.State, 42);
        Collect();
        Assert.True(held.IsAlive);
        Assert.Equal(42L, c.State.DoString("return require('oneoff').answer()")[0]);
        c.Destroy();
        Collect();
        Assert.False(held.IsAlive);
    }

    [Fact]
    public void Texts_read_from_the_stack_are_what_the_script_built_whatever_their_address_and_however_many()
    {
        // built again after a collection a text comes at a new address; many short texts overflow the kept ones
        using var l = new KeraLua.Lua();
        l.DoString("""
            texts = {}
            local parts = { "cast normal 10101 -> 0", "héros 勇者", "x", "", string.rep("a", 64), string.rep("b", 65),
              "bad \255\254 bytes", "nul\0inside" }
            for i = 1, 3000 do
              local p = parts[i % #parts + 1]
              texts[i] = (i % 3 == 0) and (p .. i) or (p .. "")
            end
            """);
        for (int round = 0; round < 2; round++)
        {
            l.DoString("collectgarbage('collect')");
            for (int i = 1; i <= 3000; i++)
            {
                l.GetGlobal("texts");
                l.RawGetInteger(-1, i);
                var bytes = l.ToBuffer(-1);
                Assert.Equal(System.Text.Encoding.UTF8.GetString(bytes), LuaStrings.Read(l, -1));
                l.Pop(2);
            }
            // the same texts rebuilt, so that the next round reads them at other addresses
            l.DoString("for i, t in ipairs(texts) do texts[i] = (t .. '#'):sub(1, -2) end");
        }
    }

    [Theory]
    [InlineData(7UL)]
    [InlineData(ulong.MaxValue)]
    public void A_notice_hands_an_id_to_the_scripts_as_the_integer_of_its_bits(ulong id)
    {
        var c = MemoryLuaClient.Start(("Main",
            "Notifier = { dispatchCmdForCSharp = function(cmd, a, b) got = cmd .. ' ' .. math.type(a) .. ' ' .. tostring(a) .. ' ' .. tostring(b) end } function Main() end"));
        LuaNotifier.Instance.dispatchCmd("MSG_BUFF_BUFF_LAYER_CHANGE", id, 3u);
        Assert.Equal($"MSG_BUFF_BUFF_LAYER_CHANGE integer {unchecked((long)id)} 3", c.State.DoString("return got")[0]);
    }
}
