using System.Collections;
using Engine;

public partial class AreaEnvControlBehaviour
{
    /// <summary>Drives the timeline forward: the progress grows by the frame time over the duration and is used as
    /// the timeline's time (so the run takes about the duration squared).</summary>
    public IEnumerator Play()
    {
        m_isPlaying = true;
        RenderSettings.skybox = skyBoxMaterial;
        float p = 0f;
        float d = director != null ? (float)director.duration : 0f;
        while (director != null && p < d)
        {
            p += Time.deltaTime / d;
            director.time = Mathf.Clamp(p, 0f, d - 0.1f);
            director.Evaluate();
            yield return null;
        }
        m_isPlaying = false;
    }

    public IEnumerator Reverse()
    {
        m_isPlaying = true;
        float d = director != null ? (float)director.duration : 0f;
        float p = d;
        RenderSettings.skybox = previousSkyBox;
        while (director != null && p > 0f && d > 0f)
        {
            p -= Time.deltaTime / d;
            director.time = MathF.Max(p, 0f);
            director.Evaluate();
            yield return null;
        }
        m_isPlaying = false;
    }
}
