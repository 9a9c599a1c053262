using System.Runtime.InteropServices;
using RL = Raylib_cs;

namespace Engine;

/// <summary>One linked program variant: the shader, and its uniform locations by property id, found on first use.</summary>
internal sealed unsafe class RaylibProgram
{
    public RL.Shader Shader;
    public string Key = "";
    public bool Lit;
    public int MainTexLoc = -1, ColorLoc = -1;
    // room for the uniforms a program is asked for over its draws (material and frame values): found as they come,
    // without the table growing in the frame that first asks for one more
    readonly Dictionary<int, int> _locs = new(64);
    public int LightStamp = -1;
    public bool AdditiveFog;

    public int Loc(int id)
    {
        if (!_locs.TryGetValue(id, out var l))
        {
            var n = Engine.Shader.NameOfId(id);
            l = n.Length == 0 ? -1 : RL.Raylib.GetShaderLocation(Shader, n);
            _locs[id] = l;
        }
        return l;
    }
}

/// <summary>
/// Program variants by program name and keyword set, built on first use: the source gets one #define per keyword.
/// A program the registry does not know draws with its draw mode's built-in program (logged once); a variant that
/// does not compile falls back the same way, with the compiler's message logged once.
/// </summary>
internal sealed unsafe class RaylibPrograms : IDisposable
{
    readonly Dictionary<string, RaylibProgram> _variants = new(StringComparer.Ordinal);
    readonly Dictionary<string, RaylibProgram>.AlternateLookup<ReadOnlySpan<char>> _variantsByChars;
    readonly HashSet<string> _logged = new(StringComparer.Ordinal);
    readonly List<string> _keywordScratch = new();

    public RaylibPrograms() => _variantsByChars = _variants.GetAlternateLookup<ReadOnlySpan<char>>();

    /// <summary>The variant a material draws with now (cached on the material until its keywords change).</summary>
    public RaylibProgram For(Material m, string? programOverride = null)
    {
        var program = programOverride ?? ShaderPrograms.ProgramOf(m.shader);
        if (m.BackendData is RaylibProgram c && ReferenceEquals(m.BackendShader, m.shader) && ReferenceEquals(m.BackendProgramName, program) && m.BackendKeywords == m.keywordVersion && m.BackendGlobalKeywords == Shader.GlobalKeywordVersion)
            return c;
        _keywordScratch.Clear();
        _keywordScratch.AddRange(m.Keywords);
        foreach (var k in Shader.GlobalKeywords)
            if (!m.Keywords.Contains(k)) _keywordScratch.Add(k);
        var v = Get(program, _keywordScratch, m.shader.drawMode);
        m.BackendData = v;
        m.BackendShader = m.shader;
        m.BackendProgramName = program;
        m.BackendKeywords = m.keywordVersion;
        m.BackendGlobalKeywords = Shader.GlobalKeywordVersion;
        return v;
    }

    public RaylibProgram Get(string program, List<string> keywords, ShaderDrawMode mode)
    {
        SortOrdinal(keywords);
        // the key ("program|KEY_A KEY_B") written in place: a variant already built (a material whose keywords a
        // death's dissolve changed) is found without a string of its own
        int length = program.Length;
        foreach (var k in keywords) length += 1 + k.Length;
        Span<char> chars = length <= 256 ? stackalloc char[256] : new char[length];
        program.CopyTo(chars);
        int at = program.Length;
        for (int i = 0; i < keywords.Count; i++)
        {
            chars[at++] = i == 0 ? '|' : ' ';
            keywords[i].CopyTo(chars[at..]);
            at += keywords[i].Length;
        }
        if (_variantsByChars.TryGetValue(chars[..length], out var v)) return v;
        var key = keywords.Count == 0 ? program : new string(chars[..length]);
        v = Build(program, keywords, mode, key);
        _variants[key] = v;
        return v;
    }

    // in place, by insertion: a few keywords, and the list's own sort with a comparer makes a delegate each time
    // two or more are on (a blit with a screen effect's keyword among its others)
    static void SortOrdinal(List<string> keywords)
    {
        for (int i = 1; i < keywords.Count; i++)
        {
            var k = keywords[i];
            int j = i - 1;
            for (; j >= 0 && string.CompareOrdinal(keywords[j], k) > 0; j--) keywords[j + 1] = keywords[j];
            keywords[j + 1] = k;
        }
    }

