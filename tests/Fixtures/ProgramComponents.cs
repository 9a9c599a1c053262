using Engine;

namespace Fixtures;

/// <summary>
/// Stand-ins for the program's own components that the sample content uses, so that engine tests can load it
/// without the program.
/// </summary>
public static class ProgramComponents
{
    public static void Register()
    {
        ComponentTypes.Register(typeof(CaptionText));
        ComponentTypes.Register(typeof(SampleBackdrop));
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
