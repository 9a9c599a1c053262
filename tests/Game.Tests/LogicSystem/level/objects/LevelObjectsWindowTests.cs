using Engine;
using Fixtures;
using Game.Tests.LogicSystem.actor.monster;
using NS_Level;
using Tools.Levels;
using Xunit;

namespace Game.Tests.LogicSystem.level.objects;

/// <summary>
/// On screen, placed from the sample level's data: the sample hero walking from beyond the first volume into it,
/// the scene monster by the fence and the red door that waits for the volume's done event; beside them the sample
/// crate, cut in advance. The hero's walk-in opens the door, and the crate's "Shatter" leaves its pieces in its place.
/// </summary>
public sealed class LevelObjectsWindowTests
{
    // the sample wolf's grey fur
    static bool IsFur(Color32 c) => c.r > 60 && Math.Max(c.r, Math.Max(c.g, c.b)) - Math.Min(c.r, Math.Min(c.g, c.b)) < 24;
    static bool IsDoor(Color32 c) => c.r > 150 && c.g < 70 && c.b < 70;
    static bool IsCrate(Color32 c) => c.r > 120 && c.g is > 60 and < 130 && c.b < 60;

    const int W = 320, H = 240;

    [Fact]
    public void The_hero_walks_into_the_sample_volume_the_door_goes_and_the_sample_crate_lies_in_pieces()
    {
        var why = VirtualDisplay.Ensure();
        Assert.True(why == null, why);
        using var kit = new MonsterKit(backend: new RaylibBackend());
        var e = kit.Engine;
        var pools = LevelObjectMgr.Pools;
        LevelObjectMgr.ResetForTests();
        LevelObjectMgr.FactoryOverride = kit.Factory;
        LevelObjectMgr.Pools = new ParkingPools();
        var doneHeard = new List<(int group, int flock)>();
        Callback<int, int, int> done = (g, f, _) => doneHeard.Add((g, f));
        Messenger.AddListener(LevelSceneBlockProcess.MSG_LEVEL_TRIGGER_DONE, done);
        GameObject[]? pieces = null;
        Action<GameObject[], shatterInfo> took = (p, info) => { if (!info.isPre) pieces = p; };
        MeshFracture.PiecesMade += took;
        try
        {
            var mgr = LevelObjectMgr.Instance;
            var data = LevelFiles.Parse(File.ReadAllText(Path.Combine(RepoPaths.Root, "content", "levels", "level_1001.json")));
            mgr.m_LevelBatchDataCenter!.m_DataInfo = data;
            // the level's fixed objects (the door, the scene monster) and its first volume, as the level's start places them
            mgr.PreladMonsterFinish(false);
            while (kit.Res.Pending.Count > 0) kit.Res.Complete();
            var first = data.Flock![0]!.Trigger;
            mgr.CreateBatchTriggerObject(first, 0, first.groupNo, 0);
            var volume = mgr.GetBatchControlObject(0, first.groupNo)!;
            var door = Assert.Single(Children(mgr.m_SceneConnaturalRoot!), c => c.GetComponent<LevelSceneBlockProcess>() != null);
            var monster = Assert.Single(LevelActorMgr.Instance.GetMonsterList());
            monster.SetDir(new Vector3(0, 0, -1), true);

            var hero = mgr.CreateHero(100000, NS_Player.PlayerData.Get())!;
            var birth = data.birth![0].Position;
            var inside = new Vector3(birth.x, birth.y, birth.z);
            hero.SetPosition(inside + new Vector3(0f, 0f, -5f));
            hero.SetDir(new Vector3(0, 0, 1), true);
            LevelActorMgr.Instance.AddActor(hero, hero.GetID());

            // the sample crate right of the door, cut in advance as a scene with fragile props is
            var crate = Engine.Object.Instantiate(kit.Builder.Content.Load<GameObject>("prefabs/crate.prefab")!);
            crate.name = "Crate";
            crate.transform.position = new Vector3(4.5f, 0.5f, 0.5f);
            mgr.InitFragileCargo();
            Assert.NotNull(mgr.FragileCargoPool.GetValueOrDefault("Crate--0"));

            var cam = WindowShot.Stage(new Vector3(8f, 4f, -14f), new Vector3(-1f, 0.5f, -1f), new Color(0f, 0f, 1f, 1f), new Vector3(0.3f, -1f, 0.6f));

            var shots = new List<Color32[]>();
            void Shot(string name)
            {
                var tex = WindowShot.Take(e, "level-objects-" + name);
                shots.Add(tex.GetPixels32());
            }

            e.Step(3);
            Assert.True(door.activeSelf && doneHeard.Count == 0, "the door stands until the hero is in the volume");
            Shot("0-before");
            // the hero walks in: the volume tells its group and flock, and the door that waits for them goes
            hero.SetPosition(inside);
            for (int i = 0; i < 10 && doneHeard.Count == 0; i++) e.Step();
            Assert.Equal(new[] { (first.groupNo, 0) }, doneHeard);
            Assert.False(volume.activeSelf);
            Assert.False(door.activeSelf);

            // a skill's hit breaks the crate for real: the cutter hands the pieces to the breaker, who shows them
            crate.SendMessage("Shatter", new shatterInfo { position = crate.transform.position, name = "Crate" }, SendMessageOptions.DontRequireReceiver);
            Assert.NotNull(pieces);
            crate.SetActive(false);
            foreach (var p in pieces!)
            {
                var away = p.transform.position - crate.transform.position;
                p.transform.position += new Vector3(away.X, 0f, away.Z) * 1.5f;
            }
            e.Step(3);
            Shot("1-after");

            Assert.True(Count(shots[0], cam, door.transform.position + Vector3.UnitY, 30, IsDoor) > 300, $"the door before: {Probe(shots[0], cam, door.transform.position + Vector3.UnitY)}");
            Assert.True(Count(shots[1], cam, door.transform.position + Vector3.UnitY, 30, IsDoor) < 20, "the door after");
            foreach (var (shot, at) in new[] { (0, inside + new Vector3(0f, 0.9f, -5f)), (1, inside + new Vector3(0f, 0.9f, 0f)) })
                Assert.True(Count(shots[shot], cam, at, 20, c => !IsBlue(c)) > 150, $"the hero in picture {shot}: {Count(shots[shot], cam, at, 20, c => !IsBlue(c))}");
            // the wolf by the fence stands low and far: a small patch of fur
            var fence = monster.GetPosition() + new Vector3(0f, 0.5f, 0f);
            Assert.True(Count(shots[0], cam, fence, 25, IsFur) > 15 && Count(shots[1], cam, fence, 25, IsFur) > 15,
                $"the monster in both: {Count(shots[0], cam, fence, 25, IsFur)} and {Count(shots[1], cam, fence, 25, IsFur)} fur pixels");
            // along the crate's rows: one run of crate before, several pieces with gaps after
            Assert.Equal(1, Best(shots[0]));
            Assert.True(Best(shots[1]) >= 3, $"the pieces along a row: {Best(shots[1])}");
        }
        finally
        {
            MeshFracture.PiecesMade -= took;
            Messenger.RemoveListener(LevelSceneBlockProcess.MSG_LEVEL_TRIGGER_DONE, done);
            LevelObjectMgr.FactoryOverride = null;
            LevelObjectMgr.ResetForTests();
            LevelObjectMgr.Pools = pools;
        }
    }

