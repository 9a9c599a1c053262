using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine;
using Fixtures;
using ICSharpCode.SharpZipLib.Zip;
using Xunit;

namespace Game.Tests.BasicSystem.diagnostics.upload;

/// <summary>A one-request-at-a-time HTTP receiver on 127.0.0.1 that keeps what it got and answers a fixed text.</summary>
sealed class Receiver : IDisposable
{
    readonly TcpListener _l = new(IPAddress.Loopback, 0);
    readonly Thread _t;
    public volatile string Target = "";
    public byte[] Body = Array.Empty<byte>();
    public string Head = "";
    public string Answer = "{\"code\":0}";
    public int Requests;

    public Receiver()
    {
        _l.Start();
        _t = new Thread(Loop) { IsBackground = true };
        _t.Start();
    }

    public string Url => "http://127.0.0.1:" + ((IPEndPoint)_l.LocalEndpoint).Port + "/client/fail";

    void Loop()
    {
        while (true)
        {
            TcpClient c;
            try
            {
                c = _l.AcceptTcpClient();
            }
            catch (Exception)
            {
                return;
            }
            using (c)
            {
                var s = c.GetStream();
                var head = new List<byte>();
                while (head.Count < 4 || Encoding.ASCII.GetString(head.ToArray(), head.Count - 4, 4) != "\r\n\r\n")
                {
                    int b = s.ReadByte();
                    if (b < 0) break;
                    head.Add((byte)b);
                }
                Head = Encoding.UTF8.GetString(head.ToArray());
                int len = 0;
                foreach (var line in Head.Split("\r\n"))
                    if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)) len = int.Parse(line[15..].Trim());
                var body = new byte[len];
                int got = 0;
                while (got < len && s.Read(body, got, len - got) is int n and > 0) got += n;
                Body = body;
                Target = Head.Split(' ')[1];
                var bytes = Encoding.UTF8.GetBytes(Answer);
                s.Write(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: " + bytes.Length + "\r\nConnection: close\r\n\r\n"));
                s.Write(bytes);
                Interlocked.Increment(ref Requests);
            }
        }
    }

    public void Dispose() => _l.Stop();
}

public sealed class UploadToolTests : IDisposable
{
    readonly TestEngine _e = new();

    public void Dispose()
    {
        UploadTool.ClearUploadFile();
        UploadTool.Now = () => DateTime.Now;
        _e.Dispose();
    }

