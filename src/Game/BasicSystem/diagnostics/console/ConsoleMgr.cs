/*
 * Turns log messages and typed lines into console text and runs the commands typed there. The
 * constructor decides the mode: a development build gets a text store and the built-in commands, a
 * release build neither. Messages pass through LogMessage into that store, which the window reads
 * once LoadUI has handed it over. A shake or Show opens the window, and the window's events lead
 * back to OnInputString, which splits the line and calls the handlers found in CmdTable, and to
 * OnUIClosed, which resets the state. The fields beShow and console must stay in step along this
 * path, since they decide whether a window may open.
 */
using System.Text;
using Engine;
using Zorv;
using Object = Engine.Object;

/// <summary>
/// The numbers double as indexes into the colors array, so a new member needs a colour at the same
/// position; without one, GetDisplayColor clamps it to the last.
/// </summary>
public enum MessageTypes
{
    Normal = 0,
    Error = 1,
    Warning = 2,
    Command = 3,
    System = 4,
    Output = 5,
}

/// <summary>
/// The developer console of development builds: keeps every log message as a coloured paragraph, opens its window
/// on a shake, runs typed commands. A release build keeps nothing and never opens until <see cref="SpuerOpen"/>.
/// </summary>
public sealed class ConsoleMgr : IConsoleSink
{
    public const int maxHistoryNum = 100;
    public const string ViewPath = "RootUIPrefab/Console";
    const float ShakeG = 2.0f;

    /// <summary>
    /// AddHistory trims as soon as a 101st entry arrives, so the starting capacity of 128 is not
    /// outgrown.
    /// </summary>
    public readonly List<string> history = new(128);
    /// <summary>
    /// Position in history from which Fetch steps; it becomes -1 when the window closes before a
    /// line was entered.
    /// </summary>
    public int index;
    /// <summary>
    /// The last line entered, put back into the input field when the window is opened again.
    /// </summary>
    public string current = "";
    /// <summary>
    /// Null in a release build and after Destroy; LogMessage then keeps nothing, so users of this
    /// field must allow for null.
    /// </summary>
    public ConsoleData? textdata;
    /// <summary>
    /// Bars opening while true. It is set when a window opens and also from the start in a release
    /// build, where it holds until SpuerOpen clears it.
    /// </summary>
    public bool beShow;
    /// <summary>
    /// The acceleration seen by the previous CheckSensor call, against which the next reading is
    /// compared.
    /// </summary>
    float sensorX, sensorY, sensorZ;
    /// <summary>
    /// The open window, or null when there is none; LoadUI sets it and OnUIClosed clears it.
    /// </summary>
    public UIConsole? console;
    /// <summary>
    /// Indexed by the value of MessageTypes: for example, Warning is 2 and gives yellow.
    /// </summary>
    static readonly Color[] colors = { Color.white, Color.red, Color.yellow, Color.green, Color.green, Color.green };
    public bool beUseLog;
    // the texts themselves, so that two different texts never count as one
    readonly HashSet<string> showDialogLogSet = new();
    /// <summary>
    /// Error contents already passed on by SendErrorToServer, so that a repeating error is
    /// dispatched once.
    /// </summary>
    readonly HashSet<string> hadSendServerSet = new();
    Framework.MessageBox? mMsgBox;
    readonly bool _release;

    public static ConsoleMgr? Instance { get; private set; }

    public ConsoleMgr()
    {
        // Set before the rest of the setup, and it replaces an earlier instance; Destroy allows
        // for that by comparing references.
        Instance = this;
        _release = BuildManifestUtility.GetBuildManifest().IsReleaseVer;
        // With beShow already true, both Show(true) and a shake find the window barred and do
        // nothing to open it.
        if (_release) beShow = true;
        else
        {
            textdata = new ConsoleData(512);
            Log(" Debug Console", MessageTypes.System);
            Log(" Type '/?' for available commands.", MessageTypes.System);
            Log(" ");
            InitCmd();
        }
        hadSendServerSet.Clear();
        // Registered in release builds too; Destroy removes it by the same method and event name.
        Messenger.AddListener<string, string>("MSG_SEND_ERROR_HTTP", SendErrorToServer);
        // Copied once, while beUseLog still has its default of false; nothing in this class passes
        // on a later change.
        ScriptLogBridge.DebugLogOutput = beUseLog;
    }

