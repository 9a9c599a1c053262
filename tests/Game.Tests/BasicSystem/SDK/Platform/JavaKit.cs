using Engine;

namespace Game.Tests.BasicSystem.SDK.Platform;

/// <summary>
/// A Java side that writes every call as "Class.method(arg,arg)" (a new object as "new Class(args)", a field read
/// as "Class.field") and answers from tables: <see cref="Returns"/> by method name, <see cref="Fields"/> by field.
/// </summary>
public sealed class RecordingJavaBridge : IJavaBridge
{
    public readonly List<string> Calls = new();
    public readonly Dictionary<string, object?> Returns = new();
    public readonly Dictionary<string, object?> Fields = new();
    /// <summary>Methods that raise, as a Java exception would.</summary>
    public readonly HashSet<string> Throwing = new();

    public static string Args(object?[] args) => string.Join(",", args.Select(a => a switch
    {
        null => "null",
        string s => "\"" + s + "\"",
        IJavaObject o => o.ClassName,
        _ => Convert.ToString(a, System.Globalization.CultureInfo.InvariantCulture),
    }));

    public IJavaObject NewObject(string className, params object?[] args)
    {
        Calls.Add("new " + className + "(" + Args(args) + ")");
        return new Obj(this, className);
    }

    public object? CallStatic(string className, string method, params object?[] args) => Answer(className, method, args);

    public object? GetStatic(string className, string field)
    {
        Calls.Add(className + "." + field);
        return Fields.TryGetValue(field, out var v) ? v : new Obj(this, field);
    }

    object? Answer(string className, string method, object?[] args)
    {
        Calls.Add(className + "." + method + "(" + Args(args) + ")");
        if (Throwing.Contains(method)) throw new JavaException(method + " threw");
        return Returns.TryGetValue(method, out var v) ? v : null;
    }

    /// <summary>A strategy and a utility on the bridge's fields.</summary>
    public RecordingJavaBridge WithTargets()
    {
        Fields["currentStrategy"] = new Obj(this, "strategy");
        Fields["gameUtility"] = new Obj(this, "utility");
        return this;
    }

    public sealed class Obj(RecordingJavaBridge bridge, string className) : IJavaObject
    {
        public string ClassName => className;

        public object? Call(string method, params object?[] args) => bridge.Answer(className, method, args);

        public object? Get(string field)
        {
            bridge.Calls.Add(className + "." + field);
            if (bridge.Throwing.Contains(field)) throw new JavaException(field + " unreadable");
            return bridge.Fields.TryGetValue(field, out var v) ? v : null;
        }
    }
}
