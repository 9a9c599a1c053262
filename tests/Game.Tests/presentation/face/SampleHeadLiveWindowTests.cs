using Engine;
using Fixtures;
using Xunit;

namespace Game.Tests.presentation.face;

/// <summary>The content's sample head in a window: its lids blink and it turns its head toward a moved camera.</summary>
public sealed class SampleHeadLiveWindowTests
{
    [Fact]
    public void TheSampleHeadBlinksAndTurnsTowardAMovedCamera()
    {
        var why = VirtualDisplay.Ensure();
        Assert.True(why == null, why);
        using var e = new TestEngine(width: 320, height: 320, backend: new RaylibBackend());
        var cf = ContentFolder.Mount(RepoPaths.Content);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.1f, 0.1f, 0.15f, 1f);
        var light = new GameObject("sun").AddComponent<Light>();
        light.type = LightType.Directional;
        light.intensity = 0.6f;
        light.transform.LookAt(new Vector3(0, -0.2f, -1f));
        ThirdPersonCameraHall.mainCamera = cam;
        try
        {
            var head = (GameObject)Engine.Object.Instantiate(cf.Load<GameObject>("prefabs/actor/player/face/head01.glb")!);
            var bone = UnGfx.FindNode(head.transform, "Bip001 Head")!;
            // the biped axes the tracking expects: x down the neck line, y out of the face
            Assert.True(Vector3.Distance(bone.right, -Vector3.UnitY) < 1e-4f, bone.right + " " + bone.localRotation + " " + bone.parent?.name + " " + bone.GetInstanceID());
            Assert.True(Vector3.Distance(bone.up, Vector3.UnitZ) < 1e-4f, bone.up.ToString());

            void Look(Vector3 from)
            {
                cam.transform.position = from;
                cam.transform.LookAt(new Vector3(0, 1.68f, 0));
            }
            Color32[] Shot(string name)
            {
                e.Step();
                var tex = WindowShot.Take(e, "sample-head-" + name);
                return tex.GetPixels32();
            }
            Color32 At(Color32[] shot, Vector3 world)
            {
                var p = cam.WorldToScreenPoint(world);
                return shot[(int)p.Y * 320 + (int)p.X];
            }

            // the blink: the left upper lid swung down over its eye in the closing frames, back after the eighth
            Look(new Vector3(0, 1.7f, 0.75f));
            var fx = head.AddComponent<FaceExpressionComponent>();
            fx.Random = new System.Random(1);
            fx.useRandomNum = false;
            fx.EyeRota = 0;
            // stopped while the window draws, so that only the steps here move the lids
            fx.Stop();
            var open = Shot("eyes-open");
            fx.Play();
            while (!fx.IsBlinking) fx.Step(0.1f);
            // lids that have not blinked yet differ from the pose after a last blinking frame: the first blink is
            // abandoned at once, and the next runs
            fx.Step(0f);
            Assert.False(fx.IsBlinking);
            while (!fx.IsBlinking) fx.Step(0.1f);
            for (int i = 0; i < 3; i++) fx.Step(0f);
            fx.Stop();
            var closed = Shot("eyes-closed");
            fx.Play();
            // the left eye's outer half (the lid reaches across it when closed)
            var eyeOuter = new Vector3(-0.085f, 1.7f, 0.176f);
            Color32 o = At(open, eyeOuter), c = At(closed, eyeOuter);
            Assert.True(o.r < 80 && c.r > 120, $"the lid over the eye: open {o}, closed {c}");
            for (int i = 0; i < 5; i++) fx.Step(0f);
            Assert.False(fx.IsBlinking);
            fx.Stop();
            Assert.True(Math.Abs(At(Shot("eyes-reopened"), eyeOuter).r - o.r) < 20);
            Engine.Object.DestroyImmediate(fx);

            // the head: the camera moves to the face's right and the head follows within its limit
            var fc = head.AddComponent<FaceCamera>();
            fc.forward = Vector3.UnitY;
            fc.bodyOffset = 0;
            fc.RefreshTrans();
            Look(new Vector3(0, 1.7f, 1.2f));
            for (int i = 0; i < 20; i++) fc.Step(0.1f);
            fc.enabled = false;
            var ahead = Shot("head-ahead");
            fc.enabled = true;
            var faceAhead = bone.TransformDirection(Vector3.UnitY);
            Look(new Vector3(1.0f, 1.7f, 0.8f));
            for (int i = 0; i < 40; i++) fc.Step(0.1f);
            var faceTurned = bone.TransformDirection(Vector3.UnitY);
            fc.enabled = false;
            Assert.True(faceTurned.X > faceAhead.X + 0.3f, $"the face turned toward the camera: {faceAhead} to {faceTurned}");
            Look(new Vector3(0, 1.7f, 1.2f));
            var turned = Shot("head-turned");
            int differ = 0;
            for (int i = 0; i < ahead.Length; i++)
                if (Math.Abs(ahead[i].r - turned[i].r) + Math.Abs(ahead[i].g - turned[i].g) > 40) differ++;
            Assert.True(differ > 500, $"the turned head looks different from the front: {differ} pixels");
            Assert.Empty(e.Log.Errors);
        }
        finally
        {
            ThirdPersonCameraHall.mainCamera = null;
        }
    }
}
