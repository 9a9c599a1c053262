/*
 * Draws the sample head in a 320x320 window and reads pixels back to check that composed make-up
 * lands in the right place and colour. Both tests mount the content folder, install the sample
 * tables, swap in a loader reading that folder, clear the face caches, then compose a face through
 * the pool and put it on the head's material. The first also ticks the editing net and compares a
 * shot showing it with one where it rests. Loader, pool, texture control and tables are shared
 * static state, so a finally block clears or restores them even when an assertion fails.
 */
using Engine;
using Fixtures;
using Game.Tests.LogicSystem.actor.avatar;
using NS_Actor;
using Tools.SampleTables;
using Xunit;
using static FaceSystem;

namespace Game.Tests.presentation.face;

/// <summary>The content's sample head in a window, wearing a face composed from the sample make-up rows, with the
/// editing net pulsing over the mouth.</summary>
public sealed class SampleHeadWindowTests
{
    /// <summary>The content folder's assets by resource path (lower case, the file's extension by type).</summary>
    sealed class ContentLoader(ContentFolder cf) : IFaceAssetLoader
    {
        /// <summary>
        /// Ids start at 1 because Unload reads 0 as nothing to release.
        /// </summary>
        uint _next = 1;
        public readonly List<uint> Released = new();

        static string Ext(Type t) => t == typeof(Material) ? ".mat" : t == typeof(GameObject) ? ".prefab" : ".png";

        /// <summary>
        /// Lower-cases the path and adds the extension that goes with T; when no such file exists
        /// the result is null, not a failed load. A Texture asked for as Face/Lip, say, is looked
        /// up as face/lip.png.
        /// </summary>
        T? Load<T>(string path) where T : Engine.Object
            => cf.FullPath(path.ToLowerInvariant() + Ext(typeof(T))) is { } f && File.Exists(f) ? cf.Load<T>(path.ToLowerInvariant() + Ext(typeof(T))) : null;

        public uint LoadSync<T>(string path, out T? asset) where T : Engine.Object
        {
            // A missing file gives a null asset but still uses up an id, so the returned id says
            // nothing about success.
            asset = Load<T>(path);
            return _next++;
        }

        public uint LoadAsync<T>(string path, Action<uint, T?> done) where T : Engine.Object
        {
            uint id = _next++;
            // The callback runs before this method returns: it gets the id as its argument while
            // the caller is still waiting for the same id as the return value.
            done(id, Load<T>(path));
            return id;
        }

        public void Unload(ref uint resUID)
        {
            // Zeroing the caller's variable makes a second Unload through it do nothing, so the id
            // is recorded once.
            if (resUID != 0) Released.Add(resUID);
            resUID = 0;
        }
    }

    static readonly string[] s_tables = { "dataconfig_facetype", "dataconfig_optionsmenu", "dataconfig_makeupoffset", "dataconfig_facenet" };

    /// <summary>
    /// Builds one make-up layer for face type 1, with white as its colour, full saturation and no
    /// mesh paths. The id picks the layer: 101 is the lips, 102 the blush, 103 the eye shadow and
    /// 104 the mark.
    /// </summary>
    static TextureParm Option(int id, float alpha = 1f) => new() { id = id, Saturation = 1f, alpha = alpha, changeColor = Color.white, facetype = 1, curMeshPath = "", meshPath = "" };

    /// <summary>The lips in a colour picked for them, as the creator asks.</summary>
    static TextureParm Lips(Color32 picked) => Option(101) with { changeColor = picked };

