using Engine;

namespace Fixtures;

/// <summary>
/// Stand-ins for the program's and the game's own components that the sample content uses, so that engine tests can load it
/// without the program.
/// </summary>
public static class ProgramComponents
{
    public static void Register()
    {
        ComponentTypes.Register(typeof(CaptionText));
        ComponentTypes.Register(typeof(SampleBackdrop));
        ComponentTypes.Register(typeof(PostProcessLayer));
        ComponentTypes.Register(typeof(SceneStreamFocus));
        ComponentTypes.Register(typeof(FishGroupController));
    }

    /// <summary>The game's streaming focus on the sample level's fixed camera.</summary>
    public sealed class SceneStreamFocus : MonoBehaviour
    {
    }

    /// <summary>The game's fish school: the settings the sample pond gives it.</summary>
    public sealed class FishGroupController : MonoBehaviour
    {
        public GameObject? fishModel;
        public int fishNum;
        public string fishTag = "";
        public bool fullPathway;
        public Vector3 offsetRange;
    }

    /// <summary>The game's post-process layer on the sample camera.</summary>
    public sealed class PostProcessLayer : MonoBehaviour
    {
    }

    public sealed class SampleBackdrop : MonoBehaviour
    {
        public float vignette;
    }

    public sealed class CaptionText : MonoBehaviour
    {
        public string text = "";
        public float size;
        public Color color = Color.white;
    }
}
