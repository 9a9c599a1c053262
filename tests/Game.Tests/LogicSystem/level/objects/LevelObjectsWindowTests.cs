using Engine;
using Fixtures;
using Game.Tests.LogicSystem.actor.monster;
using NS_Level;
using Xunit;

namespace Game.Tests.LogicSystem.level.objects;

/// <summary>
/// On screen: the sample monster before a red door waiting for wave 1's done event and a brown crate; the event
/// opens the door, and the crate's "Shatter" leaves its box pieces in its place, drawn apart.
/// </summary>
public sealed class LevelObjectsWindowTests
{
    static bool IsGreen(Color32 c) => c.g > 90 && c.g > c.r + 30 && c.g > c.b + 30;
    static bool IsDoor(Color32 c) => c.r > 150 && c.g < 60 && c.b < 60;
    static bool IsCrate(Color32 c) => c.r > 120 && c.g is > 60 and < 130 && c.b < 60;

    [Fact]
    public void The_done_event_takes_the_door_away_and_the_shattered_crate_lies_in_pieces()
    {
        var why = VirtualDisplay.Ensure();
        Assert.True(why == null, why);
        using var kit = new MonsterKit(backend: new RaylibBackend());
        var e = kit.Engine;
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0f, 0f, 1f, 1f);
        cam.transform.position = new Vector3(0f, 1.5f, -6f);
        cam.transform.LookAt(new Vector3(0f, 0.8f, 0f));
        var light = new GameObject("sun").AddComponent<Light>();
        light.type = LightType.Directional;
        light.transform.LookAt(new Vector3(0.3f, -1f, 0.6f));

        var monster = kit.Make(MonsterKit.Sample);
        monster.SetPosition(new Vector3(-1.2f, 0f, -1f));
        monster.SetDir(new Vector3(0, 0, -1), true);

        var door = GameObject.CreatePrimitive(PrimitiveType.Cube);
        door.name = "door";
        door.transform.position = new Vector3(0f, 1f, 2f);
        door.transform.localScale = new Vector3(4f, 2f, 0.2f);
        door.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find("Unlit/Color")) { color = new Color(0.9f, 0.1f, 0.1f, 1f) };
        door.AddComponent<LevelSceneBlockProcess>().m_blockAttr = new LevelSceneBlockAttr
        {
            open = SceneBlockTrigger.Triggered, openFlockIndex = 100, close = SceneBlockTrigger.None,
        };

        var crate = GameObject.CreatePrimitive(PrimitiveType.Cube);
        crate.name = "crate";
        crate.transform.position = new Vector3(1.5f, 0.5f, -1f);
        crate.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find("Unlit/Color")) { color = new Color(0.7f, 0.4f, 0.1f, 1f) };
        var cutter = crate.AddComponent<MeshFracture>();
        GameObject[]? pieces = null;
        Action<GameObject[], shatterInfo> took = (p, info) => { if (!info.isPre) pieces = p; };
        MeshFracture.PiecesMade += took;

        var shots = new List<Color32[]>();
        void Shot(string name)
        {
            Texture2D? tex = null;
            ScreenCapture.CaptureScreenshotAsTexture(t => tex = t);
            e.Step();
            Assert.NotNull(tex);
            File.WriteAllBytes(Path.Combine(AppContext.BaseDirectory, "level-objects-" + name + ".png"), tex!.EncodeToPNG());
            shots.Add(tex.GetPixels32());
        }
        try
        {
            e.Step(3);
            Shot("0-before");
            // the volume's ready event is not the one the door waits for; its done event is
            Messenger.Broadcast(LevelSceneBlockProcess.MSG_LEVEL_TRIGGER_READY, 1, 0);
            Assert.True(door.activeSelf);
            Messenger.Broadcast(LevelSceneBlockProcess.MSG_LEVEL_TRIGGER_DONE, 1, 0, 0);
            Assert.False(door.activeSelf);
            crate.SendMessage("Shatter", new shatterInfo { position = crate.transform.position, name = "crate" }, SendMessageOptions.DontRequireReceiver);
            Assert.NotNull(pieces);
            // the broken prop gives way to its pieces, pushed a little apart from its middle
            crate.SetActive(false);
            foreach (var p in pieces!)
            {
                var away = p.transform.position - crate.transform.position;
                p.transform.position += new Vector3(away.X, 0f, away.Z) * 0.6f;
            }
            e.Step(3);
            Shot("1-after");
        }
        finally
        {
            MeshFracture.PiecesMade -= took;
        }

        int w = 320;
        Assert.True(shots[0].Count(IsDoor) > 2000, $"the door before: {shots[0].Count(IsDoor)} red pixels");
        Assert.True(shots[1].Count(IsDoor) < 50, $"the door after: {shots[1].Count(IsDoor)} red pixels");
        Assert.True(shots[0].Count(IsGreen) > 300 && shots[1].Count(IsGreen) > 300, "the monster in both");
        // along the crate's middle row: one run of crate before, several pieces with gaps after
        static int Runs(Color32[] px, int w, int row)
        {
            int runs = 0;
            bool inside = false;
            for (int x = 0; x < w; x++)
            {
                bool c = IsCrate(px[row * w + x]);
                if (c && !inside) runs++;
                inside = c;
            }
            return runs;
        }
        int Best(Color32[] px) => Enumerable.Range(0, px.Length / w).Max(y => Runs(px, w, y));
        Assert.Equal(1, Best(shots[0]));
        Assert.True(Best(shots[1]) >= 3, $"the pieces along a row: {Best(shots[1])}");
    }
}
