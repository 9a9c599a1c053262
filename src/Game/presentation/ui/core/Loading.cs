using Engine;

/// <summary>The loading-screen window: kept above the others, removed by name.</summary>
public class Loading : UIComponent<Loading>
{
    void Awake() => AlwaysToTop();

    public static void DestroyLoading() => UISys.Instance?.DestroyUIByName("Loading");
}
