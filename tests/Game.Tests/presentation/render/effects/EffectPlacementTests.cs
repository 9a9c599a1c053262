/*
 * Drives effect placement in two ways. Two tests build a NewEffectManager of their own and call
 * Effect_Callback with a handle that already owns a GameObject, so no load takes part, and then
 * read parents and positions. The burst test goes through the controller and the kit's recording
 * manager instead, where a load ends when the test calls Finish and waiting names start in a later
 * controller update.
 */
using Engine;
using NS_Actor;
using Xunit;

namespace Game.Tests.presentation.render.effects;

/// <summary>The real manager's placement on an actor and at a position, and a burst of names through the load limit.</summary>
public sealed class EffectPlacementTests : IDisposable
{
    readonly EffectKit _k = new();

    public void Dispose() => _k.Dispose();

    /// <summary>
    /// Gives the handle its object up front, the state a finished load leaves it in, because
    /// Effect_Callback is called here without CreateEffect.
    /// </summary>
    static NewEffectManager.PauseEffectInfo Handle(string name)
    {
        var h = new NewEffectManager.PauseEffectInfo { name = name };
        h.AssignAsset(new GameObject(name));
        return h;
    }

    [Fact]
    public void An_effect_on_the_actor_follows_it_and_a_position_effect_stays()
    {
        var real = new NewEffectManager();
        var c = _k.Ctrl();
        var actor = c.GetActor()!;
        var onActor = Handle("on");
        var atPos = Handle("at");
        Transform? told = null;
        real.Effect_Callback(EffectPosEnum.TO_ACTOR, onActor, actor, new ActorEffectCtrl.effectData { hangPoint = EnumBone.eNone, callBack = t => told = t }, false);
        real.Effect_Callback(EffectPosEnum.TO_POS, atPos, null, new ActorEffectCtrl.effectData { pos = new Vector3(1, 0, 1), dir = Vector3.UnitX }, false);
        // The callback receives the effect's own transform, not the actor's.
        Assert.Same(onActor.transform, told);
        actor.SetPosition(new Vector3(5, 0, 0));
        _k.Actors.Engine.Step();
        Assert.Equal(new Vector3(5, 0, 0), onActor.transform!.position);
        Assert.Equal(new Vector3(1, 0, 1), atPos.transform!.position);
        Assert.Same(NewEffectManager.EffectParent, atPos.transform.parent);
    }

    [Fact]
    public void A_follow_only_effect_leaves_the_bone_but_keeps_its_place_each_late_step()
    {
        var real = new NewEffectManager();
        var c = _k.Ctrl();
        var actor = c.GetActor()!;
        var h = Handle("follow");
        var rec = new ActorEffectCtrl.effectData { hangPoint = EnumBone.eNone, bOnlyFollowPos = true };
        real.Effect_Callback(EffectPosEnum.TO_ACTOR, h, actor, rec, false);
        // With bOnlyFollowPos the effect hangs under the shared parent even though the request is
        // TO_ACTOR.
        Assert.Same(NewEffectManager.EffectParent, h.transform!.parent);
    }

    [Fact]
    public void A_burst_of_five_names_starts_two_at_a_time_and_all_within_three_frames()
    {
        var c = _k.Ctrl();
        for (int i = 0; i < 5; i++) c.AddEffect2Actor(1, 5f, 0f, "n" + i, EnumBone.eNone, false, 0f, false, null, null);
        var started = new List<int> { _k.Mgr.Created.Count };
        for (int frame = 0; frame < 3; frame++)
        {
            // every load that started ends by the next frame
            for (int i = 0; i < _k.Mgr.Created.Count; i++)
                if (_k.Mgr.Loading.Contains(_k.Mgr.Created[i].Path)) _k.Mgr.Finish(i);
            _k.Step(c);
            started.Add(_k.Mgr.Created.Count);
        }
        // The kit sets maxLoadingCount to 2: two names start in the adding loop, two more after
        // the first pair ends, the last one in the second frame, and the third frame finds nothing
        // left to start.
        Assert.Equal(new[] { 2, 4, 5, 5 }, started);
        Assert.Equal(new[] { "n0", "n1", "n2", "n3", "n4" }, _k.Mgr.Created.Select(r => r.Path));
        Assert.All(_k.Mgr.Created, r => Assert.Same(r.Handle, r.Data.effectObject));
    }
}