    /// <summary>
    /// RegisterCommand lower-cases the names, so "ShowDev" is stored and listed as "showdev" and
    /// can be typed in either case. A name holds a list of handlers, so registering one of these
    /// again adds a handler and does not replace the first.
    /// </summary>
    void InitCmd()
    {
        CmdTable.RegisterCommand("close", Close);
        CmdTable.RegisterCommand("clear", Clear);
        CmdTable.RegisterCommand("sys", ShowSysInfo);
        CmdTable.RegisterCommand("ShowDev", ShowDeviceInfo);
        CmdTable.RegisterCommand("set", SetVar);
        CmdTable.RegisterCommand("/?", Help);
        CmdTable.RegisterCommand("list", Help);
        CmdTable.RegisterCommand("memory", LogMem);
        CmdTable.RegisterCommand("ShowLevel", ShowLevel);
        CmdTable.RegisterCommand("GC", UnLoadAsset);
        CmdTable.RegisterCommand("quit", Quit);
    }

    public bool IsRelease => _release;

    public void Log(string msg) => LogMessage(msg, MessageTypes.Normal);
    public void Log(string msg, MessageTypes type) => LogMessage(msg, type);
    public void LogWarning(string msg) => LogMessage(msg, MessageTypes.Warning);
    public void LogError(string str) => LogMessage(str, MessageTypes.Error);
    public void LogCmd(string str) => LogMessage(str, MessageTypes.Output);

    /// <summary>
    /// The other log methods end here. A null text counts as empty, and an open window is refreshed
    /// even when there is no store to push into.
    /// </summary>
    public void LogMessage(string text, MessageTypes type)
    {
        if (textdata != null)
        {
            // the store copies the text behind its prefix: the file logger's line is lent for the call only, and a
            // log line must make no text of its own
            if (type == MessageTypes.Output) textdata.PushText(FormatText(text, type), GetDisplayColor(type));
            else textdata.PushText(Prefix(type), (text ?? "").AsSpan(), GetDisplayColor(type));
        }
        console?.Refresh();
    }

    static string Prefix(MessageTypes type) => type switch
    {
        MessageTypes.Error => "** ",
        MessageTypes.Warning => "* ",
        MessageTypes.Command => ">>> ",
        MessageTypes.System => "# ",
        _ => "",
    };

    /// <summary>
    /// Builds the prefixed text as a new string. LogMessage needs it for Output only, because there
    /// each line carries its own mark; the other types have one prefix for the whole text.
    /// </summary>
    public static string FormatText(string text, MessageTypes type)
    {
        text ??= "";
        switch (type)
        {
            case MessageTypes.Error:
            case MessageTypes.Warning:
            case MessageTypes.Command:
            case MessageTypes.System:
                return Prefix(type) + text;
            case MessageTypes.Output:
                // Outer line breaks are trimmed first so that a closing newline leaves no empty "=
                // " line, and a carriage return before a break is cut from each line. So
                // "a\r\nb\n" splits into "a\r" and "b" and becomes "= a\n= b".
                var lines = text.Trim('\r', '\n').Split('\n');
                var sb = new StringBuilder();
                for (var i = 0; i < lines.Length; i++)
                {
                    if (i > 0) sb.Append('\n');
                    sb.Append("= ").Append(lines[i].TrimEnd('\r'));
                }
                return sb.ToString();
            default: return text;
        }
    }

    /// <summary>
    /// Values outside the enum still get a colour: 9 is clamped to 5 and gives green, -1 to 0 and
    /// gives white.
    /// </summary>
    public Color GetDisplayColor(MessageTypes type) => colors[Math.Clamp((int)type, 0, colors.Length - 1)];

    /// <summary>
    /// Closing only asks the window to close; beShow is cleared later by OnUIClosed, when the
    /// window reports it.
    /// </summary>
    public void Show(bool flag)
    {
        if (flag)
        {
            if (beShow) return;
            beShow = true;
            LoadUI();
        }
        else console?.Close();
    }

    /// <summary>Lets the window open, in a release build too (it then shows no kept lines: a release build keeps none).</summary>
    public void SpuerOpen() => beShow = false;

