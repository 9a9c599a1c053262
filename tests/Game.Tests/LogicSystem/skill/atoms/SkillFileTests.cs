using System.Text;
using dataconfig;
using Game.Tests.dataconfig;
using NS_SkillSys;
using Xunit;

namespace Game.Tests.LogicSystem.skill.atoms;

/// <summary>The skill action files in both forms, the templates and copies of the loader, and damaged input.</summary>
public sealed class SkillFileTests
{
    const int AttackKind = 9002;

    // ---- hand-made records, written without the writer under test ----

    static byte[] Name(string s)
    {
        var b = Encoding.UTF8.GetBytes(s);
        return new[] { (byte)b.Length }.Concat(b).ToArray();
    }

    static byte[] Rec(string name, byte[] value) => Name(name).Concat(value).ToArray();
    static byte[] I16(string name, short v) => Rec(name, BitConverter.GetBytes(v));
    static byte[] I32(string name, int v) => Rec(name, BitConverter.GetBytes(v));
    static byte[] F32(string name, float v) => Rec(name, BitConverter.GetBytes(v));
    static byte[] Str(string name, string v) => Rec(name, Name(v));
    static byte[] Cat(params byte[][] parts) => parts.SelectMany(p => p).ToArray();

    static byte[] Commons(short cool, short brk, short change, short end)
        => Cat(I16("coolTime", cool), I16("inputBreak", brk), I16("changeTime", change), I16("inputEndTime", end));

    static byte[] AttackAtom(int order) => Cat(
        I16("type", AttackKind), F32("startTime", 0.25f), F32("finishTime", 0.5f), I16("notFilter", 1),
        I32("order", order), F32("npcDist", 1.5f), I16("npcDir", -30), F32("npcYOffset", 0.2f), I16("npcForwardDir", 45),
        I16("pause", 2), F32("hitDurationTime", 0.4f), F32("hitDist", 2f), I32("HitBackDirType", 1), I32("HitBackExcuteServerPos", 1),
        I32("effectId", 77), Str("effectName", "fx/hit"), Str("otherEffectName", "火花"), F32("effectLastTime", 1.5f),
        I16("effectHangPoint", 3), I16("effectNotFollow", 1), F32("cameraOffset", 0.6f), I32("deathEffectProbability", 40),
        I32("deathEffectType", 2), F32("deathHitDurationTime", 0.7f), F32("deathHitDist", 4f), I32("deathSpecialEffect", 9));

    static byte[] ActionAtom(string act) => Cat(
        I16("type", 1), F32("startTime", 0f), F32("finishTime", 1f), I16("notFilter", 0),
        Str("actName", act), I16("mainHeroNormalAct", 0), I16("bAddResistibility", 1), F32("crossFadeTime", 0.1f),
        F32("transitionOffset", 0f), I16("bCollisionMove", 0), Str("enterActName", ""));

    static void RegisterAttack() => SkillProperty.AddFactory(AttackKind, new SkillPropertyFactory<SkillAttackBaseProperty>());

