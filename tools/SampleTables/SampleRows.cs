/*
 * Holds the sample content as plain data: a static array of table records, each with a name, a
 * description and rows of "column=value" strings. Nothing here parses or checks a cell, so a
 * misspelt column or an id without a matching row still compiles. The tables refer to each other
 * only through ids repeated inside the strings, and those must be changed together. An id has
 * meaning only within its table: 1001 is a level in one and a model resource in another, and 20101
 * is both a skill and a buff.
 */
namespace Tools.SampleTables;

/// <summary>One sample table: its name, what it holds, and its rows as "column=value" cells in source syntax.</summary>
public sealed record SampleTable(string Name, string About, params string[][] Rows);

/// <summary>
/// The sample content of the tables, chosen to fit together: one hero profession (weapon type 1, the swordsman)
/// with its three skills, skill groups, upgrade rows and base attributes; one hero (100001) of that profession;
/// one monster kind (the grey wolf, 200001: monster ids run from 200000 to 299999) with its skill and fight attributes; one level (1001, on the sample
/// scene "first") that preloads three wolves; one NPC; the resource rows of the three models (the sample pillar
/// prefab stands in for each until actor models exist); and the quality, device, camera and effect rows a
/// desktop run needs. General constant 1 names the sample hero, its profession and its level. Texts are in the main language (Chinese), with an English variant of the language texts.
/// </summary>
public static class SampleRows
{
    /// <summary>
    /// Gathers the cells of one row into an array, in the order given. SampleTable's own params
    /// parameter then gathers the rows, so a table with a single R(...) still gets a one-element
    /// Rows array, because a string[] cannot itself pass as string[][]. Rows of one table need not
    /// name the same columns: skill 30101, for example, has no szSkillFileName cell while the other
    /// skills do. A cell is one string even when its value holds commas, as in
    /// "set=[10101,10102,10103]", so splitting it into several arguments would change the row.
    /// </summary>
    static string[] R(params string[] cells) => cells;

