using System.Diagnostics;
using System.Text;

namespace Fuzz.Tests;

/// <summary>The stock Lua 5.4 (Debian's lua5.4, with lua-lpeg) as a second opinion: one process runs a probe on
/// each input sent to it and answers the text the probe returns, or "budget" when the probe runs past an
/// instruction count, or "error" when it fails.</summary>
public sealed class StockLua : IDisposable
{
    public const string Program = "/usr/bin/lua5.4";

    // each input: its length on a line, then its bytes; each answer the same way
    const string Driver = """
        local probe = assert(load(io.open(arg[1], 'rb'):read('a'), 'probe'))
        while true do
          local n = io.read('l')
          if not n then break end
          -- a read of no bytes would wait to see whether the stream has ended
          input = n == '0' and '' or io.read(tonumber(n)) or ''
          local co = coroutine.create(probe)
          debug.sethook(co, function() error('budget') end, '', tonumber(arg[2]))
          local ok, r = coroutine.resume(co)
          local out = ok and tostring(r) or (tostring(r):find('budget', 1, true) and 'budget' or 'error')
          io.write(#out, '\n', out)
          io.flush()
        end
        """;

    readonly Process _p;

    public static bool Present => File.Exists(Program);

    public StockLua(string probe, int budget)
    {
        var dir = Path.Combine(Path.GetTempPath(), "stock-lua-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "driver.lua"), Driver);
        File.WriteAllText(Path.Combine(dir, "probe.lua"), probe);
        var start = new ProcessStartInfo(Program, [Path.Combine(dir, "driver.lua"), Path.Combine(dir, "probe.lua"), budget.ToString()])
        {
            RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        _p = Process.Start(start)!;
        _p.ErrorDataReceived += (_, _) => { };
        _p.BeginErrorReadLine();
    }

    public string Answer(byte[] input)
    {
        var stdin = _p.StandardInput.BaseStream;
        stdin.Write(Encoding.ASCII.GetBytes(input.Length + "\n"));
        stdin.Write(input);
        stdin.Flush();
        var stdout = _p.StandardOutput.BaseStream;
        var line = new StringBuilder();
        for (int b; (b = stdout.ReadByte()) != '\n';)
        {
            if (b < 0) throw new InvalidOperationException("the stock Lua ended");
            line.Append((char)b);
        }
        var answer = new byte[int.Parse(line.ToString())];
        stdout.ReadExactly(answer);
        return Encoding.UTF8.GetString(answer);
    }

    public void Dispose()
    {
        try
        {
            _p.StandardInput.Close();
            if (!_p.WaitForExit(2000)) _p.Kill();
        }
        finally
        {
            _p.Dispose();
        }
    }
}
