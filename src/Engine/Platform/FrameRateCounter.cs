namespace Engine;

/// <summary>
/// Counts frames and reports the frames per second of each finished interval to a registered callback; the text
/// colour is kept for whoever draws the figure.
/// </summary>
public sealed class FrameRateCounter
{
    float _elapsed;
    int _frames;

    /// <summary>Seconds per measurement.</summary>
    public float interval { get; set; } = 1f;

    /// <summary>Called with each measurement.</summary>
    public Action<int>? callback { get; set; }

    public Color color { get; set; } = Color.white;

    /// <summary>The last measurement; 0 before the first interval ends.</summary>
    public int fps { get; private set; }

    /// <summary>One frame of the given real duration.</summary>
    public void Tick(float unscaledDeltaTime)
    {
        if (!(unscaledDeltaTime > 0) || !float.IsFinite(unscaledDeltaTime)) return;
        _frames++;
        _elapsed += unscaledDeltaTime;
        if (_elapsed < interval) return;
        fps = (int)MathF.Round(_frames / _elapsed);
        _frames = 0;
        _elapsed = 0;
        callback?.Invoke(fps);
    }
}