    /// <summary>
    /// To change an id, follow its chain. Level 1001 preloads {200001,3,false}; monster 200001
    /// leads to resource 2001, skill 30101 and the fight attributes 200001. Skill 10101 recurs in
    /// id set 15, its upgrade row and the mapping of group 101. The first column alone may not
    /// identify a row: both profession states have id=1 and differ in modeID, and both wolf
    /// attribute rows share an ID and differ in level. The four weights total 100, so part scores
    /// of 100 to 300 give a weighted 100 to 300; all at 100 falls in band 0 to 150, hardware level
    /// 1.
    /// </summary>
    public static readonly SampleTable[] Tables =
    {
        // ---- constants and texts ----
        new("dataconfig_generalconfig", "General constants, looked up by id.",
            // read by the program's sample report: the hero, its profession (weapon type) and the level
            R("id=1", "desc=样例主角：主角编号、职业、关卡", "para1=100001", "para2=1", "para3=1001")),
        new("dataconfig_localchinese", "Interface texts addressed by number.",
            R("ID=1", "LanguageStr=确定"),
            R("ID=2", "LanguageStr=取消"),
            R("ID=3", "LanguageStr=加载中……")),
        new("dataconfig_localchinese__en", "Interface texts addressed by number, in English.",
            R("ID=1", "LanguageStr=OK"),
            R("ID=2", "LanguageStr=Cancel"),
            R("ID=3", "LanguageStr=Loading...")),

        // ---- the hero profession: weapon type 1 ----
        new("dataconfig_professiontype", "The professions by number.",
            R("ProfessionID=1", "ProfessionString=剑客")),
        new("dataconfig_professionstate", "Per weapon type and model: the swordsman on the hero model 1001.",
            R("id=1", "desc=剑客", "modeID=1001", "atkType=1", "isLockTarget=1", "lockAngle=60", "lockInnerDist=300", "lockOutDist=800",
              "autoPlayInnerDist=[300,600]", "atkDamping=100"),
            // the sample hero of content/actors with a sword: on the back in town, in the right hand in battle
            R("id=1", "desc=示例英雄 剑", "modeID=100000", "atkType=1", "fightState=actors/hero100000", "UIState=actors/hero100000",
              "CityWeaponPoint=3", "FightWeaponPoint=1", "WeaponScale=[100,100,100]", "BackPosOffset=[0,0,0]")),
        new("dataconfig_professionmodule", "Texts of the professions; kind 6 names each weapon type in weapon model names.",
            R("id=6", "jian=[\"jian\"]")),
        new("dataconfig_skillconfig", "Skills by id: the swordsman's three (weapon type 1), the wolf's bite, and the default action, death and hit skills of the sample actors with their action files (content/skills). Times in ms, distances in cm.",
            R("nSkillID=10001", "szSkillFileName=skill_stand", "nActionTime=2000", "priority=100", "uType=0", "uCategory=3", "szSkillName=站立"),
            R("nSkillID=10002", "szSkillFileName=skill_run", "nActionTime=800", "priority=100", "uType=0", "uCategory=3", "szSkillName=奔跑"),
            R("nSkillID=10003", "szSkillFileName=skill_idle", "nActionTime=20000", "priority=100", "uType=0", "uCategory=3", "szSkillName=休闲"),
            R("nSkillID=19001", "szSkillFileName=skill_hit", "nActionTime=500", "priority=50", "uType=0", "uCategory=23", "szSkillName=受击"),
            R("nSkillID=19997", "szSkillFileName=skill_death", "nActionTime=1500", "priority=1", "uType=0", "uCategory=3", "szSkillName=死亡"),
            R("nSkillID=20101", "szSkillFileName=monster_stand", "nActionTime=2000", "priority=100", "uType=0", "uCategory=3", "szSkillName=野狼站立"),
            R("nSkillID=20102", "szSkillFileName=monster_run", "nActionTime=800", "priority=100", "uType=0", "uCategory=3", "szSkillName=野狼奔跑"),
            R("nSkillID=10101", "szSkillFileName=skill_10101", "nActionTime=800", "priority=1", "uType=1", "weaponType=1", "uCategory=0", "uTargetType=1", "uCDTime=0",
              "isLockTarget=1", "lockAngle=60", "lockOutDist=300", "Distance=200", "farestDistance=250", "nearestDistance=0",
              "szSkillName=普通攻击", "skillDesc=挥剑劈砍面前的敌人。", "fighting=10"),
            R("nSkillID=10102", "szSkillFileName=skill_10102", "nActionTime=1200", "priority=2", "uType=2", "weaponType=1", "uCategory=1", "uTargetType=1", "uCDTime=8000",
              "isLockTarget=1", "lockAngle=360", "lockOutDist=400", "Distance=300", "farestDistance=300", "nearestDistance=0",
              "szSkillName=旋风斩", "skillDesc=原地旋转，斩击周围所有敌人。", "fighting=30"),
            R("nSkillID=10103", "szSkillFileName=skill_10103", "nActionTime=1000", "priority=3", "uType=2", "weaponType=1", "uCategory=2", "uTargetType=0", "uCDTime=15000",
              "szSkillName=护体", "skillDesc=五秒内受到的伤害降低。", "fighting=30"),
            R("nSkillID=30101", "nActionTime=900", "priority=1", "uType=1", "weaponType=0", "uCategory=1", "uTargetType=1", "uCDTime=3000",
              "Distance=150", "farestDistance=150", "szSkillName=撕咬", "skillDesc=野狼扑上前咬住目标。")),
        new("dataconfig_idset", "Id sets: the skills the skill preloader reads (5 monster, 12 hit, 15 player, 24 rider and 106 player default actions).",
            R("id=5", "type=1", "set=[20101,20102,19997]"),
            R("id=12", "type=1", "set=[19001]"),
            R("id=15", "type=1", "set=[10101,10102,10103]"),
            R("id=24", "type=1", "set=[10001,10002]"),
            R("id=106", "type=1", "set=[10001,10002,10003,19997]")),
        new("dataconfig_skillupgrade", "Skill levels: the level a swordsman needs for each skill.",
            R("nSkillID=10101", "SkillGroup=101", "Weapon=1", "SkillType=1", "skillLv=1", "IsBirthSkill=1", "playerLv=1", "skillDesc1=普通攻击"),
            R("nSkillID=10102", "SkillGroup=102", "Weapon=1", "SkillType=2", "skillLv=1", "IsBirthSkill=1", "playerLv=1", "skillDesc1=旋风斩"),
            R("nSkillID=10103", "SkillGroup=103", "Weapon=1", "SkillType=2", "skillLv=1", "playerLv=5", "costSkillPoint=1", "skillDesc1=护体")),
        new("dataconfig_occup_skillgroup", "The swordsman's skill groups (occupation 1).",
            R("GroupID=101", "OccupationID=1", "SkillType=1", "IsBirthSkill=1", "SkillSite=1"),
            R("GroupID=102", "OccupationID=1", "SkillType=2", "IsBirthSkill=1", "SkillSite=2"),
            R("GroupID=103", "OccupationID=1", "SkillType=2", "SkillSite=3")),
        new("dataconfig_skillgroup_mapping", "The skill of each skill group at levels 1 to 100.",
            R("GroupID=101", "LevelLower=1", "Level_Up=100", "SkillID=[10101]"),
            R("GroupID=102", "LevelLower=1", "Level_Up=100", "SkillID=[10102]"),
            R("GroupID=103", "LevelLower=1", "Level_Up=100", "SkillID=[10103]")),
        new("dataconfig_buffconfig", "Buffs by id: the guard of the swordsman's third skill. Chances in 1/10000, times in ms.",
            R("nBuffID=20101", "Name=护体", "Desc=受到的伤害降低。", "buffRate=10000", "nLastTime=5000", "uSkillID=10103", "clearWhenDie=1", "buffNature=1")),
        new("dataconfig_rolebaseattr", "The swordsman's base attributes at levels 1 and 2 (weapon type 1).",
            R("level=1", "Weapon=1", "strength=10", "Endurance=10", "Quality=10", "Dexterity=10", "Shenfa=10", "Hp=1000", "HpSpeed=10",
              "OutAttack=100", "OutDefence=50", "CritRate=500", "HitRate=9000", "Dodge=500", "Fighting=100"),
            R("level=2", "Weapon=1", "strength=12", "Endurance=12", "Quality=12", "Dexterity=12", "Shenfa=12", "Hp=1200", "HpSpeed=12",
              "OutAttack=120", "OutDefence=60", "CritRate=500", "HitRate=9000", "Dodge=500", "Fighting=120")),

        // ---- the hero and the models ----
        new("dataconfig_heroproperty", "Heroes by id (100000 to 199999): the sample hero of content/actors and the sample swordsman.",
            R("id=100000", "name=示例英雄", "belong=0", "desc=Sample hero of content/actors: a few-box figure, not game art", "resID=100000"),
            R("id=100001", "name=试炼剑客", "belong=1", "desc=样例主角：剑客。", "resID=1001")),
        new("dataconfig_resconfig", "Model resources by id: the sample hero's model; the sample pillar prefab stands in for each other model.",
            R("ResID=1001", "szResName=剑客", "szResFile=prefabs/pillar.prefab", "Scale=100"),
            R("ResID=2001", "szResName=灰狼", "szResFile=prefabs/pillar.prefab", "Scale=80"),
            R("ResID=3001", "szResName=村长", "szResFile=prefabs/pillar.prefab", "Scale=100", "ImportantNPC=1"),
            R("ResID=100000", "szResName=sample hero", "szResFile=actors/100000", "Scale=100")),
        new("dataconfig_fashionconfig", "Outward items by id: the swordsman's starting clothes.",
            R("OutWardID=40001", "OutWardType=1", "OutWardLevel=1", "IfUnLock=1", "PlayerLevel=1"),
            R("OutWardID=40102", "OutWardType=4", "OutWardLevel=1", "DyeID=[601]", "IfUnLock=1", "PlayerLevel=1")),
        new("dataconfig_fashionprofession", "The model of each outward item per role type and gender (Gender: the role model id).",
            R("OutWardID=40001", "OutWardDes=布衣", "RoleType=1", "Gender=1", "ModelFile=prefabs/pillar.prefab", "CreateRole=1"),
            R("OutWardID=40102", "OutWardDes=Sample long hair", "RoleType=0", "Gender=100000", "ModelFile=pfb_pm_hair02")),
        new("dataconfig_systemequip", "Equipment: the sample hero's second body (model 100000 only) and a sword every role can hold.",
            R("ID=11000201", "Name=Sample blue robe", "Model=body02", "RoleType=[1]"),
            R("ID=11000001", "Name=Sample sword", "Model=_sword01", "RoleType=[0]")),
        new("dataconfig_outwarddye", "Dyes: the long hair's first dye, material number 1.",
            R("DyeID=601", "DyeName=Sample chestnut", "MatIndex=1")),

        // ---- the monster ----
        new("dataconfig_monsterproperty", "Monsters by id: the grey wolf. Speeds and distances in cm.",
            R("id=200001", "name=灰狼", "type=1", "IsCanBattle=true", "desc=试炼之地的野狼。", "resID=2001", "PrefabAmplify=100",
              "speed=350", "walkSpeed=150", "guardRange=500", "ChaseDis=1000", "ChaseTimeMax=10000", "attackInternal=2000",
              "skilllist=[30101]", "releaseWeight=[100]", "radius=50", "fightAttrID=200001", "IsHeadName=1",
              "disappearColour=[30,30,35]", "strPartClr=0;150;140;120;0;90;85;80")),
        new("dataconfig_monsterfightattr", "The grey wolf's fight attributes at levels 1 and 10.",
            R("ID=200001", "AttrType=1", "level=1", "exp=20", "Hp=500", "OutAttack=40", "OutDefence=20", "HitRate=9000", "Dodge=300", "CritRate=200"),
            R("ID=200001", "AttrType=1", "level=10", "exp=80", "Hp=2000", "OutAttack=120", "OutDefence=60", "HitRate=9000", "Dodge=300", "CritRate=200")),

        // ---- the level and its NPC ----
        new("dataconfig_levelconfig", "Levels by id: the trial ground on the sample scene. Positions in cm.",
            R("id=1001", "levelType=1", "RecommendPersonNum=1", "MapType=1", "sceneName=first", "levelDataName=level_1001", "name=试炼之地", "canAutoPlay=1",
              "autoPlayRange=1000", "lifeTimeInS=600", "allowMaxMonster=3", "reviveMaxCount=3", "bornPoint_1cm=[0,0,-500]",
              "LevelDescription=击败三只灰狼。", "IsFightLevel=1")),
        new("dataconfig_preloadmonster", "The monsters a level loads ahead: three grey wolves in the trial ground.",
            R("levelID=1001", "MonsterList=[{200001,3,false}]")),
        new("dataconfig_npcinfo", "NPCs by id (900000 to 999999): the village chief of the trial ground.",
            R("ID=900001", "Name=村长", "NpcTitle=试炼引导", "MapShow=1", "bubbleTexts=[\"欢迎来到试炼之地。\"]", "ResID=3001",
              "canRotate=true")),

        // ---- presentation ----
        new("dataconfig_cameraconfig", "The camera of a scene by level id. Angles in degrees, distances in cm.",
            R("id=1001", "zoomSpeed=100", "fov=45", "pitchAngleSD=30", "yawAngleSD=0", "distanceSD=800", "pitchAngleTD=45",
              "distanceTD=1200", "minPitchAngle=10", "maxPitchAngle=60", "minDistance=300", "maxDistance=1500", "focusSpeed=100")),
        new("dataconfig_effectconfig", "Effects by id: the hit of the swordsman's attack (no effect asset yet). Times in ms.",
            R("id=1", "note=普通攻击命中", "lastTime=500", "visible=1")),
        new("dataconfig_modeleffect", "Model effects by id: a short warm rim flash when hit, on monsters and players, weapons and body. Times in ms, rim values in thousandths, colours in hundredths.",
            R("id=1", "effectType=1", "targetType=[0,2]", "isBati=[0,1]", "visibleTarget=1", "qualityID=[0,1,2,3]", "effectTime=300",
              "normalz=500", "rimPower=2000", "rimStep=500", "rimFeather=200",
              "EffectIDArray=[{0,[100,100,100,100],0},{1000,[100,80,40,100],100},{0,[100,100,100,100],300}]")),
        new("dataconfig_qualitysetting", "Quality levels 1 to 3 and the hardware levels each serves.",
            R("quality=1", "DeviceGradeLevel=[1]", "shadow=0", "audio_num=8", "effect_num=10", "effect_level=1", "showModelNum=10", "showModelMax=20", "AsyncCount=2"),
            R("quality=2", "DeviceGradeLevel=[2]", "shadow=1", "audio_num=16", "effect_num=20", "effect_level=2", "showModelNum=20", "showModelMax=30", "AsyncCount=4"),
            R("quality=3", "DeviceGradeLevel=[3]", "shadow=2", "audio_num=24", "effect_num=40", "effect_level=3", "showModelNum=30", "showModelMax=50", "AsyncCount=8")),
        new("dataconfig_defaultquality", "The default quality of each hardware level and its allowed range.",
            R("Level=1", "quality=1", "quality_min=1", "quality_max=2"),
            R("Level=2", "quality=2", "quality_min=1", "quality_max=3"),
            R("Level=3", "quality=3", "quality_min=2", "quality_max=3")),
        new("dataconfig_devicegrade", "Devices rated by name.",
            R("DeviceName=pixel 7", "Level=3", "quality=3")),
        new("dataconfig_cpumodel", "Processors rated by model.",
            R("Brand=qualcomm", "Model=sm8550", "Value=3")),
        new("dataconfig_cpugrade", "Processor speed bands (1/100 GHz) and their scores.",
            R("ID=1", "Min=0", "Max=150", "Value=100"), R("ID=2", "Min=150", "Max=220", "Value=200"), R("ID=3", "Min=220", "Max=1000", "Value=300")),
        new("dataconfig_cpucoregrade", "Core count bands and their scores.",
            R("ID=1", "Min=1", "Max=4", "Value=100"), R("ID=2", "Min=4", "Max=8", "Value=200"), R("ID=3", "Min=8", "Max=256", "Value=300")),
        new("dataconfig_memorygrade", "Memory bands (MB) and their scores.",
            R("ID=1", "Min=0", "Max=3000", "Value=100"), R("ID=2", "Min=3000", "Max=6000", "Value=200"), R("ID=3", "Min=6000", "Max=1000000", "Value=300")),
        new("dataconfig_osgrade", "OS version bands (version times 100) and their scores.",
            R("ID=1", "Min=0", "Max=800", "Value=100"), R("ID=2", "Min=800", "Max=1000", "Value=200"), R("ID=3", "Min=1000", "Max=100000", "Value=300")),
        new("dataconfig_weightvalue", "The weight in percent of each parameter's score: speed, cores, memory, OS.",
            R("ID=1", "Weight=30"), R("ID=2", "Weight=20"), R("ID=3", "Weight=30"), R("ID=4", "Weight=20")),
        new("dataconfig_androidgrade", "Weighted score bands and the hardware level of each.",
            R("ID=1", "Min=0", "Max=150", "Value=1"), R("ID=2", "Min=150", "Max=250", "Value=2"), R("ID=3", "Min=250", "Max=1000", "Value=3")),
    };
}
