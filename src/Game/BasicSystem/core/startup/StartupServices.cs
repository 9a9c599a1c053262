using Engine;
using Zorv;

namespace Framework
{
    /// <summary>One button of the message box: its caption and what pressing it does.</summary>
    public sealed record ButtonEvent(string caption, Action action);

    /// <summary>
    /// The pop-up of the start-up prompts, from its built-in template under the UI camera in the message-box band: a
    /// title, a text and up to three buttons that run their actions. Shown and hidden by its caller.
    /// </summary>
    public sealed class MessageBox
    {
        public const string TemplatePath = "Prefabs/UI/com_popupwindow_ui";
        public const int MaxButtons = 3;

        public string Title { get; private set; } = "";
        public string Content { get; private set; } = "";
        public IReadOnlyList<ButtonEvent> Buttons { get; private set; } = Array.Empty<ButtonEvent>();
        public bool Visible { get; private set; }

        GameObject? _screen;
        UILabel? _title, _content;
        readonly UIButton?[] _buttons = new UIButton?[MaxButtons];

        /// <summary>The pop-up's object (none without a UI root or template).</summary>
        public GameObject? Screen => _screen;

        public static MessageBox CreateMessageBox()
        {
            var box = new MessageBox();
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
                var label = b.transform.Find("label")?.GetComponent<UILabel>();
                if (label != null) label.text = used ? Buttons[i].caption : "";
            }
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

    /// <summary>Stand-in: the stored choices, one main language ("cn") that is the only one configured.</summary>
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

    /// <summary>What the start-up reaches of subsystems that come later; each slot starts with a plain stand-in.</summary>
    public static class StartupServices
    {
        public static IStartupLanguage Language { get; set; } = new StoredLanguage();

        /// <summary>Localised texts by id (the localisation table comes with the resources).</summary>
        public static Func<int, string> Text { get; set; } = DefaultText;

        /// <summary>The version update, run on the update screen; the stand-in hands straight over without an address.</summary>
        public static Action<UpdateSys> VersionUpdate { get; set; } = UpdateSys.HandOverWithoutVersionCheck;

        public static string DefaultText(int id) => id switch
        {
            33 => "提示",
            60 => "初始化失败",
            603 => "重试",
            35105 => "保持",
            35106 => "切换",
            35107 => "是否切换到系统语言？",
            _ => id.ToString(System.Globalization.CultureInfo.InvariantCulture),
        };

        internal static void Reset()
        {
            Language = new StoredLanguage();
            Text = DefaultText;
            VersionUpdate = UpdateSys.HandOverWithoutVersionCheck;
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