    [Fact]
    public void The_golden_file_reads_back_its_common_values_to_two_decimals_and_the_attack_layout_field_by_field()
    {
        using var kit = new SkillKit();
        RegisterAttack();
        var golden = Cat(Commons(123, 50, 60, -5), AttackAtom(3));

        var scd = new SkillConfData();
        scd.LoadBIN(golden, "golden");
        Assert.Equal((1.23f, 0.5f, 0.6f, -0.05f), (scd.m_commonData.coolTime, scd.m_commonData.inputBreak, scd.m_commonData.changeTime, scd.m_commonData.inputEndTime));
        var atk = Assert.IsType<SkillAttackBaseProperty>(Assert.Single(scd.m_lstSkillProperty));
        Assert.Equal((0.25f, 0.5f, true, 3), (atk.m_fOrigStartTime, atk.m_fOrigFinishTime, atk.m_bNotFilter, atk.PropertyOrder));
        Assert.Equal((1.5f, -30, 0.2f, 45, 2), (atk.m_npcDist, atk.m_npcDirFlg, atk.m_npcYOffset, atk.m_npcForwardDir, atk.m_pauseType));
        Assert.Equal((0.4f, 2f, 1, 1, 77), (atk.HitDurationTime, atk.HitDist, atk.HitBackDirType, atk.HitBackExcuteServerPos, atk.EffectID));
        Assert.Equal(("fx/hit", "火花", 1.5f, 3, true, 0.6f), (atk.EffectName, atk.OtherEffectName, atk.EffectLastTime, atk.EffectHangPoint, atk.EffectNotFollow, atk.EffectCameraOffset));
        Assert.Equal((40, 2, 0.7f, 4f, 9), (atk.DeathEffectProbability, atk.DeathEffectType, atk.DeathHitDurationTime, atk.DeathHitDist, atk.DeathSpecialEffect));

        // the writer gives the same bytes, and 1.239 s is kept as 123 hundredths
        scd.m_commonData.coolTime = 1.239f;
        Assert.Equal(golden, scd.ToBin());
        var back = new SkillConfData();
        back.LoadBIN(scd.ToBin(), "again");
        Assert.Equal(1.23f, back.m_commonData.coolTime);
    }

    [Fact]
    public void A_file_of_only_the_common_records_has_no_atoms()
    {
        using var kit = new SkillKit();
        var scd = new SkillConfData();
        scd.LoadBIN(Commons(100, 0, 29, 327), "commons");
        Assert.Empty(scd.m_lstSkillProperty);
        Assert.Equal((1f, 0.29f, 3.27f), (scd.m_commonData.coolTime, scd.m_commonData.changeTime, scd.m_commonData.inputEndTime));
        // 0.29 s keeps its last digit when written
        Assert.Equal(Commons(100, 0, 29, 327), scd.ToBin());
    }

    // every built kind with values away from its defaults, in one file
    const string EveryKind = """
        <?xml version="1.0" encoding="utf-8"?>
        <Skill coolTime="2.5" inputBreak="0.3" changeTime="0.7" inputEndTime="0.9">
          <Atom type="1" startTime="0" finishTime="1" notFilter="True" actName="Attack01" mainHeroNormalAct="true" bAddResistibility="True" crossFadeTime="0.05" transitionOffset="0.1" bCollisionMove="True" enterActName="Stand;Run" />
          <Group>
            <Atom type="9002" startTime="0.3" finishTime="0.35" order="1" npcDist="2" npcDir="15" npcYOffset="0.5" npcForwardDir="90" pause="1" hitDurationTime="0.3" hitDist="1.2" HitBackDirType="2" HitBackExcuteServerPos="0" effectId="5" effectName="fx/a" otherEffectName="" effectLastTime="0.8" effectHangPoint="4" effectNotFollow="False" cameraOffset="0.25" deathEffectProbability="50" deathEffectType="1" deathHitDurationTime="0" deathHitDist="0" deathSpecialEffect="0" />
          </Group>
          <Atom type="77" startTime="0" finishTime="1" />
          <Atom type="101" startTime="0" finishTime="1" actCDTime="4" actRandomTime="2" actName="Idle01;Idle02" crossFadeTime="0.2" transitionOffset="0" effectID="1;2" audio="idle_voice" playProbability="30" />
          <Atom type="102" startTime="0.1" finishTime="0.9" actName="Swing" crossFadeTime="0.2" />
          <Atom type="36" startTime="0" finishTime="1" hitCount="3" />
          <Atom type="50" startTime="0.2" finishTime="0.6" />
          <Atom type="12" startTime="0" finishTime="0" />
        </Skill>
        """;

    static string XmlText(SkillConfData scd) => Encoding.UTF8.GetString(SkillConfData.XmlBytes(scd.ToXml()));

