/*
 * Checks the overlay material that FaceNetControl adds to a face to mark one region. A Net fixture
 * supplies the rows, a role with one face renderer and the assets; each test asks for a net with
 * SetNetByType, lets the queued loads arrive one at a time and reads the renderer's
 * sharedMaterials. Arrivals follow the order of the requests, material before texture, so the
 * number of Arrive calls also shows what was cached.
 */
using dataconfig;
using Engine;
using Game.Tests.dataconfig;
using Xunit;

namespace Game.Tests.presentation.face;

public class FaceNetControlTests
{
    sealed class Net : IDisposable
    {
        /// <summary>
        /// Declared before the control, so the fake loader is bound and the static state reset by
        /// the time the control is created.
        /// </summary>
        public readonly FaceKit Kit = new();
        public readonly FaceNetControl Ctl = new();
        public readonly Transform Model;
        public readonly SkinnedMeshRenderer Face;
        public readonly Material Skin;
        public readonly Material NetMat;

        public Net()
        {
            Kit.Tables.LoadRows(typeof(facetype), "Type=2 faceNetMatPath=Mat/Face/net_m");
            // Row 7 names a texture that is never registered, so its load arrives as null.
            Kit.Tables.LoadRows(typeof(facenet), "ID=5 Type=2 NetName=eye Offset=[0,512,256]", "ID=6 Type=2 NetName=nose Offset=[0,0,0]", "ID=7 Type=2 NetName=gone");
            var shader = Shader.Find("Standard")!;
            Skin = new Material(shader) { name = "skin" };
            NetMat = new Material(shader) { name = "net_m" };
            Kit.Loader.Assets["Mat/Face/net_m"] = NetMat;
            Kit.Loader.Textures[Ctl.NetTexPath + "eye"] = (256, 128, Color.white);
            Kit.Loader.Textures[Ctl.NetTexPath + "nose"] = (64, 64, Color.white);
            Model = new GameObject("role").transform;
            var node = new GameObject("face").transform;
            node.SetParent(Model);
            Face = new GameObject("role_face").AddComponent<SkinnedMeshRenderer>();
            Face.transform.SetParent(node);
            Face.sharedMaterials = new Material?[] { Skin };
        }

        public void Dispose() => Kit.Dispose();
    }

    [Fact]
    public void TheNetCoversItsRegionAndPulses()
    {
        using var n = new Net();
        var ctl = n.Ctl;
        ctl.SetNetByType(n.Model, 2, 5, new Vector2(1024, 1024));
        n.Kit.Loader.Arrive(); // the material
        n.Kit.Loader.Arrive(); // the texture
        Assert.Equal(new Material?[] { n.Skin, n.NetMat }, n.Face.sharedMaterials);
        // The scale is base size over texture size: 1024 / 256 = 4 and 1024 / 128 = 8. The offset
        // is the region's place in texture sizes, negated: 512 / 256 = 2 and 256 / 128 = 2.
        Assert.Equal(new Vector2(4, 8), n.NetMat.GetTextureScale("_MainTex"));
        Assert.Equal(new Vector2(-2, -2), n.NetMat.GetTextureOffset("_MainTex"));

        // 1 s in, 1 s out, 4 s at rest
        Assert.Equal(0, ctl.m_State);
        // Half a second into the one-second rise gives 0.5. Each later tick oversteps its phase by
        // about 0.1 s, so rounding cannot leave the state one short.
        ctl.Tick(0.5f);
        Assert.Equal(0.5f, n.NetMat.GetFloat("_A"), 4);
        ctl.Tick(0.6f);
        Assert.Equal(1, ctl.m_State);
        ctl.Tick(1.1f);
        Assert.Equal(2, ctl.m_State);
        ctl.Tick(4.1f);
        Assert.Equal(0, ctl.m_State);

        // another option swaps only the texture; a cached one applies at once
        ctl.SetNetByType(n.Model, 2, 6, new Vector2(1024, 1024));
        n.Kit.Loader.Arrive();
        ctl.SetNetByType(n.Model, 2, 5, new Vector2(1024, 1024));
        // The eye texture was loaded for the first call and is kept, so nothing is queued.
        Assert.Empty(n.Kit.Loader.Pending);
        Assert.Equal(0, ctl.m_State);
        Assert.Equal(2, n.Face.sharedMaterials.Length);

        // hide keeps the material; a show appends it again without a load
        ctl.HideNetMat();
        Assert.Equal(new Material?[] { n.Skin }, n.Face.sharedMaterials);
        // A second hide finds no net to remove and leaves the skin alone; the show after it must
        // add the material only once.
        ctl.HideNetMat();
        ctl.SetNetByType(n.Model, 2, 5, new Vector2(1024, 1024));
        Assert.Empty(n.Kit.Loader.Pending);
        Assert.Equal(new Material?[] { n.Skin, n.NetMat }, n.Face.sharedMaterials);

        // an option without a row hides the net; a missing texture hides it too, and outside release builds says so
        ctl.SetNetByType(n.Model, 2, 9, new Vector2(1024, 1024));
        Assert.Single(n.Face.sharedMaterials);
        bool Told() => n.Kit.Tables.Engine.Log.Errors.Any(e => e.StartsWith(ctl.NetTexPath + "gone", StringComparison.Ordinal));
        // Release runs first because the log keeps its errors: once the other run has logged one,
        // Told stays true.
        foreach (var release in new[] { true, false })
        {
            n.Kit.Tables.Engine.Manifest(release ? "{\"IsReleaseVer\":true}" : "{\"IsReleaseVer\":false}");
            ctl.SetNetByType(n.Model, 2, 7, new Vector2(1024, 1024));
            // A failed load is not remembered, so the second pass queues the same texture again
            // and needs its own arrival.
            n.Kit.Loader.Arrive();
            Assert.Equal(!release, Told());
            Assert.Single(n.Face.sharedMaterials);
        }
    }

