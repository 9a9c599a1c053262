using Engine;
using Fixtures;
using NS_Actor;
using Xunit;

namespace Game.Tests.presentation.render.effects;

public sealed class PauseEffectInfoTests : IDisposable
{
    readonly TestEngine _e = new();

    public void Dispose()
    {
        NewEffectManager.Instance = null!;
        _e.Dispose();
    }

    static GameObject Asset(out MeshRenderer mesh, out ParticleSystem ps)
    {
        var go = new GameObject("fx");
        mesh = go.AddComponent<MeshRenderer>();
        var child = new GameObject("spark");
        child.transform.SetParent(go.transform);
        ps = child.AddComponent<ParticleSystem>();
        return go;
    }

    [Fact]
    public void What_is_asked_before_the_asset_arrives_is_applied_when_it_does()
    {
        var h = new NewEffectManager.PauseEffectInfo();
        var parent = new GameObject("parent").transform;
        h.Parent = parent;
        h.LocalPosition = new Vector3(1, 2, 3);
        h.PlayEffect(true);
        h.RefreshEffectObj(true, true);
        var go = Asset(out var mesh, out var ps);
        h.AssignAsset(go);
        Assert.Same(parent, go.transform.parent);
        Assert.Equal(new Vector3(1, 2, 3), go.transform.localPosition);
        // frozen with its meshes
        Assert.False(mesh.enabled);
        Assert.False(ps.gameObject.activeSelf);
        h.RefreshEffectObj(false, true);
        Assert.True(mesh.enabled);
        Assert.True(ps.gameObject.activeSelf);
    }

    [Fact]
    public void A_second_init_sees_the_parts_the_instance_has_then()
    {
        var h = new NewEffectManager.PauseEffectInfo();
        var go = Asset(out var mesh, out var ps);
        h.AssignAsset(go);
        var meshes = h.meshRenderers;
        // parts swapped at the same count: the arrays are refilled, not left stale
        Engine.Object.DestroyImmediate(mesh);
        var other = ps.gameObject.AddComponent<MeshRenderer>();
        h.Init();
        Assert.Equal(new[] { other }, h.meshRenderers);
        // a part more and a part less
        var ps2 = go.AddComponent<ParticleSystem>();
        Engine.Object.DestroyImmediate(other);
        h.Init();
        Assert.Equal(new[] { ps2, ps }, h.particleSystems);
        Assert.Empty(h.meshRenderers!);
        Assert.NotSame(meshes, h.meshRenderers);
    }

    [Fact]
    public void The_unset_marker_is_kept_but_never_moves_the_object()
    {
        var h = new NewEffectManager.PauseEffectInfo();
        var go = Asset(out _, out _);
        h.AssignAsset(go);
        go.transform.localPosition = new Vector3(5, 0, 0);
        h.LocalPosition = UtilTool.VECTOR3_DEFALUT;
        h.Position = UtilTool.VECTOR3_DEFALUT;
        Assert.Equal(new Vector3(5, 0, 0), go.transform.localPosition);
        Assert.Equal(UtilTool.VECTOR3_DEFALUT, h.LocalPosition);
    }

    [Fact]
    public void An_asset_arriving_at_a_destroyed_handle_is_destroyed()
    {
        var h = new NewEffectManager.PauseEffectInfo();
        h.PoolDestroy();
        var go = Asset(out _, out _);
        h.AssignAsset(go);
        _e.Step();
        Assert.True(go == null);
        Assert.False(h.HasAssign());
    }

    [Theory]
    [InlineData(false, 5f)]
    [InlineData(true, -10000f)]
    public void A_handle_given_back_before_its_load_ends_stays_parked(bool returned, float x)
    {
        var mgr = NewEffectManager.Instance;
        var h = new NewEffectManager.PauseEffectInfo();
        h.AssignAsset(Asset(out _, out _));
        if (returned) h.ReturnCache();
        var data = new ActorEffectCtrl.effectData { pos = new Vector3(5, 5, 5) };
        Transform? told = null;
        data.callBack = t => told = t;
        int done = 0;
        mgr.OnHandleLoaded(h, "fx", _ => done++, EffectPosEnum.TO_POS, null, data, false);
        Assert.Equal(x, h.transform!.position.X);
        Assert.Equal(1, done);
        Assert.Equal(!returned, told != null);
    }

    [Fact]
    public void A_null_handle_still_releases_the_caller()
    {
        int done = 0;
        NewEffectManager.Instance.OnHandleLoaded(null, "fx", _ => done++, EffectPosEnum.TO_POS, null, new ActorEffectCtrl.effectData(), false);
        Assert.Equal(1, done);
        Assert.Contains(_e.Log.Messages, m => m.message == "PauseEffectInfo is null! path = fx");
    }
}
