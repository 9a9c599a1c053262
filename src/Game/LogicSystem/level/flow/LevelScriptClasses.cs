using NS_Actor;
using NS_Monster;
using NS_SkillSys;

namespace NS_Level
{
    /// <summary>
    /// The classes a level's fight hands its scripts (by notices, by the wrappers' results), readied in the
    /// scripts' binding while the level loads: each one's first object and first read there cost its metatable,
    /// its rule and its tables of wrappers (tens to hundreds of kilobytes a class), which would fall in the fight's
    /// first casts and hits.
    /// </summary>
    public static class LevelScriptClasses
    {
        static readonly Type[] s_classes =
        [
            // the living and their data (the scripts' wave checks, each monster's configuration)
            typeof(List<IMonster>), typeof(Monster), typeof(MonsterData),
            // a cast's notice, its targets and the skill system the scripts ask back
            typeof(SkillInfo), typeof(List<IActor>), typeof(TargetComp), typeof(SkillSys),
            // the hits' numbers, their tips and the screen points they are placed by
            typeof(List<HurtInfor>), typeof(HurtInfor), typeof(HurtUpdater), typeof(HudHeadPoint),
            // the buffs' notice and its lists
            typeof(NS_Battle.BuffInfoList), typeof(List<ulong>), typeof(List<uint>), typeof(List<float>), typeof(List<long>),
            // the photo a moment of the fight takes
            typeof(Engine.Texture2D),
        ];

        /// <summary>The classes readied, in their order.</summary>
        public static IReadOnlyList<Type> Classes => s_classes;

        /// <summary>Readies the scripts' binding for the fight's classes and objects; nothing while the scripts do not run.</summary>
        public static void Prepare()
        {
            var notifier = LuaNotifier.Instance;
            notifier.PrepareObjectRoom();
            foreach (var type in s_classes) notifier.Prepare(type);
        }
    }
}
