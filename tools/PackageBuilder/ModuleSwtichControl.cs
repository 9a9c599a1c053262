using dataconfig;
using Engine;
using NS_DataCenter;

namespace PackageBuilder;

/// <summary>
/// Build tooling: lists the assets of the modules switched off in the module table, for the build to delete, in
/// "AreaConfigFile/ModuleDeletaFileInfo.txt" below a folder. Works on the project's asset tree (the data folder);
/// the running client never calls it.
/// </summary>
public static class ModuleSwtichControl
{
    public const string configName = "dataconfig_moduleswitch.bytes";

    static ModuleSwitchArray? m_ModuleSwitchArray;
    static List<string> m_DeleteFileList = new();

    /// <summary>The table rows, fetched from the table store when not held.</summary>
    public static ModuleSwitchArray ModuleSwitchArray => m_ModuleSwitchArray ??= ResBinData.Instance.GetModuleSwitchArray();

    /// <summary>The list made by the last call, in the order written.</summary>
    public static IReadOnlyList<string> DeleteFileList => m_DeleteFileList;

    /// <summary>Builds the list from scratch over the engine's data folder and writes it below <paramref name="path"/>.</summary>
    public static bool CreateModuleDeleteFile(string path) => CreateModuleDeleteFile(path, Application.dataPath);

    public static bool CreateModuleDeleteFile(string path, string dataFolder)
    {
        // registered once however often the list is made
        GDataCPPRelated.RemoveUnloadResBinDataCB(UnloadCfg);
        GDataCPPRelated.AddUnloadResBinDataCB(UnloadCfg);
        InitConfig(path);
        m_DeleteFileList = ModuleSwitchRules.DeletedEntries(ModuleSwitchArray, dataFolder, BuildManifestUtility.GetBuildManifest().IsReleaseVer);
        return ModuleSwitchRules.WriteList(path, m_DeleteFileList);
    }

    public static void InitConfig(string path) => m_ModuleSwitchArray = ResBinData.Instance.GetModuleSwitchArray();

    public static void UnloadCfg() => m_ModuleSwitchArray = null;
}