    [Fact]
    public void Xml_to_binary_and_back_loads_the_same_atoms_skipping_an_unknown_kind_and_reading_nested_atoms()
    {
        using var kit = new SkillKit();
        kit.Engine.Manifest("""{ "IsReleaseVer": false }""");
        RegisterAttack();
        var fromXml = new SkillConfData();
        Assert.True(fromXml.Load(SkillConfData.ParseXml(EveryKind, "every")));
        Assert.Equal(new[] { 1, 9002, 101, 102, 36, 50, 12 }, fromXml.m_lstSkillProperty.Select(a => (int)a.SkillPropertyType));
        Assert.Contains(kit.Engine.Log.Errors, e => e.Contains("SkillProperty is null===77"));
        var action = (ActionSkillProperty)fromXml.m_lstSkillProperty[0];
        Assert.Equal(("Attack01", "Stand;Run", true), (action.actName, action.enterActName, action.m_bCollisionMove));
        Assert.True(fromXml.IsActionCanMove());

        var fromBin = new SkillConfData();
        fromBin.LoadBIN(fromXml.ToBin(), "every");
        Assert.Equal(XmlText(fromXml), XmlText(fromBin));
        // the XML text written reads back to itself as well
        var again = new SkillConfData();
        again.Load(SkillConfData.ParseXml(XmlText(fromXml), "again"));
        Assert.Equal(XmlText(fromXml), XmlText(again));
    }

    [Fact]
    public void The_editor_converts_its_own_files_from_the_data_folder_into_the_binary_form_and_the_server_extract()
    {
        using var kit = new SkillKit();
        RegisterAttack();
        kit.Engine.DataFolder = Path.Combine(kit.Engine.DataDir, "game");
        var source = Path.Combine(kit.Engine.DataFolder, "EditorAssets", "Skills", "every.xml");
        Directory.CreateDirectory(Path.GetDirectoryName(source)!);
        File.WriteAllText(source, EveryKind);
        var binDir = Path.Combine(kit.Engine.DataDir, "bin");
        Directory.CreateDirectory(binDir);

        SkillConfData.XMLToBIN(new[] { "Skills\\every", "Skills/missing" }, binDir);
        Assert.Equal(new[] { "every.bytes" }, Directory.GetFiles(binDir).Select(Path.GetFileName));
        var fromBin = new SkillConfData();
        fromBin.LoadBIN(File.ReadAllBytes(Path.Combine(binDir, "every.bytes")), "every");
        var fromXml = new SkillConfData();
        Assert.True(fromXml.Load("Skills/every"));
        Assert.Equal(XmlText(fromXml), XmlText(fromBin));

        fromXml.XMLToXMLForServer(Path.Combine(kit.Engine.DataDir, "every.v2.xml"));
        var extract = Path.Combine(kit.Engine.DataFolder, "Editor", "SkillEdit", "Backup", "XmlForServer", "every.xml");
        Assert.Contains("<shorttime>0.7</shorttime>", File.ReadAllText(extract));
        Assert.True(File.Exists(Path.Combine(kit.Engine.DataDir, "every.v2.xml")));
    }

    [Fact]
    public void An_unknown_kind_in_a_binary_file_stops_there_and_keeps_the_atoms_before()
    {
        using var kit = new SkillKit();
        kit.Engine.Manifest("""{ "IsReleaseVer": false }""");
        var file = Cat(Commons(0, 0, 50, 80), ActionAtom("A"), ActionAtom("B"), I16("type", 77), ActionAtom("C"));
        var scd = new SkillConfData();
        scd.LoadBIN(file, "mixed");
        Assert.Equal(new[] { "A", "B" }, scd.m_lstSkillProperty.Select(a => ((ActionSkillProperty)a).actName));
        Assert.Contains(kit.Engine.Log.Errors, e => e.Contains("技能原子77不存在") && e.Contains("mixed"));
    }

