using dataconfig;
using NS_DataCenter;

/// <summary>The scene manager as the effect code sees it: the current scene's level and whether it is a team level.</summary>
public class SceneMgr
{
    static SceneMgr? s_instance;

    public static SceneMgr Instance => s_instance ??= new SceneMgr();

    /// <summary>The level id of the scene now loaded; 0 before any.</summary>
    public uint m_curLevelID;

    /// <summary>Set by the scripts while the scene change enters or leaves an image map.</summary>
    public bool IsImageEnterOrExit;

    /// <summary>The id of the scene now loaded, written into the hero's position reports; 0 before any.</summary>
    public uint mSceneId;

    /// <summary>Whether the current scene's level record is valid and marked as a team level.</summary>
    public static bool GetlevelMajorization()
    {
        uint id = Instance.m_curLevelID;
        return id != 0 && LevelRules.GetlevelMajorization(ResBinData.Instance.GetCurLevelConfig(id));
    }
}
