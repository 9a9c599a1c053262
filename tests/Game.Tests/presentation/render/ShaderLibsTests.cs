/*
 * Runs the shader library and its warm-up against a LoadWorld holding two small bundles, one with
 * two shader collections and one with the library prefab. The constructor maps both, and tests
 * that need scripts start a Lua client whose shader_libs table supplies the collection names. They
 * then drive ShaderLibs or InitPreloadProcess and check LastCollection, the log and the calls the
 * script recorded. Both classes keep static state with a once-per-run mark, so Reset must come
 * before any second attempt within a test, and ShaderLibs is also reset around each test.
 */
using Engine;
using Fixtures;
using Framework;
using Game.Tests.BasicSystem.core.lua;
using Game.Tests.BasicSystem.resource.loading;
using Xunit;
using Zorv.ResourceSys;

namespace Game.Tests.presentation.render;

/// <summary>The shader library and the warm-up of the collections that a real script names.</summary>
public sealed class ShaderLibsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test, so bundles, map and log are not
    /// shared between tests.
    /// </summary>
    readonly LoadWorld _w = new();

    /// <summary>
    /// WarmLit lists two variants, the plain one and FOG_LINEAR, while WarmUnlit lists none and
    /// still counts as one. That makes 2 + 1 = 3 variants of 2 shaders, the figures the warm-up
    /// test expects.
    /// </summary>
    const string Collection = """
        { "shaders": [ { "name": "Test/WarmLit", "mode": "Lit", "variants": [[], ["FOG_LINEAR"]] }, { "name": "Test/WarmUnlit", "mode": "Unlit" } ] }
        """;

    public ShaderLibsTests()
    {
        // The prefab below names its component by the string "ShaderLibs", so the type is
        // registered before anything is loaded.
        ComponentTypes.RegisterAssembly(typeof(ShaderLibs).Assembly);
        ShaderLibs.Reset();
        _w.WriteBundle("svc.ab", "svc", p => p
            .AddFile("shadervariantcollections/pack_a.shaders", Collection)
            .AddFile("shadervariantcollections/pack7.shaders", Collection));
        // The pool holds a null and names Standard twice. The library has to take both without
        // logging an error, which the last test checks.
        _w.WriteBundle("lib.ab", "lib", p => p.AddFile("prefabs/effect/Buff/ShaderLibs.prefab", """
            { "name": "ShaderLibs", "components": [ { "component": "ShaderLibs", "pool": ["builtin:Standard", null, "builtin:Unlit/Color", "builtin:Standard"] } ] }
            """));
        // Keys are composed from asset path and type, and each row gives the file inside the
        // bundle and the bundles it needs. "missing" has no row, which is what makes its load fail
        // later.
        _w.WriteMap(
            (Svc("pack_a"), "shadervariantcollections/pack_a.shaders", new[] { "svc.ab" }),
            (Svc("pack7"), "shadervariantcollections/pack7.shaders", new[] { "svc.ab" }),
            (PathManager.ComposeAssetMapName(ShaderLibs.TemplatePath, typeof(GameObject)), "prefabs/effect/Buff/ShaderLibs.prefab", new[] { "lib.ab" }));
    }

    /// <summary>
    /// The instance is null in a test that started no script or has destroyed its client, hence the
    /// conditional call.
    /// </summary>
    public void Dispose()
    {
        ShaderLibs.Reset();
        LuaClient.Instance?.Destroy();
        _w.Dispose();
    }

    static string Svc(string name) => PathManager.ComposeAssetMapName(ShaderLibs.CollectionFolder + name, typeof(ShaderVariantCollection));

    /// <summary>A script whose two functions record their calls and answer what the test sets.</summary>
    static MemoryLuaClient Scripts(string functions = """
        calls = {}
        answer = "pack_a"
        list = { "_a", 7 }
        shader_libs = {
          GetSVNameByHardwareLv = function(q, t) calls[#calls + 1] = q .. "/" .. t return answer end,
          GetSVCNameList = function() return list end,
        }
        """) => MemoryLuaClient.Start(("Main", functions + " function Main() end"));

    /// <summary>
    /// Joins the recorded calls as "quality/loadType" pairs, so "" means the script was never
    /// asked. The running script must have defined the calls table.
    /// </summary>
    static string Calls(MemoryLuaClient lua) => (string)lua.State.DoString("return table.concat(calls, ',')")[0];

    IEnumerable<string> Errors => _w.E.Log.Errors;

    [Fact]
    public void The_list_joins_the_prefix_with_each_entry_in_table_order()
    {
        var lua = Scripts();
        // The prefix is the script's answer "pack_a". The number 7 is joined as text, giving
        // "pack_a7".
        Assert.Equal(new[] { "pack_a_a", "pack_a7" }, ShaderLibs.GetSVCNameList(1));
        // A nil in the middle neither ends the list nor is skipped: it adds nothing to the prefix,
        // so the second name is plain "pack_a".
        lua.State.DoString("list = { '_x', nil, '_z' }");
        Assert.Equal(new[] { "pack_a_x", "pack_a", "pack_a_z" }, ShaderLibs.GetSVCNameList(2));
        // the device's default quality is asked with the load type
        Assert.Equal("2/1,2/2", Calls(lua));

        // A nil name and a nil list each give an empty result, and neither counts as an error.
        lua.State.DoString("answer = nil");
        Assert.Empty(ShaderLibs.GetSVCNameList(1));
        lua.State.DoString("answer = 'p' list = nil");
        Assert.Empty(ShaderLibs.GetSVCNameList(1));
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_scripted_warm_up_runs_once_with_load_type_1_and_warms_the_named_collection()
    {
        var lua = Scripts();
        // The argument 5 does not reach the script: the recorded call is "2/1", the default
        // quality with load type 1.
        lua.State.DoString("ShaderLibs.GMSVCWarmUp(5)");
        Assert.Equal("2/1", Calls(lua));
        Assert.True(ShaderLibs.LastCollection!.isWarmedUp);
        Assert.Equal(3, ShaderLibs.LastCollection.variantCount);
        Assert.True(_w.E.Log.Contains("shader warm-up: pack_a, 3 variants of 2 shaders"));

        // Both entry points share the once-per-run mark, so neither call adds to the record.
        lua.State.DoString("ShaderLibs.GMSVCWarmUp(1) ShaderLibs.GMSVCWarmUpByQuality(4, 1)");
        Assert.Equal("2/1", Calls(lua));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_missing_function_a_script_error_and_an_empty_name_are_logged_and_load_nothing()
    {
        // The table exists but its functions do not. The error must name the missing function, and
        // asking for the list yields an empty one instead of throwing.
        Scripts("shader_libs = {}");
        ShaderLibs.GMSVCWarmUp(1);
        Assert.Contains(Errors, e => e.Contains("预热失败！错误信息= 未成功获取lua函数: shader_libs.GetSVNameByHardwareLv"));
        Assert.Empty(ShaderLibs.GetSVCNameList(1));
        LuaClient.Instance!.Destroy();

        // a failed first attempt still counts as the one warm-up of the run
        var lua = Scripts("""
            calls = {}
            shader_libs = { GetSVNameByHardwareLv = function(q, t) calls[#calls + 1] = q .. "/" .. t error("no names today") end }
            """);
        ShaderLibs.GMSVCWarmUpByQuality(3, 2);
        Assert.Equal("", Calls(lua));

        // Reset clears the mark, so the same call now reaches the script with its own quality and
        // load type, recorded as "3/2" before the script raises its error.
        ShaderLibs.Reset();
        ShaderLibs.GMSVCWarmUpByQuality(3, 2);
        Assert.Equal("3/2", Calls(lua));
        Assert.Contains(Errors, e => e.Contains("预热失败！错误信息=") && e.Contains("no names today"));
        Assert.Null(ShaderLibs.LastCollection);

        ShaderLibs.Reset();
        lua.State.DoString("shader_libs.GetSVNameByHardwareLv = function() return '' end");
        ShaderLibs.GMSVCWarmUpByQuality(3, 2);
        // With an empty name nothing follows "fileName:", so the message must end there once
        // trailing white space is trimmed.
        Assert.Contains(_w.E.Log.Messages, m => m.message.TrimEnd().EndsWith("===============不启动预热！fileName:", StringComparison.Ordinal));
        Assert.Null(ShaderLibs.LastCollection);
    }

    [Fact]
    public void The_loading_step_loads_and_then_warms_and_a_collection_without_package_warms_nothing()
    {
        // Loading and warming are separate calls: this one only sets LastCollection, and
        // SVCWarmUpPreloaded then warms whatever is held there.
        ShaderLibs.LoadSVCSync("pack7");
        var svc = ShaderLibs.LastCollection!;
        Assert.Equal("pack7", svc.name);
        ShaderLibs.SVCWarmUpPreloaded();
        Assert.True(svc.isWarmedUp);

        // A failed load clears LastCollection instead of leaving pack7 in place. The warm-up call
        // at the end then has nothing to warm and must simply return.
        ShaderLibs.LoadSVCSync("missing");
        Assert.Null(ShaderLibs.LastCollection);
        Assert.Contains(Errors, e => e.Contains("预热失败！错误信息= uid: "));
        ShaderLibs.SVCWarmUpPreloaded();
    }

    [Fact]
    public void The_first_load_warms_each_listed_collection_over_two_frames_and_moves_the_progress_from_70_to_90()
    {
        InitPreloadProcess.Reset();
        var lua = Scripts();
        // Joined with the default list { "_a", 7 }, this prefix gives "pack_a" and "pack7", the
        // two collections the map knows.
        lua.State.DoString("answer = 'pack'");
        var progress = new List<int>();
        Messenger.AddListener<int>(MSG_DEFINE.MSG_LOADING_PROCESS_CHANGE, progress.Add);
        var steps = new List<string>();
        var routine = InitPreloadProcess.WarmUpShaders();
        while (routine.MoveNext())
        {
            Messenger.Update();
            // LastCollection is already set after the first step, because each collection takes
            // one step to load and the next to warm.
            var svc = ShaderLibs.LastCollection!;
            steps.Add(svc.name + (svc.isWarmedUp ? " warm" : " loaded"));
        }
        Assert.Equal(new[] { "pack_a loaded", "pack_a warm", "pack7 loaded", "pack7 warm" }, steps);
        // The 20 points from 70 to 90 are split over 2 collections with 2 steps each, so every
        // step adds 5.
        Assert.Equal(new[] { 75, 80, 85, 90 }, progress);
        Assert.True(InitPreloadProcess.finishWarmUp);
        // once per run: the scripts are not asked again
        Assert.False(InitPreloadProcess.WarmUpShaders().MoveNext());
        Assert.Equal("2/1", Calls(lua));
        Assert.Empty(Errors);

        // an empty list finishes at once, without progress
        InitPreloadProcess.Reset();
        progress.Clear();
        lua.State.DoString("answer = ''");
        Assert.False(InitPreloadProcess.WarmUpShaders().MoveNext());
        Assert.True(InitPreloadProcess.finishWarmUp);
        Assert.Empty(progress);
        InitPreloadProcess.Reset();
    }

    [Fact]
    public void The_library_object_is_made_once_serves_its_pool_first_and_goes_with_its_template()
    {
        // UnInit comes before any Init here and must do no harm. The second Init must add neither
        // another object nor another count on the bundle.
        ShaderLibs.UnInit();
        ShaderLibs.Init();
        ShaderLibs.Init();
        var objects = Engine.Object.FindObjectsOfType<ShaderLibs>();
        Assert.Single(objects);
        Assert.Equal(1, _w.Count("lib.ab"));
        Assert.Same(Shader.Find("Standard"), ShaderLibs.Find("Standard"));
        Assert.Same(Shader.Find("Unlit/Color"), ShaderLibs.Find("Unlit/Color"));
        Assert.Null(ShaderLibs.Find("No/Such"));

        var lua = Scripts("");
        Assert.Equal(true, lua.State.DoString("return ShaderLibs.Find('Standard') ~= nil and ShaderLibs.Find('No/Such') == nil")[0]);

        // The repeated UnInit must not release twice. The frame step comes before the search for
        // objects, and the bundle's count is then -1, not 0.
        ShaderLibs.UnInit();
        ShaderLibs.UnInit();
        _w.E.Step();
        Assert.Empty(Engine.Object.FindObjectsOfType<ShaderLibs>());
        Assert.True(-1 == _w.Count("lib.ab"), "count " + _w.Count("lib.ab"));
        // the engine still knows its own shaders
        Assert.NotNull(ShaderLibs.Find("Standard"));
        Assert.Empty(Errors);
    }
}