    [Fact]
    public void Damaged_binary_files_stop_with_a_logged_error_and_keep_every_whole_atom()
    {
        using var kit = new SkillKit();
        var good = Cat(Commons(0, 0, 50, 80), ActionAtom("A"), ActionAtom("B"));
        int firstAtomEnd = Commons(0, 0, 50, 80).Length + ActionAtom("A").Length;
        for (int cut = 1; cut < good.Length; cut++)
        {
            var scd = new SkillConfData();
            scd.LoadBIN(good[..cut], "cut");
            int expected = cut >= good.Length ? 2 : cut >= firstAtomEnd ? 1 : 0;
            Assert.Equal(expected, scd.m_lstSkillProperty.Count);
        }
        Assert.Contains(kit.Engine.Log.Errors, e => e.Contains("skill file cut is damaged"));

        // a length byte above 127 in the middle of an atom
        var longName = Cat(Commons(0, 0, 50, 80), ActionAtom("A"), I16("type", 1), new byte[] { 200 }, new byte[300]);
        var bad = new SkillConfData();
        bad.LoadBIN(longName, "long");
        Assert.Single(bad.m_lstSkillProperty);
        Assert.Contains(kit.Engine.Log.Errors, e => e.Contains("above 127"));
        // the half-read atom went back to the pool, not into the container
        Assert.DoesNotContain(SkillProperty.ms_dictProperty[1], a => bad.m_lstSkillProperty.Contains(a));
    }

    [Fact]
    public void The_writer_refuses_what_the_reader_could_not_take_back()
    {
        using var kit = new SkillKit();
        var scd = new SkillConfData();
        var a = (ActionSkillProperty)SkillProperty.CreateSkillPropertyByType(1)!;
        a.actName = new string('x', 127);
        scd.AddProperty(a);
        Assert.NotEmpty(scd.ToBin());
        a.actName = new string('名', 43);
        Assert.Throws<InvalidDataException>(() => scd.ToBin());
        a.actName = "ok";
        scd.m_commonData.coolTime = 400f;
        Assert.Throws<InvalidDataException>(() => scd.ToBin());
        scd.m_commonData.coolTime = -327.68f;
        Assert.NotEmpty(scd.ToBin());
    }

    static void LoadVariantRows(SkillKit kit, string thirdFile)
    {
        kit.Tables.LoadRows(typeof(SkillConfig), "nSkillID=1 szSkillFileName=base nActionTime=1000 TrueSkillEffectID1=[11,12,13]",
            "nSkillID=2 szSkillFileName=../outside", "nSkillID=3 szSkillFileName=/etc/passwd");
        kit.Tables.LoadRows(typeof(SkillConfigExtend), "SkillExtendID=11 szSkillFileName=f11", "SkillExtendID=12",
            "SkillExtendID=13" + (thirdFile.Length > 0 ? " szSkillFileName=" + thirdFile : ""));
        foreach (var (name, act) in new[] { ("base", "Base"), ("f11", "First"), ("f13", "Third") })
            kit.Resource(SkillConfData.BinFolder + name + ".bytes", Cat(Commons(0, 0, 50, 80), ActionAtom(act)));
    }

    [Theory]
    [InlineData("f13", "Third", 13u)]
    [InlineData("", "First", 11u)]
    public void The_last_switched_variant_with_a_file_replaces_the_skills_file(string thirdFile, string act, uint key)
    {
        using var kit = new SkillKit();
        LoadVariantRows(kit, thirdFile);
        var row = NS_DataCenter.ResBinData.Instance.GetSkillXlsData(1);
        var scd = SkillCfgDataMgr.Instance.CreateSkillConfDataByPath(row, new List<int> { 1, 0, 1 });
        Assert.Equal(act, ((ActionSkillProperty)scd.m_lstSkillProperty[0]).actName);
        Assert.Equal(new[] { key }, SkillCfgDataMgr.Instance.m_builder.Keys);
        Assert.Equal(1u, scd.ID);
        var plain = SkillCfgDataMgr.Instance.CreateSkillConfDataByPath(row, null);
        Assert.Equal("Base", ((ActionSkillProperty)plain.m_lstSkillProperty[0]).actName);
    }

