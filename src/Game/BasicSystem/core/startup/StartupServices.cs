using Engine;
using Zorv;

namespace Framework
{
    /// <summary>One button of the message box: its caption and what pressing it does.</summary>
    public sealed record ButtonEvent(string caption, Action action);

    /// <summary>
    /// The shared pop-up of the start-up and the update screen, from its built-in template under the UI camera in the
    /// message-box band: a title, a text and up to three buttons laid out by a grid, each running its action. Shown
    /// and hidden by its caller; one lives at a time until <see cref="DestroyMessageBox"/>.
    /// </summary>
    public sealed class MessageBox
    {
        public const string TemplatePath = "Prefabs/UI/VersionUpdate/com_popupwindow_ui";
        public const int MaxButtons = 3;

        static MessageBox? s_live;

        /// <summary>The live box, or null.</summary>
        public static MessageBox? Live => s_live != null && (s_live._screen == null || s_live._screen) ? s_live : null;

        /// <summary>The live box, made when there is none.</summary>
        public static MessageBox Shared() => Live ?? CreateMessageBox();

        /// <summary>Destroys the live box, if any, and forgets it.</summary>
        public static void DestroyMessageBox()
        {
            var box = s_live;
            s_live = null;
            if (box?._screen != null && box._screen) Engine.Object.DestroyImmediate(box._screen);
            if (box != null) box._screen = null;
        }

        internal static void ResetForTests() => s_live = null;

        public string Title { get; private set; } = "";
        public string Content { get; private set; } = "";
        public IReadOnlyList<ButtonEvent> Buttons { get; private set; } = Array.Empty<ButtonEvent>();
        public bool Visible { get; private set; }

        GameObject? _screen;
        UILabel? _title, _content;
        UIGrid? _grid;
        readonly UIButton?[] _buttons = new UIButton?[MaxButtons];

        /// <summary>The pop-up's object (none without a UI root or template).</summary>
        public GameObject? Screen => _screen;

        public static MessageBox CreateMessageBox()
        {
            var box = new MessageBox();
            s_live = box;
            var parent = GameAppInstaller.GetUIParent();
            if (parent == null) return box;
            var template = Resources.Load<GameObject>(TemplatePath);
            if (template == null)
            {
                ReleaseLogger.LogError("MessageBox", 1, "Admin", "The built-in message box '" + TemplatePath + "' is missing");
                return box;
            }
            var go = Engine.Object.Instantiate(template);
            go.name = "com_popupwindow_ui";
            go.transform.SetParent(parent.transform, false);
            go.transform.localScale = Vector3.One;
            UIComponentBase.RefreshPanelDepth(go);
            box._screen = go;
            box._title = go.transform.Find("title")?.GetComponent<UILabel>();
            box._content = go.transform.Find("content")?.GetComponent<UILabel>();
            box._grid = go.transform.Find("buttons")?.GetComponent<UIGrid>();
            for (int i = 0; i < MaxButtons; i++)
            {
                var button = go.transform.Find("buttons/btn_" + i)?.GetComponent<UIButton>();
                if (button == null) continue;
                int index = i;
                EventDelegate.Set(button.onClick, () => box.Press(index));
                box._buttons[i] = button;
            }
            go.SetActive(false);
            return box;
        }

        public void SetVisible(bool visible)
        {
            Visible = visible;
            _screen?.SetActive(visible);
        }

        public void ShowMessageBox(string title, string content, IReadOnlyList<ButtonEvent> buttons)
        {
            Title = title;
            Content = content;
            Buttons = buttons.Take(MaxButtons).ToArray();
            if (_title != null) _title.text = title;
            if (_content != null) _content.text = content;
            for (int i = 0; i < MaxButtons; i++)
            {
                var b = _buttons[i];
                if (b == null) continue;
                bool used = i < Buttons.Count;
                b.gameObject.SetActive(used);
                var label = b.transform.Find("lb")?.GetComponent<UILabel>();
                if (label != null) label.text = used ? Buttons[i].caption : "";
            }
            if (_grid != null) _grid.Reposition();
        }

        /// <summary>Presses a button (its click, or a test); a button that is not shown does nothing.</summary>
        public void Press(int index)
        {
            if (index >= 0 && index < Buttons.Count) Buttons[index].action();
        }
    }

    /// <summary>The language manager of the resources, as the start-up asks it.</summary>
    public interface IStartupLanguage
    {
        bool IsFirstStartUp { get; set; }
        EnumLang SystemLang { get; }
        EnumLang MainLang { get; }
        EnumLang CurrLang { get; set; }
        bool LangIsInConfig(EnumLang lang);

