namespace Engine;

/// <summary>
/// The texture-streaming controller a camera carries: its mip bias is recorded for the streaming estimate (the
/// engine streams no mip levels, so nothing is loaded or dropped by it).
/// </summary>
public sealed class StreamingController : Behaviour
{
    /// <summary>Mip levels added to every texture's wanted level as seen from this camera (negative sharper).</summary>
    public float streamingMipmapBias { get; set; }
}
