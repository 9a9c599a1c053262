using System.Text;

namespace Vo_Scripts.KunoWin.Tools;

/// <summary>Digests and Base64 of UTF-8 text, as the operator's services expect them.</summary>
public static class EncryptUtil
{
    /// <summary>32 lower-case hexadecimal digits.</summary>
    public static string MD5(string input) => FileUtils.getStringMd5(input ?? "");

    public static string EncodeBase64(string input) => Convert.ToBase64String(Encoding.UTF8.GetBytes(input ?? ""));

    /// <summary>The text of the decoded bytes; text that is not Base64 gives the empty string and a warning.</summary>
    public static string DecodeBase64(string base64String)
    {
        try
        {
            return Encoding.UTF8.GetString(Convert.FromBase64String(base64String ?? ""));
        }
        catch (FormatException)
        {
            KunoLog.Warn("EncryptUtil", "DecodeBase64 >> not Base64");
            return "";
        }
    }
}
