/*
 * Measures how long repeated logging calls take through ReleaseLogger, the engine's log and
 * ScriptLogBridge. Each public operation hands a label and a lambda to Time, which runs the lambda
 * loopCount times on the one shared stopwatch and logs the total. The payloads are fields built
 * with the instance, so making them is not part of a measurement. GetInstance creates the
 * singleton on first use, together with a game object that serves as the context argument of some
 * calls.
 */
using System.Diagnostics;
using EngineDebug = Engine.Debug;

namespace Assets.Vo_Scripts
{
    /// <summary>
    /// Times the logging entry points for the scripts: each operation makes one call a given number of times and
    /// writes the whole loop's milliseconds to the engine's log. The misspelt prefixes of some results are kept as
    /// the scripts that read them expect.
    /// </summary>
    public sealed class CLogTest
    {
        const string Mod = "Tool", Author = "Admin";
        /// <summary>
        /// Warning and error calls pass this same level too, so between those groups only the
        /// logger method changes.
        /// </summary>
        const int Level = 4;

        static CLogTest? _instance;

        readonly Stopwatch watch = new();
        /// <summary>
        /// Holds the same text as newStr but is typed object, and the compiler chooses the overload
        /// by that type. Declared as string, it would make the Obj operations time the same call as
        /// the Str ones.
        /// </summary>
        readonly object objTest = "测试接口性能";
        readonly Engine.GameObject tovikObjTest = new("测试接口性能");
        /// <summary>
        /// Three entries for the three placeholders of formatStr; put together they give the text
        /// of newStr, so the Params operations log the same message as the others.
        /// </summary>
        readonly object[] objectparam = { "测试", "接口", "性能" };
        readonly string formatStr = "{0}{1}{2}";
        readonly string newStr = "测试接口性能";
        /// <summary>
        /// A line with its header already written in, so the operations that use it do not time the
        /// building of that header.
        /// </summary>
        readonly string oriStr = "[20190101 12:00:00.123][Lua][Tool][Debug][Admin] :\n[\n测试接口性能\n]";

        /// <summary>
        /// The static instance outlives a scene load, so the object it passes as context has to as
        /// well. Field initializers run before this body, so the object already exists here.
        /// </summary>
        CLogTest() => Engine.Object.DontDestroyOnLoad(tovikObjTest);

        public static CLogTest GetInstance() => _instance ??= new CLogTest();

        /// <summary>
        /// Reports the total, not the time per call: 1000 calls taking 40 ms under
        /// "C_DebugLog--耗时--" give "C_DebugLog--耗时--40ms--运行次数--1000". Whole milliseconds are
        /// written, so a very short loop reads 0, and a loopCount of zero or less makes no call but
        /// still writes a result.
        /// </summary>
        void Time(string prefix, int loopCount, Action call)
        {
            watch.Reset();
            watch.Start();
            for (int i = 0; i < loopCount; i++) call();
            // Stopped before the result is logged, so that this log call is not counted.
            watch.Stop();
            EngineDebug.Log(prefix + watch.ElapsedMilliseconds + "ms--运行次数--" + loopCount);
        }

