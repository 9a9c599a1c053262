using Engine;
using Zorv;

namespace Framework
{
    /// <summary>One button of the message box: its caption and what pressing it does.</summary>
    public sealed record ButtonEvent(string caption, Action action);

    /// <summary>
    /// The pop-up of the start-up prompts, drawn on the UI root; it sets its texts and buttons, and is shown and
    /// hidden by its caller.
    /// </summary>
    public sealed class MessageBox
    {
        public string Title { get; private set; } = "";
        public string Content { get; private set; } = "";
        public IReadOnlyList<ButtonEvent> Buttons { get; private set; } = Array.Empty<ButtonEvent>();
        public bool Visible { get; private set; }

        GameObject? _screen;
        UILabel? _text;

        public static MessageBox CreateMessageBox()
        {
            var box = new MessageBox();
            var root = GameAppInstaller.GetUIRoot();
            if (root != null)
            {
                box._screen = UIScreenKit.AddPanel(root, "com_popupwindow_ui", 50);
                box._text = UIScreenKit.AddLabel(box._screen, "content", "", 26, new Vector2(0, 0), Color.white);
                box._screen.SetActive(false);
            }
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
            Buttons = buttons.Take(3).ToArray();
            if (_text != null) _text.text = title + "\n" + content + "\n" + string.Join("   ", Buttons.Select(b => "[" + b.caption + "]"));
        }

        /// <summary>Presses a button (the window's click, or a test).</summary>
        public void Press(int index) => Buttons[index].action();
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
        public const int DesignHeight = 720;

        /// <summary>A UI root with an orthographic UI camera, at the design height.</summary>
        public static GameObject CreateRoot(string name)
        {
            var root = new GameObject(name) { layer = UILayer };
            var ui = root.AddComponent<UIRoot>();
            ui.scalingStyle = UIRoot.Scaling.Constrained;
            ui.manualHeight = DesignHeight;
            ui.manualWidth = DesignHeight * 16 / 9;
            var camGo = new GameObject("Camera") { layer = UILayer };
            camGo.transform.SetParent(root.transform, false);
            var cam = camGo.AddComponent<Camera>();
            cam.orthographic = true;
            cam.orthographicSize = 1f;
            cam.nearClipPlane = -10f;
            cam.farClipPlane = 10f;
            cam.cullingMask = 1 << UILayer;
            cam.clearFlags = CameraClearFlags.SolidColor;
            cam.backgroundColor = new Color(0.08f, 0.1f, 0.16f, 1f);
            camGo.AddComponent<UICamera>().eventReceiverMask = 1 << UILayer;
            root.AddComponent<UIPanel>();
            return root;
        }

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
