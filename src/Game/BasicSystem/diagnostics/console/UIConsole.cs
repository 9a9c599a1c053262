using Engine;

/// <summary>
/// The console window's side that the console manager talks to: its text store, the typed-line event, the input
/// field, scrolling to the end and its own close.
/// </summary>
public class UIConsole : MonoBehaviour
{
    public ConsoleData? data;
    public event Action<string>? onInput;
    public Action? onClosed;
    public string inputText = "";
    public bool followEnd = true;

    public void SetData(ConsoleData? d) => data = d;

    public void SetInputText(string text) => inputText = text;

    /// <summary>The enter button or key: hands the typed line to the console.</summary>
    public void Submit(string line) => onInput?.Invoke(line);

    public void ScrollToEnd() => followEnd = true;

    public void Clear() => data?.Clear();

    public void Close()
    {
        var cb = onClosed;
        onClosed = null;
        if (gameObject) Destroy(gameObject);
        cb?.Invoke();
    }
}
