using System.Text;
using Engine;
using Fixtures;
using Framework;
using NS_SkillSys;
using Xunit;
using Object = Engine.Object;

namespace Fuzz.Tests;

/// <summary>Skill files in both forms, scenes and the application package taken mutated: each reader refuses what
/// does not fit with its own logged error and nothing escapes it; an unpacked package stays inside its folder.</summary>
public sealed class StoredFileFuzz : IDisposable
{
    readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    static List<string> SkillSources() =>
        Directory.GetFiles(Path.Combine(RepoPaths.Content, "skills"), "*.xml").Order(StringComparer.Ordinal).Select(File.ReadAllText).ToList();

    [Fact]
    public void The_skill_reader_takes_mutated_skill_xml_without_escaping()
    {
        var seeds = SkillSources().Select(Encoding.UTF8.GetBytes).ToList();
        FuzzRun.Run("skill xml", seeds, FuzzRun.Inputs(2000), input =>
        {
            var scd = new SkillConfData();
            scd.Load(SkillConfData.ParseXml(Encoding.UTF8.GetString(input), "fuzz"));
            scd.RecoveryProperty();
        });
    }

    [Fact]
    public void The_skill_reader_takes_mutated_binary_skill_files_without_escaping()
    {
        var seeds = new List<byte[]>();
        foreach (var text in SkillSources())
        {
            var scd = new SkillConfData();
            Assert.True(scd.Load(SkillConfData.ParseXml(text, "seed")));
            seeds.Add(scd.ToBin());
            scd.RecoveryProperty();
            // a whole file reads back to the bytes it came from
            var back = new SkillConfData();
            back.LoadBIN(seeds[^1], "seed");
            Assert.Equal(seeds[^1], back.ToBin());
            back.RecoveryProperty();
        }
        // what is read writes out and reads back to the same bytes
        FuzzRun.Run("skill bin", seeds, FuzzRun.Inputs(3000), input =>
        {
            var scd = new SkillConfData();
            scd.LoadBIN(input, "fuzz");
            byte[] written;
            try
            {
                written = scd.ToBin();
            }
            catch (InvalidDataException)
            {
                // bytes that are not UTF-8 read as replacement characters, which may no longer fit a name's length
                return;
            }
            finally
            {
                scd.RecoveryProperty();
            }
            var again = new SkillConfData();
            again.LoadBIN(written, "fuzz again");
            var rewritten = again.ToBin();
            again.RecoveryProperty();
            if (!rewritten.AsSpan().SequenceEqual(written)) throw new InvalidOperationException("the skill file read back differs from the one written");
        });
    }

    [Fact]
    public void The_scene_reader_refuses_mutated_scenes_with_its_own_error_only()
    {
        var content = ContentFolder.Mount(RepoPaths.Content);
        var seeds = new List<byte[]>
        {
            File.ReadAllBytes(Path.Combine(RepoPaths.Content, "scenes", "first.scene")),
            Encoding.UTF8.GetBytes("""
                { "ambient": [0.2, 0.2, 0.3, 1], "objects": [ { "name": "A", "children": [ { "name": "B", "active": false } ],
                  "components": [ { "component": "BoxCollider", "size": [1, 2, 1] }, { "component": "MeshFilter", "sharedMesh": "builtin:Cube" } ] },
                  { "prefab": "prefabs/pillar.prefab", "position": [1, 0, 0] } ] }
                """),
        };
        FuzzRun.Run("scene", seeds, FuzzRun.Inputs(2000), input =>
        {
            try
            {
                SceneFile.Build(Encoding.UTF8.GetString(input), content, "fuzz.scene");
            }
            finally
            {
                foreach (var go in SceneManager.GetActiveScene().GetRootGameObjects()) Object.DestroyImmediate(go);
            }
        }, typeof(ContentException));
    }

    [Fact]
    public void A_mutated_application_package_unpacks_inside_its_folder_or_stops_logged()
    {
        var root = Path.Combine(_engine.DataDir, "pkg");
        var source = Path.Combine(root, "src");
        Directory.CreateDirectory(Path.Combine(source, "LocalConfig", "Lua"));
        File.WriteAllText(Path.Combine(source, "LocalConfig", "Lua", "Main.lua"), "function Main() end");
        File.WriteAllBytes(Path.Combine(source, "tables.bytes"), Enumerable.Range(0, 300).Select(i => (byte)i).ToArray());
        var zipped = new MemoryStream();
        Assert.True(ZipTool.ZipOutput(zipped, source, null, 6));
        var target = Path.Combine(root, "out");
        FuzzRun.Run("application package", [zipped.ToArray()], FuzzRun.Inputs(1000), input =>
        {
            var routine = ZipTool.UnZip(new MemoryStream(input), target, null, null);
            while (routine.MoveNext()) { }
            // nothing written beside the target folder
            var outside = Directory.GetFileSystemEntries(root).Where(p => p != source && p != target).ToList();
            if (outside.Count > 0) throw new InvalidOperationException("written outside the target: " + string.Join(", ", outside));
            if (Directory.Exists(target)) Directory.Delete(target, true);
        });
    }
}
