using Engine;

/// <summary>A main-light setting kept with a scene part: rotation, colour and intensity.</summary>
[Serializable]
public sealed class LightInfo
{
    public Quaternion rotation = Rotation.Euler(50f, -30f, 0f);
    public Color color = Color.white;
    public float intensity = 1f;

    public void InfoSetLight(Light? light)
    {
        if (light == null) return;
        light.transform.rotation = rotation;
        light.color = color;
        light.intensity = intensity;
    }
}