    public void Update()
    {
        // the console key (whose press opened the window) and Escape close it; their press types nothing
        if (console != null && !console.beClose && (Input.GetKeyDown(KeyCode.BackQuote) || Input.GetKeyDown(KeyCode.Escape)))
        {
            console.Close();
            return;
        }
        CheckSensor();
    }

    /// <summary>
    /// Detects a shake as a jump between two successive readings, on one axis at least. With X at
    /// 0.1 before and 2.2 now, the change of 2.1 reaches ShakeG and counts; a steady tilt does not.
    /// The reading is stored on each call, even with a window open, so that closing it does not
    /// compare against an old value.
    /// </summary>
    void CheckSensor()
    {
        var a = Input.acceleration;
        if (console == null && (MathF.Abs(a.X - sensorX) >= ShakeG || MathF.Abs(a.Y - sensorY) >= ShakeG || MathF.Abs(a.Z - sensorZ) >= ShakeG))
        {
            if (!beShow)
            {
                beShow = true;
                LoadUI();
            }
            if (!_release) Handheld.Vibrate();
        }
        (sensorX, sensorY, sensorZ) = (a.X, a.Y, a.Z);
    }

    /// <summary>
    /// Creates the window and wires it up. Callers set beShow first, so each early return must
    /// clear it again, or a failed load would bar later attempts.
    /// </summary>
    void LoadUI()
    {
        var template = Resources.Load<GameObject>(ViewPath);
        if (template == null)
        {
            ReleaseLogger.LogError("ConsoleMgr", 1, "Admin", "The console window '" + ViewPath + "' is missing");
            beShow = false;
            return;
        }
        var go = Object.Instantiate(template);
        go.name = "Console";
        var view = go.GetComponent<UIConsole>();
        if (view == null)
        {
            ReleaseLogger.LogError("ConsoleMgr", 1, "Admin", "The console window '" + ViewPath + "' has no console view");
            Object.Destroy(go);
            beShow = false;
            return;
        }
        console = view;
        // The store is null in a release build, so the view receives null there.
        view.SetTextData(textdata);
        view.OnInputEvent += OnInputString;
        if (UIRoot.list.Count > 0) go.transform.SetParent(UIRoot.list[0].transform, false);
        // Must follow SetParent, because RaiseToTop places its camera under the window's parent at
        // that moment.
        _topCamera = RaiseToTop(go);
        // Brings back the last entered line; with an empty history there is nothing to restore.
        if (history.Count > 0) view.input?.Set(current, false);
        view.OnUIClosed += OnUIClosed;
        ReleaseLogger.Log("ConsoleMgr", 3, "Admin", "the developer console opened");
    }

    /// <summary>The console's own layer, drawn by a camera of its own after everything else, the frame's overlays
    /// (the frame counter, the corner caption) included, so that nothing is ever drawn over its text.</summary>
    public const int TopLayer = 31;

    /// <summary>
    /// Stands beside the window and not under it, so destroying the window does not remove it;
    /// OnUIClosed does.
    /// </summary>
    GameObject? _topCamera;

    /// <summary>Moves the console's window onto the top layer, with a camera beside it that copies the UI camera's
    /// view (the window places itself; the camera stays where the UI camera is).</summary>
    internal static GameObject RaiseToTop(GameObject go)
    {
        // The new camera draws this one layer only, so the window has to be moved onto it to be
        // seen by that camera.
        SetLayer(go.transform, TopLayer);
        // May find no camera; the fixed orthographic values further down then stand in for the
        // copied view.
        var ui = UICamera.FindCameraForLayer(5);
        var cg = new GameObject("ConsoleCamera") { layer = TopLayer };
        cg.transform.SetParent(go.transform.parent, false);
        var cam = cg.AddComponent<Camera>();
        if (ui != null)
        {
            cg.transform.position = ui.transform.position;
            cg.transform.rotation = ui.transform.rotation;
            cam.orthographic = ui.orthographic;
            cam.orthographicSize = ui.orthographicSize;
            cam.nearClipPlane = ui.nearClipPlane;
            cam.farClipPlane = ui.farClipPlane;
            cam.fieldOfView = ui.fieldOfView;
            // Cameras draw in rising depth, so the offset puts this one after the UI camera: a
            // depth of 1 there gives 101 here.
            cam.depth = ui.depth + 100f;
        }
        else
        {
            cam.orthographic = true;
            cam.orthographicSize = 1f;
            cam.nearClipPlane = -30f;
            cam.farClipPlane = 10f;
            cam.depth = 100f;
        }
        // A mask has one bit per layer; this sets bit 31 alone, so objects on other layers are not
        // drawn a second time.
        cam.cullingMask = 1 << TopLayer;
        // Clears depth but not colour, which leaves the picture already drawn visible around the
        // window.
        cam.clearFlags = CameraClearFlags.Depth;
        cam.drawOverGui = true;
        cg.AddComponent<UICamera>();
        return cg;
    }

