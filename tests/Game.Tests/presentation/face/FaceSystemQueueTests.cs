using dataconfig;
using Engine;
using Game.Tests.BasicSystem.core.lua;
using Game.Tests.dataconfig;
using NS_Actor;
using Xunit;
using static FaceSystem;

namespace Game.Tests.presentation.face;

public class FaceSystemQueueTests
{
    /// <summary>Ten sliders, each moving the x position of its own bone of face type 1 (range ±0.02).</summary>
    static (FaceSystem fs, Transform[] bones, GameObject head) TenSliders(FaceKit kit)
    {
        kit.Tables.LoadRows(typeof(facetype), "Type=1 path=head01 baseTexString=Face/base1");
        kit.Tables.LoadRows(typeof(bone), Enumerable.Range(1, 10).Select(i => $"BoneID={i} ModelId=1 BoneName=b{i} PosMax=[20,20,0] PosMin=[-20,-20,0]").ToArray());
        kit.Tables.LoadRows(typeof(facechange), Enumerable.Range(1, 10).Select(i => $"ID={100 + i} Type=1 Bones=[{{{i},1,[1,0,0]}}]")
            .Append("ID=200 Type=2 Bones=[{1,1,[1,1,1]}]").Append("ID=201 Type=1 Bones=[{1,1,[0,1,0]}]").ToArray());
        FaceSystem.ResetForTests();
        FaceBoneControl.ResetInstance();
        var head = new GameObject("head");
        var bones = Enumerable.Range(1, 10).Select(i =>
        {
            var t = new GameObject("b" + i).transform;
            t.SetParent(head.transform, false);
            return t;
        }).ToArray();
        return (FaceSystem.Instance, bones, head);
    }

    [Fact]
    public void SliderRequestsAreAppliedABoundedNumberPerFrame()
    {
        using var kit = new FaceKit();
        var (fs, bones, head) = TenSliders(kit);
        Assert.False(fs.BonefaceOrgansDic!.ContainsKey(200));
        // a slider that marks only y sends -1 on x and z
        fs.SetBone(head, 201, 1, 0.75f, IsWait: true);
        var only = fs.ChangeBonesPropertyQueue!.Dequeue().changeBoneParms.Single();
        Assert.Equal((-1f, 0.75f, -1f), (only.x, only.y, only.z));

        for (int i = 1; i <= 10; i++) fs.SetBone(head, 100 + i, 1, 1f);
        Assert.All(bones, b => Assert.Equal(Vector3.Zero, b.localPosition));
        fs.Step(0.016f);
        Assert.Equal(6, bones.Count(b => b.localPosition.X > 0.019f));
        fs.Step(0.016f);
        Assert.Equal(10, bones.Count(b => b.localPosition.X > 0.019f));

        // every request waits its turn, oldest first, one per frame at a count of one: a slider moved twice takes
        // both values in the order given, and the one behind it waits for both
        fs.SetPropertyQueueCountInUpdate(1);
        fs.SetBone(head, 101, 1, 0f);
        fs.SetBone(head, 101, 1, 0.5f);
        fs.SetBone(head, 102, 1, 0f);
        Assert.Equal(3, fs.ChangeBonesPropertyQueue!.Count);
        fs.Step(0.016f);
        Assert.Equal(-0.02f, bones[0].localPosition.X, 5);
        fs.Step(0.016f);
        Assert.Equal(0f, bones[0].localPosition.X, 5);
        Assert.True(bones[1].localPosition.X > 0.019f);
        fs.Step(0.016f);
        Assert.Equal(-0.02f, bones[1].localPosition.X, 5);

        // not waiting: the bone moves before the call returns; an unknown slider does nothing
        fs.SetBone(head, 102, 1, 1f, IsWait: false);
        Assert.True(bones[1].localPosition.X > 0.019f);
        fs.SetBone(head, 999, 1, 1f, IsWait: false);
    }

