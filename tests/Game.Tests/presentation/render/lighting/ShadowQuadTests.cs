/*
 * Tests when an actor's blob shadow quad is visible and how its component is registered, given
 * back and reused. The test runner makes a new class instance for each case, so each one starts
 * with its own ShadowKit and disposes it afterwards. A test binds an actor to a model through the
 * kit, drives the quad with Show or with a console value followed by its change message, then
 * reads the blob's renderer and object. These two states are checked apart because a mount's quad
 * is switched by its object, the others by their renderer.
 */
using Engine;
using Game.Tests.LogicSystem.actor;
using NS_Actor;
using Xunit;

namespace Game.Tests.presentation.render.lighting;

public sealed class ShadowQuadTests : IDisposable
{
    readonly ShadowKit _k = new();

    public void Dispose() => _k.Dispose();

    public static TheoryData<string, string, int, bool, bool, bool, bool> Blobs => new()
    {
        // quad tag, quad layer, console value, Show, client-visible → renderer enabled, object active
        { "Untagged", "Hero", 2, true, true, false, true },   // the hero casts a real shadow instead
        { "Untagged", "Hero", 0, true, true, true, true },
        { "Untagged", "Hero", 0, false, true, false, true },
        { "Untagged", "Default", 2, true, true, true, true },
        { "Untagged", "Default", 2, false, true, false, true },
        { "Untagged", "Default", 2, true, false, false, true }, // hidden on this client
        { "Ride", "Hero", 0, true, true, false, true },         // a mount's object, not its renderer
        { "Ride", "Hero", 0, false, true, false, false },
        { "Beast", "Default", 2, true, true, true, true },
        { "Beast", "Default", 0, false, true, false, true },
    };

    [Theory]
    [MemberData(nameof(Blobs))]
    public void The_blob_shows_by_kind_console_value_request_and_visibility(string tag, string layer, int cvar, bool show, bool visible, bool enabled, bool active)
    {
        var a = _k.Bind(new TestActor(), 1, quadTag: tag, quadLayer: layer);
        var q = a.shadowCtrl!;
        q.shadowQuality!.Int = cvar;
        // The new console value is followed by its message, because the quad reacts to the
        // broadcast.
        Messenger.Broadcast(MSG_DEFINE.MSG_SHADOW_QUALITY_CHANGE);
        a.AvatarDataCtrl!.m_clientVisible = visible;
        q.Show(show);
        var blob = ShadowKit.Blob(a.m_gameObject!);
        Assert.Equal((enabled, active), (blob.enabled, blob.gameObject.activeSelf));
        // The local position is the same in each row, so hiding the blob must not move it.
        Assert.Equal(new Vector3(0.5f, 0.03f, 0.25f), blob.transform.localPosition);
    }

    [Fact]
    public void The_heros_blob_hides_at_start_and_shows_when_the_console_value_drops_to_zero()
    {
        var a = _k.Bind(new TestActor(), 1, quadLayer: "Hero");
        var blob = ShadowKit.Blob(a.m_gameObject!);
        Assert.False(blob.enabled);
        a.shadowCtrl!.Show(true);
        Assert.False(blob.enabled);
        a.shadowCtrl.shadowQuality!.Int = 0;
        Messenger.Broadcast(MSG_DEFINE.MSG_SHADOW_QUALITY_CHANGE);
        Assert.True(blob.enabled);
        // uninitialised, it hears no more
        a.RemoveComponent(ComponentType.COMP_SHADOW_CTRL);
        // The value is still 0 and the blob was last asked to show, so a listener left behind
        // would turn the renderer on again at the next broadcast.
        blob.enabled = false;
        Messenger.Broadcast(MSG_DEFINE.MSG_SHADOW_QUALITY_CHANGE);
        Assert.False(blob.enabled);
    }

    [Fact]
    public void A_mounts_blob_component_given_back_drives_the_next_actors_renderer()
    {
        var ride = _k.Bind(new TestActor(), 1, quadTag: "Ride", quadLayer: "Hero");
        var q = ride.shadowCtrl!;
        ride.RemoveComponent(ComponentType.COMP_SHADOW_CTRL);
        var next = _k.Bind(new TestActor(), 2);
        Assert.Same(q, next.shadowCtrl);
        var blob = ShadowKit.Blob(next.m_gameObject!);
        // A leftover Ride rule would switch the object off here. The active object shows that the
        // reused component took the new actor's kind.
        q.Show(false);
        Assert.Equal((false, true), (blob.enabled, blob.gameObject.activeSelf));
        q.Show(true);
        Assert.True(blob.enabled);
    }

    [Fact]
    public void An_npc_model_registers_once_and_a_model_without_a_quad_stays_inert()
    {
        var model = ShadowKit.Model("npc");
        var first = new ShadowQuad();
        var second = new ShadowQuad();
        first.Init(model, true);
        second.Init(model, true);
        // Both quads were initialised on one model. The dictionary is keyed by the quad object, so
        // the first entry stays and the second gets no renderer.
        Assert.Same(first, ShadowQuad.mCurrUseDic[model.transform.Find("ShadowQuad")!.gameObject]);
        Assert.Null(second.render);
        ShadowQuad.Recycle(model);
        Assert.Empty(ShadowQuad.mCurrUseDic);

        var bare = new GameObject("bare");
        var q = new ShadowQuad();
        q.Init(bare, true);
        // Show must do nothing, and not throw, when Init found no quad child.
        q.Show(true);
        Assert.Null(q.transform);
        Assert.Empty(ShadowQuad.mCurrUseDic);
    }
}
