using System.Globalization;
using Engine;

/// <summary>The last frame's time and rate in the text element on the same object; no averaging.</summary>
public sealed class FPSDisplay : MonoBehaviour
{
    float deltaTime;
    Text? text;
    // the text is formatted again only when a shown figure changes: the time's tenth of a millisecond or the rate
    int m_shownTenths = -1;
    int m_shownRate = -1;

    void Start() => text = GetComponent<Text>();

    void Update()
    {
        deltaTime = Time.unscaledDeltaTime;
        if (text == null) return;
        int tenths = (int)MathF.Round(deltaTime * 10000f);
        int rate = deltaTime > 0f ? (int)MathF.Round(1f / deltaTime) : 0;
        if (tenths == m_shownTenths && rate == m_shownRate) return;
        m_shownTenths = tenths;
        m_shownRate = rate;
        text.text = Format(deltaTime);
    }

    internal static string Format(float deltaTime) => deltaTime <= 0f
        ? "0.0 ms (0 fps)"
        : string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", deltaTime * 1000f, 1f / deltaTime);
}
