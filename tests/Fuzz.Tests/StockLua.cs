using System.Diagnostics;
using System.Text;

namespace Fuzz.Tests;

/// <summary>The stock Lua 5.4 (Debian's lua5.4, with lua-lpeg) as a second opinion: one process runs a probe on
/// each input sent to it and answers the text the probe returns, or "budget" when the probe runs past an
/// instruction count, or "error" when it fails. With a memory limit, its allocations past it fail as Lua's
/// "not enough memory".</summary>
public sealed class StockLua : IDisposable
{
    public const string Program = "/usr/bin/lua5.4";

    /// <summary>Defines <c>show(ok, ...)</c>, what a protected call gave as text the two Luas can compare: kinds,
    /// exact numbers, tables in key order, addresses left out, an error's text by its place, a long text by its length
    /// and its ends; a failure as "budget" or "memory" when a limit ended it, else "error".</summary>
    public const string Show = @"
local function text(v, d)
  local t = type(v)
  if t == 'string' then
    -- the wording of an error differs between releases, its place does not
    local at = v:match('^%[string ""[^""]*""%]:%d+:')
    if at then return at end
    if #v > 4096 then return 'text' .. #v .. string.format('%q', v:sub(1, 64) .. v:sub(-64)) end
    return (string.format('%q', v):gsub('0x%x+', '0x'))
  end
  if t == 'number' then return math.type(v) .. ':' .. string.format('%.17g', v) end
  if t ~= 'table' then return t == 'boolean' and tostring(v) or t end
  if d > 8 then return 'deep' end
  local keys, out = {}, {}
  for k in pairs(v) do keys[#keys + 1] = text(k, d + 1) .. '=' .. text(v[k], d + 1) end
  table.sort(keys)
  return '{' .. table.concat(keys, ',') .. '}'
end
function show(ok, ...)
  if not ok then
    local m = tostring((...))
    return m:find('budget', 1, true) and 'budget' or m:find('memory', 1, true) and 'memory' or 'error'
  end
  local r = table.pack(...)
  local out = {}
  for i = 1, r.n do out[i] = text(r[i], 0) end
  return table.concat(out, ' ')
end
";

    // each input: its length on a line, then its bytes; each answer the same way. The driver keeps its own
    // references, so that a probe that changes the globals cannot stop it.
    const string Driver = """
        local read, write, flush, create, resume, sethook = io.read, io.write, io.flush, coroutine.create, coroutine.resume, debug.sethook
        local tostring, tonumber, error = tostring, tonumber, error
        local probe = assert(load(io.open(arg[1], 'rb'):read('a'), 'probe'))
        while true do
          local n = read('l')
          if not n then break end
          -- a read of no bytes would wait to see whether the stream has ended
          input = n == '0' and '' or read(tonumber(n)) or ''
          local co = create(probe)
          sethook(co, function() error('budget') end, '', tonumber(arg[2]))
          local ok, r = resume(co)
          local out = ok and tostring(r) or (tostring(r):find('budget', 1, true) and 'budget' or 'error')
          write(#out, '\n', out)
          flush()
        end
        """;

    readonly Process _p;

    public static bool Present => File.Exists(Program);

    public StockLua(string probe, int budget, int memoryMB = 0)
    {
        var dir = Path.Combine(Path.GetTempPath(), "stock-lua-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "driver.lua"), Driver);
        File.WriteAllText(Path.Combine(dir, "probe.lua"), probe);
        string[] run = [Program, Path.Combine(dir, "driver.lua"), Path.Combine(dir, "probe.lua"), budget.ToString()];
        if (memoryMB > 0) run = ["/usr/bin/prlimit", "--as=" + (memoryMB * 1048576L), "--", .. run];
        var start = new ProcessStartInfo(run[0], run[1..])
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