    [Fact]
    public void ScriptsSendTextureTablesThatParseOrFailInTheScript()
    {
        using var kit = new FaceKit();
        var (fs, _, head) = TenSliders(kit);
        var lua = MemoryLuaClient.Start(("Main", "function Main() end"));
        try
        {
            lua.State["face"] = head;
            lua.State["tint"] = new Color(1f, 0.5f, 0f, 1f);
            lua.State.DoString("""
                local fs = FaceSystem.Instance
                fs:SetBone(face, 101, 1, 1.0)
                fs:SetTextureByLua(face, { { id = 7, Saturation = 0.5, alpha = 1, facetype = 2, saturation = 9 }, nil,
                    { id = "12", changeColor = tint, meshPath = "Mesh/brow2", curMeshPath = "Mesh/brow1" } }, 7, true)
                """);
            // the script's four-argument call waits for the frame
            Assert.Single(fs.ChangeBonesPropertyQueue!);
            var request = fs.ChangeTexPropertyQueue!.Single();
            Assert.Equal(QUALITY_GRADING.OTHER, request.grade);
            Assert.True(request.enQueueByKneadFace);
            var list = request.textureParm!;
            Assert.Equal(3, list.Length);
            Assert.Equal((7, 0.5f, 1f, 2, new Color(0, 0, 0, 0)), (list[0].id, list[0].Saturation, list[0].alpha, list[0].facetype, list[0].changeColor));
            Assert.Null(list[0].meshPath);
            Assert.Equal(default, list[1]);
            Assert.Equal((12, new Color(1f, 0.5f, 0f, 1f), "Mesh/brow2", "Mesh/brow1"), (list[2].id, list[2].changeColor, list[2].meshPath, list[2].curMeshPath));

            // a value that does not convert, or an element that is not a table, fails in the script and queues nothing
            // as does a far key (the list is sized by the largest) or a saturation that is no number
            foreach (var bad in new[] { "{ { id = 'seven' } }", "{ 5 }", "{ { changeColor = 3 } }", "{ [10000000] = { id = 1 } }", "{ { Saturation = 0/0 } }", "{ { alpha = math.huge } }" })
            {
                var r = lua.State.DoString($"return pcall(function() FaceSystem.Instance:SetTextureByLua(face, {bad}, 2, false) end)");
                Assert.False((bool)r[0], bad);
            }
            Assert.Single(fs.ChangeTexPropertyQueue!);
            // a slider value that is no number moves no bone
            lua.State.DoString("FaceSystem.Instance:SetBone(face, 102, 1, 0/0) FaceSystem.Instance:SetBone(face, 103, 1, -math.huge, false)");
            Assert.Single(fs.ChangeBonesPropertyQueue!);
            Assert.All(head.GetComponentsInChildren<Transform>(), t => Assert.True(float.IsFinite(t.localPosition.X)));
        }
        finally
        {
            LuaClient.Instance?.Destroy();
        }
    }

    [Fact]
    public void TheTwentySecondTextureRequestDropsTheFirst()
    {
        using var kit = new FaceKit();
        var fs = FaceSystem.Instance;
        var faces = Enumerable.Range(0, 22).Select(i => new GameObject("f" + i)).ToArray();
        foreach (var f in faces) fs.SetTexture(f, new[] { new TextureParm { id = 1 } }, QUALITY_GRADING.HERO, false);
        Assert.Equal(21, fs.ChangeTexPropertyQueue!.Count);
        Assert.Same(faces[1], fs.ChangeTexPropertyQueue.Peek().go);
        for (int i = 0; i < 21; i++) fs.Step(0.016f);
        Assert.Empty(fs.ChangeTexPropertyQueue);
    }
}

public class FaceTextureRequestTests
{
    static TextureParm Entry(int id) => new() { id = id, Saturation = 1f, alpha = 1f, changeColor = Color.white, facetype = 2, curMeshPath = "", meshPath = "" };

    /// <summary>A role (actor data on it) holding a model whose face object carries a face, an eye and a brow mesh.</summary>
    static (GameObject face, SkinnedMeshRenderer skin, SkinnedMeshRenderer brow) Role(string name, bool withActor = true)
    {
        var role = new GameObject(name);
        if (withActor) role.AddComponent<ActorObjectData>();
        var model = new GameObject("model");
        model.transform.SetParent(role.transform, false);
        var face = new GameObject("face");
        face.transform.SetParent(model.transform, false);
        var shader = Shader.Find("Standard")!;
        SkinnedMeshRenderer Part(string n)
        {
            var smr = new GameObject(n).AddComponent<SkinnedMeshRenderer>();
            smr.transform.SetParent(face.transform, false);
            smr.sharedMaterial = new Material(shader) { name = n };
            return smr;
        }
        var skin = Part(name + "_face01");
        Part(name + "_eye01");
        var brow = Part(name + "_eyebrow01");
        return (face, skin, brow);
    }

