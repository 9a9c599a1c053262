using Engine;

/// <summary>A light-map set stored with the scene, installed as the scene's light maps on request.</summary>
public class SerializedLightmapSetting : MonoBehaviour
{
    public LightmapsMode mode = LightmapsMode.NonDirectional;
    public Texture2D?[] lightmapColor = Array.Empty<Texture2D?>();
    public Texture2D?[] lightmapDir = Array.Empty<Texture2D?>();
    public Texture2D?[] shadowMask = Array.Empty<Texture2D?>();

    public void SetLightmap()
    {
        if (!Application.isPlaying) return;
        LightmapSettings.lightmapsMode = mode;
        var maps = new LightmapData[lightmapColor.Length];
        for (int i = 0; i < maps.Length; i++)
            maps[i] = new LightmapData
            {
                lightmapColor = lightmapColor[i],
                lightmapDir = i < lightmapDir.Length ? lightmapDir[i] : null,
                shadowMask = i < shadowMask.Length ? shadowMask[i] : null,
            };
        LightmapSettings.lightmaps = maps;
    }
}
