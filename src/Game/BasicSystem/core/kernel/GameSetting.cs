using Engine;

namespace Framework
{
    public enum ENUM_PERFORMANCE_SET
    {
        TOPSPEED = 1,
        HIGH_DEFINITION = 2,
        PERFECT = 3,
    }

    public enum ENUM_DISTORT
    {
        CLOSE = 1,
        DISTORT = 2,
    }

    /// <summary>Keys of <see cref="GameSetting.Dic"/> read by the compiled code (all bool, false when absent).</summary>
    public enum ENUM_SETTING_KEYS : uint
    {
        BEAST_FIGHT = 0,
        ENUM_MOVE_DEBUG_ISOPEN = 1,
        ENUM_MOVE__HERO_DEBUG_ISOPEN = 2,
    }

    /// <summary>The process's run-time switches; nothing is stored on disk, the scripts set them at each start.</summary>
    public sealed class GameSetting
    {
        public static int DEVICEFRAME = 30;
        public static int EDITFRAME = 60;
        static GameSetting? instance;
        public static readonly Dictionary<uint, object?> Dic = new();

        /// <summary>Whether the device is an old iPhone (6 generation or earlier); false on this platform.</summary>
        public static Func<bool> IsOldIPhone { get; set; } = () => false;

        public bool m_OpenHurtFormula;
        public float performanceValue = 1f;
        public ENUM_PERFORMANCE_SET ePerformanceValue = ENUM_PERFORMANCE_SET.TOPSPEED;
        public ENUM_DISTORT edistor = ENUM_DISTORT.CLOSE;

        public static GameSetting Instance => instance ??= new GameSetting();

        /// <summary>The screen never sleeps; phones aim at 30 frames per second, everything else at 60.</summary>
        public void InitSetting()
        {
            Screen.sleepTimeout = SleepTimeout.NeverSleep;
            bool phone = Application.platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;
            Application.targetFrameRate = phone ? DEVICEFRAME : EDITFRAME;
        }

        public void SetPerformanceValue(ENUM_PERFORMANCE_SET value) => ePerformanceValue = value;

        public bool IsPrefectPerformance() => ePerformanceValue == ENUM_PERFORMANCE_SET.PERFECT;

        public void SetDistort(ENUM_DISTORT value)
        {
            edistor = IsOldIPhone() ? ENUM_DISTORT.CLOSE : value;
            GameObject.Find("MainCamera")?.GetComponent<ThirdPersonCameraHall>()?.EnableGrabRenderTexture(edistor == ENUM_DISTORT.DISTORT);
        }

        public ENUM_DISTORT GetDistortLevel() => edistor;

        public void SetValue(ENUM_SETTING_KEYS key, object? value) => Dic[(uint)key] = value;

        public void SetValue(uint key, object? value) => Dic[key] = value;

        public object? GetValue(uint key, object? defult) => Dic.TryGetValue(key, out var v) ? v : defult;

        public object? GetValue(ENUM_SETTING_KEYS key, object? defult) => GetValue((uint)key, defult);

        /// <summary>The stored value as T; a value of another type is a type error.</summary>
        public T GetValue<T>(ENUM_SETTING_KEYS key, T defult) => GetValue((uint)key, defult);

        public T GetValue<T>(uint key, T defult)
        {
            if (!Dic.TryGetValue(key, out var v)) return defult;
            if (v is T t) return t;
            throw new InvalidCastException(string.Format("Setting {0} holds {1}, not {2}", key, v?.GetType().Name ?? "null", typeof(T).Name));
        }

        internal static void ResetForTests()
        {
            instance = null;
            Dic.Clear();
            IsOldIPhone = () => false;
        }
    }
}
