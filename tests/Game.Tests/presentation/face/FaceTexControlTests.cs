/*
 * Covers how makeup layers are baked onto a face texture, how a preview component repeats that
 * bake, and how a model's materials are exchanged by name. The first test drives one
 * FaceTexControl through successive changes, so each bake starts from the layers that earlier
 * steps left in place. The other two attach components and step the engine before checking them,
 * and also check that a replaced bake or a loaded prefab is given back.
 */
using Engine;
using Fixtures;
using Xunit;

namespace Game.Tests.presentation.face;

public class FaceTexControlTests
{
    static Texture2D Filled(int w, int h, Color c)
    {
        var t = new Texture2D(w, h);
        var px = new Color[w * h];
        Array.Fill(px, c);
        t.SetPixels(px);
        t.Apply();
        return t;
    }

    [Fact]
    public void LayersAreLaidOverTheTexelsTheyCover()
    {
        using var engine = new TestEngine();
        var ctl = new FaceTexControl();
        ctl.SetFace(Filled(4, 4, Color.white));
        var eye = Filled(2, 2, Color.red);
        ctl.SetEye(1, eye, 1, 1);
        var baked = ctl.BakeFace(null)!;
        var px = baked.GetPixels();
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
                Assert.Equal(x is 1 or 2 && y is 1 or 2 ? Color.red : Color.white, px[y * 4 + x]);
        // Index 1 holds the eye layer. After the bake its counter stands at 4, one for each texel
        // of the 2 by 2 picture, and its pixel buffer has been let go.
        Assert.Equal(4, ctl.makeupGrp[1]._index);
        Assert.Null(ctl.makeupGrp[1]._curPixels);

        // a texel at alpha 0.00001 changes nothing, though it is read
        var faint = Filled(2, 2, new Color(0, 1, 0, 0.00001f));
        ctl.SetMei(3, faint, 0, 0);
        ctl.SetEye(1, Filled(2, 2, Color.blue), 1, 1);
        Assert.Same(eye, ctl.GetTexByType(eFaceType.eEye)); // same choice, the held texture stays
        // Id 0 with no texture takes the eye off, so the next bake has only the faint layer over
        // the face.
        ctl.SetEye(0, null, 0, 0);
        px = ctl.BakeFace(null)!.GetPixels();
        Assert.Equal(Color.white, px[0]);
        Assert.Equal(4, ctl.makeupGrp[2]._index);

        // a layer past the face's edge keeps its rows: its texel (0, 1) lands on face (3, 3)
        var edge = new Texture2D(2, 2);
        edge.SetPixels(new[] { Color.red, Color.red, Color.blue, Color.green });
        edge.Apply();
        // At (3, 2) only the picture's left column lies on the 4 wide face: red lands on px[11]
        // and blue on px[15]. The right column has to be passed over without shifting the row
        // after it.
        ctl.SetEye(5, edge, 3, 2);
        px = ctl.BakeFace(null)!.GetPixels();
        Assert.Equal(Color.red, px[2 * 4 + 3]);
        Assert.Equal(Color.blue, px[3 * 4 + 3]);

        Assert.Null(ctl.GetMakeupInfo(6));
        Assert.Null(new FaceTexControl().BakeFace(null));
    }

    [Fact]
    public void ThePreviewBakesOnEachChangeAndDropsTheBakeItReplaces()
    {
        using var engine = new TestEngine();
        var go = new GameObject("face");
        var shown = go.AddComponent<MeshRenderer>();
        shown.sharedMaterial = new Material(Shader.Find("Unlit/Texture")!);
        var mk = go.AddComponent<NewMakeUP>();
        mk.FaceTex = Filled(4, 4, Color.white);
        mk.eyeTex1 = Filled(1, 1, Color.red);
        mk.eyex = mk.eyey = 0;
        mk.lst.Add(shown);
        engine.Step();
        Assert.Null(mk.Baked);
        mk.eyeballid = 5;
        engine.Step();
        Assert.Empty(engine.Log.Errors);
        var first = mk.Baked!;
        Assert.Equal(Color.red, first.GetPixels()[0]);
        Assert.Same(first, shown.material!.mainTexture);
        mk.eyeballid = 0;
        engine.Step();
        // A destroyed engine object converts to false, so this shows that the old bake was
        // destroyed and not just replaced.
        Assert.False(first);
        Assert.Equal(Color.white, mk.Baked!.GetPixels()[0]);
    }

    [Fact]
    public void TheCreatorModelSwitchesBetweenTheTwoSetsByName()
    {
        using var kit = new FaceKit();
        var shader = Shader.Find("Standard")!;
        Material gen = new(shader) { name = "face_a" }, pinch = new(shader) { name = "face_a" }, other = new(shader) { name = "body" };
        var set = new GameObject("Role_Materials").AddComponent<Role_Materials>();
        set.GenAngle.Add(gen);
        set.pinch.AddRange(new[] { other, pinch });
        kit.Loader.Assets[CreateRoleMatMgr.matPrefabPath] = set.gameObject;
        var model = new GameObject("role");
        var smr = new GameObject("face").AddComponent<SkinnedMeshRenderer>();
        smr.transform.SetParent(model.transform);
        // The name carries an instance suffix, so the match must ignore it to find face_a in
        // either set.
        smr.sharedMaterial = new Material(gen) { name = "face_a (Instance)" };
        var mgr = model.AddComponent<CreateRoleMatMgr>();
        kit.Tables.Engine.Step();
        mgr.switchToPinchMat();
        Assert.Same(pinch, smr.sharedMaterial);
        mgr.switchToGenAngleMat();
        Assert.Same(gen, smr.sharedMaterial);
        Engine.Object.DestroyImmediate(model);
        Assert.Contains(kit.Loader.Handles[CreateRoleMatMgr.matPrefabPath], kit.Loader.Released);
    }
}
