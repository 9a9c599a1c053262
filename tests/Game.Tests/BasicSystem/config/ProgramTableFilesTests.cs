using Game.Tests.BasicSystem.resource;
using NS_DataCenter;
using Xunit;
using Zorv;

namespace Game.Tests.BasicSystem.config;

/// <summary>
/// Where the program's table store takes a table file from once the start-up has bound the language services: the
/// resource store's configuration-file lookup, so a patched table counts only where the update records mark it.
/// </summary>
public sealed class ProgramTableFilesTests : IDisposable
{
    const string Global = "dataconfig_globalconfig";
    const string File = "ProtobufDataConfigs/cn/" + Global + ".bytes";
    readonly StoreFixture _f = new();
    readonly TableKit _kit;

    public ProgramTableFilesTests()
    {
        _kit = new TableKit(_f.E);
        LanguageSettings.Bind();
        _f.Package(("assets/AssetBundles/Android/version.bytes", StoreFixture.Version("1.0.0")));
        var packaged = Path.Combine(_f.E.DataDir, "Resources", "ProtobufDataConfigs", "cn");
        _f.WriteBytes(Path.Combine(packaged, "gdata_bytes_list.bytes"), System.Text.Encoding.ASCII.GetBytes("False\n" + Global));
        _f.WriteBytes(Path.Combine(packaged, Global + ".bytes"), Table(1));
    }

    public void Dispose()
    {
        _kit.Dispose();
        _f.Dispose();
    }

    static byte[] Table(uint value) => TableKit.Compile($"id:uint32\tGlobalValue:uint32\tGlobalArry:uint32[]\tTime:string[]\n1\t{value}\t[]\t[]\n");

    [Flags]
    public enum Copies { None = 0, Persist = 1, Urgent = 2, Sub = 4, Root = 8 }

    public static TheoryData<Copies, bool, bool, bool, uint> Cases => new()
    {
        // copies present, marked as updated, urgent patch highest, first package unpacked -> the value read
        { Copies.Persist, false, false, true, 1 },  // a downloaded copy the records do not mark is not read
        { Copies.Root, false, false, true, 1 },     // nor a copy loose in the persistent folder, outside the store's places
        { Copies.Root, true, false, true, 1 },
        { Copies.Persist, true, false, true, 2 },
        { Copies.Persist | Copies.Urgent, true, true, true, 3 },
        { Copies.Persist | Copies.Urgent, true, false, true, 2 },
        { Copies.Sub, true, false, true, 4 },        // the sub-package folder the records name
        { Copies.Persist | Copies.Sub, true, false, false, 1 },  // the first package not unpacked: the packaged one
        { Copies.Urgent, true, true, false, 3 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_patched_table_reaches_the_store_only_where_the_update_records_mark_it(Copies copies, bool marked, bool urgentHighest, bool unzipped, uint expected)
    {
        _f.Write(_f.Urgent + "version.bytes", StoreFixture.Version(urgentHighest ? "1.0.1" : "0.9.0"));
        if (copies.HasFlag(Copies.Persist)) _f.WriteBytes(_f.Persist + File, Table(2));
        if (copies.HasFlag(Copies.Root)) _f.WriteBytes(Path.Combine(_f.E.DataDir, File), Table(5));
        if (copies.HasFlag(Copies.Urgent)) _f.WriteBytes(_f.Urgent + File, Table(3));
        _f.Records.SubDirs[File] = "pack1/";
        if (copies.HasFlag(Copies.Sub)) _f.WriteBytes(_f.Persist + "pack1/" + File, Table(4));
        if (marked) _f.Records.Updated.Add(File);
        if (!unzipped)
        {
            // only a zero-patch build leaves its first package packed at start
            BundleConfig.Instance.IsZeroPatchVersion = true;
            BundleConfig.SetUnzipFirstPackageOnGameStart(false);
        }

        Assert.True(GDataCPPRelated.OnGameStart(), string.Join("\n", _f.E.Log.Errors));
        Assert.Equal(expected, ResBinData.Instance.GetGlobalConfig(1).GlobalValue);
    }

    [Fact]
    public void The_store_logs_through_the_release_logger_and_traces_a_lazy_parse_under_the_table_data_module()
    {
        _kit.Host.SystemMemorySize = 2048;
        LogModule.ResetForTests();
        LogModule.Instance.SetLogModuleStatus(LogModuleCode.GDataLog, true);
        try
        {
            GDataCPPRelated.OnGameStart();
            Assert.Contains(_f.E.Log.Messages, m => m.message.Contains("[CS][Gdata][") && m.message.EndsWith(" :GDATA完成配置卸载\n"));
            Assert.Equal(1u, ResBinData.Instance.GetGlobalConfig(1).GlobalValue);
            Assert.Contains(_f.E.Log.Messages, m => m.message.Contains("[GDataLog]: GData lazy parse : " + Global + "."));
        }
        finally
        {
            LogModule.ResetForTests();
        }
    }
}