    static IEnumerable<GameObject> Children(GameObject parent)
    {
        for (int i = 0; i < parent.transform.childCount; i++) yield return parent.transform.GetChild(i).gameObject;
    }

    static string Probe(Color32[] px, Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        int cx = (int)(s.X * W / Screen.width), cy = (int)(s.Y * H / Screen.height);
        var c = px[Math.Clamp(cy, 0, H - 1) * W + Math.Clamp(cx, 0, W - 1)];
        return $"({cx}, {cy}) of {Screen.width}x{Screen.height}: {c.r} {c.g} {c.b}";
    }

    static bool IsBlue(Color32 c) => c.b > 200 && c.r < 40 && c.g < 40;

    // the pixels of a kind in a square of the picture round a point of the world (the picture's rows run up)
    static int Count(Color32[] px, Camera cam, Vector3 world, int half, Func<Color32, bool> what)
    {
        var s = cam.WorldToScreenPoint(world);
        int cx = (int)(s.X * W / Screen.width), cy = (int)(s.Y * H / Screen.height), n = 0;
        for (int y = Math.Max(0, cy - half); y < Math.Min(H, cy + half); y++)
            for (int x = Math.Max(0, cx - half); x < Math.Min(W, cx + half); x++)
                if (what(px[y * W + x])) n++;
        return n;
    }

    static int Best(Color32[] px)
    {
        int best = 0;
        for (int y = 0; y < H; y++)
        {
            int runs = 0;
            bool inside = false;
            for (int x = 0; x < W; x++)
            {
                bool c = IsCrate(px[y * W + x]);
                if (c && !inside) runs++;
                inside = c;
            }
            best = Math.Max(best, runs);
        }
        return best;
    }
}
