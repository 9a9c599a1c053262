/*
 * Checks that Lua scripts can reach the face classes and that their calls take effect on the C#
 * side. Each test builds a FaceKit and a small scene, starts an in-memory Lua client with an empty
 * Main, runs a script with DoString and then inspects the returned values and the scene objects.
 * Objects made in C# are handed over as Lua globals before the script runs. The Lua client is
 * destroyed in a finally block, ahead of the kit's disposal, so a failed assertion does not leave
 * it running for the next test.
 */
using dataconfig;
using Engine;
using Game.Tests.BasicSystem.core.lua;
using Game.Tests.dataconfig;
using Xunit;

namespace Game.Tests.presentation.face;

public class FaceScriptTests
{
    [Fact]
    public void ScriptsSetTheFaceSettingsAndPickAHueOnThePalette()
    {
        using var kit = new FaceKit();
        var go = new GameObject("palette");
        // Kept inactive while it is put together, so the palette's start-up code first runs at
        // SetActive(true), when the ring and the source texture are already set.
        go.SetActive(false);
        var ring = go.AddComponent<UITexture>();
        ring.height = 301;
        var p = go.AddComponent<KneadFacePaletteUI>();
        p.ringTexture = ring;
        var source = new Texture2D(301, 301) { wrapMode = TextureWrapMode.Clamp };
        var px = new Color[301 * 301];
        // One colour throughout, so the result does not depend on which point is sampled; the test
        // is about the call reaching the palette.
        Array.Fill(px, Color.blue);
        source.SetPixels(px);
        source.Apply();
        p.colorBoardSource = source;
        go.SetActive(true);
        var lua = MemoryLuaClient.Start(("Main", "function Main() end"));
        try
        {
            var r = lua.State.DoString("""
                local fs = FaceSystem.Instance
                fs.makeupoffsetX = 10
                local side = FaceSystem.ImageClassificationSide(4)
                KneadFacePaletteUI.Instance:OnRefreshColorBoardToLua(10, 20)
                FaceTexturePool.GetInstance():ClearPool()
                return side, KneadFacePaletteUI.Instance.outerRingRadius
                """);
            // The script's return values arrive in order as boxed numbers; Convert accepts them
            // whichever numeric type Lua hands back.
            Assert.Equal(128.0, Convert.ToDouble(r[0]));
            // A ring 301 pixels high has 150 on either side of its middle pixel.
            Assert.Equal(150.0, Convert.ToDouble(r[1]));
            Assert.Equal(10, FaceSystem.Instance.makeupoffsetX);
            // Compared as Color32, since sampling and blending in floats may leave tiny
            // differences that eight bits per channel round away.
            Assert.Equal(new Color32(0, 0, 255, 255), (Color32)p.colorBoardResult!.GetPixel(255, 255));
        }
        finally
        {
            LuaClient.Instance?.Destroy();
        }
    }

    [Fact]
    public void ScriptsShowTheNetOnTheBaseFacesSizeHideItAndSetTheQueueCount()
    {
        using var kit = new FaceKit();
        kit.Tables.LoadRows(typeof(facetype), "Type=1 baseTexString=Face/base1 faceNetMatPath=Mat/net_m");
        kit.Tables.LoadRows(typeof(facenet), "ID=5 Type=1 NetName=eye Offset=[0,512,256]");
        kit.Loader.Textures["Face/base1"] = (512, 256, Color.white);
        // The script goes through the shared FaceNetControl.Instance, so the path is taken from
        // that instance too.
        kit.Loader.Textures[FaceNetControl.Instance.NetTexPath + "eye"] = (256, 128, Color.white);
        var shader = Shader.Find("Standard")!;
        var skin = new Material(shader) { name = "skin" };
        var net = new Material(shader) { name = "net_m" };
        kit.Loader.Assets["Mat/net_m"] = net;
        var model = new GameObject("role");
        var node = new GameObject("face");
        node.transform.SetParent(model.transform);
        var face = new GameObject("role_face").AddComponent<SkinnedMeshRenderer>();
        face.transform.SetParent(node.transform);
        face.sharedMaterials = new Material?[] { skin };
        var lua = MemoryLuaClient.Start(("Main", "function Main() end"));
        try
        {
            // Becomes the global "role" that the script passes to ShowFaceNet.
            lua.State["role"] = model.transform;
            lua.State.DoString("""
                local fs = FaceSystem.Instance
                fs:SetPropertyQueueCountInUpdate(2)
                fs:ShowFaceNet(role, 1, 5)
                """);
            kit.Loader.Arrive(); // the material
            kit.Loader.Arrive(); // the texture
            Assert.Equal(2, FaceSystem.Instance.ChangePropertyQueueCountInUpdate);
            Assert.Equal(new Material?[] { skin, net }, face.sharedMaterials);
            // the net placed on the 512 by 256 base face in the 1024 layout
            Assert.Equal(new Vector2(4, 8), net.GetTextureScale("_MainTex"));
            // False only takes the material off the face; true, used next, also clears the
            // control, so m_NetMat becomes null.
            lua.State.DoString("FaceSystem.Instance:HideFaceNet(false)");
            Assert.Equal(new Material?[] { skin }, face.sharedMaterials);
            lua.State.DoString("FaceSystem.Instance:HideFaceNet(true)");
            Assert.Null(FaceNetControl.Instance.m_NetMat);
        }
        finally
        {
            // The kit does not reset this shared control or the queue count, so both are put back
            // here. The kit is disposed after this block, so the net's handles still go to the
            // fake loader.
            FaceNetControl.Instance.ClearFaceNet();
            FaceSystem.Instance.SetPropertyQueueCountInUpdate(6);
            LuaClient.Instance?.Destroy();
        }
    }