    void StepUntil(Func<bool> done)
    {
        var sw = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(sw.Elapsed < TimeSpan.FromSeconds(20), "timed out");
            _e.Step();
            Thread.Sleep(5);
        }
    }

    [Fact]
    public void The_log_archive_is_packed_stored_and_posted_under_its_reason_and_time()
    {
        using var receiver = new Receiver { Answer = "got it" };
        var p = Application.persistentDataPath;
        File.WriteAllText(p + "/Debug.Log", new string('a', 1000));
        File.WriteAllText(p + "/AppVersionRecord.txt", "1.0");
        UploadTool.Now = () => new DateTime(2024, 3, 5, 14, 7, 9);
        UploadTool.LogCollectionUrl = receiver.Url;
        UploadTool.AutoUpLoadAllFile("分包配置Json获取异常");
        // the files asked for, in order (those that exist are packed)
        var r = Zorv.BundleConfig.BundlesPathForPersist;
        var platformLog = Application.platform switch
        {
            RuntimePlatform.Android => new[] { p + "/Android.Log" },
            RuntimePlatform.IPhonePlayer => new[] { p + "/iOS.Log" },
            _ => Array.Empty<string>(),
        };
        Assert.Equal(new[] { p + "/Debug.Log", p + "/AppVersionRecord.txt", r + "assetUpdateFileRecord.txt", p + "/DirePatchRecord.txt" }
            .Concat(platformLog)
            .Concat(new[] { "DownloadFileRecord.txt", "UnZipFileRecord.txt", "MD5FileRecord.txt", "ExpansionPack.txt", "SubPackageConfig.json" }.Select(f => r + f)),
            UploadTool.needUploadFileList);
        UploadTool.AddNeedUploadFile(p + "/Debug.Log");
        Assert.Single(UploadTool.needUploadFileList, f => f == p + "/Debug.Log");

        const string name = "分包配置Json获取异常_20240305140709.zip";
        Assert.Equal(p + "/Debug_" + name, UploadTool.fullZipFilePath);
        StepUntil(() => _e.Log.Contains("got it"));
        Assert.Equal("/client/fail?file_name=" + Uri.EscapeDataString(name), receiver.Target);
        Assert.Equal(File.ReadAllBytes(UploadTool.fullZipFilePath), receiver.Body);
        using var zip = new ZipFile(new MemoryStream(receiver.Body));
        var entries = zip.Cast<ZipEntry>().ToList();
        Assert.Equal(new[] { "Debug.Log", "AppVersionRecord.txt" }, entries.Select(x => x.Name));
        // level 0: the bytes go in as they are, however well they would compress
        Assert.True(entries[0].CompressedSize >= 1000);
        Assert.True(_e.Log.Contains("压缩完成"));
    }

    [Theory]
    [InlineData("../../etc/x", "_/_/etc_x")]
    [InlineData("..", "_")]
    [InlineData("Ann Ñ", "Ann Ñ")]
    public void A_name_from_player_text_stays_inside_the_persistent_folder(string role, string expected)
    {
        var safe = UploadTool.SafeName(role);
        Assert.DoesNotContain("/", safe);
        Assert.DoesNotContain("..", safe);
        Assert.Equal(expected.Replace("/", "_"), safe);
        using var receiver = new Receiver();
        Assert.Equal(UploadTool.ResultText, UploadTool.UploadFile(role, receiver.Url));
        Assert.Equal(Path.GetFullPath(Application.persistentDataPath), Path.GetDirectoryName(Path.GetFullPath(UploadTool.fullZipFilePath)));
    }

    [Fact]
    public void A_report_mail_needs_its_file_and_a_refusing_server_leaves_it()
    {
        Assert.Equal(-2, MailSender.SendFile(Path.Combine(_e.DataDir, "none.txt"), "qa@example.com"));
        var smtp = new TcpListener(IPAddress.Loopback, 0);
        smtp.Start();
        var server = new Thread(() =>
        {
            try
            {
                using var c = smtp.AcceptTcpClient();
                var s = c.GetStream();
                var r = new StreamReader(s);
                void Say(string t) => s.Write(Encoding.ASCII.GetBytes(t + "\r\n"));
                Say("220 fake");
                while (r.ReadLine() is { } line)
                {
                    if (line.StartsWith("EHLO") || line.StartsWith("HELO")) Say("250 fake");
                    else
                    {
                        Say("530 refused");
                        break;
                    }
                }
            }
            catch (Exception)
            {
                // the client hung up
            }
        }) { IsBackground = true };
        server.Start();
        var file = Path.Combine(_e.DataDir, "leak.txt");
        File.WriteAllText(file, "report");
        MailSender.SmtpHost = "127.0.0.1";
        MailSender.SmtpPort = ((IPEndPoint)smtp.LocalEndpoint).Port;
        MailSender.SenderAddress = "client@example.com";
        try
        {
            Assert.Equal(-1, MailSender.SendFile(file, "qa@example.com"));
            Assert.True(File.Exists(file));
        }
        finally
        {
            smtp.Stop();
            MailSender.SmtpHost = "";
            MailSender.SmtpPort = 25;
            MailSender.SenderAddress = "";
        }
    }

    [Theory]
    [InlineData("{\"code\":0,\"msg\":\"ok\"}", true)]
    [InlineData("{\"status\":0}", true)]
    [InlineData("{\"code\":1,\"msg\":\"10 items\"}", false)]
    [InlineData("not json with 0", false)]
    public void Feedback_is_accepted_only_with_code_0(string answer, bool accepted)
    {
        using var receiver = new Receiver { Answer = answer };
        var got = new List<(bool, string)>();
        FeedbackTool.GetInstance().UploadFeedbackInfo(receiver.Url, "{\"text\":\"hé\"}", (ok, t) => got.Add((ok, t)));
        Assert.Equal(new[] { (accepted, answer) }, got);
        Assert.Contains("ContentLength: 13", receiver.Head);
        Assert.Equal("{\"text\":\"hé\"}", Encoding.UTF8.GetString(receiver.Body));
    }

    [Fact]
    public void Feedback_to_an_unreachable_address_calls_back_false_with_the_error()
    {
        var got = new List<(bool, string)>();
        FeedbackTool.GetInstance().UploadFeedbackInfo("http://127.0.0.1:9/feedback", "{}", (ok, t) => got.Add((ok, t)));
        Assert.False(got.Single().Item1);
        Assert.NotEqual("", got.Single().Item2);
    }

    [Fact]
    public void The_scripts_reach_the_upload_list_and_the_feedback_with_a_callback()
    {
        using var receiver = new Receiver { Answer = "{\"code\":0}" };
        // the list is the process's own: other tests leave their files in it
        UploadTool.ClearUploadFile();
        var lua = Game.Tests.BasicSystem.core.lua.MemoryLuaClient.Start(("Main", "function Main() end"));
        var got = lua.State.DoString($$"""
            UploadTool.AddNeedUploadFile('a.txt')
            UploadTool.AddNeedUploadFile('a.txt')
            FeedbackTool.GetInstance():UploadFeedbackInfo('{{receiver.Url}}', '{}', function(ok, text) answer = tostring(ok) .. ' ' .. text end)
            return UploadTool.needUploadFileList.Count, answer
            """);
        lua.Destroy();
        Assert.Equal(new object[] { 1L, "true {\"code\":0}" }, got);
    }
}
