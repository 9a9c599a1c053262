using Engine;

/// <summary>
/// The main camera's post-processing controller. What the UI asks of it so far: whether the head-up display is drawn
/// in 3D, the one instance of the scene (none until the render pipeline makes one), and switching the main camera's
/// drawing off and on.
/// </summary>
public class PostProcessLayer : MonoBehaviour
{
    public static bool Use3DHud = true;
    public static PostProcessLayer? instance;

    public bool MainCameraRendersNothing { get; private set; }

    public void MainCameraDisabledRender() => MainCameraRendersNothing = true;

    public void ResetMainCameraData() => MainCameraRendersNothing = false;

    public bool IsNoneFullScreenRTBloomUI() => true;
}