    /// <summary>
    /// Recurses through the children because each object has a layer of its own and does not take
    /// its parent's.
    /// </summary>
    static void SetLayer(Transform t, int layer)
    {
        t.gameObject.layer = layer;
        for (int i = 0; i < t.childCount; i++) SetLayer(t.GetChild(i), layer);
    }

    /// <summary>
    /// Runs when the window reports that it has closed, whoever asked for it, and returns the state
    /// to one in which a window can open. In a release build this also means that, after SpuerOpen,
    /// the window can be opened repeatedly.
    /// </summary>
    void OnUIClosed()
    {
        // The second test asks the engine object itself, which converts to false once destroyed,
        // so a camera already gone with its scene is not destroyed again.
        if (_topCamera != null && _topCamera) Object.Destroy(_topCamera);
        _topCamera = null;
        ReleaseLogger.Log("ConsoleMgr", 3, "Admin", "the developer console closed");
        console = null;
        // Finds the first equal entry, so a line entered more than once leaves Fetch at its oldest
        // place; the result is -1 if current is not in the history.
        index = history.IndexOf(current);
        beShow = false;
    }

    /// <summary>
    /// Handles one entered line: records it, echoes it, then runs its handlers. Blank input is
    /// dropped before it can reach the history.
    /// </summary>
    public void OnInputString(string str)
    {
        str = (str ?? "").Trim();
        if (str.Length == 0) return;
        AddHistory(str);
        Log(str, MessageTypes.Command);
        // Runs of spaces count as one, and there is no quoting: "set  speed 2" gives "set",
        // "speed", "2". The trimmed line is not empty, so args[0] exists. Only the looked-up name
        // is lower-cased; handlers receive the tokens as typed.
        var args = str.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var name = args[0].ToLowerInvariant();
        var list = CmdTable.GetCommand(name);
        if (list == null)
        {
            Log(string.Format("*** Unknown Command: {0} ***", name), MessageTypes.Warning);
            Answered(name);
            return;
        }
        // Iterates over a copy, since a handler may register or remove commands, and changing the
        // list during its own enumeration would throw.
        foreach (var call in list.ToArray())
        {
            // A failing handler becomes a warning in the console and the remaining handlers still
            // run. Commands such as SetVar rely on this and let their format errors escape.
            try { call(args); }
            catch (Exception e)
            {
                Log(string.Format("Command {0} failed: {1}", name, e.Message), MessageTypes.Warning);
            }
        }
        Answered(name);
    }

    // the log file learns that a line has been answered (its command's name only: the rest may be a value set),
    // for whoever waits on the answer to show
    static void Answered(string name) =>
        ReleaseLogger.LogDetail("ConsoleMgr", 3, "Admin", "the console answered a line: " + name);

    /// <summary>
    /// Skips an entry equal to the one just before it, but not older duplicates; current and index
    /// are updated either way.
    /// </summary>
    void AddHistory(string item)
    {
        if (history.Count == 0 || history[^1] != item)
        {
            history.Add(item);
            // Drops the 50 oldest at once: the 101st entry leaves 51, so trimming is not needed
            // again for a while.
            if (history.Count > maxHistoryNum) history.RemoveRange(0, 50);
        }
        current = item;
        index = history.Count - 1;
    }

