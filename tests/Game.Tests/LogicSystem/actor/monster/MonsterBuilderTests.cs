using Engine;
using NS_Actor;
using NS_Monster;
using Game.Tests.LogicSystem.actor.avatar;
using Tools.SampleTables;
using Xunit;

namespace Game.Tests.LogicSystem.actor.monster;

/// <summary>The monster builder's paths: at once (with the default monster), in the background (without), and for preloading.</summary>
public sealed class MonsterBuilderTests : IDisposable
{
    readonly MonsterKit _kit = new();

    public void Dispose() => _kit.Dispose();

    [Theory]
    [InlineData(MonsterKit.Missing, "actors/lost")]
    [InlineData(299999, "")]
    public void A_missing_asset_builds_the_default_monster_with_the_dialog_text(int id, string path)
    {
        // the developer console the start-up makes shows the text in its dialog
        var console = new ConsoleMgr();
        try
        {
            var m = _kit.Make(id);
            Assert.Equal(MonsterKit.Sample, m.GetConfigID());
            Assert.NotNull(m.m_modelObj);
            var text = string.Format("好像是怪物资源不存在！要不您检查下？path = {0}, 怪物ID = {1}, 将加载默认资源!", path, id);
            Assert.Contains(text, _kit.Engine.Log.Errors);
            var box = Framework.MessageBox.Live;
            Assert.True(box is { Visible: true }, "the console's dialog is shown");
            Assert.Equal(text, box!.Content);
        }
        finally
        {
            console.Destroy();
            Framework.MessageBox.DestroyMessageBox();
        }
    }

    [Fact]
    public void The_default_monster_missing_too_fails_once_and_gives_back_what_it_loaded()
    {
        _kit.Res.Made["actors/200002"] = null;
        var heard = new List<(GameObject?, IActor?)>();
        Assert.Null(_kit.Factory.CreateActorByType(3, 1, MonsterKit.Missing, null, (g, a) => heard.Add((g, a)), true, null, -1));
        Assert.Equal(new (GameObject?, IActor?)[] { (null, null) }, heard);
        Assert.Contains("CreateMonsterAsync go is null, roleConfigID:200013", _kit.Engine.Log.Errors);
        _kit.Res.AssertAllReleasedOnce();
    }

    [Fact]
    public void Without_a_default_monster_a_missing_asset_still_shows_the_dialog_and_fails_once()
    {
        // the default monster names an actor without a resource row
        AvatarKit.Load(new SampleTable("dataconfig_globalconfig", "a default monster without a model", new[] { "id=2222022", "GlobalValue=299999" }));
        MonsterBuilder.Reset();
        var console = new ConsoleMgr();
        try
        {
            var heard = new List<(GameObject?, IActor?)>();
            Assert.Null(_kit.Factory.CreateActorByType(3, 1, MonsterKit.Missing, null, (g, a) => heard.Add((g, a)), true, null, -1));
            Assert.Equal(new (GameObject?, IActor?)[] { (null, null) }, heard);
            var text = string.Format("好像是怪物资源不存在！要不您检查下？path = {0}, 怪物ID = {1}, 将加载默认资源!", "actors/lost", MonsterKit.Missing);
            Assert.Contains(text, _kit.Engine.Log.Errors);
            Assert.Equal(text, Framework.MessageBox.Live?.Content);
            Assert.Contains("CreateMonsterAsync go is null, roleConfigID:200013", _kit.Engine.Log.Errors);
            _kit.Res.AssertAllReleasedOnce();
        }
        finally
        {
            console.Destroy();
            Framework.MessageBox.DestroyMessageBox();
        }
    }

    [Fact]
    public void The_background_path_has_no_default_and_calls_back_once_either_way()
    {
        var heard = new List<string>();
        _kit.Factory.CreateActorAsyncByType(3, 2, MonsterKit.Missing, null, (g, a) => heard.Add($"{g != null} {a != null}"), true, null, -1);
        _kit.Res.Complete();
        Assert.Equal(new[] { "False False" }, heard);
        Assert.DoesNotContain(_kit.Engine.Log.Errors, e => e.Contains("将加载默认资源", StringComparison.Ordinal));
        Assert.Contains("CreateMonsterAsync go is null, roleConfigID:200013", _kit.Engine.Log.Errors);

        heard.Clear();
        _kit.Factory.CreateActorAsyncByType(3, 3, MonsterKit.Sample, null, (g, a) => heard.Add($"{g?.name} {a?.GetID()}"), true, "Boss", -1);
        _kit.Res.Complete();
        Assert.Empty(heard);
        _kit.Res.Complete();
        Assert.Equal(new[] { "200002_mode(Clone) 3" }, heard);
    }

    [Fact]
    public void A_monster_released_before_its_model_arrives_gives_the_model_back()
    {
        var m = (Monster)_kit.Factory.CreateActorByType(3, 4, MonsterKit.Sample, null, null, true, null, -1)!;
        _kit.Factory.ReleaseActorByType(3, m);
        _kit.Engine.Step();
        _kit.Res.Complete();
        Assert.Null(m.m_modelObj);
        _kit.Res.AssertAllReleasedOnce();
    }

    [Fact]
    public void Preloading_and_the_synchronous_forms_build_the_model_under_the_logic_object()
    {
        var b = MonsterBuilder.Instance;
        var model = b.CreateMonsterModelSync(MonsterKit.Sample)!;
        Assert.Equal("Monster", model.transform.parent!.gameObject.tag);
        Assert.Null(b.CreateMonsterModelSync(MonsterKit.Missing));
        Assert.Contains("CreateActorObjAsync go is null, roleConfigID:200013", _kit.Engine.Log.Errors);

        var whole = b.CreateMonsterSync(5, MonsterKit.Sample, null)!;
        Assert.True(whole.m_isResReady);
        Assert.NotNull(whole.m_modelObj);
        Assert.Null(b.CreateActorSync(6, MonsterKit.Missing, null, null, -1));
        Assert.Contains("CreateActorSync go is null, roleConfigID:200013", _kit.Engine.Log.Errors);
        _kit.Made.Add(whole);
    }
}
