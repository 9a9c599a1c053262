using dataconfig;
using Engine;
using Framework;
using NS_DataCenter;

namespace Client;

/// <summary>
/// Once the kernel's data service is up, logs what the sample content holds, read from the tables through the
/// service: general constant 1 names the sample hero, its profession (weapon type) and its level; the profession's
/// skills are the skill rows of that weapon type, each with the rows that play its file in the fight; the monsters are those the level loads ahead.
/// </summary>
public sealed class SampleContentLog : MonoBehaviour
{
    public const int SampleConstant = 1;
    const string Module = "SampleContent";

    void Update()
    {
        if (!GDataCPPRelated.Started || GameKernel.Get<IDataCenter>()?.GetResBinData() is not { } store) return;
        foreach (var line in Describe(store)) ReleaseLogger.Log(Module, 3, "Sample", line);
        Destroy(gameObject);
    }

    public static List<string> Describe(IResBinData store)
    {
        var lines = new List<string>();
        var sample = store.GetCommConfigByID(SampleConstant);
        if (sample.Invalid() || !uint.TryParse(sample.para1, out uint heroId) || !uint.TryParse(sample.para2, out uint weapon)
            || !uint.TryParse(sample.para3, out uint levelId))
        {
            lines.Add($"general constant {SampleConstant} does not name a sample hero: the sample tables are missing");
            return lines;
        }
        var hero = store.GetHeroAttrByID((int)heroId);
        var model = store.GetResConfigByID(hero.resID);
        lines.Add(hero.Invalid() ? $"hero {heroId}: no row" : $"hero {heroId} {hero.name}, model {hero.resID} ({model.szResFile})");
        var profession = store.GetProfessionStateByTowKey(weapon, hero.resID);
        lines.Add(profession.Invalid() ? $"profession {weapon}: no row for model {hero.resID}" : $"profession {weapon} {profession.desc}");
        var rows = store.GetSkillConfigArray().items;
        foreach (var skill in rows)
        {
            if (skill.weaponType != weapon) continue;
            var upgrade = store.GetSkillupGradeInfos(skill.nSkillID);
            var from = upgrade.Count == 0 ? "any level" : $"from level {upgrade[0].playerLv}";
            // the rows that play this skill's file are its forms on the fight's buttons (a chain's steps, charges):
            // named with it, so the log, the buttons and the keys' help speak of one skill
            var forms = rows.Where(r => r.weaponType != weapon && r.nSkillID != skill.nSkillID
                && !string.IsNullOrEmpty(skill.szSkillFileName) && r.szSkillFileName == skill.szSkillFileName).Select(r => r.nSkillID.ToString()).ToList();
            var cast = forms.Count == 0 ? "" : $", cast in the fight as {string.Join(", ", forms)}";
            lines.Add($"  skill {skill.nSkillID} {skill.szSkillName}, cooldown {skill.uCDTime} ms, {from}{cast}");
        }
        var level = store.GetLevelInfoByID(levelId);
        lines.Add(level.Invalid() ? $"level {levelId}: no row" : $"level {levelId} {level.name} on scene '{level.sceneName}'");
        if (!level.Invalid())
        {
            var data = NS_Level.LevelBatchDataCenter.GetLevelDataInfoByMapID(levelId);
            var waves = store.CalcMonsterListTobePreload(levelId).Select(p => $"{p.Key} x{p.Value}");
            lines.Add(data == null
                ? $"  level data '{level.levelDataName}': none"
                : $"  level data '{level.levelDataName}': {data.LevelFlockCount} wave(s) ({string.Join(", ", waves)}), {data.NpcCount} NPC(s)");
        }
        foreach (var (monsterId, count) in store.GetMonsterPreloadInfo(levelId))
        {
            var monster = store.GetMonsterAttrByID(monsterId);
            if (monster.Invalid())
            {
                lines.Add($"  monster {monsterId}: no row");
                continue;
            }
            var attr = store.GetMonsterFightAttrByID((uint)monsterId, 1);
            var skills = new List<string>();
            var list = monster.skilllist;
            for (int i = 0; i < list.Count; i++) skills.Add($"{list[i]} {store.GetSkillXlsData(list[i]).szSkillName}");
            lines.Add($"  monster {monsterId} {monster.name} x{count}, hp {attr.Hp} at level {attr.level}, skills: {string.Join(", ", skills)}");
        }
        return lines;
    }
}
