namespace Vo_Scripts.KunoWin.MockTest;

/// <summary>A test build's display class, which the channel log finds by its name.</summary>
public static class TestSdkInit
{
    public static readonly List<string> Shown = new();

    public static void ShowMsgToUI(string tag, string msg) => Shown.Add(tag + "|" + msg);
}