    RaylibProgram Build(string program, List<string> keywords, ShaderDrawMode mode, string key)
    {
        var plain = mode == ShaderDrawMode.Lit ? ShaderPrograms.Lit : ShaderPrograms.Unlit;
        if (!ShaderPrograms.TryGet(program, out var src))
        {
            if (_logged.Add("?" + program)) Debug.LogWarning($"No shader program named '{program}'; drawing with the plain '{plain}' program");
            return program == plain ? Failed(key) : Get(plain, new List<string>(keywords), mode);
        }
        var vs = ShaderPrograms.WithDefines(src.Vertex, keywords);
        var fs = ShaderPrograms.WithDefines(src.Fragment, keywords);
        var error = GlShaderLog.Check(vs, GlShaderLog.Vertex) ?? GlShaderLog.Check(fs, GlShaderLog.Fragment);
        RL.Shader sh = default;
        if (error is null)
        {
            sh = RL.Raylib.LoadShaderFromMemory(vs, fs);
            if (!RL.Raylib.IsShaderValid(sh)) error = "the program did not link";
        }
        if (error is not null)
        {
            if (_logged.Add("!" + key)) Debug.LogError($"Shader program '{key}' did not compile: {error.Trim()}; drawing with the plain '{plain}' program");
            return program == plain ? Failed(key) : Get(plain, new List<string>(keywords), mode);
        }
        return new RaylibProgram
        {
            Shader = sh,
            Key = key,
            Lit = program == ShaderPrograms.Lit || RL.Raylib.GetShaderLocation(sh, "lightCount") >= 0,
            MainTexLoc = RL.Raylib.GetShaderLocation(sh, "texture0"),
            ColorLoc = RL.Raylib.GetShaderLocation(sh, "colDiffuse"),
        };
    }

    // even the plain program failed: raylib's default shader keeps things drawing
    static RaylibProgram Failed(string key)
    {
        var sh = new RL.Shader { Id = RL.Rlgl.GetShaderIdDefault(), Locs = RL.Rlgl.GetShaderLocsDefault() };
        return new RaylibProgram { Shader = sh, Key = key, MainTexLoc = sh.Locs[(int)RL.ShaderLocationIndex.MapAlbedo], ColorLoc = sh.Locs[(int)RL.ShaderLocationIndex.ColorDiffuse] };
    }

    public void Dispose()
    {
        uint def = RL.Rlgl.GetShaderIdDefault();
        // a fallback is listed under the failed key too: each program goes once
        var done = new HashSet<uint>();
        foreach (var v in _variants.Values)
            if (v.Shader.Id != def && v.Shader.Id != 0 && done.Add(v.Shader.Id)) RL.Raylib.UnloadShader(v.Shader);
        _variants.Clear();
    }
}

/// <summary>Compiles one shader stage with GL directly to read the compiler's message (raylib only prints it).</summary>
internal static unsafe class GlShaderLog
{
    public const uint Vertex = 0x8B31, Fragment = 0x8B30;
    const uint CompileStatus = 0x8B81;

    [DllImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB")]
    static extern IntPtr GetProcAddress(byte* name);

    static bool s_tried;
    static delegate* unmanaged<uint, uint> s_create;
    static delegate* unmanaged<uint, int, byte**, int*, void> s_source;
    static delegate* unmanaged<uint, void> s_compile;
    static delegate* unmanaged<uint, uint, int*, void> s_getiv;
    static delegate* unmanaged<uint, int, int*, byte*, void> s_log;
    static delegate* unmanaged<uint, void> s_delete;

    static IntPtr Proc(string name)
    {
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes) return GetProcAddress(p);
    }

    static bool Load()
    {
        if (s_tried) return s_create != null;
        s_tried = true;
        try
        {
            s_create = (delegate* unmanaged<uint, uint>)Proc("glCreateShader");
            s_source = (delegate* unmanaged<uint, int, byte**, int*, void>)Proc("glShaderSource");
            s_compile = (delegate* unmanaged<uint, void>)Proc("glCompileShader");
            s_getiv = (delegate* unmanaged<uint, uint, int*, void>)Proc("glGetShaderiv");
            s_log = (delegate* unmanaged<uint, int, int*, byte*, void>)Proc("glGetShaderInfoLog");
            s_delete = (delegate* unmanaged<uint, void>)Proc("glDeleteShader");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_create = null;
        }
        if (s_source == null || s_compile == null || s_getiv == null || s_log == null || s_delete == null) s_create = null;
        return s_create != null;
    }

    /// <summary>The compiler's message when the stage does not compile, else null (also when GL cannot be asked).</summary>
    public static string? Check(string source, uint stage)
    {
        if (!Load()) return null;
        uint id = s_create(stage);
        if (id == 0) return null;
        try
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(source + "\0");
            fixed (byte* p = bytes)
            {
                byte* ptr = p;
                s_source(id, 1, &ptr, null);
            }
            s_compile(id);
            int ok;
            s_getiv(id, CompileStatus, &ok);
            if (ok != 0) return null;
            var buf = new byte[4096];
            int len;
            fixed (byte* b = buf) s_log(id, buf.Length, &len, b);
            return System.Text.Encoding.UTF8.GetString(buf, 0, Math.Clamp(len, 0, buf.Length));
        }
        finally
        {
            s_delete(id);
        }
    }
}
