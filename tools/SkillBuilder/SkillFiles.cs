using System.Xml;
using NS_SkillSys;

namespace Tools.Skills;

/// <summary>
/// Writes each skill file of a folder as its binary form ("LocalConfig/Spell/ActionData/BIN/name.bytes"), its
/// packaged XML form ("LocalConfig/Spell/ActionData/XML/name.xml") under the resources root, and its server extract
/// ("name.xml") in the server folder. Writes nothing else. A file that does not parse, or that names an atom kind
/// without a factory (it would be lost from the binary form), stops the build.
/// </summary>
public static class SkillFiles
{
    public static List<string> Build(string xmlFolder, string resourcesRoot, string serverFolder)
    {
        var written = new List<string>();
        var sources = Directory.GetFiles(xmlFolder, "*.xml").Order(StringComparer.Ordinal).ToList();
        foreach (var source in sources)
        {
            var name = Path.GetFileNameWithoutExtension(source);
            var doc = SkillConfData.ParseXml(File.ReadAllText(source), source) ?? throw new InvalidDataException(source + ": not well-formed XML");
            var scd = new SkillConfData();
            scd.Load(doc);
            int atoms = doc.GetElementsByTagName(SkillProperty.AtomElement).Count;
            if (scd.m_lstSkillProperty.Count != atoms)
                throw new InvalidDataException($"{source}: {atoms - scd.m_lstSkillProperty.Count} atom(s) of a kind the game does not make yet");
            var bin = Path.Combine(resourcesRoot, SkillConfData.BinFolder, name + ".bytes");
            var xml = Path.Combine(resourcesRoot, SkillConfData.XmlFolder, name + ".xml");
            scd.SaveBIN(bin);
            scd.XMLToXMLForServer(xml, serverFolder);
            written.Add(bin);
            written.Add(xml);
            written.Add(Path.Combine(serverFolder, name + ".xml"));
            scd.RecoveryProperty();
        }
        return written;
    }
}
