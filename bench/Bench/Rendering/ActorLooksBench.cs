using BenchmarkDotNet.Attributes;
using Engine;
using NS_Actor;
using NS_DataCenter;
using Tools.Tables;

namespace Bench.Rendering;

/// <summary>
/// 200 actors of 4 renderers each flashing: one frame steps every actor's material component, each flash writing its
/// two rim values into the four renderers' blocks. Beside it the same block writes by hand. Apart: a new flash
/// request on one actor (its row looked up, its record made). Apart: the first keyword switch of a look (the renderers' own material copies made), and the
/// switch again once they exist. Goal: 0 bytes per frame.
/// </summary>
[MemoryDiagnoser]
public class ActorLooksBench
{
    const int Actors = 200;

    sealed class BenchActor : IActor
    {
        readonly ActorData _data = new();
        public override ActorData? GetActorData() => _data;
    }

    EngineHost? _host;
    readonly List<MaterialsOperationComp> _comps = new();
    readonly List<Renderer> _renderers = new();
    readonly MaterialPropertyBlock _block = new();
    int _frame;
    static readonly int s_rimRef = Shader.PropertyToID("_Buff_Rim_ref"), s_rimColor = Shader.PropertyToID("_Buff_RimColor");

    [GlobalSetup]
    public void Setup()
    {
        Engine.Debug.echoToConsole = false;
        _host = new EngineHost(new EngineOptions { Headless = true, Clock = new TestClock(1f / 60f), PersistentDataPath = Path.Combine(Path.GetTempPath(), "bench-looks") });
        ConfigTableHost.Current = new LocalConfigTableHost { Roots = Array.Empty<string>() };
        GData.Release();
        // a flash of 10 minutes over three keys, for monsters, so that the measured frames only step it
        var table = TableWriter.Write(TableSource.Parse(
            "id:uint32\teffectType:uint32\ttargetType:uint32[]\teffectPart:uint32\tisBati:uint32[]\tvisibleTarget:uint32\tpriorityLevel:uint32\tuncoveredTime:uint32\tdelayedStartTime:uint32\teffectTime:uint32\tqualityID:uint32[]\tshakeTpye:uint32\tshakeRange:uint32[]\tshake:uint32\tnormalz:uint32\trimPower:uint32\trimStep:int32\trimFeather:int32\trimStepOut:int32\trimFeatherOut:int32\tEffectIDArray:{rimRef:uint32,rimColor:uint32[],time:uint32}[]\n" +
            "1\t1\t[0]\t0\t[0]\t1\t0\t0\t0\t1000\t[0]\t0\t[]\t0\t500\t2000\t0\t0\t0\t0\t[{0,[0,0,0,100],0},{1000,[100,50,0,100],500},{0,[0,0,0,100],600000}]\n"));
        GData.ParseConfigData("dataconfig_modeleffect", false, table, table.Length);
        BaseComponent.dictPool.Clear();
        var shader = Shader.Find("Standard");
        for (int i = 0; i < Actors; i++)
        {
            var a = new BenchActor { gameObject = new GameObject("actor") { tag = "Monster" } };
            a.AddComponent(BaseComponentFactory.New_ModelEffectCfgComp());
            a.AddComponent(BaseComponentFactory.New_WeaponComp());
            a.AddComponent(BaseComponentFactory.New_AvatarData());
            var comp = (MaterialsOperationComp)a.AddComponent(BaseComponentFactory.New_MaterialsOperationComp());
            for (int r = 0; r < 4; r++)
            {
                var go = new GameObject("part" + r);
                go.transform.SetParent(a.gameObject.transform, false);
                var mr = go.AddComponent<MeshRenderer>();
                mr.sharedMaterial = new Material(shader);
                a.weaponCtrl!.LstWeaponRenderer.Add(mr);
                _renderers.Add(mr);
            }
            _comps.Add(comp);
        }
        foreach (var c in _comps) c.SetModelFlashID(null!, 1);
        for (int i = 0; i < 120; i++) Flashing();
    }

    /// <summary>How many actors flash now, and the first renderer's rim reference.</summary>
    public string State()
    {
        int running = _comps.Count(c => c.materialsOperationDic[(int)MaterialOperation.Flash].beRunning);
        var b = new MaterialPropertyBlock();
        _renderers[0].GetPropertyBlock(b);
        var f = (MaterialsOperationFlash)_comps[0].materialsOperationDic[(int)MaterialOperation.Flash];
        return $"{running} flashing, rim {b.GetFloat(s_rimRef):0.###}, valid {f.IsVaild()}, time {f.modelEffectData?.curTime}, dt {Time.deltaTime}, renderers {f.renderList.Count}";
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _comps.Clear();
        _renderers.Clear();
        _host?.Dispose();
        GData.Release();
    }

    /// <summary>One frame of 200 flashing actors.</summary>
    [Benchmark]
    public void Flashing()
    {
        _host!.Step();
        for (int i = 0; i < _comps.Count; i++) _comps[i].Update();
    }

    /// <summary>A flash request that replaces the running one of one actor.</summary>
    [Benchmark]
    public void NewFlashRequest()
    {
        var c = _comps[_frame++ % _comps.Count];
        c.StopMaterialsOperation(MaterialOperation.Flash);
        c.SetModelFlashID(null!, 1);
    }

    /// <summary>The same two block writes on the 800 renderers by hand.</summary>
    [Benchmark(Baseline = true)]
    public void BlockWritesByHand()
    {
        _host!.Step();
        float t = (++_frame % 60) / 60f;
        var b = _block;
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            r.GetPropertyBlock(b);
            b.SetFloat(s_rimRef, t);
            b.SetVector(s_rimColor, new Vector4(t, t * 0.5f, 0, 1));
            r.SetPropertyBlock(b);
        }
    }

    /// <summary>The ice look on and off on one actor whose renderers already have their own copies.</summary>
    [Benchmark]
    public void KeywordSwitchAgain()
    {
        var c = _comps[0];
        c.StartFreeze();
        c.StopFreeze();
    }

    /// <summary>The first keyword switch of a look on one fresh actor: its four renderers' own copies are made.</summary>
    [Benchmark]
    public void FirstKeywordSwitch()
    {
        var c = _comps[_frame++ % _comps.Count];
        foreach (var r in _renderers.Skip(_comps.IndexOf(c) * 4).Take(4)) r.sharedMaterial = new Material(Shader.Find("Standard"));
        c.StartFreeze();
        c.StopFreeze();
    }
}
