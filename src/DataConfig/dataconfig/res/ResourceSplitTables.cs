/*
 * Maps resources to packages through row views that differ in shape, so code for one table does
 * not fit them all. Most pair a text name with a text package; some hold a name alone, and the
 * last few use numbers. ResBinData hands out several of them as whole tables, building a new array
 * on each call.
 */
namespace dataconfig;

// Which resource package delivers each resource, one table per resource kind ("dataconfig_" + the name in lower
// case); read by the scripts and the package tools.

[ConfigTable]
public partial struct AnimationFenbao
{
    public partial string Name { get; }
    public partial string Pakage { get; }
}

[ConfigTable]
public partial struct EffectFenbao
{
    public partial string Name { get; }
    public partial string Pakage { get; }
}

[ConfigTable]
public partial struct MonsterFenBao
{
    public partial string Name { get; }
    public partial string Pakage { get; }
}

[ConfigTable]
public partial struct MusicFenBao
{
    public partial string Name { get; }
    public partial string Pakage { get; }
}

[ConfigTable]
public partial struct NPCFenBao
{
    public partial string Name { get; }
    public partial string Pakage { get; }
}

[ConfigTable]
public partial struct RestResourceFenBao
{
    public partial string Name { get; }
    public partial string Pakage { get; }
}

[ConfigTable]
public partial struct SceneRestFenbao
{
    public partial string Name { get; }
    public partial string Pakage { get; }
}

[ConfigTable]
public partial struct SoundFenBao
{
    public partial string Name { get; }
    public partial string Pakage { get; }
}

[ConfigTable]
public partial struct SoundMissionFenBao
{
    public partial string Name { get; }
    public partial string Pakage { get; }
}

[ConfigTable]
public partial struct VedioFenbao
{
    /// <summary>
    /// The spelling matches the table "dataconfig_vediofenbao", although the lookup is called
    /// GetVideoFenBaoArray; keep the two apart when renaming.
    /// </summary>
    public partial string Name { get; }
    public partial string Pakage { get; }
}

[ConfigTable]
public partial struct ConfigFenBao
{
    /// <summary>
    /// With no package column, a row only tells that the name is listed, not which package delivers
    /// it.
    /// </summary>
    public partial string Name { get; }
}

[ConfigTable]
public partial struct LevelConfigFenBao
{
    public partial string Name { get; }
}

[ConfigTable]
public partial struct LuaConfigFenBao
{
    public partial string Name { get; }
}

[ConfigTable]
public partial struct SkillConfigFenBao
{
    public partial string Name { get; }
}

[ConfigTable]
public partial struct NPCMissionFenBao
{
    /// <summary>
    /// Both columns are signed numbers here, so neither compares directly with the text columns of
    /// the tables above.
    /// </summary>
    public partial int Name { get; }
    public partial int Pakage { get; }
}

[ConfigTable]
public partial struct PlayerFenBao
{
    public partial string Player { get; }
    public partial uint Pakage { get; }
}

[ConfigTable]
public partial struct SceneFenBao
{
    public partial uint Id { get; }
    public partial uint Pakage { get; }
}

[ConfigTable]
public partial struct UIFenBao
{
    public partial string Name { get; }
    /// <summary>
    /// A row ties two names to one package, so a search by Name alone does not see this one.
    /// </summary>
    public partial string Name2 { get; }
    public partial uint Pakage { get; }
}
