using System.Collections;
using Engine;

public partial class AreaEnvControlBehaviour
{
    /// <summary>Forwards: the volume's skybox, then the timeline driven to just short of its end at its own speed
    /// (the progress grows by the frame time, so a D-second timeline takes D seconds).</summary>
    public IEnumerator Play()
    {
        m_isPlaying = true;
        RenderSettings.skybox = skyBoxMaterial;
        double p = 0;
        double d = director != null ? director.duration : 0;
        while (director != null && p < d)
        {
            p += Time.deltaTime;
            director.time = Math.Clamp(p, 0, Math.Max(0, d - 0.1));
            director.Evaluate();
            yield return null;
        }
        m_isPlaying = false;
    }

    /// <summary>Backwards: the saved skybox, then the timeline driven back to its start.</summary>
    public IEnumerator Reverse()
    {
        m_isPlaying = true;
        double p = director != null ? director.duration : 0;
        RenderSettings.skybox = previousSkyBox;
        while (director != null && p > 0)
        {
            p -= Time.deltaTime;
            director.time = Math.Max(p, 0);
            director.Evaluate();
            yield return null;
        }
        m_isPlaying = false;
    }
}
