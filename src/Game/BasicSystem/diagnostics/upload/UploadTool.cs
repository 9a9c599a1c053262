using System.Globalization;
using System.Net.Mail;
using System.Text;
using System.Text.Json;
using Engine;
using Framework;

/// <summary>
/// Packs the log file and the version-update records into one zip archive in the persistent folder and posts it to
/// the log-collection server. The caller always gets the same result text; how the upload went is only logged.
/// The archive's name comes from the caller's text (a role name or a reason), made into a safe file name.
/// </summary>
public static class UploadTool
{
    public const string ResultText = "{\"message\":\"失败\",\"success\":false}";
    public const string UnknownReason = "未知原因需要上传日志";

    public static string uploadPathPrefix = "/Debug_";
    public static string fullZipFilePath = "";
    public static List<string> needUploadFileList = new();

    /// <summary>The log-collection server's endpoint (a setting).</summary>
    public static string LogCollectionUrl { get; set; } = "http://127.0.0.1:12000/client/fail";

    /// <summary>The local time the archive is named by; tests put a fixed clock here.</summary>
    public static Func<DateTime> Now { get; set; } = () => DateTime.Now;

    public static void AddNeedUploadFile(string uploadFileName)
    {
        if (!string.IsNullOrEmpty(uploadFileName) && !needUploadFileList.Contains(uploadFileName)) needUploadFileList.Add(uploadFileName);
    }

    public static void ClearUploadFile() => needUploadFileList.Clear();

    public static List<FileInfo> GenUploadFileInfo() => needUploadFileList.Select(p => new FileInfo(p)).ToList();

    public static bool CompressFile()
    {
        Debug.Log("开始压缩文件");
        bool ok = true;
        try
        {
            ZipHelper.CompressFile(needUploadFileList, fullZipFilePath, 0, false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException
                                   or ICSharpCode.SharpZipLib.SharpZipBaseException)
        {
            Debug.LogError("压缩错误\n" + e.Message);
            ok = false;
        }
        Debug.Log("压缩完成");
        return ok;
    }

    /// <summary>The text as a file name: no folders, no characters the file system refuses, never "." or "..".</summary>
    public static string SafeName(string? text)
    {
        var invalid = Path.GetInvalidFileNameChars();
        var sb = new StringBuilder();
        foreach (var c in text ?? "") sb.Append(invalid.Contains(c) || c is '/' or '\\' or ':' ? '_' : c);
        var name = sb.ToString().Replace("..", "_");
        return name.Trim('.', ' ').Length == 0 ? "_" : name;
    }

    public static string UploadFile(string roleName, string url)
    {
        var name = SafeName(roleName) + "_" + Now().ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture) + ".zip";
        fullZipFilePath = Application.persistentDataPath + uploadPathPrefix + name;
        if (!CompressFile()) return ResultText;
        try
        {
            var bytes = File.ReadAllBytes(fullZipFilePath);
            var req = new WebRequest(url + "?file_name=" + Uri.EscapeDataString(name), WebRequest.kHttpVerbPOST, new DownloadHandlerBuffer(), new UploadHandlerRaw(bytes));
            req.SendWebRequest().completed += _ =>
            {
                if (req.result != WebRequestResult.Success) Debug.LogError(string.Format("日志上传失败.Error:{0}", req.error ?? req.result.ToString()));
                else Debug.Log(req.downloadHandler?.text ?? "");
                req.Dispose();
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or UriFormatException or InvalidOperationException or ArgumentException)
        {
            Debug.Log("上传日志异常：" + e.Message);
        }
        return ResultText;
    }

    public static void AutoUpLoadAllFile(string fileName)
    {
        var p = Application.persistentDataPath;
        var r = Zorv.BundleConfig.BundlesPathForPersist;
        ClearUploadFile();
        AddNeedUploadFile(p + "/Debug.Log");
        AddNeedUploadFile(p + "/AppVersionRecord.txt");
        AddNeedUploadFile(r + "assetUpdateFileRecord.txt");
        AddNeedUploadFile(p + "/DirePatchRecord.txt");
        if (Application.platform == RuntimePlatform.Android) AddNeedUploadFile(p + "/Android.Log");
        else if (Application.platform == RuntimePlatform.IPhonePlayer) AddNeedUploadFile(p + "/iOS.Log");
        foreach (var f in new[] { "DownloadFileRecord.txt", "UnZipFileRecord.txt", "MD5FileRecord.txt", "ExpansionPack.txt", "SubPackageConfig.json" })
            AddNeedUploadFile(r + f);
        UploadFile(string.IsNullOrEmpty(fileName) ? UnknownReason : fileName, LogCollectionUrl);
    }
}

/// <summary>Mails a text file through the configured SMTP server (SSL, the configured account) and removes it once sent.</summary>
public static class MailSender
{
    public const string Subject = "Asset leak check info";