    [Fact]
    public void ScriptsReachTheFaceSystemsShapesHeadsTrackingAndFilters()
    {
        using var kit = new FaceKit();
        kit.StandardRows();
        // Gives type 2 the head path that the standard rows leave out and repeats its base
        // texture.
        kit.Tables.LoadRows(typeof(facetype), "Type=2 path=Heads/high2 baseTexString=Face/base2");
        var high = new GameObject("high2");
        var hb = new GameObject("Bip001 Head").transform;
        hb.SetParent(high.transform, false);
        new GameObject("B_head").transform.SetParent(hb, false);
        var hf = new GameObject("face");
        hf.transform.SetParent(high.transform, false);
        new GameObject("high_face").AddComponent<SkinnedMeshRenderer>().transform.SetParent(hf.transform, false);
        kit.Loader.Assets["Heads/high2"] = high;
        var role = new GameObject("role");
        var own = new GameObject("face");
        own.transform.SetParent(role.transform, false);
        // Hangs directly below the role, while the high head keeps its B_head under "Bip001 Head":
        // the two must be matched by name, not by path.
        new GameObject("B_head").transform.SetParent(role.transform, false);
        // The script asks for "brow", which has to find this renderer although its full name is
        // role_brow01.
        var brow = new GameObject("role_brow01").AddComponent<SkinnedMeshRenderer>();
        brow.transform.SetParent(own.transform, false);
        brow.sharedMaterial = new Material(Shader.Find("Standard")!) { name = "brow" };
        var mgr = role.AddComponent<FaceMgr>();
        var fc = role.AddComponent<FaceCamera>();
        var fx = role.AddComponent<FaceExpressionComponent>();
        var lua = MemoryLuaClient.Start(("Main", "function Main() end"));
        try
        {
            lua.State["mgr"] = mgr;
            lua.State["fc"] = fc;
            lua.State["fx"] = fx;
            lua.State["face"] = own;
            var r = lua.State.DoString("""
                local fs = FaceSystem.Instance
                local hgo = mgr:init(2)
                mgr:SwitchToHightMesh()
                fc:SetRestHead(true, false)
                fx:SetModelID(7)
                fx:Stop()
                fs:ClearCache(2)
                fs:ClearTranslateData()
                fs:SetFilterTexture(face, "brow", { { id = 12 } })
                fs:ChangeRtResolvingPower(4)
                local pool = FaceShapePool.Instance
                return hgo ~= nil, pool:CheckRef(nil), fc.isRest, fx.modelID, FaceSystem.CurFaceQuality
                """);
            Assert.True((bool)r[0]);
            Assert.False((bool)r[1]);
            // No step runs after SetRestHead, so the rest flag is still set when the script reads
            // it.
            Assert.True((bool)r[2]);
            Assert.Equal(7L, Convert.ToInt64(r[3]));
            // Read from the static property and not from the script's last value, so the check
            // does not rest on how Lua passes an enum. The script's 4 moved it up from the Medium
            // set by the kit, which also puts it back on disposal.
            Assert.Equal(FaceSystem.QUALITY_IMAGE.High, FaceSystem.CurFaceQuality);
            // Nothing calls Arrive, so the layer of option 12 must have been loaded synchronously
            // to be on the material already.
            Assert.Equal("Face/L12", brow.sharedMaterial!.mainTexture!.name);
            // the high face bones hang below the role's own
            Assert.NotNull(role.transform.Find("B_head/B_head"));
        }
        finally
        {
            // the high head's handle goes back through the kit's loader, not the real one
            Engine.Object.DestroyImmediate(mgr.GetFaceObject());
            Engine.Object.DestroyImmediate(role);
            LuaClient.Instance?.Destroy();
        }
    }
}
