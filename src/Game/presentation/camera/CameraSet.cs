using Engine;

/// <summary>
/// The main camera's per-layer culling distances and far clipping distance: small objects, characters and far
/// scenery disappear at different distances. The other cameras get the same distances by a slightly different
/// grouping.
/// </summary>
public class CameraSet
{
    static CameraSet? s_instance;

    public static CameraSet Instance => s_instance ??= new CameraSet();

    public float nearDistRatio = 1f, farDistRatio = 1f, mostFarDistRatio = 1f;
    public float defaultFarDis = 3000f;
    CameraClipInfo? _cameraClipInfo;

    public static int layerUI, LayerMonster, layerSceneLagerObj, layerWalkMesh, layerFarScene, layerHero, layerOtherPlayer, layerNPC, layerPet;

    public float[] cameraDist = new float[32];
    public readonly float[] noCullDist = new float[32];

    /// <summary>The editor is never the host here: always false, and setting it changes nothing.</summary>
    public static bool isEditor
    {
        get => false;
        set { }
    }

    public CameraSet()
    {
        layerUI = LayerMask.NameToLayer("UI");
        LayerMonster = LayerMask.NameToLayer("Monster");
        layerSceneLagerObj = LayerMask.NameToLayer("SceneLagerObj");
        layerWalkMesh = LayerMask.NameToLayer("WalkMesh_land");
        layerFarScene = LayerMask.NameToLayer("FarScene");
        layerHero = LayerMask.NameToLayer("Hero");
        layerOtherPlayer = LayerMask.NameToLayer("OtherPlayer");
        layerNPC = LayerMask.NameToLayer("Npc");
        layerPet = LayerMask.NameToLayer("Pet");
    }

    /// <summary>The driver's clip settings, read anew; a default asset without a driver.</summary>
    public CameraClipInfo CameraClipInfo
    {
        get
        {
            var hall = ThirdPersonCameraHall.GetThirdPersonCamera();
            _cameraClipInfo = hall != null && hall.isActiveAndEnabled ? hall.GetCameraClipInfo() : new CameraClipInfo();
            return _cameraClipInfo;
        }
    }

    /// <summary>Every layer culled by the far clipping distance alone.</summary>
    public void ClearLayerCull()
    {
        var cam = ThirdPersonCameraHall.mainCamera;
        if (cam != null) cam.layerCullDistances = (float[])noCullDist.Clone();
    }

    public void ResetMainCamera()
    {
        var cam = ThirdPersonCameraHall.mainCamera;
        if (cam == null) return;
        FillDistances(null, walkMeshIsFar: true);
        Apply(cam);
    }

    public void ResetMainCamera(CameraClipInfo? info)
    {
        var cam = ThirdPersonCameraHall.mainCamera;
        if (cam == null) return;
        FillDistances(info ?? new CameraClipInfo(), walkMeshIsFar: true);
        Apply(cam);
    }

    /// <summary>The distances for every other active camera not on the UI layer; their far planes stay.</summary>
    public void RestOtherCameras()
    {
        FillDistances(null, walkMeshIsFar: false);
        var main = ThirdPersonCameraHall.mainCamera;
        foreach (var cam in Camera.allCameras)
        {
            if (cam == main || cam.gameObject.layer == layerUI) continue;
            cam.layerCullDistances = (float[])cameraDist.Clone();
        }
    }

    void Apply(Camera cam)
    {
        cam.farClipPlane = defaultFarDis;
        cam.layerCullDistances = (float[])cameraDist.Clone();
    }

    // with given settings the ratios do not apply; without, the driver's settings are read for each layer that needs one
    void FillDistances(CameraClipInfo? given, bool walkMeshIsFar)
    {
        float near = given != null ? 1f : nearDistRatio, far = given != null ? 1f : farDistRatio, mostFar = given != null ? 1f : mostFarDistRatio;
        for (int i = 0; i < cameraDist.Length; i++)
        {
            if (i == layerSceneLagerObj || (!walkMeshIsFar && i == layerWalkMesh)) cameraDist[i] = (given ?? CameraClipInfo).farDist * far;
            else if (i == layerFarScene || (walkMeshIsFar && i == layerWalkMesh)) cameraDist[i] = (given ?? CameraClipInfo).mostFarDist * mostFar;
            else if (i == layerHero || i == layerOtherPlayer || i == LayerMonster) cameraDist[i] = 200f;
            else if (i == layerNPC || i == layerUI) cameraDist[i] = 100f;
            else cameraDist[i] = (given ?? CameraClipInfo).dist * near;
        }
    }

    internal static void ResetForTests() => s_instance = null;
}