    [Fact]
    public void Two_casts_get_distinct_atoms_with_equal_values_and_give_them_back_to_the_pools()
    {
        using var kit = new SkillKit();
        LoadVariantRows(kit, "");
        var row = NS_DataCenter.ResBinData.Instance.GetSkillXlsData(1);
        var one = SkillCfgDataMgr.Instance.CreateSkillConfDataByPath(row, null);
        var two = SkillCfgDataMgr.Instance.CreateSkillConfDataByPath(row, null);
        Assert.NotSame(one, two);
        Assert.NotSame(one.m_lstSkillProperty[0], two.m_lstSkillProperty[0]);
        Assert.Equal(XmlText(one), XmlText(two));
        Assert.Equal(0.8f, two.m_commonData.inputEndTime);

        var atom = two.m_lstSkillProperty[0];
        two.Recovery();
        Assert.Empty(two.m_lstSkillProperty);
        Assert.Same(two, SkillCfgDataMgr.Instance.m_skillConfDatabuilder.Single());
        two.Recovery();
        Assert.Single(SkillCfgDataMgr.Instance.m_skillConfDatabuilder);
        // the next cast takes the pooled container and an action atom from the pool
        var three = SkillCfgDataMgr.Instance.CreateSkillConfDataByPath(row, null);
        Assert.Same(two, three);
        Assert.Empty(SkillCfgDataMgr.Instance.m_skillConfDatabuilder);
        Assert.Equal("Base", ((ActionSkillProperty)three.m_lstSkillProperty[0]).actName);
        Assert.NotSame(atom, three.m_lstSkillProperty[0]);
    }

    [Fact]
    public void File_names_from_rows_stay_inside_the_skill_folders()
    {
        using var kit = new SkillKit();
        LoadVariantRows(kit, "");
        foreach (uint id in new uint[] { 2, 3 })
        {
            var scd = SkillCfgDataMgr.Instance.CreateSkillConfDataByPath(NS_DataCenter.ResBinData.Instance.GetSkillXlsData(id), null);
            Assert.Empty(scd.m_lstSkillProperty);
        }
        SkillCfgDataMgr.BLoadBin = false;
        Assert.Null(SkillCfgDataMgr.Instance.LoadXmlDoc("../../secret"));
        Assert.Equal(3, kit.Engine.Log.Errors.Count(e => e.Contains("Refused a skill file name")));
    }

    [Fact]
    public void The_xml_form_is_cached_by_its_full_name_and_refuses_a_document_type()
    {
        using var kit = new SkillKit();
        kit.Resource(SkillConfData.XmlFolder + "a.xml", Encoding.UTF8.GetBytes(EveryKind));
        kit.Resource(SkillConfData.XmlFolder + "b.xml", Encoding.UTF8.GetBytes("<Skill changeTime=\"0.5\"><Atom type=\"12\" /></Skill>"));
        kit.Resource(SkillConfData.XmlFolder + "dtd.xml", Encoding.UTF8.GetBytes(
            "<?xml version=\"1.0\"?><!DOCTYPE Skill [<!ENTITY big \"boom\">]><Skill changeTime=\"&big;\" />"));
        var mgr = SkillCfgDataMgr.Instance;
        var a = mgr.LoadXmlDoc("a");
        Assert.NotNull(a);
        Assert.Same(a, mgr.LoadXmlDoc("a"));
        Assert.NotSame(a, mgr.LoadXmlDoc("b"));
        Assert.Null(mgr.LoadXmlDoc("dtd"));
        Assert.Null(mgr.LoadXmlDoc("missing"));
        Assert.Equal(new[] { "a", "b" }, mgr.m_dict.Keys.Order());

        kit.Tables.LoadRows(typeof(SkillConfig), "nSkillID=5 szSkillFileName=b");
        SkillCfgDataMgr.BLoadBin = false;
        var scd = mgr.CreateSkillConfDataByPath(NS_DataCenter.ResBinData.Instance.GetSkillXlsData(5), null);
        Assert.Equal(0.5f, scd.m_commonData.changeTime);
        Assert.IsType<DeathSkillProperty>(Assert.Single(scd.m_lstSkillProperty));
    }

