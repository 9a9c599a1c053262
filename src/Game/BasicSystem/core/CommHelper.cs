using Engine;

/// <summary>Fixed defaults of the script framework.</summary>
public static class Const
{
    public static bool DebugMode = false;
    public static int TimerInterval = 1;
    public static string UserId = "";
    public static string AppName = "Zorv";
    public static string AppPrefix = AppName + "_";

    /// <summary>Base address of a resource web server, ending in "/res/"; an installation setting, empty here.</summary>
    public static string WebUrl = "";
}

/// <summary>Numeric and scene helpers shared by movement, buffs and attributes.</summary>
public static class CommHelper
{
    public const string WalkableLayerName = "Collider_Walk";
    public const string ActorLayerName = "Actor";
    public const float MaxSceneHeight = 150.0f;
    public const float PRECISION = 1e-6f;

    static uint ms_uiGOID = 0x10000000;

    /// <summary>The next object id (the first is 0x10000001).</summary>
    public static uint GenerateGOID() => ++ms_uiGOID;

    public static float AngleToRadian(float angle) => angle * 0.017453292f;

    public static float RadianToAngle(float radian) => radian * 57.29578f;

    /// <summary>Whether something with probability <paramref name="fRate"/> happens this time.</summary>
    public static bool IsExecutable(float fRate)
    {
        if (fRate <= 0f) return false;
        if (fRate >= 1f) return true;
        return Engine.Random.value < fRate;
    }

    public static bool IsStringExistsInArray(string val, IEnumerable<string> lstStrings)
    {
        if (lstStrings == null) return false;
        foreach (var s in lstStrings)
            if (string.Equals(s, val, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>The file name after the last "/" without its last extension: ui/panel.main.asset gives panel.main.</summary>
    public static string GetPureFileNameWithouExt(string strFileName)
    {
        var name = strFileName.Substring(strFileName.LastIndexOf('/') + 1);
        int dot = name.LastIndexOf('.');
        return dot < 0 ? name : name.Substring(0, dot);
    }

    /// <summary>Drops a point onto the walkable ground below (or up to 150 above) it.</summary>
    public static bool CastPositionOntoGround(Vector3 Pos, ref Vector3 CastPostion)
    {
        var origin = new Vector3(Pos.X, Pos.Y + MaxSceneHeight, Pos.Z);
        int mask = LayerMask.GetMask(WalkableLayerName);
        if (!CoreHooks.Physics.Raycast(origin, -Vector3.UnitY, MaxSceneHeight * 2f, mask, out var hit)) return false;
        CastPostion = hit;
        return true;
    }

    public static bool IsFloatZero(float x) => x >= -PRECISION && x < PRECISION;

    // The single-precision bound widened to double, as the attribute code has always compared.
    const double DoublePrecision = PRECISION;

    public static bool IsDoubleZero(double x) => x >= -DoublePrecision && x < DoublePrecision;

    /// <summary><paramref name="val"/> clamped into [from, to].</summary>
    public static long RandLongVal(long from, long to, long val)
    {
        if (val < from) return from;
        if (val > to) return to;
        return val;
    }
}

/// <summary>Build macros the scripts ask about; none is set in this build.</summary>
public static class CSMacroSys
{
    public static bool GetStateByStr(string macroStr) => false;
}

/// <summary>Values shared by name across the process.</summary>
public static class Global
{
    public static readonly Dictionary<string, object?> ShareVars = new(StringComparer.Ordinal);

    /// <summary>Adds a value; a name already present is an error.</summary>
    public static void AddValue(string name, object? value) => ShareVars.Add(name, value);

    public static object? GetValue(string name) => ShareVars.TryGetValue(name, out var v) ? v : null;

    public static void RemoveValue(string name) => ShareVars.Remove(name);

    public static void ClearShareVars() => ShareVars.Clear();
}
