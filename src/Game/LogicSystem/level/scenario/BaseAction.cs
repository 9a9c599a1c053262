using Engine;
using NS_Actor;

namespace Scenario
{
    public enum enumAction
    {
        None = 0,
        Start = 1,
        Finish = 2,
    }

    /// <summary>Which kind of monster condition started a scenario (sent with "MSG_SCENARIO_AI_TRIGGER").</summary>
    public static class AI2SCENARIO_TRIGGER_TYPE
    {
        public static uint None = 0;
        public static uint Skill = 1;
        public static uint HP = 2;
    }

    /// <summary>
    /// One step of a scenario queue. An instant step finishes inside <see cref="Start"/>; a waiting one finishes
    /// later from <see cref="Update"/> or from an event handler it subscribed in <see cref="Start"/>.
    /// </summary>
    public class BaseAction
    {
        public string strActionName = "";
        static bool s_debugFalg;
        public bool m_dependRes;
        public enumAction m_type;
        public IActor? OwnerActor;
        public bool BNxt;

        public static bool DebugFalg { get => s_debugFalg; set => s_debugFalg = value; }
        public bool DependRes { get => m_dependRes; set => m_dependRes = value; }
        public enumAction ActionType { get => m_type; set => m_type = value; }

        public virtual void Init(IActor? actor)
        {
            m_type = enumAction.None;
            OwnerActor = actor;
        }

        public virtual void Debug()
        {
            if (!DebugLines) return;
            ReleaseLogger.Log("Scenario", 3, "Admin", "OwnerActor.name:" + (OwnerActor?.m_gameObject?.name ?? "") + ". cur action name:" + strActionName);
        }

        public virtual void Start()
        {
            m_type = enumAction.Start;
            strActionName = GetType().FullName ?? GetType().Name;
            Debug();
        }

        public virtual void Update(float timeNow) { }

        public virtual void Finish() => m_type = enumAction.Finish;

        public virtual void Stop() { }

        internal static bool IsRelease => BuildManifestUtility.GetBuildManifest().IsReleaseVer;

        /// <summary>Whether the diagnostic lines are on: the switch set, in a development build.</summary>
        protected static bool DebugLines => s_debugFalg && !IsRelease;

        /// <summary>A development-build line of the scenario module.</summary>
        internal static void DevLog(string text)
        {
            if (!IsRelease) ReleaseLogger.Log("Scenario", 3, "Admin", text);
        }
    }

    /// <summary>The two ways the actions talk to the scripts: a call of a named function, and an event.</summary>
    internal static class ScenarioLua
    {
        /// <summary>Calls the script function at a dotted name; skipped (logged unless told not to) when it is missing.</summary>
        public static object?[]? Call(string name, params object?[] args) => CallIf(name, true, args);

        public static object?[]? CallIf(string name, bool logMissing, params object?[] args)
        {
            var f = LuaClient.Instance?.GetFunction(name, logMissing);
            if (f == null) return null;
            try
            {
                return f.Call(args);
            }
            finally
            {
                f.Callback.Release();
            }
        }

        public static bool Exists(string name)
        {
            var f = LuaClient.Instance?.GetFunction(name);
            if (f == null) return false;
            f.Callback.Release();
            return true;
        }
    }
}
