using System.Text;
using BenchmarkDotNet.Attributes;
using dataconfig;
using Engine;
using NS_DataCenter;
using Tools.Tables;

namespace Bench.face;

/// <summary>
/// The face system's per-frame drain of six queued slider requests on a head of six face bones (organ map, range,
/// neutral pose and axis look-ups, one bone node moved per request), beside the same six bone moves written
/// straight to the nodes with the offsets worked out by hand; and the first change of a face type, which makes that
/// face type's axes and its neutral-pose and change caches (their bytes are the allocation column).
/// </summary>
[MemoryDiagnoser]
public class FaceBoneQueueBench
{
    const int Bones = 6;

    EngineHost _host = null!;
    FaceSystem _fs = null!;
    GameObject _head = null!;
    Transform[] _nodes = Array.Empty<Transform>();
    Vector3[] _rest = Array.Empty<Vector3>();
    float _value;

    static void Load(string table, string header, IEnumerable<string> rows)
    {
        var sb = new StringBuilder(header).Append('\n');
        foreach (var r in rows) sb.Append(r).Append('\n');
        var bytes = TableWriter.Write(TableSource.Parse(sb.ToString()));
        GData.ParseConfigData(table, false, bytes, bytes.Length);
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = FaceCompositionBench.Host(false);
        Engine.Debug.echoToConsole = false;
        ConfigTableHost.Current = new LocalConfigTableHost { Roots = Array.Empty<string>() };
        GData.Release();
        Load("dataconfig_facetype", "Type:uint32\tpath:string\tbaseTexString:string\tfaceNetMatPath:string", new[] { "1\tface/head01\tbase_1\t" });
        Load("dataconfig_bone", "BoneID:uint32\tModelId:uint32\tBoneName:string\tPosMax:int32[]\tPosMin:int32[]\tRotaMax:int32[]\tRotaMin:int32[]\tScaleMax:int32[]\tScaleMin:int32[]",
            Enumerable.Range(1, Bones).Select(i => $"{i}\t1\tbone{i}\t[20,20,20]\t[-20,-20,-20]\t[0,30000,0]\t[0,-30000,0]\t[200,200,200]\t[-200,-200,-200]"));
        Load("dataconfig_facechange", "ID:uint32\tType:uint32\tName:string\tFacePart:uint32\tOppositeNumber:uint32\tBones:{ID:uint32,Property:uint32,Parms:uint32[]}[]",
            Enumerable.Range(1, Bones).Select(i => $"{i}\t1\tslider{i}\t0\t0\t[{{{i},1,[1,0,0]}}]"));
        FaceBoneControl.ResetInstance();
        _fs = FaceSystem.Instance;
        _head = new GameObject("head");
        _nodes = new Transform[Bones];
        _rest = new Vector3[Bones];
        for (int i = 0; i < Bones; i++)
        {
            _nodes[i] = new GameObject("bone" + (i + 1)).transform;
            _nodes[i].SetParent(_head.transform, false);
            _nodes[i].localPosition = _rest[i] = new Vector3(0.01f * i, 1.6f, 0.1f);
            _nodes[i].localRotation = Rotation.Euler(0, 0, 15 * i);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>Six slider values written to their bones' x directions directly (what the drain ends in).</summary>
    [Benchmark(Baseline = true)]
    public Vector3 PlainSixBoneMoves()
    {
        _value = _value > 0.9f ? 0.1f : _value + 0.01f;
        for (int i = 0; i < Bones; i++)
        {
            var t = _nodes[i];
            t.localPosition = _rest[i] + Vector3.Transform(Vector3.UnitX, t.localRotation) * ((_value - 0.5f) * 0.04f);
        }
        return _nodes[Bones - 1].localPosition;
    }

    /// <summary>Six slider requests queued by the scripts' call and drained by one per-frame step.</summary>
    [Benchmark]
    public Vector3 DrainSixSliderRequests()
    {
        _value = _value > 0.9f ? 0.1f : _value + 0.01f;
        for (int i = 1; i <= Bones; i++) _fs.SetBone(_head, i, 1, _value);
        _fs.Step(0f);
        return _nodes[Bones - 1].localPosition;
    }

    /// <summary>The first change of a face type after its caches were cleared: its axes and pose caches are made.</summary>
    [Benchmark]
    public Vector3 FirstChangeOfAFaceType()
    {
        FaceBoneControl.faceBoneAxisDic.Clear();
        FaceBoneControl.GetInstance().ClearTranslateData();
        _fs.SetBone(_head, 1, 1, 0.5f, false);
        return _nodes[0].localPosition;
    }
}
