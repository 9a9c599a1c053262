/*
 * Checks how UIEffectManager shares one material instance among effects that have the same source
 * material and render queue. Instances are looked up by queue and source id, and each record
 * counts its users. When the count reaches zero the record stays for a set number of count-down
 * passes, during which a new user can take it back. The tests drive the passes by hand, through a
 * panel's own update, and through moves from one queue to another. The manager's state is static,
 * so it is reset before and after each test.
 */
using Engine;
using Fixtures;
using Game.Tests.BasicSystem.core.lua;
using Xunit;

namespace Game.Tests.presentation.ui.effects;

/// <summary>The shared material instances of UI effects: users counted, count-down, rescue and queue moves.</summary>
public sealed class UIEffectManagerTests : IDisposable
{
    readonly TestEngine _e = new();
    readonly Material _source = new(Shader.Find("Unlit/Transparent")) { name = "fx" };

    public UIEffectManagerTests()
    {
        UIEffectManager.ResetForTests();
        // The limit is static and one test sets it to 3 from a script, so it is set again before
        // each test.
        UIEffectManager.frameCountToDestroyZeroRefMat = 200;
    }

    public void Dispose()
    {
        LuaClient.Instance?.Destroy();
        UIEffectManager.ResetForTests();
        _e.Dispose();
    }

    /// <summary>Two effects take the instance of one source at 3006 (the first makes it), then both leave.</summary>
    (UIEffectManager m, Material inst, int id) TwoUsersGone()
    {
        var m = UIEffectManager.Instance;
        int id = _source.GetInstanceID();
        var inst = new Material(_source);
        // Storing the instance counts its maker as the first user and the Get that follows adds
        // the second, hence 2. GetMaterialData only looks, so it can be used in checks without
        // changing the count.
        m.SetMaterialInstance(3006, id, inst);
        Assert.Same(inst, m.GetMaterialInstance(3006, id));
        Assert.Equal(2, m.GetMaterialData(3006, id)!.refCount);
        m.ReleaseMaterialInstance(3006, id);
        Assert.Equal(1, m.GetMaterialData(3006, id)!.refCount);
        m.ReleaseMaterialInstance(3006, id);
        return (m, inst, id);
    }

    /// <summary>
    /// The two rows sit on either side of the limit: after 199 passes the record is still there,
    /// and the 200th removes it.
    /// </summary>
    [Theory]
    [InlineData(199, false)]
    [InlineData(200, true)]
    public void An_instance_without_users_is_destroyed_on_the_200th_pass(int passes, bool destroyed)
    {
        var (m, inst, id) = TwoUsersGone();
        for (int i = 0; i < passes; i++) m.UpdateZeroRefMatCountDown();
        Assert.Equal(destroyed, m.GetMaterialData(3006, id) is null);
        // A frame runs before the material itself is tested; its bool conversion turns false once
        // it is destroyed.
        _e.Step();
        Assert.Equal(!destroyed, (bool)inst);
    }

    [Fact]
    public void A_user_rescues_a_counting_instance_and_the_panel_pass_counts_down()
    {
        var (m, inst, id) = TwoUsersGone();
        for (int i = 0; i < 199; i++) m.UpdateZeroRefMatCountDown();
        // Taken with one pass left. The count goes from 0 back to 1, so the 400 passes that
        // follow, twice the limit, leave the instance alone.
        Assert.Same(inst, m.GetMaterialInstance(3006, id));
        for (int i = 0; i < 400; i++) m.UpdateZeroRefMatCountDown();
        Assert.Equal(1, m.GetMaterialData(3006, id)!.refCount);

        // the pass's count-down step reaches the manager once the UI root hooked it, and scripts reach the manager
        m.ReleaseMaterialInstance(3006, id);
        UIEffectManager.Register();
        var c = MemoryLuaClient.Start(("Main", "function Main() end"));
        c.State.DoString("UIEffectManager.frameCountToDestroyZeroRefMat = 3");
        Assert.Equal(3, UIEffectManager.frameCountToDestroyZeroRefMat);
        new GameObject("panel").AddComponent<UIPanel>();
        // No pass is called by hand here: the panel's updates do the counting, and 200 frames are
        // far more than the limit of 3.
        _e.Step(200);
        Assert.Null(m.GetMaterialData(3006, id));
        // The hook is static and would otherwise stay set for panels made by later tests.
        UIPanel.onEffectMaterialCountDown = null;
    }

    [Fact]
    public void A_lone_user_moving_queue_keeps_its_instance_and_a_move_onto_a_shared_one_joins_it()
    {
        var m = UIEffectManager.Instance;
        int id = _source.GetInstanceID();
        var inst = new Material(_source);
        m.SetMaterialInstance(3006, id, inst);
        // Nobody else uses the instance, so the same object gets queue 3010 and its record moves
        // from 3006 to 3010 with the count still 1.
        Assert.Same(inst, m.ChangeMaterialInstanceRQ(3006, id, 3010));
        Assert.Equal(3010, inst.renderQueue);
        Assert.Null(m.GetMaterialData(3006, id));
        Assert.Equal(1, m.GetMaterialData(3010, id)!.refCount);

        var other = new Material(_source);
        m.SetMaterialInstance(3020, id, other);
        // Queue 3020 already holds an instance of this source with one user. The mover gets that
        // one, its count becomes 2, and the record at 3010 drops to 0.
        Assert.Same(other, m.ChangeMaterialInstanceRQ(3010, id, 3020));
        Assert.Equal(2, m.GetMaterialData(3020, id)!.refCount);
        // the one left behind has no user and counts down
        Assert.Contains(m.GetMaterialData(3010, id)!, m.zeroRefMat2CountDownSet);
        // Removes records without users at once, without waiting for the count-down.
        m.ClearAllZeroRefMat();
        Assert.Null(m.GetMaterialData(3010, id));
        // Nothing is stored at 3999, so there is nothing to move and the answer is null.
        Assert.Null(m.ChangeMaterialInstanceRQ(3999, id, 3000));
    }
}
