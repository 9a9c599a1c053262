using Engine;
using NS_Actor;

namespace Client;

/// <summary>
/// The shadows page's objects: a blue block actor that walks a circle casting a real shadow, with an after-image
/// the script plays, and a grey post beside it that shows a blob shadow under its foot instead of casting one.
/// </summary>
public sealed class SampleShadowActor : IActor
{
    readonly ActorData _data = new();

    public override ActorData? GetActorData() => _data;

    public override GameObject? SetObject(ulong gID, GameObject go, int configID, ActorData actorData)
    {
        gameObject = go;
        _data.Initialize(gID, configID, m_IsHero);
        InitComponents();
        return go;
    }

    public static void Stage()
    {
        var go = new GameObject("SampleShadowActor");
        var body = new GameObject("body");
        body.transform.SetParent(go.transform, false);
        body.transform.localScale = new Vector3(0.6f, 1.2f, 0.6f);
        body.transform.localPosition = new Vector3(0f, 0.6f, 0f);
        var skin = body.AddComponent<SkinnedMeshRenderer>();
        skin.sharedMesh = CubeMesh();
        skin.sharedMaterial = new Material(Shader.Find("Standard")!) { color = new Color(0.2f, 0.4f, 0.95f, 1f) };
        var actor = new SampleShadowActor();
        actor.SetObject(9002, go, 100000, new ActorData());
        actor.AddComponent(BaseComponentFactory.New_AvatarData());
        actor.AvatarDataCtrl!.LstSMRenderer.Add(skin);
        // the trail's look: a bright cyan rim, fading over a second; a snapshot every 0.12 s
        var ghost = actor.GhostEffect!;
        ghost.ghostEffectSetting = new GhostEffectSetting();
        var set = ghost.ghostEffectSetting.effectSet;
        set.rimeColor = new Color(0.3f, 0.9f, 1f, 1f);
        set.emissive = new Color(0.05f, 0.15f, 0.3f, 1f);
        set.rimePower = 1.5f;
        set.createTimeSpeed = 1000f / 120f;
        set.fadeoutSpeed = 1f;
        set.ghostMaxNum = 6;
        go.AddComponent<Walker>();
        LuaScreen.ShadowActor = actor;

        // the post: no real shadow, a blob quad under it
        var post = GameObject.CreatePrimitive(PrimitiveType.Cylinder);
        post.name = "SampleBlobPost";
        post.transform.position = new Vector3(-2.9f, 0.75f, -0.2f);
        post.transform.localScale = new Vector3(0.5f, 0.75f, 0.5f);
        var blob = GameObject.CreatePrimitive(PrimitiveType.Quad);
        blob.name = "ShadowQuad";
        blob.transform.SetParent(post.transform, false);
        blob.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        blob.transform.localScale = new Vector3(3.2f, 3.2f, 1f);
        blob.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find("Unlit/Transparent")!) { color = new Color(0f, 0f, 0f, 0.55f) };
        var model = new GameObject("SampleBlobModel");
        post.transform.SetParent(model.transform, true);
        blob.transform.SetParent(model.transform, true);
        new ShadowQuad().Init(model, true);
        ShadowSetting.SetNeedShadowNpcState(0);
        ShadowSetting.SetSingleNpcShadowState(model);
    }

    static Mesh CubeMesh()
    {
        var tmp = GameObject.CreatePrimitive(PrimitiveType.Cube);
        var mesh = tmp.GetComponent<MeshFilter>()!.sharedMesh!;
        Engine.Object.Destroy(tmp);
        return mesh;
    }

    /// <summary>Walks its object round a circle so that the trail shows.</summary>
    sealed class Walker : MonoBehaviour
    {
        void Update()
        {
            float t = Time.time * 1.1f;
            transform.position = new Vector3(MathF.Cos(t) * 1.8f, 0f, 0.4f + MathF.Sin(t) * 0.9f);
            transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -t);
        }
    }
}
