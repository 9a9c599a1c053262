using BenchmarkDotNet.Attributes;
using Engine;
using NS_Actor;

namespace Bench.actor;

/// <summary>
/// The hero's frame with the stick held: the per-frame driver, the movement controller's step and the position
/// applicator moving the character controller, then the ripple over a model of 20 skinned renderers. Beside it
/// the bare engine work: the same controller moved by the same step and the same bounds grown by hand, and the
/// shader value set. Goal: no bytes allocated by the hero's own code.
/// </summary>
[MemoryDiagnoser]
public class HeroFrameBench
{
    const int Renderers = 20;

    sealed class BenchHero : IActor
    {
        readonly ActorData _data = new();
        public override ActorData? GetActorData() => _data;
    }

    EngineHost _host = null!;
    PlayerCtrl _driver = null!;
    CharacterController _bare = null!;
    List<Renderer> _bareRenderers = null!;
    readonly Vector4[] _bareWave = new Vector4[1];

    static GameObject Hero(string name, out CharacterController cc)
    {
        var logic = new GameObject(name) { tag = "Player" };
        cc = logic.AddComponent<CharacterController>();
        new GameObject("MOC").transform.SetParent(logic.transform, false);
        logic.transform.GetChild(0).gameObject.AddComponent<MOCTrigger>();
        var model = new GameObject(name + "_mode");
        model.transform.SetParent(logic.transform, false);
        var mesh = new Mesh { name = "part", vertices = new[] { Vector3.Zero, Vector3.UnitY, Vector3.UnitX } };
        for (int i = 0; i < Renderers; i++)
        {
            var part = new GameObject("part" + i);
            part.transform.SetParent(model.transform, false);
            part.AddComponent<SkinnedMeshRenderer>().sharedMesh = mesh;
        }
        return logic;
    }

    [GlobalSetup]
    public void Setup()
    {
        Engine.Debug.echoToConsole = false;
        _host = new EngineHost(new EngineOptions { Headless = true, Clock = new TestClock(1f / 60f), PersistentDataPath = Path.Combine(Path.GetTempPath(), "bench-data") });
        BaseComponent.dictPool.Clear();
        var floor = new GameObject("floor");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(100000f, 1f, 100000f);

        var hero = new BenchHero();
        var go = Hero("hero", out _);
        hero.gameObject = go;
        hero.m_modelObj = go.transform.GetChild(1).gameObject;
        hero.InitComponents();
        hero.AddComponent(BaseComponentFactory.New_SkillCtrl());
        hero.AddComponent(BaseComponentFactory.New_ActorStateComp());
        hero.AddComponent(BaseComponentFactory.New_BehaviourStateComp());
        hero.GetActorData()!.runSpeed = 5.2f;
        _driver = go.AddComponent<PlayerCtrl>();
        _driver.Init(hero);
        _host.Step(1);
        // the stick held to the right: the controller keeps moving until it is released
        MoveCtrl.Instance.OnJoystickMove(new MovingJoystick { joystickAxis = new Vector2(1f, 0f) });

        var bare = Hero("bare", out _bare);
        _bareRenderers = new List<Renderer>(bare.GetComponentsInChildren<Renderer>(true));
        HeroFrame();
        ByHand();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        MoveCtrl.Instance.OnJoystickMoveEnd(new MovingJoystick());
        MoveCtrl.Instance.DeInit();
        _host.Dispose();
    }

    [Benchmark]
    public void HeroFrame() => _driver.Frame();

    [Benchmark(Baseline = true)]
    public void ByHand()
    {
        _bare.Move(new Vector3(5.2f / 60f, -20f / 60f, 0f));
        var t = _bare.transform;
        var bounds = new Bounds(t.position, Vector3.Zero);
        for (int i = 0; i < _bareRenderers.Count; i++)
            if (_bareRenderers[i] is SkinnedMeshRenderer r) bounds.Encapsulate(r.bounds);
        var c = bounds.center;
        _bareWave[0] = new Vector4(c.X, c.Y, c.Z, 0.25f);
        Shader.SetGlobalVectorArray(PlayerCtrl.BufferWave, _bareWave);
    }
}
