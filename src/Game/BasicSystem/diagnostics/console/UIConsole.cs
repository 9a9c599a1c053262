using System.Collections;
using Engine;

/// <summary>
/// The console window: the console's text through the scrolling text view, the command line in its input field,
/// and a second page listing every console variable. Made from "RootUIPrefab/Console" when the console opens.
/// </summary>
public class UIConsole : MonoBehaviour
{
    public UILabel? watchTitle;
    public UIInput? input;
    public UIEndlessLabel? fastLabel;
    Action<string> _onInputEvent = _ => { };
    public Action OnUIClosed = () => { };
    public string inputString = "";
    public bool beClose;
    public bool beWatch;
    public UIPanel? panel;
    public ConsoleData? varDatas;
    public ConsoleData? textDatas;
    bool _reselect;

    /// <summary>Raised with each submitted line; subscribing is safe against a concurrent change of the list.</summary>
    public event Action<string> OnInputEvent
    {
        add
        {
            Action<string> seen, now = _onInputEvent;
            do
            {
                seen = now;
                now = Interlocked.CompareExchange(ref _onInputEvent, (Action<string>)Delegate.Combine(seen, value), seen);
            } while (!ReferenceEquals(now, seen));
        }
        remove
        {
            Action<string> seen, now = _onInputEvent;
            do
            {
                seen = now;
                now = Interlocked.CompareExchange(ref _onInputEvent, (Action<string>)Delegate.Remove(seen, value)!, seen);
            } while (!ReferenceEquals(now, seen));
        }
    }

    protected virtual void Awake()
    {
        panel = GetComponent<UIPanel>();
        Hook("BtnEnter", OnEnter);
        Hook("BtnClear", Clear);
        Hook("BtnWatch", OnWatch);
        // Return in the command line is the enter button
        if (input is not null) EventDelegate.Add(input.onSubmit, new EventDelegate(() => OnEnter(null)));
    }

    void Hook(string child, UIEventListener.VoidDelegate handler)
    {
        var t = FindChild(transform, child);
        if (t is null)
        {
            Debug.LogError($"The console window '{name}' has no '{child}'");
            return;
        }
        UIEventListener.Get(t.gameObject).onClick = handler;
    }

    static Transform? FindChild(Transform t, string name)
    {
        for (var i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (c.name == name) return c;
            if (FindChild(c, name) is { } hit) return hit;
        }
        return null;
    }

    protected virtual void Start()
    {
        if (fastLabel is not null) textDatas = fastLabel.LabelData;
        var p = transform.localPosition;
        p.X = WindowX(Screen.width, Screen.height);
        transform.localPosition = p;
        // the command line takes the keys at once
        if (input is not null) input.isSelected = true;
    }

    /// <summary>The window's left shift for a screen: width × −640 over twice the height (whole numbers), plus 221.</summary>
    public static int WindowX(int width, int height) => (height == 0 ? 0 : width * -640 / (2 * height)) + 221;

    public void SetTextData(ConsoleData? data)
    {
        textDatas = data;
        if (fastLabel is not null) fastLabel.SwitchData(data);
    }

    public void Refresh() => fastLabel?.ScrollToEnd();

    public void Clear(GameObject? go)
    {
        StaticPause();
        fastLabel?.Clear();
    }

    public void Close()
    {
        if (beClose) return;
        beClose = true;
        OnUIClosed();
        gameObject.SetActive(false);
        Destroy(gameObject);
    }

    public void OnEnter(GameObject? go)
    {
        inputString = input?.value ?? "";
        StaticPause();
        if (inputString.Length == 0)
        {
            fastLabel?.ScrollToEnd();
            return;
        }
        _onInputEvent(inputString);
        if (beWatch) ShowVars();
        // the line stays in the field, selected again after the field lets go of it, so the next command replaces it
        _reselect = true;
    }

    // late, so that the fetched line replaces what the field's own caret keys did with the same press
    protected virtual void LateUpdate()
    {
        if (input is not null && input.isSelected && !beClose)
        {
            if (Input.GetKeyDown(KeyCode.UpArrow)) ConsoleMgr.Instance?.Fetch(true);
            else if (Input.GetKeyDown(KeyCode.DownArrow)) ConsoleMgr.Instance?.Fetch(false);
        }
        if (!_reselect) return;
        _reselect = false;
        if (input is not null && !beClose) input.isSelected = true;
    }

    public void OnWatch(GameObject? go)
    {
        if (beWatch)
        {
            beWatch = false;
            if (watchTitle is not null) watchTitle.text = "WatchVars";
            StaticPause();
            ShowTexts();
        }
        else
        {
            beWatch = true;
            if (watchTitle is not null) watchTitle.text = "Console";
            StaticPause();
            ShowVars();
        }
    }

    public void ShowVars()
    {
        var count = CVarTable.GetWatchVarCount();
        if (varDatas is null || varDatas.maxListCount < count)
            varDatas = new ConsoleData(Math.Max(32, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, count))));
        varDatas.Clear();
        foreach (var v in CVarTable.All) varDatas.PushText(v.ToString(), Color.white);
        fastLabel?.SwitchData(varDatas);
    }

    public void ShowTexts()
    {
        if (fastLabel is not null && !ReferenceEquals(fastLabel.LabelData, textDatas)) fastLabel.SwitchData(textDatas);
    }

    // the panel re-places its widgets for a moment, so that the text moves into its new place after a change
    void StaticPause()
    {
        if (panel is null || !gameObject.activeInHierarchy) return;
        StartCoroutine(PauseStatic(panel));
    }

    static IEnumerator PauseStatic(UIPanel p)
    {
        p.widgetsAreStatic = false;
        yield return new WaitForSeconds(0.21f);
        if (p) p.widgetsAreStatic = true;
    }
}
