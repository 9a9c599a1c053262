/// <summary>Base culling distances of the main camera's layers, before the quality ratios.</summary>
public sealed class CameraClipInfo
{
    /// <summary>Ordinary layers.</summary>
    public float dist = 50f;
    /// <summary>The large scene objects' layer.</summary>
    public float farDist = 150f;
    /// <summary>Far scenery and the walkable ground.</summary>
    public float mostFarDist = 1000f;
}

/// <summary>How objects between the camera and the hero fade: distances, opacities and the fade-in time.</summary>
public sealed class CameraOHInfo
{
    public float maxOHDistance = 15f;
    public float maxAlpha = 0.3f;
    public float minOHDistance = 9f;
    public float minAlpha = 0f;
    public float ohFadeInTime = 0.3f;
}