        /// <summary>Rows of the language table.</summary>
        int LanguageRows { get; }
    }

    /// <summary>Until the start-up binds the language manager: the stored choices, one main language ("cn") that is the only one configured.</summary>
    public sealed class StoredLanguage : IStartupLanguage
    {
        public EnumLang[] Configured = { EnumLang.cn };
        public EnumLang Main = EnumLang.cn;
        public EnumLang System = EnumLang.unknow;

        public bool IsFirstStartUp
        {
            get => !PlayerPrefs.HasKey("multil-lang-first-key");
            set
            {
                if (value) PlayerPrefs.DeleteKey("multil-lang-first-key");
                else PlayerPrefs.SetInt("multil-lang-first-key", 1);
            }
        }

        public EnumLang SystemLang => System;
        public EnumLang MainLang => Main;

        public EnumLang CurrLang
        {
            get => (EnumLang)PlayerPrefs.GetInt("multil-lang-key", (int)Main);
            set
            {
                if (value != EnumLang.unknow) PlayerPrefs.SetInt("multil-lang-key", (int)value);
            }
        }

        public bool LangIsInConfig(EnumLang lang) => Configured.Contains(lang);

        public int LanguageRows => Configured.Length;
    }

    /// <summary>What the start-up reaches of the language services, which the program binds when it starts (tests replace them).</summary>
    public static class StartupServices
    {
        public static IStartupLanguage Language { get; set; } = new StoredLanguage();

        /// <summary>Localised texts by id (the localisation table comes with the resources).</summary>
        public static Func<int, string> Text { get; set; } = DefaultText;

        public static string DefaultText(int id) => id switch
        {
            31 => "取消",
            32 => "确定",
            33 => "提示",
            44 => "退出",
            60 => "初始化失败",
            603 => "重试",
            817 => "发现新的游戏版本，请下载安装后再进入游戏",
            2693 => "正在检查版本……",
            2694 => "找不到本地版本信息",
            2695 => "资源版本 {0}",
            2696 => "资源版本 {0}（{1} {2} {3}）",
            2697 => "设备内存不足，无法运行游戏",
            2698 => "版本检查失败，请检查网络后重试",
            2701 => "存储空间不足，更新需要 {0}",
            2702 => "将使用移动数据下载 {0}，是否继续？",
            2703 => "正在下载更新 {0}/{1}",
            2704 => "退出游戏",
            2705 => "下载更新失败",
            2706 => "重试",
            2707 => "存储空间不足，解压需要 {0}",
            2708 => "更新文件校验失败，请重新下载",
            2710 => "解压更新失败",
            2790 => "版本信息无法读取",
            2791 => "未知的更新类型（{0}）",
            2792 => "版本信息为空（{0}）",
            2793 => "版本检查出错（{0}）",
            4561 => "正在解压更新",
            5602 => "已取消下载",
            6082 => "存储空间不足，解压资源需要 {0}",
            6083 => "正在解压游戏资源（不消耗流量）",
            5606 => "找不到本地版本信息",
            5607 => "版本检查失败，请检查网络后重试",
            5608 => "版本信息无法读取（{0}）",
            5609 => "发现新的资源版本，请重新启动游戏",
            17431 => "{0} {1}",
            35105 => "保持",
            35106 => "切换",
            35107 => "是否切换到系统语言？",
            _ => id.ToString(System.Globalization.CultureInfo.InvariantCulture),
        };

        internal static void Reset()
        {
            Language = new StoredLanguage();
            Text = DefaultText;
        }
    }

    /// <summary>Screens built in code on the UI layer: a panel, its labels.</summary>
    public static class UIScreenKit
    {
        public const int UILayer = 5;

        public static GameObject AddPanel(GameObject parent, string name, int depth)
        {
            var go = new GameObject(name) { layer = UILayer };
            go.transform.SetParent(parent.transform, false);
            go.AddComponent<UIPanel>().depth = depth;
            return go;
        }

        public static UILabel AddLabel(GameObject parent, string name, string text, int size, Vector2 position, Color color)
        {
            var go = new GameObject(name) { layer = UILayer };
            go.transform.SetParent(parent.transform, false);
            go.transform.localPosition = new Vector3(position.X, position.Y, 0);
            var label = go.AddComponent<UILabel>();
            label.trueTypeFont = Font.Default;
            label.fontSize = size;
            label.color = color;
            label.overflowMethod = UILabel.Overflow.ResizeFreely;
            label.text = text;
            return label;
        }
    }
}
