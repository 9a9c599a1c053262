using Engine;

/// <summary>
/// The texture streaming settings that quality changes and the scripts set, and the texture memory figures they
/// log. The engine streams no mip levels: every loaded texture is resident whole, so the resident, wanted and
/// non-streaming figures are all the total of the loaded textures' sizes, and the streaming target, which only a
/// streaming system sets, is 0. The settings are kept for the day the engine streams.
/// </summary>
public static class TextureStreaming
{
    /// <summary>Whether mip levels stream.</summary>
    public static bool streamingMipmapsActive;

    /// <summary>The memory budget of streamed textures, in MB.</summary>
    public static float streamingMipmapsMemoryBudget = 512f;

    public static bool streamingTextureDiscardUnusedMips;

    /// <summary>How many top mip levels are skipped for every texture (0 full size).</summary>
    public static int masterTextureLimit;

    /// <summary>The bytes of every loaded texture, at the engine's size rule.</summary>
    public static ulong totalTextureMemory
    {
        get
        {
            ulong total = 0;
            foreach (var o in Engine.Object.FindObjectsOfTypeAll(typeof(Texture)))
                total += (ulong)Math.Max(0, UnGfx.GetTextureSizeBytes((Texture)o));
            return total;
        }
    }

    public static ulong nonStreamingTextureMemory => totalTextureMemory;

    public static ulong targetTextureMemory => 0;

    public static ulong currentTextureMemory => totalTextureMemory;

    public static ulong desiredTextureMemory => totalTextureMemory;

    /// <summary>What a quality change asks: mip streaming off, unused mips discarded, and a limit and budget when given.</summary>
    public static void Apply(int? textureLimit, int? budgetMB)
    {
        streamingMipmapsActive = false;
        streamingTextureDiscardUnusedMips = true;
        if (textureLimit is { } limit) masterTextureLimit = limit;
        if (budgetMB is { } budget) streamingMipmapsMemoryBudget = budget;
    }

    internal static void ResetForTests()
    {
        streamingMipmapsActive = false;
        streamingMipmapsMemoryBudget = 512f;
        streamingTextureDiscardUnusedMips = false;
        masterTextureLimit = 0;
    }
}
