using Engine;

namespace Client;

/// <summary>
/// The guide editor page: the editor's window layout made a moment after start (its preview hangs under the UI
/// camera, which the UI root brings); the page's script then types guide types into it.
/// </summary>
public sealed class SampleGuideEditorStage : MonoBehaviour
{
    public const string LayoutPath = "prefabs/ui/guide_editor";
    int _frame;

    public static void Stage() => new GameObject("SampleGuideEditorStage").AddComponent<SampleGuideEditorStage>();

    void Update()
    {
        if (++_frame != 10) return;
        var layout = SampleAssets.Prefab(LayoutPath);
        if (layout == null) Debug.LogError("guide editor page: no layout " + LayoutPath);
        else Instantiate(layout).name = "GuideEditor";
    }
}