    [Fact]
    public void The_head_wears_its_composed_face_with_each_layer_in_place_and_the_net_pulses_over_the_mouth()
    {
        var why = VirtualDisplay.Ensure();
        Assert.True(why == null, why);
        using var e = new TestEngine(width: 320, height: 320, backend: new RaylibBackend());
        GameShaderPrograms.EnsureRegistered();
        var cf = ContentFolder.Mount(RepoPaths.Content);
        AvatarKit.InstallTables(e.DataDir, SampleRows.Tables.Where(t => s_tables.Contains(t.Name)));
        var loader = new ContentLoader(cf);
        // Kept for the finally block. The new loader has to be in place before the first face is
        // requested, since composing loads its layers through it.
        var oldLoader = FaceAssets.Loader;
        FaceAssets.Loader = loader;
        FaceTextureControl.ResetInstance();
        FaceTexturePool.GetInstance().ClearPool();
        FaceNetControl.Instance.ClearFaceNet();
        try
        {
            var cam = FaceCameraAndLight();

            var head = (GameObject)Engine.Object.Instantiate(cf.Load<GameObject>("prefabs/actor/player/face/head01.glb")!);
            var faceMesh = FaceNetControl.Instance.GetSkinMeshRenderer(head.transform)!;
            Assert.Equal("face01", faceMesh.name);

            // lips, blush, eye shadow and the mark, on face type 1 for the creator's own view (1024 at Medium)
            var user = new GameObject("role").AddComponent<ActorObjectData>();
            var request = new[] { Lips(new Color32(200, 40, 60, 255)), Option(102), Option(103), Option(104) };
            var face = FaceTexturePool.GetInstance().GetFaceTexture(request, QUALITY_IMAGE.Medium, QUALITY_GRADING.KNEADFACE, user)!;
            Assert.Equal(1024, face.width);
            faceMesh.material!.mainTexture = face;

            FaceNetControl.Instance.SetNetByType(head.transform, 1, 101, new Vector2(512, 512));
            // The net is found in the last material slot, behind the face's own material, so the
            // composed face stays visible beneath it.
            Assert.Same(FaceNetControl.Instance.m_NetMat, faceMesh.sharedMaterials[^1]);

            Color32[] Shot(string name)
            {
                // The frame is stepped before the picture is taken so that it shows the ticks and
                // materials set just before the call.
                e.Step();
                var tex = WindowShot.Take(e, "sample-head-" + name);
                return tex.GetPixels32();
            }

            // the net at its full opacity (one second into the fade in), then resting invisible
            FaceNetControl.Instance.Tick(1f);
            var netShown = Shot("net-shown");
            // These three ticks take the net from full opacity through its fade out. The state
            // must read 2 before the next shot may serve as the picture without a net.
            FaceNetControl.Instance.Tick(0.01f);
            FaceNetControl.Instance.Tick(1f);
            FaceNetControl.Instance.Tick(0.01f);
            Assert.Equal(2, FaceNetControl.Instance.m_State);
            var netResting = Shot("net-resting");

            // a point of the 512-pixel face (x right, y up) on screen: the front spans 0.32 m, its corner at (-0.16, 1.52)
            Color32 At(Color32[] shot, float fx, float fy)
            {
                // World x falls as the face pixel's x grows, because a camera looking along -z has
                // world -x on its right. Face pixel (256, 110) becomes (0, 1.58875, 0.16).
                var world = new Vector3(0.16f - 0.32f * fx / 512f, 1.52f + 0.32f * fy / 512f, 0.16f);
                var p = cam.WorldToScreenPoint(world);
                // The factor 320 is the window's width and must change with it; the lookup also
                // relies on screen points and pixel rows counting from the same edge.
                return shot[(int)p.Y * 320 + (int)p.X];
            }
            static bool Skin(Color32 c) => c.r > 150 && c.g > 110 && c.b > 80 && c.r > c.b + 20;
            var lips = At(netResting, 256, 110);
            Assert.True(lips.r > 120 && lips.g < 80 && lips.b < 100, $"lips at their place: {lips}");
            var shadow = At(netResting, 144, 328);
            Assert.True(shadow.b > shadow.g + 30 && shadow.r > shadow.g, $"eye shadow at its place: {shadow}");
            var mark = At(netResting, 456, 456);
            Assert.True(mark.b > 150 && mark.r < 90, $"the mark at its place: {mark}");
            var blush = At(netResting, 128, 222);
            var bare = At(netResting, 256, 240);
            Assert.True(Skin(bare), $"bare skin between the layers: {bare}");
            // Blush is judged against bare skin from the same shot, at least 16 lower in green, so
            // the test need not know how strongly the face is lit.
            Assert.True(blush.g < bare.g - 15 && blush.r > 150, $"blush at its place: {blush} against {bare}");
            // This point lies 78 face pixels to the side of the lips' centre at the same height,
            // where a layer drawn too wide would leave its colour.
            var past = At(netResting, 178, 110);
            Assert.True(Skin(past), $"the lips end where their layer does: {past}");

            // the net shows over the mouth only, and is gone while it rests
            int changed = 0, changedOutside = 0;
            // Takes every fourth face pixel, 108 across by 103 up. Of these, 35 by 19, or 665
            // points, fall inside the widened net region.
            for (float fy = 60; fy < 470; fy += 4)
                for (float fx = 40; fx < 470; fx += 4)
                {
                    Color32 a = At(netShown, fx, fy), b = At(netResting, fx, fy);
                    // Both shots share camera, light and face, so a difference in green and blue
                    // of 40 or more is put down to the net.
                    if (Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b) < 40) continue;
                    // the net covers face pixels 192 to 319 across and 80 to 143 up; a screen pixel at its edge may show either
                    bool inNet = fx >= 186 && fx < 326 && fy >= 74 && fy < 150;
                    if (inNet) changed++;
                    else changedOutside++;
                }
            Assert.True(changed > 20, $"the net's grid lines over the mouth: {changed} points");
            // Up to seven stray points are tolerated, so that a few edge pixels do not fail the
            // test while a misplaced net still does.
            Assert.True(changedOutside < 8, $"the net outside its region: {changedOutside} points");
            Assert.Empty(e.Log.Errors);
        }
        finally
        {
            FaceNetControl.Instance.ClearFaceNet();
            FaceTexturePool.GetInstance().ClearPool();
            FaceTextureControl.ResetInstance();
            FaceAssets.Loader = oldLoader;
            AvatarKit.ReleaseTables();
        }
    }

    /// <summary>
    /// Two picks with different dominant channels, a blue and a yellow, so a layer that kept a
    /// fixed tint of its own could not match both.
    /// </summary>
    public static TheoryData<byte, byte, byte> Picks => new() { { 45, 144, 168 }, { 225, 238, 17 } };

    [Theory]
    [MemberData(nameof(Picks))]
    public void The_lips_take_the_colour_picked_for_them(byte r, byte g, byte b)
    {
        var why = VirtualDisplay.Ensure();
        Assert.True(why == null, why);
        using var e = new TestEngine(width: 320, height: 320, backend: new RaylibBackend());
        GameShaderPrograms.EnsureRegistered();
        var cf = ContentFolder.Mount(RepoPaths.Content);
        AvatarKit.InstallTables(e.DataDir, SampleRows.Tables.Where(t => s_tables.Contains(t.Name)));
        var oldLoader = FaceAssets.Loader;
        FaceAssets.Loader = new ContentLoader(cf);
        FaceTextureControl.ResetInstance();
        FaceTexturePool.GetInstance().ClearPool();
        try
        {
            var cam = FaceCameraAndLight();
            var head = (GameObject)Engine.Object.Instantiate(cf.Load<GameObject>("prefabs/actor/player/face/head01.glb")!);
            var faceMesh = FaceNetControl.Instance.GetSkinMeshRenderer(head.transform)!;

            var picked = new Color32(r, g, b, 255);
            var user = new GameObject("role").AddComponent<ActorObjectData>();
            var face = FaceTexturePool.GetInstance().GetFaceTexture(new[] { Option(103), Lips(picked) }, QUALITY_IMAGE.Medium, QUALITY_GRADING.KNEADFACE, user)!;
            faceMesh.material!.mainTexture = face;

            // the composed face itself: the middle of the lips (face pixel 256, 110 of 512) is the colour picked
            RenderTexture.active = face;
            // ReadPixels copies from the active render texture, which is why the face is made
            // active just before and released right after.
            var read = new Texture2D(face.width, face.height);
            read.ReadPixels(new Rect(0, 0, face.width, face.height), 0, 0);
            RenderTexture.active = null;
            // Multiplying before dividing keeps the integer row exact: at a height of 1024, 1024 *
            // 110 / 512 is row 220.
            Color32 composed = read.GetPixel(face.width / 2, face.height * 110 / 512);
            Assert.True(Math.Abs(composed.r - r) + Math.Abs(composed.g - g) + Math.Abs(composed.b - b) <= 6, $"composed lips {composed}, picked {picked}");

            // and on screen, lit as the skin beside them is: the lips over the bare skin as the colour over the base face
            e.Step();
            var shot = WindowShot.Take(e, $"sample-head-lips-{r}-{g}-{b}").GetPixels32();
            Color32 At(float fx, float fy)
            {
                var p = cam.WorldToScreenPoint(new Vector3(0.16f - 0.32f * fx / 512f, 1.52f + 0.32f * fy / 512f, 0.16f));
                return shot[(int)p.Y * 320 + (int)p.X];
            }
            Color32 lips = At(256, 110), bare = At(256, 240);
            Color32 skin = read.GetPixel(face.width / 2, face.height * 240 / 512);
            // Estimates the light from bare skin, as its brightness on screen over its brightness
            // in the composed texture. With sums of 480 and 600, k is 0.8, and a picked red of 225
            // should show as about 180. The lower bound of 1 avoids dividing by zero on a black
            // texel.
            float k = (bare.r + bare.g + bare.b) / (float)Math.Max(1, skin.r + skin.g + skin.b);
            Assert.True(Math.Abs(lips.r - r * k) < 24 && Math.Abs(lips.g - g * k) < 24 && Math.Abs(lips.b - b * k) < 24,
                $"drawn lips {lips}, picked {picked} lit by {k:0.00}");
            Assert.Empty(e.Log.Errors);
        }
        finally
        {
            FaceTexturePool.GetInstance().ClearPool();
            FaceTextureControl.ResetInstance();
            FaceAssets.Loader = oldLoader;
            AvatarKit.ReleaseTables();
        }
    }

    // the camera that looks at the head's face from the front, and a soft sun
    static Camera FaceCameraAndLight()
    {
        // The camera's height of 1.68 is the middle of the face's span from 1.52 to 1.84, so the
        // view is level with its centre.
        var cam = WindowShot.Stage(new Vector3(0, 1.68f, 0.75f), new Vector3(0, 1.68f, 0), new Color(0.1f, 0.1f, 0.15f, 1f), new Vector3(0, -0.2f, -1f), 0.6f);
        return cam;
    }
}
