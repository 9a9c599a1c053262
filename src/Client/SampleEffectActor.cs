using Engine;
using NS_Actor;

namespace Client;

/// <summary>
/// The effects page's actor: a red block that walks a circle in front of the sample camera, with the effect
/// controller the sample script plays effects through, and a colour filter on the camera for the script to set.
/// </summary>
public sealed class SampleEffectActor : IActor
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

    /// <summary>Builds the actor beside the sample camera and hands it and the filter to the scripts.</summary>
    public static void Stage(GameObject camera)
    {
        var kenko = camera.AddComponent<CameraKenko>();
        kenko.enabled = false;
        LuaScreen.SetKenko(kenko);
        var go = new GameObject("SampleEffectActor");
        var body = GameObject.CreatePrimitive(PrimitiveType.Cube);
        body.name = "body";
        body.transform.SetParent(go.transform, false);
        body.transform.localScale = new Vector3(0.6f, 1.2f, 0.6f);
        body.transform.localPosition = new Vector3(0f, 0.6f, 0f);
        body.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find("Standard")!) { color = new Color(0.9f, 0.2f, 0.2f, 1f) };
        var actor = new SampleEffectActor();
        actor.SetObject(9001, go, 100000, new ActorData());
        actor.m_IsHero = true;
        actor.AddComponent(BaseComponentFactory.New_AvatarData());
        actor.AddComponent(BaseComponentFactory.New_ActorEffectCtrl());
        LevelActorMgr.Instance.AddActor(actor, 9001);
        go.AddComponent<Walker>();
        LuaScreen.EffectActor = actor;
    }

    /// <summary>Walks its object round a circle so that the effects on it can be seen to follow.</summary>
    sealed class Walker : MonoBehaviour
    {
        void Update()
        {
            float t = Time.time * 0.8f;
            transform.position = new Vector3(MathF.Cos(t) * 2f, 0f, 2f + MathF.Sin(t) * 1.2f);
        }
    }
}