    [Fact]
    public void Queries_by_order_and_kind_walk_the_atoms_in_file_order()
    {
        using var kit = new SkillKit();
        RegisterAttack();
        ProbeAtom.Register();
        var scd = new SkillConfData();
        var first = (ProbeAtom)SkillProperty.CreateSkillPropertyByType(ProbeAtom.Kind)!;
        var second = (ProbeAtom)SkillProperty.CreateSkillPropertyByType(ProbeAtom.Kind)!;
        first.PropertyOrder = second.PropertyOrder = 2;
        first.m_fOrigFinishTime = second.m_fOrigFinishTime = 1f;
        second.m_fOrigStartTime = 0.5f;
        first.SetSkillLen(1f);
        second.SetSkillLen(1f);
        scd.AddProperty(first);
        scd.AddProperty(null);
        scd.AddProperty(second);
        Assert.Same(first, scd.GetPropertyByOrder(2));
        Assert.Null(scd.GetPropertyByOrder(1));
        Assert.Equal(0u, scd.GetPropertyHitSkillID(2, 2, false));

        scd.Enter();
        scd.Update(0.6f);
        // the running atom that started at 0.5 s is kept
        scd.StopPropertyByType((eSkillPro)ProbeAtom.Kind, 0.5f);
        Assert.True(first.IsFinish());
        Assert.False(second.IsFinish());
        scd.Exit();
        Assert.Equal("Init|Update 0.6|Quit", string.Join("|", second.Journal));
        Assert.False(scd.OnMessage(5001, null));
    }

    /// <summary>Each attribute an atom writes, changed: numbers raised, flags flipped, texts replaced.</summary>
    static string Changed(System.Xml.XmlElement saved)
    {
        var sb = new StringBuilder("<Atom");
        foreach (System.Xml.XmlAttribute a in saved.Attributes)
        {
            string v = a.Value;
            if (a.Name == "type") { }
            else if (int.TryParse(v, out var n)) v = (n + 1).ToString();
            else if (float.TryParse(v, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var f))
                v = (f + 1.5f).ToString(System.Globalization.CultureInfo.InvariantCulture);
            else if (bool.TryParse(v, out var b)) v = (!b).ToString();
            else if (!v.Contains(',') && !v.Contains(';')) v = "changed";
            sb.Append(' ').Append(a.Name).Append("=\"").Append(System.Security.SecurityElement.Escape(v)).Append('"');
        }
        return sb.Append(" />").ToString();
    }

    static string Saved(SkillProperty sp)
    {
        var doc = new System.Xml.XmlDocument();
        var root = doc.AppendChild(doc.CreateElement("Skill"))!;
        return sp.Save(doc, root)!.OuterXml;
    }

    [Fact]
    public void A_copy_carries_every_value_its_atom_loaded_over_whatever_the_pooled_atom_held()
    {
        // binary files reach the skills as copies of their templates into pooled atoms: a value left out of the copy
        // shows the pooled atom's earlier one (an attack atom whose file has no "cameraOffset" must keep 0 there)
        using var kit = new SkillKit();
        SkillProperty.RegisterFactory();
        var wrong = new List<string>();
        foreach (var kind in SkillProperty.ms_dictFactory.Keys.Order())
        {
            var template = SkillProperty.CreateSkillPropertyByType(kind)!;
            var doc = new System.Xml.XmlDocument();
            doc.LoadXml($"<Atom type=\"{kind}\" />");
            template.Load(doc.DocumentElement!);
            var pooled = SkillProperty.CreateSkillPropertyByType(kind)!;
            var written = new System.Xml.XmlDocument();
            written.LoadXml(Saved(template));
            var held = new System.Xml.XmlDocument();
            held.LoadXml(Changed(written.DocumentElement!));
            pooled.Load(held.DocumentElement!);
            template.CopyData(pooled);
            var want = new System.Xml.XmlDocument();
            want.LoadXml(Saved(template));
            var got = new System.Xml.XmlDocument();
            got.LoadXml(Saved(pooled));
            foreach (System.Xml.XmlAttribute a in want.DocumentElement!.Attributes)
                if (got.DocumentElement!.GetAttribute(a.Name) != a.Value) wrong.Add($"{kind} {a.Name}: {a.Value} copied as {got.DocumentElement.GetAttribute(a.Name)}");
        }
        Assert.True(wrong.Count == 0, string.Join("; ", wrong));
    }
}
