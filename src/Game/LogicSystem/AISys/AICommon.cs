using Framework;
using NS_Actor;

namespace NS_AI
{
    /// <summary>
    /// The beasts' side of the AI: the beast battle row of the current level, kept until a scene starts loading or a
    /// level is entered, and whether beasts may be targeted there.
    /// </summary>
    public sealed class AIBeastSystem : IInitializeable
    {
        public const string MSG_SCENE_LOAD_PRE = "MSG_SCENE_LOAD_PRE", MSG_ENTER_LEVEL_IMAGE = "MSG_ENTER_LEVEL_IMAGE";

        readonly dataconfig.PetBattleOfLevel m_petBattle = new();
        readonly Callback m_reset;

        public AIBeastSystem() => m_reset = ResetPetBattle;

        public void Initialize()
        {
            Messenger.AddListener(MSG_SCENE_LOAD_PRE, m_reset);
            Messenger.AddListener(MSG_ENTER_LEVEL_IMAGE, m_reset);
        }

        public void UnInitialize()
        {
            Messenger.RemoveListener(MSG_SCENE_LOAD_PRE, m_reset);
            Messenger.RemoveListener(MSG_ENTER_LEVEL_IMAGE, m_reset);
            ResetPetBattle();
        }

        static readonly AIBeastSystem s_detached = new();

        /// <summary>The kernel's, or before the kernel runs one of its own (which hears no scene events).</summary>
        public static AIBeastSystem Current => Framework.GameKernel.GetAIBeastSystem() ?? s_detached;

        /// <summary>Forgets the kept row (a scene starts loading, a level is entered).</summary>
        public void ResetPetBattle() => m_petBattle.Reset();

        public void InitPetBattle() => m_petBattle.Init(Framework.GameKernel.GetCurMapId());

        /// <summary>The beast battle row of the current level, looked up again while it reads as missing.</summary>
        public dataconfig.Petbattle GetPetBattle() => m_petBattle.Get(Framework.GameKernel.GetCurMapId());

        /// <summary>Beasts may not be targeted on the current level.</summary>
        public static bool GetCurrLevelIsPetLock() => dataconfig.BeastRules.IsPetLock(Current.GetPetBattle());
    }

    /// <summary>The target filters the AI tasks, the lock-on search and the skills share.</summary>
    public static class AICommon
    {
        static bool s_toldCamp, s_toldAutoPlay;

        /// <summary>True when the actor must not be targeted: none, dead, parked in a pool, unselectable, or a beast on a pet-lock level.</summary>
        public static bool CommonFilter(IActor? actor)
        {
            if (actor == null || actor.IsDied || actor.m_bInActorPool || actor.m_IsIgnore || actor.UnSelect) return true;
            return actor.m_IsBeast && AIBeastSystem.GetCurrLevelIsPetLock();
        }

        /// <summary>Whether a beast may cast its active skill by itself on the current level (the player's switch for the hero's beast).</summary>
        public static bool CheckBeastAciveSkillReleaseByRule(IActor beast)
            => dataconfig.BeastRules.MayAutoCastActive(AIBeastSystem.Current.GetPetBattle(), BeastTaskData.OwnerIsHero(beast));

        /// <summary>The first test for a beast casting its unique skill by itself on the current level.</summary>
        public static bool CheckBeastUniqueSkillReleaseByRule(IActor beast)
            => dataconfig.BeastRules.MayAutoCastUnique(AIBeastSystem.Current.GetPetBattle(), BeastTaskData.OwnerIsHero(beast));

        /// <summary>A filter (true: not a target) with no rule of its own: answers as <see cref="CommonFilter"/> of the other actor.</summary>
        public static bool CommonFilterWithCamp(IActor self, IActor other)
        {
            if (!s_toldCamp)
            {
                s_toldCamp = true;
                ReleaseLogger.Log("AI", 4, "Admin", "CommonFilterWithCamp has no camp rule here; it answers as CommonFilter");
            }
            return CommonFilter(other);
        }

        /// <summary>A filter (true: not a target) with no rule of its own: answers as <see cref="CommonFilter"/>.</summary>
        public static bool IsAutoPlayWithoutMonster(IActor actor)
        {
            if (!s_toldAutoPlay)
            {
                s_toldAutoPlay = true;
                ReleaseLogger.Log("AI", 4, "Admin", "IsAutoPlayWithoutMonster has no rule here; it answers as CommonFilter");
            }
            return CommonFilter(actor);
        }
    }

    /// <summary>The follow-fight trees' shared data: set up while the hero has a follow target.</summary>
    public sealed class FollowFightTreeData
    {
        static FollowFightTreeData? s_instance;

        public static FollowFightTreeData Instance() => s_instance ??= new FollowFightTreeData();

        public bool IsInit { get; private set; }

        public void InitData() => IsInit = true;

        public void UnInitData() => IsInit = false;
    }

    /// <summary>The threat rules' constants (globals 141 and 142, read once).</summary>
    public static class ThreatCalcHelper
    {
        public const uint ThreatValueA = 141, ThreatValueB = 142;
        // plain numbers and flags: a static of a struct kind (an int?) is kept in a box made at its first use
        static int s_a, s_b;
        static bool s_readA, s_readB;

        /// <summary>The threat an attack by the hero adds (global 141).</summary>
        public static int AttackedByHero()
        {
            if (!s_readA) (s_a, s_readA) = (Raw(ThreatValueA), true);
            return s_a;
        }

        /// <summary>The second threat value (global 142).</summary>
        public static int ThreatB()
        {
            if (!s_readB) (s_b, s_readB) = (Raw(ThreatValueB), true);
            return s_b;
        }

        static int Raw(uint id)
        {
            var row = NS_DataCenter.ConfigUtils.GetGlobalConfig(id);
            return row.Invalid() ? 0 : unchecked((int)row.GlobalValue);
        }

        /// <summary>Forgets the cached values (after the tables reload).</summary>
        public static void Reset()
        {
            s_readA = s_readB = false;
        }
    }
}
