using Engine;

namespace Client;

/// <summary>
/// The scenario page's additions to the sample level: a walkable area over the ground (the level scene has no built
/// navigation mesh), the marked point the sample scenario walks the hero to (a flat yellow disc), and the hero, made
/// by the data centre from the sample player data as the level's scripts would.
/// </summary>
public static class SampleScenarioStage
{
    /// <summary>Where the sample scenario's walk ends (the script names the same point).</summary>
    public static readonly Vector3 MarkedPoint = new(2.5f, 0f, -3.5f);

    /// <summary>The sample hero's model (the sample tables' hero row).</summary>
    const int SampleHeroModel = 100000;

    public static void Stage()
    {
        var area = new GameObject("SampleWalkArea");
        area.AddComponent<NavMeshSurface>().size = new Vector3(20f, 0f, 20f);
        var mark = GameObject.CreatePrimitive(PrimitiveType.Cylinder);
        mark.name = "SampleMarkedPoint";
        mark.transform.position = MarkedPoint + new Vector3(0f, 0.02f, 0f);
        mark.transform.localScale = new Vector3(0.8f, 0.02f, 0.8f);
        mark.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find("Standard")!) { color = new Color(1f, 0.85f, 0.1f, 1f) };
        // the level's scene loads over the start-up one: the hero is made once, of the sample model
        var dc = Framework.GameKernel.GetDataCenter();
        if (dc == null || dc.GetHero() != null || dc.GetPlayerData() is not { } data) return;
        if (data.GetIntValue(NS_Actor.ActorData.U_ACTOR_BASE_MODE_ID_ATTR) == 0) data.SetIntValue(NS_Actor.ActorData.U_ACTOR_BASE_MODE_ID_ATTR, SampleHeroModel);
        if (dc.CreateHero() == null) Debug.LogError("scenario page: no sample hero");
    }
}
