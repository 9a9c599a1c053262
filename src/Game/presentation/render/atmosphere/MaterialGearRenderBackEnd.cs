using Engine;

/// <summary>The shared shader clock "_GlobalTime", stepped at most once per rendered frame.</summary>
public static class MaterialGearRenderBackEnd
{
    static double s_time;
    static int s_frame = -1;
    static readonly int s_globalTime = Shader.PropertyToID("_GlobalTime");

    public static void StaticUpdate()
    {
        int frame = Time.frameCount;
        // a new engine run has no global values yet: its clock starts again (the clock's vector is never all zero)
        if (s_frame >= 0 && Shader.GetGlobalVector(s_globalTime) == Vector4.Zero)
        {
            s_time = 0;
            s_frame = -1;
        }
        if (frame == s_frame) return;
        s_frame = frame;
        s_time += Math.Min(Time.smoothDeltaTime, 1f);
        float t = (float)s_time;
        Shader.SetGlobalVector(s_globalTime, new Vector4(t / 20f - 4f, t - 4f, 2f * t - 4f, 3f * t - 4f));
    }

    /// <summary>A scene load starts or ends: the next call steps the clock whatever frame it remembers.</summary>
    public static void ResetSceneState() => s_frame = -1;
}