    [Fact]
    public void ActorsWithOneKeyShareAFaceAndAQualityChangeComposesItAgain()
    {
        using var kit = new FaceKit();
        kit.StandardRows();
        var fs = FaceSystem.Instance;
        var (faceA, skinA, _) = Role("a");
        var (faceB, skinB, _) = Role("b");
        var req = new[] { Entry(7) };
        fs.SetTexture(faceA, req, QUALITY_GRADING.HERO, false);
        // a later request's grade does not change the waiting one's
        fs.SetTexture(faceB, req, QUALITY_GRADING.HERO, false);
        fs.SetTexture(new GameObject("x"), Array.Empty<TextureParm>(), QUALITY_GRADING.UIPANEL, false);
        fs.Step(0f);
        fs.Step(0f);
        fs.Step(0f);
        var tex = skinA.material!.mainTexture!;
        Assert.Same(tex, skinB.material!.mainTexture);
        Assert.Equal(256, tex.width);
        string key = FaceTexturePool.GetInstance().GetFaceKeyByTexIdList(req, QUALITY_IMAGE.Medium, QUALITY_GRADING.HERO);
        Assert.Equal(new[] { skinA, skinB }, fs.rtDic[key].smr);

        fs.ChangeRtResolvingPower(4);
        Assert.Equal(QUALITY_IMAGE.High, CurFaceQuality);
        var high = skinA.material.mainTexture!;
        Assert.Equal(512, high.width);
        Assert.Same(high, skinB.material.mainTexture);
        Assert.False(FaceTexturePool.GetInstance().FaceTextureDic.ContainsKey(key));
        Assert.False(FaceTexturePool.GetInstance().AODDic.ContainsKey(key));

        // out of range is Medium; the current level does nothing
        fs.ChangeRtResolvingPower(9);
        Assert.Equal(QUALITY_IMAGE.Medium, CurFaceQuality);
        var medium = skinA.material.mainTexture!;
        Assert.Equal(256, medium.width);
        fs.ChangeRtResolvingPower(3);
        Assert.Same(medium, skinA.material.mainTexture);
    }

    [Fact]
    public void KneadingStepsKeepOneEntryAndNoRenderTextureLeaks()
    {
        using var kit = new FaceKit();
        kit.StandardRows();
        var fs = FaceSystem.Instance;
        var (face, skin, brow) = Role("k");
        // two levels of detail: the eye group holds the eye and the brow
        face.AddComponent<LODGroup>().SetLODs(new LOD[2]);
        var oldBrow = new Mesh { name = "brow1" };
        brow.sharedMesh = oldBrow;
        var newBrow = new Mesh { name = "brow2" };
        kit.Loader.Assets["Mesh/brow2"] = newBrow;
        int Alive() => Engine.Object.FindObjectsOfTypeAll(typeof(RenderTexture)).Length;
        int before = -1;
        for (int n = 0; n < 1000; n++)
        {
            var e = Entry(7);
            e.alpha = (n % 10) / 10f;
            // the brow asks once for another mesh, later entries ask again for the mesh it shows
            e.meshPath = n == 0 ? "Mesh/brow2" : "";
            fs.SetTexture(face, new[] { e, Entry(12) }, QUALITY_GRADING.KNEADFACE, true);
            fs.Step(0f);
            if (n == 10) before = Alive();
        }
        Assert.Equal(before, Alive());
        Assert.Single(fs.objRtDic);
        Assert.Same(skin, fs.objRtDic[face].smr[0]);
        Assert.Equal(1024, skin.material!.mainTexture!.width);
        Assert.Same(newBrow, brow.sharedMesh);
        Assert.Single(fs.needUnloadRes);

        // the release step gives the kneading faces back and the mesh's handle
        fs.Release();
        Assert.Empty(fs.objRtDic);
        Assert.Contains(kit.Loader.Handles["Mesh/brow2"], kit.Loader.Released);
    }
}