    public void Fetch(bool up)
    {
        if (history.Count == 0) return;
        // Stops at both ends without wrapping. An index of -1 lands on 0 in either direction.
        index = Math.Clamp(up ? index - 1 : index + 1, 0, history.Count - 1);
        console?.input?.Set(history[index], false);
    }

    /// <summary>
    /// Repeats are judged by content alone: the same content under another title is not dispatched
    /// again. Null content counts as empty for this check.
    /// </summary>
    public void SendErrorToServer(string title, string content)
    {
        if (!hadSendServerSet.Add(content ?? "")) return;
        LuaNotifier.Instance.dispatchCmd("MSG_SEND_ERROR_HTTP", title, content);
    }

    /// <summary>
    /// Shows each distinct text once, until Destroy clears the set; a release build shows none.
    /// </summary>
    public void ShowDialogLog(string msg)
    {
        if (_release || string.IsNullOrEmpty(msg) || showDialogLogSet.Contains(msg)) return;
        // One box is created on first need and reused, so a second message takes the place of one
        // still showing.
        var box = mMsgBox ??= Framework.MessageBox.CreateMessageBox();
        box.SetVisible(true);
        box.ShowMessageBox(Framework.StartupServices.Text(60), msg, new[]
        {
            new Framework.ButtonEvent(Framework.StartupServices.Text(243), () => box.SetVisible(false)),
        });
        // Marked only after the box was shown, so a text whose display threw can be tried again.
        showDialogLogSet.Add(msg);
    }

