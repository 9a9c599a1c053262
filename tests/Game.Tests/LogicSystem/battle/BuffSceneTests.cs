using Engine;
using Fixtures;
using Game.Tests.LogicSystem.actor.avatar;
using Game.Tests.LogicSystem.actor.monster;
using Tools.SampleTables;
using Xunit;

namespace Game.Tests.LogicSystem.battle;

/// <summary>On screen: the sample monster, then grown to 150 % by the sample buff 20203.</summary>
public sealed class BuffSceneTests
{
    // the sample wolf's grey fur
    static bool IsFur(Color32 c) => c.r > 60 && Math.Max(c.r, Math.Max(c.g, c.b)) - Math.Min(c.r, Math.Min(c.g, c.b)) < 24;

    [Fact]
    public void The_window_shows_the_sample_monster_grown_by_its_buff()
    {
        var why = VirtualDisplay.Ensure();
        Assert.True(why == null, why);
        using var kit = new MonsterKit(backend: new RaylibBackend());
        AvatarKit.Load(SampleRows.Tables.First(t => t.Name == "dataconfig_buffconfig"));
        var e = kit.Engine;
        var cam = WindowShot.Stage(new Vector3(0f, 2.2f, -6.5f), new Vector3(0, 1.2f, 0), new Color(0f, 0f, 1f, 1f), new Vector3(0.3f, -1f, 0.6f));

        var monster = kit.Make(MonsterKit.Sample);
        monster.SetDir(new Vector3(0, 0, -1), true);
        Color32[] Shot(string name)
        {
            var tex = WindowShot.Take(e, "buff-scene-" + name);
            return tex.GetPixels32();
        }

        e.Step(3);
        var plain = Shot("0-plain");
        monster.BuffCtrl!.AddClientBuffInfo(20203, monster, 1, 1);
        // the buffs and the scale that eases to the new size are the actor's components, ticked by the registry
        float end = Time.time + 0.6f;
        while (Time.time < end)
        {
            e.Step();
            LevelActorMgr.Instance.Update();
        }
        var grown = Shot("1-grown");

        int w = Screen.width;
        int Highest(Color32[] px) => Enumerable.Range(0, px.Length / w).Where(y => Enumerable.Range(0, w).Any(x => IsFur(px[y * w + x]))).DefaultIfEmpty(-1).Max();
        Assert.True(Highest(grown) > Highest(plain) + 10, $"the monster's top from row {Highest(plain)} to {Highest(grown)}");
    }
}