    /// <summary>The SMTP server's host (a deployment setting; none is built in).</summary>
    public static string SmtpHost { get; set; } = "";

    /// <summary>The SMTP port; the client's default port unless set.</summary>
    public static int SmtpPort { get; set; } = 25;

    /// <summary>The sender account's address (a deployment setting).</summary>
    public static string SenderAddress { get; set; } = "";

    /// <summary>The account's authorisation code (a deployment setting); never logged.</summary>
    public static string Password { get; set; } = "";

    public static int SendFile(string path, string dstAddress)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return -2;
        try
        {
            var body = File.ReadAllText(path);
            using var mail = new MailMessage(SenderAddress, dstAddress, Subject, body);
            using var smtp = new SmtpClient(SmtpHost, SmtpPort)
            {
                EnableSsl = true,
                UseDefaultCredentials = false,
                Credentials = new System.Net.NetworkCredential(SenderAddress, Password),
                Timeout = 10_000,
            };
            smtp.Send(mail);
        }
        catch (Exception e) when (e is SmtpException or IOException or FormatException or ArgumentException or InvalidOperationException
                                   or UnauthorizedAccessException or System.Security.Authentication.AuthenticationException)
        {
            ReleaseLogger.LogWarning("MailSender", 1, "Admin", "The report mail was not sent: {0}", e.Message);
            return -1;
        }
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReleaseLogger.LogWarning("MailSender", 1, "Admin", "The sent report stays: {0}", e.Message);
        }
        return 0;
    }
}

/// <summary>Posts a JSON feedback record and tells the script whether the server took it.</summary>
public sealed class FeedbackTool
{
    static FeedbackTool? _feedbackTool;

    public static FeedbackTool GetInstance() => _feedbackTool ??= new FeedbackTool();

    /// <summary>
    /// A blocking POST of the record; the callback hears true and the answer when the answer's "code" (or, without
    /// one, its "status") is 0, otherwise false and the answer or the error's text.
    /// </summary>
    public void UploadFeedbackInfo(string url, string jsonData, Action<bool, string>? callbackfunc)
    {
        jsonData ??= "";
        var headers = new Dictionary<string, string> { ["ContentLength"] = jsonData.Length.ToString(CultureInfo.InvariantCulture) };
        var answer = Network.HttpUtil.Instance.RequestSyncByType(url, jsonData, "application/json", headers, out bool isError);
        if (callbackfunc == null) return;
        callbackfunc(!isError && Accepted(answer), answer ?? "");
    }

    // a "0" anywhere in the answer would take a code of 10 or an error page naming 500 for an accepted record;
    // an answer the server did not accept is told as false, as a failed request is
    static bool Accepted(string? answer)
    {
        if (string.IsNullOrEmpty(answer)) return false;
        try
        {
            using var doc = JsonDocument.Parse(answer);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return false;
            foreach (var key in new[] { "code", "status" })
                if (doc.RootElement.TryGetProperty(key, out var v))
                    return v.ValueKind == JsonValueKind.Number ? v.TryGetInt64(out var n) && n == 0 : v.ValueKind == JsonValueKind.String && v.GetString() == "0";
            return false;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    public string GetIpAdress() => HardwareManager.Instance.GetIp() ?? "";
}

/// <summary>Collects text lines and writes them to a time-stamped file beside the application's data folder.</summary>
public sealed class FileContentSave : MonoBehaviour
{
    static List<string>? logList;

    public static void AddLog(string log) => (logList ??= new()).Add(log ?? "");

    /// <summary>Writes the lines (24-hour time stamp and a unique suffix, so two saves never share a file) and drops them.</summary>
    public static void SaveFile()
    {
        var lines = logList ?? new List<string>();
        var dir = Path.GetFullPath(Path.Combine(Application.dataPath, ".."));
        var path = Path.Combine(dir, "build_ab_log_" + DateTime.Now.ToString("MMddHHmmss", CultureInfo.InvariantCulture) + "_" + Guid.NewGuid().ToString("N")[..8] + ".txt");
        try
        {
            using (var w = new StreamWriter(path, false, new UTF8Encoding(false)))
            {
                foreach (var line in lines) w.WriteLine(line);
                w.Flush();
            }
            logList = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReleaseLogger.LogError("FileContentSave", 1, "Admin", "The build log could not be written: {0}", e.Message);
        }
    }
}