    /// <summary>
    /// The store is dropped before the window is closed, so messages logged during closing are no
    /// longer kept.
    /// </summary>
    public void Destroy()
    {
        textdata = null;
        console?.Close();
        showDialogLogSet.Clear();
        Messenger.RemoveListener<string, string>("MSG_SEND_ERROR_HTTP", SendErrorToServer);
        // A newer console may have taken over Instance by now, and it must not be cleared by the
        // older one.
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    // ---- built-in commands

    public void Close(string[] args) => Show(false);

    /// <summary>
    /// "clear cache" empties the engine's download cache and reports the outcome; other forms clear
    /// the open window's text.
    /// </summary>
    public void Clear(string[] args)
    {
        if (args.Length > 1 && args[1].ToLowerInvariant() == "cache")
        {
            LogCmd(Caching.ClearCache() ? "Cache cleared" : "Cache not cleared");
            return;
        }
        console?.Clear(null);
    }

    /// <summary>
    /// Collects the lines into one text, so they arrive as a single paragraph in which FormatText
    /// marks each line with "= ".
    /// </summary>
    public void ShowSysInfo(string[] args)
    {
        var scene = SceneManager.GetActiveScene();
        var sb = new StringBuilder();
        sb.Append("Engine version: ").Append(Application.unityVersion).Append('\n');
        sb.Append("Platform: ").Append(Application.platform).Append('\n');
        sb.Append("Language: ").Append(Application.systemLanguage).Append('\n');
        sb.Append("System memory: ").Append(SystemInfo.systemMemorySize).Append(" MB\n");
        sb.Append("Graphics memory: ").Append(SystemInfo.graphicsMemorySize).Append(" MB\n");
        sb.Append("Resolution: ").Append(Screen.width).Append('x').Append(Screen.height).Append('\n');
        sb.Append("Level: ").Append(scene.name).Append(" [").Append(scene.buildIndex).Append("]\n");
        sb.Append("Data Path: ").Append(Application.dataPath.Replace('\\', '/')).Append('\n');
        sb.Append("Cache Path: ").Append(Application.temporaryCachePath.Replace('\\', '/')).Append('\n');
        sb.Append("Persistent Path: ").Append(Application.persistentDataPath.Replace('\\', '/')).Append('\n');
        sb.Append("Net reachability: ").Append(Application.internetReachability);
        LogCmd(sb.ToString());
    }

    static string B(bool b) => b ? "True" : "False";

    public void ShowDeviceInfo(string[] args)
    {
        var sb = new StringBuilder();
        sb.AppendFormat("Processor Type is: {0}\n", SystemInfo.processorType);
        sb.AppendFormat("Processor Count is: {0}\n", SystemInfo.processorCount);
        sb.AppendFormat("Model {0}, name {1}\n", SystemInfo.deviceModel, SystemInfo.deviceName);
        sb.AppendFormat("System memory is: {0}\n", SystemInfo.systemMemorySize);
        sb.AppendFormat("Deveice version: {0}\n", SystemInfo.graphicsDeviceVersion);
        sb.AppendFormat("Graphics Shader Level is: {0}\n", SystemInfo.graphicsShaderLevel);
        sb.AppendFormat("Graphics Memory Size is: {0}\n", SystemInfo.graphicsMemorySize);
        sb.AppendFormat("Support Stencil: {0}\n", B(SystemInfo.supportsStencil > 0));
        sb.AppendFormat("Support Image Effect: {0}\n", B(SystemInfo.supportsImageEffects));
        sb.AppendFormat("Support Max Texture Size is: {0}\n", SystemInfo.maxTextureSize);
        sb.AppendFormat("Support Render Texture: {0}\n", B(SystemInfo.supportsRenderTextures));
        sb.AppendFormat("Support Render Texture Count: {0}\n", SystemInfo.supportedRenderTargetCount);
        sb.AppendFormat("npot support: {0}\n", SystemInfo.npotSupport);
        sb.AppendFormat("Support Instancing: {0}\n", B(SystemInfo.supportsInstancing));
        sb.AppendFormat("dt {0} 3d {1} Accelerometer {2} compute {3}\n", SystemInfo.deviceType, B(SystemInfo.supports3DTextures),
            B(SystemInfo.supportsAccelerometer), B(SystemInfo.supportsComputeShaders));
        sb.AppendFormat("Gyro {0} r2cub {1} shadow {2} Sparse {3}\n", B(SystemInfo.supportsGyroscope), B(SystemInfo.supportsRenderToCubemap),
            B(SystemInfo.supportsShadows), B(SystemInfo.supportsSparseTextures));
        sb.AppendFormat("vp {0} vibration {1}\n", B(SystemInfo.supportsVertexPrograms), B(SystemInfo.supportsVibration));
        LogCmd(sb.ToString());
    }

    /// <summary>
    /// Sets a variable from "set name value". Unlike command names, the variable's name must match
    /// in case, because CVarTable compares exactly.
    /// </summary>
    public void SetVar(string[] args)
    {
        if (args.Length < 3)
        {
            LogCmd("set cmd error");
            return;
        }
        // Echoed before the checks, so a refused attempt still shows what was asked, followed by
        // the warning.
        LogCmd(string.Format("SetVar: {0} = {1}", args[1], args[2]));
        var v = CVarTable.GetWatchVar(args[1]);
        if (v == null) Log(string.Format("invalid watch var name string: {0}", args[1]), MessageTypes.Warning);
        else if (v.rom) Log(string.Format("watch var {0} is readonly", args[1]), MessageTypes.Warning);
        else v.Parse(args[2]);
    }

    /// <summary>
    /// Without an argument it lists the registered names, where a name with several handlers counts
    /// once. With one it selects a listing of loaded objects, as in "/? tex"; a word it does not
    /// know prints nothing.
    /// </summary>
    public void Help(string[] args)
    {
        if (args.Length < 2)
        {
            var sb = new StringBuilder();
            sb.Append("Command List Count is: ").Append(CmdTable.cmdTable.Count).Append('\n');
            foreach (var name in CmdTable.cmdTable.Keys) sb.Append(name).Append('\n');
            sb.Append("End Of Command List");
            LogCmd(sb.ToString());
            return;
        }
        switch (args[1])
        {
            case "tex": ListTextures(args); break;
            case "mat": ListMaterials(args); break;
            case "go": ListObjects(args); break;
            case "atlas":
                foreach (var a in UIAtlas.loaded) LogCmd(string.Format("Atlas {0} have texture {1}", a.name, a.texture?.name));
                break;
        }
    }

    /// <summary>
    /// Whole kilobytes, rounded down: 1500 bytes give 1 and 1000 bytes give 0.
    /// </summary>
    static int KB(Texture t) => UnGfx.GetTextureSizeBytes(t) / 1024;

    /// <summary>
    /// Kinds of texture without a case here, such as a render texture, show their type's name in
    /// place of a pixel format.
    /// </summary>
    static string FormatName(Texture t) => t switch
    {
        Texture2D t2 => t2.format.ToString(),
        Cubemap c => c.format.ToString(),
        _ => t.GetType().Name,
    };

    /// <summary>
    /// "tex" lists the named textures with a total; "tex part" reports the first whose lower-cased
    /// name contains the part, and "tex part kill" destroys that one as well.
    /// </summary>
    void ListTextures(string[] args)
    {
        var textures = GetAllTextures();
        LogCmd("Textures: " + textures.Count);
        if (args.Length < 3)
        {
            long total = 0;
            for (var i = 0; i < textures.Count; i++)
            {
                var t = textures[i];
                // Unnamed textures are left out of both list and total, but the printed numbers
                // are positions in the full list and so may have gaps.
                if (string.IsNullOrEmpty(t.name)) continue;
                LogCmd(string.Format("{0}. {1}, width {2} height {3} Format {4} Size: {5} KB", i, t.name, t.width, t.height, FormatName(t), KB(t)));
                // Adds bytes and not the rounded KB, so many small textures do not vanish from the
                // sum: 3145728 bytes print as 3MB.
                total += UnGfx.GetTextureSizeBytes(t);
            }
            LogCmd(string.Format("Total texture memory is: {0}MB", total / (double)(1 << 20)));
            return;
        }
        for (var i = 0; i < textures.Count; i++)
        {
            var t = textures[i];
            if (!t.name.ToLowerInvariant().Contains(args[2], StringComparison.Ordinal)) continue;
            LogCmd(string.Format("{0} is exists in {1}, width {2} height {3} Format {4} size {5}", args[2], i, t.width, t.height, FormatName(t), KB(t)));
            if (args.Length > 3 && args[3] == "kill") Object.DestroyImmediate(t);
            return;
        }
        LogCmd(string.Format("{0} is not exists", args[2]));
    }

    /// <summary>
    /// Looks for the whole lower-cased name, where the texture and object searches accept a part of
    /// it.
    /// </summary>
    void ListMaterials(string[] args)
    {
        var mats = GetAllMaterials();
        if (args.Length < 3)
        {
            for (var i = 0; i < mats.Count; i++)
                if (!string.IsNullOrEmpty(mats[i].name)) LogCmd(string.Format("{0}. {1}", i, mats[i].name));
            return;
        }
        for (var i = 0; i < mats.Count; i++)
        {
            if (mats[i].name.ToLowerInvariant() != args[2]) continue;
            LogCmd(string.Format("{0} is exists in {1}", args[2], i));
            return;
        }
        LogCmd(string.Format("{0} is not exists", args[2]));
    }

    /// <summary>
    /// Covers the root objects of the active scene, not their children. The plain listing leaves
    /// out inactive roots, while the search by name also finds those.
    /// </summary>
    void ListObjects(string[] args)
    {
        // Hidden objects are filtered out first, so the printed numbers count visible roots only.
        var roots = SceneManager.GetActiveScene().GetRootGameObjects().Where(g => g.hideFlags == HideFlags.None).ToArray();
        if (args.Length < 3)
        {
            for (var i = 0; i < roots.Length; i++)
                if (roots[i].activeSelf && !string.IsNullOrEmpty(roots[i].name)) LogCmd(string.Format("{0}. {1}", i, roots[i].name));
            return;
        }
        for (var i = 0; i < roots.Length; i++)
        {
            if (!roots[i].name.ToLowerInvariant().Contains(args[2], StringComparison.Ordinal)) continue;
            LogCmd(string.Format("{0} is exists in {1}", roots[i].name, i));
            if (args.Length > 3 && args[3] == "kill") Object.DestroyImmediate(roots[i]);
            return;
        }
        LogCmd(string.Format("{0} is not exists", args[2]));
    }

    /// <summary>Every loaded texture, in load order.</summary>
    public List<Texture> GetAllTextures() => Object.FindObjectsOfTypeAll(typeof(Texture)).Cast<Texture>().ToList();

    /// <summary>
    /// The shared materials of every renderer, once each. Materials with hide flags are left out, as the object
    /// listing leaves out hidden objects: the listing is of the scene's own materials.
    /// </summary>
    public List<Material> GetAllMaterials()
    {
        // The list keeps the order of first meeting. Contains scans it for each material slot, so
        // the cost grows with slots times distinct materials.
        var list = new List<Material>();
        foreach (Renderer r in Object.FindObjectsOfTypeAll(typeof(Renderer)))
            foreach (var m in r.sharedMaterials)
                if (m && m!.hideFlags == HideFlags.None && !list.Contains(m)) list.Add(m);
        return list;
    }

    /// <summary>Adds the texture of the material's property <paramref name="name"/> when it has one not listed yet.</summary>
    public void GetMaterialTex(List<Texture> list, Material mat, string name)
    {
        if (!mat.HasProperty(name)) return;
        var t = mat.GetTexture(name);
        if (t && !list.Contains(t!)) list.Add(t!);
    }

    /// <summary>
    /// Counts loaded objects by type. The groups overlap: a texture is counted under "Textures" and
    /// again under "All".
    /// </summary>
    public void LogMem(string[] args)
    {
        Log("All " + Object.FindObjectsOfTypeAll(typeof(Object)).Length);
        Log("Textures " + Object.FindObjectsOfTypeAll(typeof(Texture)).Length);
        Log("AudioClips " + Object.FindObjectsOfTypeAll(typeof(AudioClip)).Length);
        Log("Meshes " + Object.FindObjectsOfTypeAll(typeof(Mesh)).Length);
        Log("Materials " + Object.FindObjectsOfTypeAll(typeof(Material)).Length);
        Log("GameObjects " + Object.FindObjectsOfTypeAll(typeof(GameObject)).Length);
        Log("Components " + Object.FindObjectsOfTypeAll(typeof(Component)).Length);
        // Passing true lets the collector run before measuring, so the figure is closer to live
        // memory; the shift by 20 turns bytes into whole megabytes.
        Log("Managed heap: " + (GC.GetTotalMemory(true) >> 20) + " MB");
    }

    public void ShowLevel(string[] args)
    {
        var scene = SceneManager.GetActiveScene();
        LogCmd(string.Format("Current level {0} count is {1}", scene.name, scene.buildIndex));
    }

    /// <summary>
    /// "gc" unloads unused assets, "gc name" the textures whose names contain that word; a managed
    /// collection follows in both cases.
    /// </summary>
    public void UnLoadAsset(string[] args)
    {
        // Measured without a collection, so garbage already waiting counts towards the amount
        // reported as freed.
        var before = GC.GetTotalMemory(false);
        LogCmd(string.Format("GC begin total heap memory : {0} mb", before >> 20));
        if (args.Length == 2) TexturesForcedUnloading(args[1]);
        else Resources.UnloadUnusedAssets();
        GC.Collect();
        // Prints the difference, not the remaining size: a heap going from 300 MB to 220 MB shows
        // 80.
        LogCmd(string.Format("GC over collect: {0} mb", (before - GC.GetTotalMemory(false)) >> 20));
    }

    public void Quit(string[] args) => Application.Quit();

    /// <summary>Unloads every texture whose name holds <paramref name="textureName"/>, first those materials show.</summary>
    public static void TexturesForcedUnloading(string textureName)
    {
        // This pass covers textures of any kind used as a main texture and names the material in
        // the log, which the second pass cannot do.
        foreach (Material m in Object.FindObjectsOfTypeAll(typeof(Material)))
        {
            // The property is checked before mainTexture is read, since not every shader has it.
            // The name test respects case.
            if (!m.HasProperty("_MainTex") || m.mainTexture is not { } t || !t || !t.name.Contains(textureName, StringComparison.Ordinal)) continue;
            // The method is static and may run with no console alive, hence the null check on
            // Instance.
            Instance?.LogCmd(string.Format("Remove material {0} reference texture {1}", m.name, textureName));
            Resources.UnloadAsset(t);
        }
        // Catches the matching 2D textures that no material shows as its main texture.
        foreach (Texture2D t in Object.FindObjectsOfTypeAll(typeof(Texture2D)))
        {
            if (!t || !t.name.Contains(textureName, StringComparison.Ordinal)) continue;
            Instance?.LogCmd(string.Format("Try to unload <Texture2D> '{0}' (as is)", t.name));
            Resources.UnloadAsset(t);
        }
    }
}