        /// <summary>
        /// The lambda is created once per operation, not once per pass, so each pass adds only a
        /// delegate call to the logger's own time.
        /// </summary>
        public void CReleaseLoggerLogStr(int loopCount) => Time("CReleaseLoggerLogStr--耗时--", loopCount, () => ReleaseLogger.Log(Mod, Level, Author, newStr));
        public void CReleaseLoggerLogObj(int loopCount) => Time("CReleaseLoggerLogObj--耗时--", loopCount, () => ReleaseLogger.Log(Mod, Level, Author, objTest));
        public void CReleaseLoggerLogStrAndTovikObj(int loopCount) => Time("CReleaseLoggerLogStrAndTovikObj--耗时--", loopCount, () => ReleaseLogger.Log(Mod, Level, Author, newStr, tovikObjTest));
        public void CReleaseLoggerLogObjAndTovikObj(int loopCount) => Time("CReleaseLoggerLogObjAndTovikObj--耗时--", loopCount, () => ReleaseLogger.Log(Mod, Level, Author, objTest, tovikObjTest));
        public void CReleaseLoggerLogParams(int loopCount) => Time("CReleaseLoggerLogParams--耗时--", loopCount, () => ReleaseLogger.Log(Mod, Level, Author, formatStr, objectparam));
        /// <summary>
        /// The warning operations repeat the five argument shapes of the plain ones with the same
        /// payloads, so figures with the same ending can be compared directly.
        /// </summary>
        public void CReleaseLoggerWarningStr(int loopCount) => Time("CReleaseLoggerWarningStr--耗时--", loopCount, () => ReleaseLogger.LogWarning(Mod, Level, Author, newStr));
        public void CReleaseLoggerWarningObj(int loopCount) => Time("CReleaseLoggerWarningObj--耗时--", loopCount, () => ReleaseLogger.LogWarning(Mod, Level, Author, objTest));
        public void CReleaseLoggerWarningStrAndTovikObj(int loopCount) => Time("CReleaseLoggerWarningStrAndTovikObj--耗时--", loopCount, () => ReleaseLogger.LogWarning(Mod, Level, Author, newStr, tovikObjTest));
        public void CReleaseLoggerWarningObjAndTovikObj(int loopCount) => Time("CReleaseLoggerWarningObjAndTovikObj--耗时--", loopCount, () => ReleaseLogger.LogWarning(Mod, Level, Author, objTest, tovikObjTest));
        public void CReleaseLoggerWarningParams(int loopCount) => Time("CReleaseLoggerWarningParams--耗时--", loopCount, () => ReleaseLogger.LogWarning(Mod, Level, Author, formatStr, objectparam));
        public void CReleaseLoggerErrorStr(int loopCount) => Time("CReleaseLoggerErrorStr--耗时--", loopCount, () => ReleaseLogger.LogError(Mod, Level, Author, newStr));
        public void CReleaseLoggerErrorObj(int loopCount) => Time("C_eleaseLoggerErrorObj--耗时--", loopCount, () => ReleaseLogger.LogError(Mod, Level, Author, objTest));
        public void CReleaseLoggerErrorStrAndTovikObj(int loopCount) => Time("CReleaseLoggerErrorStrAndTovikObj--耗时--", loopCount, () => ReleaseLogger.LogError(Mod, Level, Author, newStr, tovikObjTest));
        public void CReleaseLoggerErrorObjAndTovikObj(int loopCount) => Time("CReleaseLoggerErrorObjAndTovikObj--耗时--", loopCount, () => ReleaseLogger.LogError(Mod, Level, Author, objTest, tovikObjTest));
        public void CReleaseLoggerErrorParams(int loopCount) => Time("CReleaseLoggerErrorParams--耗时--", loopCount, () => ReleaseLogger.LogError(Mod, Level, Author, formatStr, objectparam));
        /// <summary>
        /// The lambda is empty, so this figure is the cost of the loop and the delegate call alone,
        /// a share that the other figures contain too.
        /// </summary>
        public void CDevLoggerLogStr(int loopCount) => Time("CDevLoggerLog--耗时--", loopCount, static () => { });
        /// <summary>
        /// Writes to the same log as the result, so the result line comes after loopCount entries
        /// of this text.
        /// </summary>
        public void CDebugLog(int loopCount) => Time("C_DebugLog--耗时--", loopCount, () => EngineDebug.Log(oriStr));
        public void CDebugWarning(int loopCount) => Time("C_DebugWarning--耗时--", loopCount, () => EngineDebug.LogWarning(oriStr));
        public void CDebugError(int loopCount) => Time("C_DebugError--耗时--", loopCount, () => EngineDebug.LogError(oriStr));
        // the script binding layer's own log: the engine's log while its debug-log switch is on, else the file logger
        public void CDebuggerLog(int loopCount) => Time("C_DebuggerLog--耗时--", loopCount, () => ScriptLogBridge.Write(oriStr, Engine.LogType.Log));
        public void CDebuggerLogWarning(int loopCount) => Time("C_DebuggerLogWarning--耗时--", loopCount, () => ScriptLogBridge.Write(oriStr, Engine.LogType.Warning));
        public void CDebuggerLogError(int loopCount) => Time("CDebuggerLogError--耗时--", loopCount, () => ScriptLogBridge.Write(oriStr, Engine.LogType.Error));
    }
}