    [Fact]
    public void ClearingDetachesReleasesAndForgetsTheModel()
    {
        using var n = new Net();
        var ctl = n.Ctl;
        ctl.SetNetByType(n.Model, 2, 5, new Vector2(1024, 1024));
        n.Kit.Loader.Arrive();
        n.Kit.Loader.Arrive();
        // Read before clearing, since the next load of the same path overwrites its entry in
        // Handles.
        uint mat = n.Kit.Loader.Handles["Mat/Face/net_m"], tex = n.Kit.Loader.Handles[ctl.NetTexPath + "eye"];
        ctl.ClearFaceNet();
        Assert.Equal(new Material?[] { n.Skin }, n.Face.sharedMaterials);
        Assert.Contains(mat, n.Kit.Loader.Released);
        Assert.Contains(tex, n.Kit.Loader.Released);
        // the same model and face type show the net again
        ctl.SetNetByType(n.Model, 2, 5, new Vector2(1024, 1024));
        // Clearing gave up both the material and the texture, so each has to arrive again.
        n.Kit.Loader.Arrive();
        n.Kit.Loader.Arrive();
        Assert.Equal(2, n.Face.sharedMaterials.Length);
        // a new model whose face already wears a material of the net's asset name still loads the net afresh
        // and puts it on last, where it pulses with its texture
        var other = new GameObject("other").transform;
        var node = new GameObject("face").transform;
        node.SetParent(other);
        var otherFace = new GameObject("other_face").AddComponent<SkinnedMeshRenderer>();
        otherFace.transform.SetParent(node);
        var worn = new Material(Shader.Find("Standard")!) { name = "net_m" };
        otherFace.sharedMaterials = new Material?[] { n.Skin, worn };
        ctl.SetNetByType(other, 2, 5, new Vector2(1024, 1024));
        // Just the material is queued, as the eye texture is still held from the net shown above.
        // The face's own net_m does not stand in for it: a match by name would pulse a material
        // that belongs to the face.
        Assert.Single(n.Kit.Loader.Pending);
        n.Kit.Loader.Arrive();
        Assert.Equal(new Material?[] { n.Skin, worn, n.NetMat }, otherFace.sharedMaterials);
        Assert.Same(n.NetMat, ctl.m_CurNetMat);
        // a model without a face node does nothing
        ctl.SetNetByType(new GameObject("bare").transform, 3, 5, new Vector2(1024, 1024));
        // Without a face node there is nothing to put the net on, so the call must stop before it
        // requests a load.
        Assert.Empty(n.Kit.Loader.Pending);
    }
}
